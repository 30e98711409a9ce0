/*
 * Checks what OrbekManager writes to its sink for account changes, currency earned and spent,
 * errors and bundle downloads, and what it logs when it cannot report. The constructor puts a
 * RecordingSink in place; a test then raises an account event or calls a report method and
 * compares the record's kind and its members as text. Purchases also need a catalogue in Products,
 * which tests supply where the lookup should succeed. Failures must show up as log lines, not as
 * exceptions.
 */
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net.Analytics;

public sealed class OrbekManagerTests : ClientTest
{
    private readonly RecordingSink _sink = new();

    /// <summary>
    /// Reading the instance here also means the manager exists before a test body raises an account
    /// event.
    /// </summary>
    public OrbekManagerTests() => Orbek.Sink = _sink;

    private static OrbekManager Orbek => OrbekManager.Instance;

    /// <summary>
    /// Fails unless exactly one record was made in the whole test. The kind is the name of the
    /// reporting method, which is why callers pass nameof.
    /// </summary>
    private AnalyticsRecord Single(string kind)
    {
        var record = Assert.Single(_sink.Records);
        Assert.Equal(kind, record.Kind);
        return record;
    }

    [Fact]
    public void The_first_account_change_reports_the_players_id_and_later_ones_report_nothing()
    {
        _ = Orbek;
        Assert.True(Logs.Has(LogLevel.Info, "<color=orange>OrbekManager Contructed!</color>"));
        AccountManager.profile = new PlayerProfile { userId = 4021, name = "Vega" };

        AccountManager.SendAccountUpdateEvent();
        // The id changes before the second event, so a repeated report would add a record with 99
        // instead of passing unnoticed.
        AccountManager.profile.userId = 99;
        AccountManager.SendAccountUpdateEvent();

        Assert.Equal("developer_player_id=4021 (String)", RecordingSink.Text(Single(nameof(OrbekManager.OnAccountUpdate))));
        Assert.True(Logs.Has(LogLevel.Info, "<color=orange>OrbekManager::OnAccountUpdate - Had 1 Listeners</color>"));
        // After a successful report the manager no longer listens.
        Assert.Equal(0, AccountManager.OnAccountUpdate.ListenerCount);
    }

    [Fact]
    public void An_account_change_without_an_account_is_logged_and_tried_again_at_the_next_change()
    {
        _ = Orbek;
        // No profile is set yet, so the report fails; the manager has to stay subscribed for the
        // second event to succeed.
        AccountManager.SendAccountUpdateEvent();
        Assert.Empty(_sink.Records);
        Assert.True(Logs.Has(LogLevel.Error, "Zandrix Analystics Error: "));

        AccountManager.profile = new PlayerProfile { userId = 7 };
        AccountManager.SendAccountUpdateEvent();
        Assert.Equal("developer_player_id=7 (String)", RecordingSink.Text(Single(nameof(OrbekManager.OnAccountUpdate))));
    }

    [Theory]
    [InlineData(250, StoreCurrencyType.SoftVirtual, "action=pvp (String)\nsource=pvp (String)\nvirtual_currency=credits (String)\nvirtual_currency_amount=250 (Int32)")]
    [InlineData(3, StoreCurrencyType.HardVirtual, "action=pvp (String)\nsource=pvp (String)\nvirtual_currency=tokens (String)\nvirtual_currency_amount=3 (Int32)")]
    [InlineData(5, StoreCurrencyType.Real, "action=pvp (String)\nsource=pvp (String)")]
    [InlineData(0, StoreCurrencyType.SoftVirtual, null)]
    [InlineData(-4, StoreCurrencyType.SoftVirtual, null)]
    public void Earned_currency_reports_its_amount_and_kind_and_nothing_for_none(int amount, StoreCurrencyType currency, string? expected)
    {
        // Soft currency is named credits and hard currency tokens. Real money still makes a record
        // but leaves out both currency members, while an amount of zero or less makes no record.
        Orbek.OrbekEconSource("pvp", "pvp", amount, currency);

        if (expected is null)
            Assert.Empty(_sink.Records);
        else
            Assert.Equal(expected, RecordingSink.Text(Single(nameof(OrbekManager.OrbekEconSource))));
    }

