using CardClient.Hangar;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.Store;
using CardClient.Net;

namespace CardClient.Tests.Hangar;

/// <summary>The store in the running client against the local server: the catalogue, a pack bought with tokens and opened in the hangar, the funds and pending checks.</summary>
public sealed class StoreRoadTests : HangarRoadTest
{
    private const int Packs = StarterCollection.BoosterPacks + SampleCollection.ExtraBoosterPacks;

    private static StoreManager Store => StoreManager.Instance;

    private int PurchasesSent => Server.Journal.Entries.Count(e => e.Method == "POST" && e.Path == "/purchase");

    private void LoadCatalogue()
    {
        bool? loaded = null;
        Store.LoadCatalogue(ok => loaded = ok);
        RunUntil(() => loaded is not null, "the catalogue");
        Assert.True(loaded);
    }

    private StorePurchaseResult? Buy(string productId, StoreCurrencyType currency)
    {
        StorePurchaseResult? result = null;
        Store.Purchase(productId, currency, r => result = r);
        return result is null ? null : result;
    }

    [Fact]
    public void A_pack_bought_with_tokens_opens_in_the_hangar_and_its_cards_join_the_collection()
    {
        ToMenu();
        LoadCatalogue();
        Assert.Equal(25, Store.FindProductByID(StoreCatalogue.TokenPack)!.HardVirtualPrice);

        StorePurchaseResult? result = null;
        Store.Purchase(StoreCatalogue.TokenPack, StoreCurrencyType.HardVirtual, r => result = r);
        RunUntil(() => result is not null, "the purchase");
        Assert.Equal(StorePurchaseResult.Fulfilled, result);
        // The profile is read again: the displays count to what is left.
        RunUntil(() => AccountManager.profile!.details!.Tokens == StarterCollection.Tokens - 25, "the new token count");

        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
        Assert.Equal((Packs + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Reader.Text(HangarCanvas + "/BottomBar/BoosterPacksButton/BadgeCount"));

        var bought = Server.Collections.BoosterPacks(AccountManager.profile!.userId)[^1];
        CardClient.Hangar.BoosterPack? opened = null;
        Hangar!.OpenBoosterPack(pack => opened = pack, null);
        RunUntil(() => opened is not null, "the opened pack");

        var owned = Server.Collections.Cards(AccountManager.profile!.userId).Select(c => c.InstanceId).ToHashSet();
        Assert.NotEmpty(opened!.cards);
        Assert.All(opened.cards, c => Assert.Contains(c!.instanceId, owned));
        Assert.DoesNotContain(bought, Server.Collections.BoosterPacks(AccountManager.profile!.userId));
    }

    [Fact]
    public void A_second_purchase_while_one_is_pending_and_one_the_tokens_do_not_cover_send_nothing()
    {
        ToMenu();
        LoadCatalogue();

        StorePurchaseResult? first = null;
        Store.Purchase(StoreCatalogue.TokenPack, StoreCurrencyType.HardVirtual, r => first = r);
        Assert.Equal(StorePurchaseResult.AlreadyPending, Buy(StoreCatalogue.TokenPack, StoreCurrencyType.HardVirtual));
        RunUntil(() => first is not null, "the first purchase");
        RunUntil(() => AccountManager.profile!.details!.Tokens == StarterCollection.Tokens - 25, "the new token count");

        Assert.Equal(StorePurchaseResult.InsufficientFunds, Buy(StoreCatalogue.TokenPack, StoreCurrencyType.HardVirtual));
        // Real money is not sold through this road, nor a product for a currency it has no price in.
        Assert.Equal(StorePurchaseResult.NotSold, Buy(StoreCatalogue.RealBundle, StoreCurrencyType.Real));
        Assert.Equal(StorePurchaseResult.NotSold, Buy(StoreCatalogue.CreditPack, StoreCurrencyType.HardVirtual));

        Assert.Equal(StorePurchaseResult.Fulfilled, first);
        Assert.Equal(1, PurchasesSent);
        Assert.Equal(Packs + 1, Server.Collections.BoosterPacks(AccountManager.profile!.userId).Count);
    }

    public static TheoryData<string, int, bool, int> CatalogueAnswers => new()
    {
        // An empty body is an empty catalogue, which the menu's store guide does not point to.
        { "", 200, true, 0 },
        { "[]", 200, true, 0 },
        { "not json", 200, false, -1 },
        { "{\"ProductID\":\"x\"}", 200, false, -1 },
        { "", 500, false, -1 },
    };

    [Theory]
    [MemberData(nameof(CatalogueAnswers))]
    public void A_catalogue_answer_that_is_empty_or_unreadable_offers_nothing(string body, int status, bool loaded, int count)
    {
        Script("product", RouteFault.Answer(status, body));
        ToMenu();

        bool? result = null;
        Store.LoadCatalogue(ok => result = ok);
        RunUntil(() => result is not null, "the catalogue's answer");

        Assert.Equal(loaded, result);
        Assert.Equal(loaded, Store.HasCatalogue);
        Assert.Equal(Math.Max(count, 0), Store.Products.Count);
        Assert.False(CardClient.Menu.MenuLinks.StoreHasCatalogue!());
        Assert.Equal(StorePurchaseResult.NotSold, Buy(StoreCatalogue.TokenPack, StoreCurrencyType.HardVirtual));
    }
}
