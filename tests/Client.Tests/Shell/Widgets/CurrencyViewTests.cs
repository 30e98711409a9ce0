/*
 * Tests CurrencyView, a label that counts towards an amount, and CurrencyBar, which shows one item
 * per used currency. The constructor points the static CurrencyLinks hooks at this class's own
 * lists, so played sounds land in _sounds and amounts are read from _profile. Counter builds a
 * view on the canvas and runs its first frame before a test starts. After that, tests change
 * _profile or call the view, run frames and read m_Value or the label.
 */
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

/// <summary>The currency counter: its count over a time with a limited tick, its lock, the profile it follows; the currency bar.</summary>
public sealed class CurrencyViewTests : WidgetTest
{
    private readonly List<string> _sounds = new();
    private readonly Dictionary<CurrencyType, int> _profile = new();

    public CurrencyViewTests()
    {
        CurrencyLinks.PlaySound = _sounds.Add;
        // A currency missing from _profile answers null, which means "not known yet" and is
        // different from an amount of 0.
        CurrencyLinks.ProfileAmount = type => _profile.TryGetValue(type, out var amount) ? amount : null;
    }

    /// <summary>
    /// The Label is added before the view and the currency is set before the first frame runs.
    /// Sounds from that frame are cleared, so tests count only their own.
    /// </summary>
    private CurrencyView Counter(CurrencyType follows = CurrencyType.Undefined)
    {
        var node = new Node("Counter");
        node.SetParent(Canvas);
        node.AddComponent<RectTransform>();
        node.AddComponent<Label>();
        var view = node.AddComponent<CurrencyView>();
        view.m_Currency = follows;
        Host.RunFrames(1);
        _sounds.Clear();
        return view;
    }

    private static string Shown(CurrencyView view) => view.m_Text!.Text;

    /// <summary>
    /// The exact values are 2.5, 3.5 and 7.5, which round to 2, 4 and 8. The last case ends exactly
    /// on its target.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0.5f, 2)]
    [InlineData(0, 7, 0.5f, 4)]
    [InlineData(10, 0, 0.25f, 8)]
    [InlineData(-3, 3, 1f, 3)]
    public void The_count_rounds_halves_to_even(int from, int to, float t, int value) =>
        Assert.Equal(value, CurrencyView.Lerp(from, to, t));

    /// <summary>
    /// The 60 frames make up the one second of the count, so the target must be reached in the last
    /// of them.
    /// </summary>
    [Fact]
    public void A_count_of_a_thousand_over_a_second_shows_the_values_between_and_ticks_at_most_six_times()
    {
        var view = Counter();
        view.SetValue(1000, 1f);
        var shown = new List<int>();

        for (var frame = 0; frame < 60; frame++)
        {
            Host.RunFrames(1);
            shown.Add(view.m_Value);
        }

        Assert.Equal(1000, shown[^1]);
        Assert.Equal("1,000", Shown(view));
        Assert.True(shown.Count(v => v is > 0 and < 1000) > 50, "intermediate values");
        Assert.Equal(shown.OrderBy(v => v), shown);
        // The value changes in nearly every frame, so one tick per change would give more than 50
        // sounds.
        Assert.InRange(_sounds.Count, 5, 6);
        Assert.All(_sounds, s => Assert.Equal(CurrencyView.DefaultCountSound, s));
    }

    [Fact]
    public void A_locked_counter_holds_its_number_and_unlocked_counts_from_it_up_to_the_profile_amount()
    {
        _profile[CurrencyType.Credits] = 300;
        var view = Counter(CurrencyType.Credits);
        Host.RunFrames(1);
        Assert.Equal("300", Shown(view));

        view.LockUpdates();
        _profile[CurrencyType.Credits] = 900;
        Host.RunFrames(30);
        Assert.Equal("300", Shown(view));

        // Unlocking counts from the held 300 to the current 900 over 60 frames. After 30 the value
        // lies in between, and 61 frames take it past the end.
        view.UnlockUpdates(1f);
        Host.RunFrames(30);
        Assert.InRange(view.m_Value, 301, 899);
        Host.RunFrames(31);
        Assert.Equal("900", Shown(view));
    }

    [Fact]
    public void A_counter_of_a_currency_follows_the_profile_at_once_and_stays_unchanged_before_the_profile_is_known()
    {
        var view = Counter(CurrencyType.Tokens);
        view.m_Prefix = "+";
        Host.RunFrames(3);
        Assert.Equal("+0", Shown(view));

        _profile[CurrencyType.Tokens] = 1234567;
        Host.RunFrames(1);
        Assert.Equal("+1,234,567", Shown(view));
        // Despite its name, writes holds the number of sounds so far. Ten frames with an unchanged
        // amount must add none.
        var writes = _sounds.Count;
        Host.RunFrames(10);
        Assert.Equal(writes, _sounds.Count);
    }

    [Fact]
    public void A_bar_shows_the_used_amounts_in_its_order_and_drops_the_items_it_no_longer_needs()
    {
        // The icons are indexed by the numeric value of CurrencyType, so their order matters. A 2
        // × 2 texture takes 16 bytes, four per pixel.
        var icons = Enumerable.Range(0, 7).Select(i => (Texture?)Texture.FromPixels(2, 2, new byte[16], "icon" + i)).ToArray();
        var item = UIBuilder.Make("CurrencyItem");
        var icon = UIBuilder.Make("Icon");
        icon.SetParent(item);
        var quantity = UIBuilder.Make("Quantity");
        quantity.SetParent(item);
        var display = item.AddComponent<CurrencyDisplayItem>();
        display.IconImage = icon.AddComponent<RawImage>();
        display.QuanityText = quantity.AddComponent<Label>();
        display.CurrencyIconSprites = icons;
        var barNode = UIBuilder.Make("Bar");
        barNode.SetParent(Canvas);
        var bar = barNode.AddComponent<CurrencyBar>();
        bar.CurrencyItemBlueprint = new Template("CurrencyItem", item);

        // An amount of -1 marks a currency as unused and gets no item. Blueprints and personnel
        // data have amounts here but the bar doesn't show them.
        bar.ShowCurrency(new CurrencyBlock(credits: 250, supplies: -1, tokens: 5, blueprints: 9, personnelData: 9));
        Assert.Equal(new[] { (CurrencyType.Credits, "250"), (CurrencyType.Tokens, "5") }, bar.Items.Select(i => (i.ShownType, i.QuanityText!.Text)));
        Assert.Same(icons[(int)CurrencyType.Tokens], bar.Items[1].IconImage!.Texture);

        // Two items shrink to one, and the remaining item must now show Supplies.
        bar.ShowCurrency(new CurrencyBlock(credits: -1, supplies: 40, tokens: -1, blueprints: 0, personnelData: 0));
        Assert.Equal(new[] { (CurrencyType.Supplies, "40") }, bar.Items.Select(i => (i.ShownType, i.QuanityText!.Text)));
        // A block made without arguments doesn't use credits, so it isn't the same as one with 0
        // credits.
        Assert.False(new CurrencyBlock().UsesCurrency(CurrencyType.Credits));
    }
}
