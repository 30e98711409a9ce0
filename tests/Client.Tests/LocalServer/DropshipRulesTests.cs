/*
 * Runs DropshipTemplate over arrays of cards and compares the fault text of MembersFault, and the
 * yes or no of ValidateMembers and Validate, with the expected ones. The rule set is read once
 * from the JSON beside the test binaries and shared by the tests. Changes names each case by a
 * string, which the switch in the theory turns into an edit of a copied starter, so both spellings
 * must match.
 */
using CardClient.LocalServer.Collection;
using CardClient.Rules;

namespace CardClient.Tests.LocalServer;

/// <summary>The dropship template's rules over the shipped rule set, on a starter changed one way at a time.</summary>
public sealed class DropshipRulesTests
{
    private static readonly CollectionRules Rules = CollectionRules.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ContentHost", "rulesets", "ruleset-1.json")));

    private static DropshipTemplate Template => Rules.Ruleset.dropshipsRuleset!.GetDropshipTemplate(StarterCollection.DropshipTemplateId)!;

    public static TheoryData<string, string?> Changes => new()
    {
        { "none", null },
        { "slot 21 the pilot of slot 20", "Pilot 200 is in the dropship more than once" },
        { "slot 20 a third copy of the first Colossar", "Card 212 is in the dropship more than twice" },
        { "slot 3 the commander", "Slot 3 of the main deck holds a commander or a support card" },
        { "slot 3 a support card", "Slot 3 of the main deck holds a commander or a support card" },
        { "slot 30 a Colossar", "Slot 30 must hold the commander" },
        { "slot 35 a Colossar", "Support slot 35 holds a card that is no support card" },
        { "slot 36 the card of slot 35", "Support card 230 is in the support deck more than once" },
        { "a support count of 1", "A dropship's support deck holds 2 to 10 cards, not 1" },
        { "40 cards", "A dropship holds 41 cards, not 40" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_starter_keeps_every_rule_and_each_change_breaks_the_one_it_names(string change, string? fault)
    {
        var template = Template;
        // ToArray copies the starter, so the edits below stay out of the shared collection. "none"
        // matches no case and leaves the copy as it is.
        var ids = StarterCollection.Dropships[0].ToArray();
        switch (change)
        {
            case "slot 21 the pilot of slot 20": ids[21] = ids[20]; break;
            case "slot 20 a third copy of the first Colossar": ids[20] = ids[0]; break;
            case "slot 3 the commander": ids[3] = ids[30]; break;
            case "slot 3 a support card": ids[3] = 220; break;
            case "slot 30 a Colossar": ids[30] = 213; break;
            case "slot 35 a Colossar": ids[35] = 213; break;
            case "slot 36 the card of slot 35": ids[36] = ids[35]; break;
            // The array is cut to fit the smaller template, 30 main cards + 1 commander + 1
            // support card = 32, so the support count is reported and not a wrong total.
            case "a support count of 1":
                template = new DropshipTemplate { dropshipId = 1, maxSize = 30, supportCount = 1, requiresCommander = true };
                ids = ids[..32];
                break;
            case "40 cards": ids = ids[..40]; break;
        }
        // Instance ids run from 1 without repeats, so only template ids can collide.
        var cards = ids.Select((id, i) => (Card?)new Card { instanceId = i + 1, templateId = id }).ToArray();

        Assert.Equal(fault, template.MembersFault(cards, Rules.Cards));
        Assert.Equal(fault is null, template.ValidateMembers(cards, Rules.Cards));
    }

    [Fact]
    public void Every_starter_keeps_the_rules()
    {
        Assert.All(StarterCollection.Dropships, ids =>
            Assert.Null(Template.MembersFault(ids.Select((id, i) => (Card?)new Card { instanceId = i + 1, templateId = id }).ToArray(), Rules.Cards)));
    }

    /// <summary>
    /// The rows sit on the borders of the layout: 29 is the last main slot, 30 the commander's, 31
    /// the first support slot and 41 lies past the end. Support card 220 is thus refused at 29 and
    /// 30, accepted at 31 and refused again at 41.
    /// </summary>
    public static TheoryData<int, int, bool> Slots => new()
    {
        // template, slot, accepted with the starter's commander
        { 200, 0, true },
        { 100, 0, false },
        { 220, 29, false },
        { 100, 30, true },
        { 220, 30, false },
        { 220, 31, true },
        { 300, 31, false },
        { 310, 40, false },
        { 220, 41, false },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_slot_takes_only_the_kind_of_card_its_place_allows(int templateId, int slot, bool accepted)
    {
        var commander = new Card { templateId = StarterCollection.Dropships[0][30] };

        Assert.Equal(accepted, Template.Validate(new Card { templateId = templateId }, slot, commander, Rules.Cards));
    }
}
