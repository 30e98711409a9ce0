/*
 * Calls the static rules with cards and templates built in memory, so no scene, server or rules
 * file takes part. The slot numbers follow from the template: with maxSize 30 and supportCount 10,
 * slots 0 to 29 hold the main deck, 30 the commander and 31 to 40 the support cards. Kind makes a
 * template and Copy wraps one in a card; the rules then judge a slot, a whole dropship or a pair
 * of cards.
 */
using CardClient.Hangar;
using CardClient.Rules;

namespace CardClient.Tests.Hangar;

/// <summary>The dropship editor's pure rules: the copies offered, which slot takes which card, the slots to fix, the sort and the picker's places.</summary>
public sealed class DropshipEditorRulesTests
{
    private static readonly DropshipTemplate Template = new() { dropshipId = 1, maxSize = 30, supportCount = 10, requiresCommander = true };

    /// <summary>
    /// A commander needs its own template class, since supportIds, which decides what the support
    /// slots take, is set there. The list holds 300, used for a burn card, beside two support ids.
    /// </summary>
    private static CardTemplate Kind(CardType type, int id, int cost = 1, string? lookup = null) =>
        type == CardType.Commander
            ? new CommanderTemplate { type = type, cardId = id, cost = (sbyte)cost, lookup = lookup ?? "c" + id, supportIds = new[] { 400, 401, 300 } }
            : new CardTemplate { type = type, cardId = id, cost = (sbyte)cost, lookup = lookup ?? "c" + id };

    private static Card Copy(CardTemplate template, int instanceId)
    {
        var card = new Card { instanceId = instanceId, templateId = template.cardId };
        card.SetTemplate(template);
        return card;
    }

    [Theory]
    [InlineData(CardType.Pilot, 1)]
    [InlineData(CardType.Colossar, 2)]
    [InlineData(CardType.Support, 1)]
    [InlineData(CardType.BurnCard, 2)]
    [InlineData(CardType.Secret, 2)]
    [InlineData(CardType.Commander, 1)]
    [InlineData(CardType.Resource, 0)]
    public void The_editor_offers_each_kind_up_to_its_limit_and_no_resources(CardType type, int copies)
    {
        Assert.Equal(copies, DropshipRules.CopiesOffered(type, editMode: true));
        // Outside edit mode the limit is lifted for each kind tested, resources included.
        Assert.Equal(int.MaxValue, DropshipRules.CopiesOffered(type, editMode: false));
    }