    [Theory]
    [InlineData(StoreCurrencyType.SoftVirtual, "\nvirtual_currency=credits (String)\nvirtual_currency_amount=1200 (Int32)")]
    [InlineData(StoreCurrencyType.HardVirtual, "\nvirtual_currency=tokens (String)\nvirtual_currency_amount=15 (Int32)")]
    [InlineData(StoreCurrencyType.Real, "")]
    public void A_purchase_in_a_virtual_currency_reports_the_products_price_in_it(StoreCurrencyType currency, string price)
    {
        // Two products with different prices show that the price belongs to the product asked for:
        // crate_large costs 1200 soft or 15 hard, never the 300 or 4 of crate_small.
        Orbek.Products = new Catalogue(new Product("crate_small", 300, 4), new Product("crate_large", 1200, 15));

        Orbek.OrbekEconSink("crate_large", currency);

        Assert.Equal("action=spent (String)\nsource=black_market/hanger (String)\ntarget=crate_large (String)" + price,
            RecordingSink.Text(Single(nameof(OrbekManager.OrbekEconSink))));
    }

    [Theory]
    [InlineData(false, "crate_large")]
    [InlineData(true, "nothing_like_it")]
    public void A_purchase_of_a_product_that_cannot_be_found_is_logged_and_reports_nothing(bool withCatalogue, string productId)
    {
        // One case has no catalogue and the other a catalogue without the product; both must end
        // in the same logged error.
        if (withCatalogue)
            Orbek.Products = new Catalogue(new Product("crate_large", 1200, 15));

        Orbek.OrbekEconSink(productId, StoreCurrencyType.SoftVirtual);

        Assert.Empty(_sink.Records);
        Assert.True(Logs.Has(LogLevel.Error, "Zandrix Analystics Error: "));
    }

    [Fact]
    public void A_real_money_purchase_looks_the_product_up_and_reports_nothing()
    {
        // With no catalogue set, the lookup fails and is logged.
        Orbek.OrbekRevenueEvent("crate_large", null);
        Assert.True(Logs.Has(LogLevel.Error, "<color=orange>Zandrix Analystics Error:</color> "));

        // Emptied so that the last check sees just the second call.
        Logs.Clear();
        Orbek.Products = new Catalogue(new Product("crate_large", 1200, 15));
        Orbek.OrbekRevenueEvent("crate_large", null);

        Assert.Empty(_sink.Records);
        Assert.False(Logs.Has(LogLevel.Error, "Zandrix"));
    }

    [Fact]
    public void Errors_storage_and_bundle_downloads_report_their_members_and_empty_names_nothing()
    {
        Orbek.ReportError("");
        Orbek.ReportBundleLoading("", true);
        Assert.Empty(_sink.Records);

        Orbek.ReportError("lost the manifest");
        Orbek.ReportNotEnoughSpaceToZandrix();
        Orbek.ReportBundleLoading("mainui", true);

        // Two bundle keys end in a space, "bundle " and "isStart ", which is why a space stands
        // before their equals sign. The space is part of the key.
        Assert.Equal(
            new[]
            {
                "ReportError: error_f=lost the manifest (String)",
                "ReportNotEnoughSpaceToZandrix: error_f=not_enough_space (String)",
                "ReportBundleLoading: bundle =mainui (String)\nisStart =True (Boolean)",
            },
            _sink.Records.Select(r => r.Kind + ": " + RecordingSink.Text(r)));
    }

    [Fact]
    public void A_failing_sink_is_logged_and_the_caller_goes_on()
    {
        // An exception escaping from the sink would fail this test at the call.
        Orbek.Sink = new ThrowingSink();

        Orbek.ReportError("x");

        Assert.True(Logs.Has(LogLevel.Error, "Zandrix Analystics Error: "));
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void Write(AnalyticsRecord record) => throw new InvalidOperationException("sink down");
    }
}
