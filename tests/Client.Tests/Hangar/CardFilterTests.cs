/*
 * Runs cards generated from the test rules through CardFilter.Filter, directly or by way of a
 * CardFilterPanel, and compares the lookups of what is left. A result is one space-joined string,
 * so a wrong card and a wrong order fail the same assertion. The panel tests build the toggles by
 * hand, give Init a callback that collects the lists reported, and then switch toggles.
 * HangarLinks.CanSlotCard is static and answers the mission condition, so it matters when a test
 * sets it.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Hangar;
using CardClient.Rules;
using CardClient.Tests.Rules;
using CardClient.Tests.Support;

namespace CardClient.Tests.Hangar;

/// <summary>Plain card lists narrowed and ordered by the filter options, and the toggle panel over them.</summary>
public sealed class CardFilterTests : ClientTest
{
    private readonly CardsRuleset _rules = RulesTestFiles.Ruleset().cardsRuleset!;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so ids restart at 1 and stay
    /// distinct within a case.
    /// </summary>
    private int _nextId = 1;

    private Card Card(int templateId)
    {
        var card = _rules.GetCardTemplate(templateId, 1)!.GenerateCard(_rules)!;
        card.Setup();
        card.instanceId = _nextId++;
        return card;
    }

    private static string Lookups(IEnumerable<Card> cards) => string.Join(" ", cards.Select(c => c.GetTemplate()!.lookup));

    /// <summary>
    /// Neutral and NumFactions both let every faction through, and NumTypes every type. Equal keys
    /// stay in input order: by Rarity the two Rare cards come out stealth before colossar, and by
    /// Command, which runs from the highest cost down, the three cards of cost 2 keep their order
    /// between the 3 and the 1. The last row is empty because the only Harrowan card is a pilot.
    /// </summary>
    public static TheoryData<Faction, CardType, CardFilterOptions.eSortOrder, string> Lists => new()
    {
        // The input is pilot_stealth (Vexar, Rare, cost 2), pilot_medic (Harrowan, Uncommon, 2), colossar_basic (Vexar, Rare, 3),
        // pilot_basic (Vexar, Common, 1), support_aura (Neutral, Common, 2).
        { Faction.Neutral, CardType.NumTypes, CardFilterOptions.eSortOrder.Default, "pilot_stealth pilot_medic colossar_basic pilot_basic support_aura" },
        { Faction.NumFactions, CardType.Pilot, CardFilterOptions.eSortOrder.Default, "pilot_stealth pilot_medic pilot_basic" },
        { Faction.Vexar, CardType.NumTypes, CardFilterOptions.eSortOrder.Name, "colossar_basic pilot_basic pilot_stealth" },
        { Faction.Neutral, CardType.NumTypes, CardFilterOptions.eSortOrder.Rarity, "pilot_stealth colossar_basic pilot_medic pilot_basic support_aura" },
        { Faction.Neutral, CardType.NumTypes, CardFilterOptions.eSortOrder.Command, "colossar_basic pilot_stealth pilot_medic support_aura pilot_basic" },
        { Faction.Harrowan, CardType.Colossar, CardFilterOptions.eSortOrder.Name, "" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_keeps_the_cards_of_the_faction_and_type_in_the_order_asked(Faction faction, CardType type, CardFilterOptions.eSortOrder order, string expected)
    {
        // The filter has to drop the appended null; if it came through, Lookups would throw on it.
        var cards = new[] { 201, 203, 210, 200, 220 }.Select(Card).Append(null).ToList();

        var list = CardFilter.Filter(cards, new CardFilterOptions(faction, type, string.Empty, order));

        // Names sort by the localized card name; without the names' table that is the template's lookup.
        Assert.Equal(expected, Lookups(list));
    }

    [Fact]
    public void The_mission_condition_asks_the_mission_client_and_without_one_lets_no_card_through()
    {
        var cards = new[] { 201, 203, 210 }.Select(Card).ToList();
        var options = new CardFilterOptions(Faction.Neutral, CardType.NumTypes, true, "key", 1, string.Empty, CardFilterOptions.eSortOrder.Default);

        // Has to run before the link is set, since it expects the empty result that an unset link
        // gives.
        Assert.Empty(CardFilter.Filter(cards, options));
        // The slot number 1 comes from the options above, so a match shows that the filter passes
        // them on to the link; colossar_basic then falls out by its type.
        HangarLinks.CanSlotCard = static (card, o) => o.MissionSlotID == 1 && card.GetTemplate()!.type == CardType.Pilot;
        Assert.Equal("pilot_stealth pilot_medic", Lookups(CardFilter.Filter(cards, options)));
    }

    [Fact]
    public void A_missing_card_or_template_never_precedes_and_every_card_precedes_one()
    {
        var card = Card(200);
        var blank = new Card { templateId = 999 };
        Assert.True(CardFilter.Precedes(card, blank, CardFilterOptions.eSortOrder.Name));
        Assert.False(CardFilter.Precedes(blank, card, CardFilterOptions.eSortOrder.Name));
        // Neither of two missing cards precedes the other: the relation is strict, as a sort
        // needs.
        Assert.False(CardFilter.Precedes(null, null, CardFilterOptions.eSortOrder.Rank));
    }

    /// <summary>A panel with its seventeen toggles, begun.</summary>
    private CardFilterPanel NewPanel()
    {
        var node = Host.World.ActiveScene.CreateNode("Panel");
        var panel = node.AddComponent<CardFilterPanel>();
        Toggle Make(string name)
        {
            var child = new Node(name);
            child.SetParent(node);
            return child.AddComponent<Toggle>();
        }

        panel.FactionToggles = Enumerable.Range(0, 3).Select(i => (Toggle?)Make("Faction" + i)).ToArray();
        panel.CardTypeToggles = Enumerable.Range(0, 7).Select(i => (Toggle?)Make("Type" + i)).ToArray();
        panel.MissionToggle = Make("Mission");
        panel.SortToggles = Enumerable.Range(0, 5).Select(i => (Toggle?)Make("Sort" + i)).ToArray();
        // The toggles are assigned before this frame so that the panel finds them in place when it
        // begins.
        Host.RunFrames(1);
        return panel;
    }

    [Fact]
    public void A_toggle_turned_on_narrows_the_list_and_a_reset_brings_back_the_default_options()
    {
        var panel = NewPanel();
        var cards = new[] { 201, 203, 210, 200, 220 }.Select(Card).ToList();
        var results = new List<string>();
        var defaults = new CardFilterOptions(Faction.Neutral, CardType.NumTypes, string.Empty, CardFilterOptions.eSortOrder.Default);

        panel.Init(cards, list => results.Add(Lookups(list)), defaults);
        // Init sets the toggles to match the options without reporting a list.
        Assert.Empty(results);
        Assert.True(panel.FactionToggles[0]!.IsOn && panel.CardTypeToggles[6] is { IsOn: false } && panel.SortToggles[0]!.IsOn);

        panel.CardTypeToggles[0]!.IsOn = true;
        panel.FactionToggles[2]!.IsOn = true;
        // Turning a type toggle off reports nothing, hence two results for three switches: type 0
        // leaves the pilots, and faction 2 narrows those to the Harrowan one.
        panel.CardTypeToggles[0]!.IsOn = false;

        Assert.Equal(new[] { "pilot_stealth pilot_medic pilot_basic", "pilot_medic" }, results);
        Assert.Equal(Faction.Neutral, defaults.RequiredFaction);
        panel.ResetOptions();
        Assert.Equal(5, panel.GetOrderedList().Count);
        Assert.Equal(Faction.Neutral, panel.CurrentOptions.RequiredFaction);
    }

    [Fact]
    public void The_mission_toggle_turned_off_filters_again_without_the_mission_condition()
    {
        HangarLinks.CanSlotCard = static (card, _) => card.GetTemplate()!.faction == Faction.Harrowan;
        var panel = NewPanel();
        var results = new List<string>();
        panel.Init(new[] { 201, 203 }.Select(Card), list => results.Add(Lookups(list)),
            new CardFilterOptions(Faction.Neutral, CardType.NumTypes, true, null, 0, string.Empty, CardFilterOptions.eSortOrder.Default));
        Assert.True(panel.MissionToggle!.IsOn);

        // Unlike a type toggle, this one also reports when it goes off: first both cards, then
        // only the Harrowan pilot that the link accepts.
        panel.MissionToggle.IsOn = false;
        panel.MissionToggle.IsOn = true;

        Assert.Equal(new[] { "pilot_stealth pilot_medic", "pilot_medic" }, results);
    }
}