    /// <summary>
    /// Burn card 300 fits both a main slot and a support slot, since its id is on the commander's
    /// list; 402 is a support card but not on that list, so it is refused. Slots 29 and 30 test the
    /// border between the main deck and the commander.
    /// </summary>
    public static TheoryData<CardType, int, int, bool> Slots => new()
    {
        // card type, its id, slot, taken
        { CardType.Pilot, 200, 0, true },
        { CardType.Colossar, 210, 29, true },
        { CardType.BurnCard, 300, 12, true },
        { CardType.Commander, 100, 5, false },
        { CardType.Support, 400, 5, false },
        { CardType.Commander, 100, 30, true },
        { CardType.Pilot, 200, 30, false },
        { CardType.Support, 400, 33, true },
        { CardType.BurnCard, 300, 33, true },
        { CardType.Support, 402, 33, false },
        { CardType.Colossar, 210, 33, false },
        { CardType.Commander, 100, 35, false },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_commander_goes_only_to_its_slot_and_a_support_slot_takes_only_the_commanders_cards(CardType type, int id, int slot, bool taken)
    {
        var commander = (CommanderTemplate)Kind(CardType.Commander, 100);

        Assert.Equal(taken, DropshipRules.Accepts(slot, Kind(type, id), commander, Template));
    }

    [Fact]
    public void A_swapped_commander_leaves_the_support_cards_of_the_old_one_to_fix()
    {
        var slots = new Card?[41];
        for (var i = 0; i < 30; i++)
            slots[i] = Copy(Kind(CardType.Pilot, 200 + i), i + 1);
        // The list is 400 and 504 to 509, the ids that the loop below puts in slots 31 and 35 to
        // 40, so only slots 32 to 34 are left to report.
        var newCommander = new CommanderTemplate { type = CardType.Commander, cardId = 101, lookup = "c101", supportIds = new[] { 400 }.Concat(Enumerable.Range(504, 6)).ToArray() };
        slots[30] = Copy(newCommander, 31);
        var supports = new[] { 400, 401, 300, 400 };
        for (var i = 0; i < 10; i++)
            slots[31 + i] = Copy(Kind(i < supports.Length && supports[i] == 300 ? CardType.BurnCard : CardType.Support, i < supports.Length ? supports[i] : 500 + i), 40 + i);

        // 401 and 300 belong to the old commander's list; the second 400 repeats a support card.
        Assert.Equal(new[] { 32, 33, 34 }, DropshipRules.SlotsToFix(slots, Template));
        // Names count from 1: slot 32 is support card 32 - 30 = 2, and main slot 0 is 1.
        Assert.Equal(new[] { "SUPPORT 2", "SUPPORT 3", "SUPPORT 4" }, new[] { 32, 33, 34 }.Select(s => DropshipRules.SlotName(s, Template)));
        Assert.Equal(new[] { "1", "30", "COMMANDER" }, new[] { 0, 29, 30 }.Select(s => DropshipRules.SlotName(s, Template)));
    }

    [Fact]
    public void A_sort_reads_by_type_then_cost_then_name_with_empty_slots_last()
    {
        var cards = new Card?[]
        {
            null,
            Copy(Kind(CardType.Colossar, 210, 3, "walker"), 1),
            Copy(Kind(CardType.Pilot, 201, 2, "scout"), 2),
            new Card { instanceId = 0, templateId = 0 },
            Copy(Kind(CardType.Pilot, 200, 2, "cadet"), 3),
            Copy(Kind(CardType.Pilot, 202, 1, "zed"), 4),
            new Card { instanceId = 9, templateId = 999 },
        };

        var sorted = cards.OrderBy(c => c, Comparer<Card?>.Create(DropshipRules.CompareSlots)).ToList();

        Assert.Equal(new[] { "zed", "cadet", "scout", "walker" }, sorted.Take(4).Select(c => c!.GetTemplate()!.lookup));
        // A card whose template is unknown still counts as a card: it comes after the known ones
        // but before the null slot and the card with zero ids.
        Assert.Equal(999, sorted[4]!.templateId);
        Assert.All(sorted.Skip(5), c => Assert.True(Dropship.IsEmptySlot(c)));
    }

    [Fact]
    public void A_cost_past_the_last_bar_counts_in_the_last_bar()
    {
        var chart = new Histogram { Values = new int[10] };

        // Index 12 lies past the ten bars and is clamped to 9, where the next call lands too,
        // hence the 2 in the last bar.
        chart.Increment(12);
        chart.Increment(9);
        chart.Increment(0);

        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 2 }, chart.Values);
    }

    /// <summary>
    /// Places 10 and 11 are the player's own: 10 is closed while 2 are enabled, both are open at 4,
    /// and 12 stays closed even then.
    /// </summary>
    public static TheoryData<int, int, bool> Places => new()
    {
        // the dropship's place, dropships the level enables, usable
        { 0, 1, true }, { 1, 1, false },
        { 1, 2, true }, { 2, 2, false }, { 10, 2, false },
        { 3, 4, true }, { 10, 4, true }, { 11, 4, true }, { 12, 4, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_players_level_opens_the_starters_first_and_then_two_of_his_own(int index, int enabled, bool usable)
    {
        Assert.Equal(usable, DropshipPlaces.IsUsable(index, enabled));
    }
}
