/*
 * Checks a CardCarousel by building one in a scene, filling it with card stacks and stepping
 * frames by hand. NewCarousel fixes the geometry and Item adds a stack; a test then sets
 * TargetPosition or feeds pointer events straight to the handlers, and reads back the target, the
 * velocity, the events raised or the items' local transforms. Column n is centred when the
 * carousel stands at n * Spacing, so positions are expected as multiples of Spacing. Frames have
 * to run between a change of target and a check of the transforms, since the carousel travels to
 * its target over time.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Hangar;
using CardClient.Input;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Tests.Hangar;

/// <summary>The card carousel: its columns and scroll range, drags, flicks and snaps, drag-outs, clicks, filters and sorts.</summary>
public sealed class CardCarouselTests : HangarWidgetTest
{
    /// <summary>
    /// The width of a column in the carousel's own units; a target that leaves no remainder when
    /// divided by it rests on a column.
    /// </summary>
    private const float Spacing = 2f;

    /// <summary>
    /// The numbers here feed the expected values below: row heights of 1.5 and -1.5, depth from 1
    /// to 0 and a tilt of up to 12 degrees. One frame runs before the caller adds any card.
    /// </summary>
    private CardCarousel NewCarousel(bool twoRows = false, bool editMode = false)
    {
        var node = Scene.CreateNode("Carousel");
        node.Layer = 8;
        var carousel = node.AddComponent<CardCarousel>();
        carousel.HorizontalSpacing = Spacing;
        carousel.DepthAtCenter = 1f;
        carousel.DepthAtSides = 0f;
        carousel.VerticalPositionUpper = 1.5f;
        carousel.VerticalPositionLower = -1.5f;
        carousel.RotationAtSides = 12f;
        carousel.FocusRadius = 2f;
        carousel.TwoRows = twoRows;
        carousel.EditMode = editMode;
        Host.RunFrames(1);
        return carousel;
    }

    /// <summary>
    /// The template's lookup becomes the stack's node name, which the sorting test relies on.
    /// Adding order is column order until something sorts.
    /// </summary>
    private Node Item(CardCarousel carousel, int templateId)
    {
        var stack = Stack(Rules.GetCardTemplate(templateId, 1)!.lookup!, Copy(templateId));
        carousel.AddCard(stack.Node);
        return stack.Node;
    }

    /// <summary>
    /// The delta carries horizontal movement alone, so a pull down has to be read from screenPos. Y
    /// grows upwards here: a lower y is further down.
    /// </summary>
    private static PointerInfo Pointer(float x, float y, float dx = 0f, Node? hit = null) =>
        new() { screenPos = new Vector2(x, y), delta = new Vector2(dx, 0f), hitObject = hit };

    /// <summary>
    /// Two rows put two items in a column, so 5 items make 3 columns, as 3 items do in one row.
    /// From three columns on, the lowest position is column 1 instead of 0. Item 3 of the two-row
    /// case stands in column 1, below item 2.
    /// </summary>
    public static TheoryData<bool, int, float, int> Ranges => new()
    {
        // two rows, items, lowest position (in columns), the item focused first
        { false, 2, 0f, 0 },
        { false, 3, 1f, 1 },
        { true, 4, 0f, 0 },
        { true, 5, 1f, 3 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void The_scroll_range_and_the_first_focus_follow_the_number_of_items_and_rows(bool twoRows, int count, float lowest, int focused)
    {
        var carousel = NewCarousel(twoRows);
        var items = Enumerable.Range(0, count).Select(_ => Item(carousel, 200)).ToList();
        // Zero lies below the range when there are three columns, so arranging has to lift the
        // target to 1 * 2 = 2; with two columns it may stay at 0.
        carousel.TargetPosition = 0f;

        carousel.ArrangeCards();
        Assert.Equal(lowest * Spacing, carousel.TargetPosition);
        carousel.FocusOnFirstCard();
        Host.RunFrames(40);

        // Items are laid out toward negative X and the carousel moves the other way: an item at X
        // = -2 is centred when the carousel stands at 2.
        Assert.Equal(-items[focused].Transform.LocalPosition.X, carousel.TargetPosition, 3);
        Assert.True(carousel.AtTargetPosition());
        // Z is the axis of the rows, and a single row uses the upper height.
        Assert.Equal(1.5f, items[0].Transform.LocalPosition.Z);
        if (twoRows)
            Assert.Equal(-1.5f, items[1].Transform.LocalPosition.Z);
    }

    [Fact]
    public void The_item_at_the_centre_comes_nearest_and_the_items_toward_the_sides_tilt_away_from_it()
    {
        var carousel = NewCarousel();
        var items = Enumerable.Range(0, 5).Select(_ => Item(carousel, 200)).ToList();
        // Column 2 is the middle of the five, which leaves a neighbour on either side to compare.
        carousel.TargetPosition = 2 * Spacing;
        Host.RunFrames(90);

        Assert.Equal(2 * Spacing, carousel.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, items[2].Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, items[2].Transform.LocalEulerAngles.Z, 1);
        // Half way to the focus edge on either side: a quarter of the tilt span from its own end, half the depth.
        Assert.Equal(360f - 6f, items[1].Transform.LocalEulerAngles.Z, 1);
        // The two neighbours tilt in opposite directions. The left one's -6 degrees is read back
        // as 354, hence the 360 - 6 above.
        Assert.Equal(6f, items[3].Transform.LocalEulerAngles.Z, 1);
        // The focus radius counts in columns: one column out of a radius of two is half way, and
        // half way from depth 1 to depth 0 is 0.5.
        Assert.Equal(0.5f, items[1].Transform.LocalPosition.Y, 3);
        Assert.Equal(0.5f, items[3].Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_drag_moves_the_target_against_the_pointer_and_a_release_at_the_threshold_snaps_at_once()
    {
        var carousel = NewCarousel();
        // Six columns leave room above the starting position, so the end of the range does not
        // swallow the drag.
        for (var i = 0; i < 6; i++)
            Item(carousel, 200);
        Host.RunFrames(60);
        var start = carousel.TargetPosition;

        carousel.OnBeginDrag(Pointer(600, 300));
        carousel.OnDrag(Pointer(500, 300, -100f));
        // 100 pixels to the left raise the target by 100 * 0.4 * 0.0166666, about 0.667, which is
        // a third of a column.
        Assert.Equal(start + 100f * 0.4f * 0.0166666f, carousel.TargetPosition, 4);

        // A release whose delta equals the threshold counts as slow: no frame runs before the
        // checks, so the snap must happen inside OnEndDrag.
        carousel.OnEndDrag(Pointer(500, 300, carousel.SnapThreshold));
        Assert.Equal(0f, carousel.Velocity);
        Assert.Equal(0f, carousel.TargetPosition % Spacing, 3);
    }

    [Fact]
    public void A_flick_coasts_on_and_snaps_to_a_column_once_it_has_slowed_down()
    {
        var carousel = NewCarousel();
        // Twelve columns, so that the coasting can pass more than one of them before the range
        // ends.
        for (var i = 0; i < 12; i++)
            Item(carousel, 200);
        Host.RunFrames(60);
        var start = carousel.TargetPosition;

        carousel.OnBeginDrag(Pointer(600, 300));
        carousel.OnEndDrag(Pointer(540, 300, -60f));
        Host.RunFrames(2);
        // Velocity has the pointer's sign, so a flick to the left is negative while the target
        // rises. Two frames later it must still be too fast to snap.
        Assert.True(carousel.Velocity < -carousel.SnapThreshold);
        // Velocity drops to exactly zero at the snap, which makes it the sign that the coasting is
        // over.
        Assert.True(Host.RunUntil(() => carousel.Velocity == 0f, 200));

        Assert.True(carousel.TargetPosition > start + Spacing);
        Assert.Equal(0f, carousel.TargetPosition % Spacing, 3);
    }

    /// <summary>
    /// The limit lies at 150 down: 149 straight down falls just short, while 150 with a slight 10
    /// sideways begins the drag-out.
    /// </summary>
    [Theory]
    [InlineData(100f, 150f, false)]
    [InlineData(150f, 10f, true)]
    [InlineData(149f, 0f, false)]
    public void A_pull_down_out_of_the_carousel_counts_less_when_it_goes_as_far_sideways(float down, float sideways, bool dragsOut)
    {
        var carousel = NewCarousel(editMode: true);
        var items = Enumerable.Range(0, 4).Select(_ => Item(carousel, 200)).ToList();
        Host.RunFrames(30);
        // The search includes inactive nodes, so the piece is found whether or not the carousel
        // shows it at that moment.
        var piece = items[3].GetComponentInChildren<TokenView>(includeInactive: true)!;
        var begun = new List<TokenView>();
        carousel.OnBeginDragOut += begun.Add;

        carousel.OnBeginDrag(Pointer(600, 400, hit: piece.Node));
        carousel.OnDrag(Pointer(600 + sideways, 400 - down, sideways));

        Assert.Equal(dragsOut, carousel.IsDraggingOut);
        Assert.Equal(dragsOut ? new[] { piece } : Array.Empty<TokenView>(), begun.ToArray());
        // Once the drag-out begins, the target rests on the column of the stack being pulled, 3 *
        // 2 = 6, and the 10 pixels sideways leave no offset.
        if (dragsOut)
            Assert.Equal(3 * Spacing, carousel.TargetPosition, 3);
    }

    [Fact]
    public void A_drag_out_that_comes_back_up_is_cancelled_and_one_let_go_below_completes()
    {
        var carousel = NewCarousel(editMode: true);
        var item = Item(carousel, 200);
        Item(carousel, 200);
        Host.RunFrames(30);
        var piece = item.GetComponentInChildren<TokenView>(includeInactive: true)!;
        var events = new List<string>();
        carousel.OnBeginDragOut += _ => events.Add("begin");
        carousel.OnCancelDragOut += _ => events.Add("cancel");
        carousel.OnCompleteDragOut += _ => events.Add("complete");

        // It is all one gesture: 200 down begins a drag-out, 20 above the start cancels it, and
        // 200 down again begins another without a new OnBeginDrag. The release then completes the
        // second.
        carousel.OnBeginDrag(Pointer(600, 400, hit: piece.Node));
        carousel.OnDrag(Pointer(600, 200));
        carousel.OnDrag(Pointer(600, 420));
        carousel.OnDrag(Pointer(600, 200));
        carousel.OnEndDrag(Pointer(600, 200));

        Assert.Equal(new[] { "begin", "cancel", "begin", "complete" }, events);
    }

    [Fact]
    public void A_click_on_a_piece_picks_its_stack_and_turns_the_carousel_to_it()
    {
        var carousel = NewCarousel();
        var items = Enumerable.Range(0, 5).Select(_ => Item(carousel, 200)).ToList();
        Host.RunFrames(30);
        var picked = new List<Node>();
        carousel.OnCardSelected += picked.Add;

        // The hit is the piece, a descendant of the stack, yet the event has to hand over the
        // stack's own node.
        carousel.OnPointerClick(Pointer(0, 0, hit: items[4].GetComponentInChildren<TokenView>(includeInactive: true)!.Node));
        // A hit outside any stack must neither raise the event nor move the target; the single
        // entry in picked shows the first.
        carousel.OnPointerClick(Pointer(0, 0, hit: Scene.CreateNode("elsewhere")));

        Assert.Equal(new[] { items[4] }, picked);
        Assert.Equal(4 * Spacing, carousel.TargetPosition, 3);
    }

    [Fact]
    public void Each_notch_of_the_wheel_moves_one_column()
    {
        var carousel = NewCarousel();
        for (var i = 0; i < 6; i++)
            Item(carousel, 200);
        Host.RunFrames(60);
        var start = carousel.TargetPosition;

        // The wheel goes through the host's input instead of a handler, so frames must run before
        // the carousel sees it. Two notches down add 2 * 2 = 4.
        Host.Input.Scroll(-2f);
        Host.RunFrames(2);

        Assert.Equal(start + 2 * Spacing, carousel.TargetPosition, 3);
    }

    /// <summary>
    /// A filter source that answers from two predicates, so a test states which card types and
    /// factions pass. The sort order is fixed at construction; to change it, a test assigns another
    /// source.
    /// </summary>
    private sealed class Bits(Func<CardType, bool> types, Func<Faction, bool> factions, bool byCost = true) : ICarouselFilter
    {
        public bool SortByCost => byCost;

        public event Action? OnFiltersChanged;

        public event Action? OnSortChanged;

        public bool CardFactionSelected(Faction faction) => factions(faction);

        public bool CardTypeSelected(CardType type) => types(type);

        public void Change()
        {
            OnFiltersChanged?.Invoke();
            OnSortChanged?.Invoke();
        }
    }

    /// <summary>
    /// The resource view disregards the card type filter, and the node without a piece shows in
    /// each row. The last row keeps the commander although the list of commander's cards names just
    /// the other card.
    /// </summary>
    public static TheoryData<CardCarousel.ViewMode, bool, bool, string> Views => new()
    {
        // view, every card type selected, only the other card among the commander's cards, the items shown
        { CardCarousel.ViewMode.Collection, true, false, "pilot other commandDeck commander empty" },
        { CardCarousel.ViewMode.Resources, true, false, "resource empty" },
        { CardCarousel.ViewMode.Collection, false, false, "empty" },
        { CardCarousel.ViewMode.Resources, false, false, "resource empty" },
        { CardCarousel.ViewMode.DropshipDeck, true, false, "pilot other commander empty" },
        { CardCarousel.ViewMode.CommandDeck, true, false, "commandDeck commander empty" },
        { CardCarousel.ViewMode.Collection, true, true, "other commander empty" },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_view_mode_and_the_filter_source_decide_which_items_show(CardCarousel.ViewMode view, bool allTypes, bool onlyOther, string shown)
    {
        // The marking has to come before the templates are picked, because First throws when no
        // template is a command deck card.
        CardsRuleset.MarkCommandDeckCards(Ruleset);
        var templates = Rules.cards!.Values.ToList();
        var roles = new Dictionary<string, int>
        {
            ["pilot"] = templates.First(t => t.type == CardType.Pilot && !t.isCommandDeckCard).cardId,
            ["other"] = templates.First(t => t.type is CardType.Secret or CardType.BurnCard && !t.isCommandDeckCard).cardId,
            ["commandDeck"] = templates.First(t => t.isCommandDeckCard).cardId,
            ["commander"] = templates.First(t => t.type == CardType.Commander).cardId,
            ["resource"] = templates.First(t => t.type == CardType.Resource).cardId,
        };
        var carousel = NewCarousel();
        carousel.Filters = new Bits(_ => allTypes, _ => true);
        // Building the dictionary also adds the cards, in the order of the roles, and that gives
        // the order of the names in the expected text.
        var items = roles.ToDictionary(r => Item(carousel, r.Value), r => r.Key);
        var empty = Scene.CreateNode("empty");
        carousel.AddCard(empty);
        carousel.CardView = view;
        // Null sets no limit by commander; a list hides collection cards that are not in it.
        carousel.CommanderCards = onlyOther ? new[] { roles["other"] } : null;

        carousel.FilterCards();

        // The empty node has no role in the dictionary, so its own name stands in the text.
        Assert.Equal(shown, string.Join(" ", carousel.CardStacks.Where(i => i.ActiveSelf).Select(i => items.GetValueOrDefault(i, i.Name))));
        Assert.True(carousel.IsDirty);
    }

    [Fact]
    public void The_filter_sources_change_filters_and_sorts_by_cost_with_ties_by_name_or_by_name_alone()
    {
        var carousel = NewCarousel();
        var byCost = new Bits(t => t != CardType.BurnCard, _ => true);
        carousel.Filters = byCost;
        Host.RunFrames(1);
        foreach (var id in new[] { 211, 300, 200, 220, 201 })
            Item(carousel, id);
        var empty = Scene.CreateNode("aaa_no_piece");
        // Named to come first alphabetically, so its place tells the two orders apart: last by
        // cost, as it has no card to take a cost from, and first by name.
        carousel.AddCard(empty);

        carousel.SortCards();
        Assert.Equal("burn_damage pilot_basic pilot_stealth support_aura colossar_assault aaa_no_piece",
            string.Join(" ", carousel.CardStacks.Select(i => i.Name)));
        carousel.FilterCards();
        // Filtering deactivates a stack but keeps it in CardStacks, which is why Single still
        // finds it.
        Assert.False(carousel.CardStacks.Single(i => i.Name == "burn_damage").ActiveSelf);

        carousel.Filters = new Bits(_ => true, _ => true, byCost: false);
        carousel.SortCards();
        Assert.Equal("aaa_no_piece burn_damage colossar_assault pilot_basic pilot_stealth support_aura",
            string.Join(" ", carousel.CardStacks.Select(i => i.Name)));
    }
}
