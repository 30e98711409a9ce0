/*
 * Walks the whole road to the hangar and then works it only through Reader's clicks and drags,
 * reading the result from the carousel. ShownTemplates is the common measure: a test takes it
 * before and after an action and compares. Filters and sort take effect when the popup closes, so
 * ClickFilters opens it, presses the buttons and closes it in one go.
 */
using System.Numerics;
using CardClient.Hangar;
using CardClient.Rules;

namespace CardClient.Tests.Hangar;

/// <summary>The collection browsed by the pointer alone: the filter popup, the resources switch and a drag of the carousel.</summary>
public sealed class HangarPointerTests : HangarRoadTest
{
    private const string Filters = HangarCanvas + "/FiltersPopup/Panel/";

    private CardCarousel Carousel => Hangar!.CollectionView!.Carousel!;

    /// <summary>
    /// Filtered stacks remain in CardStacks with their nodes inactive, so only active ones count as
    /// shown.
    /// </summary>
    private CardTemplate?[] ShownTemplates() => Carousel.CardStacks.Where(s => s.ActiveSelf).Select(s => CardCarousel.CardOf(s)?.GetTemplate()).ToArray();

    private void ClickFilters(params string[] buttons)
    {
        Reader.Click(HangarCanvas + "/BottomBar/FilterButton");
        // The popup slides in, so its buttons are clicked only once it has had time to arrive; the
        // wait after closing lets it slide out and hide.
        RunSeconds(0.6f);
        foreach (var button in buttons)
            Reader.Click(Filters + button);
        Reader.Click(Filters + "CloseButton");
        RunSeconds(0.6f);
    }

    [Fact]
    public void The_filter_popup_hides_the_types_and_factions_turned_off_and_sorts_by_name_when_asked()
    {
        ToHangar();
        var all = ShownTemplates();
        Assert.Contains(all, t => t!.type == CardType.Colossar);

        ClickFilters("FilterButtonColossars", "FilterButtonHarrowan");

        var shown = ShownTemplates();
        Assert.NotEmpty(shown);
        Assert.DoesNotContain(shown, t => t!.type == CardType.Colossar || t.faction == Faction.Harrowan);
        // The absence check above would pass if too much were hidden; the count, worked out from
        // the list taken before filtering, proves that every other stack is still there.
        Assert.Equal(all.Count(t => t!.type != CardType.Colossar && t.faction != Faction.Harrowan), shown.Length);
        Assert.False(Shown(HangarCanvas + "/FiltersPopup"));

        ClickFilters("SortButtonName");

        var names = Carousel.CardStacks.Where(s => s.ActiveSelf).Select(s => s.Name).ToArray();
        // Takes the names in the carousel's own order and compares ordinally, so the result does
        // not hang on the machine's culture.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
    }

    [Fact]
    public void The_resources_switch_shows_the_resource_cards_alone_and_back_the_collection()
    {
        ToHangar();
        var collection = ShownTemplates().Length;

        Reader.Click(HangarCanvas + "/BottomBar/ResourcesButton");
        Host.RunFrames(2);
        var resources = ShownTemplates();
        Assert.NotEmpty(resources);
        Assert.All(resources, t => Assert.Equal(CardType.Resource, t!.type));
        // The switch names the view it leads to, not the one on show: COLLECTION while the
        // resources are up.
        Assert.Equal("COLLECTION", Reader.Text(HangarCanvas + "/BottomBar/ResourcesButton/CollectionLabel"));
        Assert.True(Shown(HangarCanvas + "/BottomBar/ResourcesButton/CollectionLabel"));
        Assert.False(Shown(HangarCanvas + "/CollectionView/NoResourceCards"));

        Reader.Click(HangarCanvas + "/BottomBar/ResourcesButton");
        Host.RunFrames(2);
        Assert.Equal(collection, ShownTemplates().Length);
        Assert.True(Shown(HangarCanvas + "/BottomBar/ResourcesButton/ResourcesLabel"));
    }

    [Fact]
    public void A_drag_to_the_left_scrolls_the_collection_on_and_it_settles_on_a_column()
    {
        ToHangar();
        RunSeconds(1f);
        // The second before this lets the carousel come to rest, so the start is not taken in
        // mid-movement.
        var start = Carousel.CurrentPosition;

        Reader.Drag(new Vector2(1000f, 360f), new Vector2(300f, 360f), steps: 10);
        RunSeconds(2f);

        // The drag of 700 to the left must carry the position more than one column on; the message
        // gives both positions if it fails.
        Assert.True(Carousel.CurrentPosition > start + Carousel.HorizontalSpacing, $"{start} -> {Carousel.CurrentPosition}");
        // A target that is a whole multiple of the spacing puts a column, not a gap, at the
        // resting place.
        Assert.Equal(0f, Carousel.TargetPosition % Carousel.HorizontalSpacing, 3);
        Assert.True(Carousel.AtTargetPosition());
    }
}
