/*
 * Plays card-flow burn cards through a real deployment, so that the rule set's own effect data is
 * exercised and not an effect built in the test. Each case names a template, a way to play card
 * 17, the full expected log and the state afterwards. The template is swapped in the JSON before
 * the match is loaded, and the deck and support cards are revealed before the play because the
 * drawing cards need them.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Traits.CardFlow;

/// <summary>
/// The card-flow burn cards of the test rule set (1400 to 1407) played for real: player 0's burn card 17 is
/// turned into the card under test on the board fixture (player 0's region [11, 12, -, 13], the Vanmark row
/// [-, -, 14, -, -], player 1's region [21 carrying 22 and secret 23, 24, -, -], player 1's hand 31 to 33).
/// </summary>
public class RulesetCardFlowTests : RulesTest
{
    private sealed record Case(int Template, Action<MatchScript> Play, string[] Log, string State);

    /// <summary>
    /// Slot 0 is the Colossar 21 with its pilot and secret, slot 1 the pilot 24. The last argument
    /// appears in the log as dir0.
    /// </summary>
    private static Action<MatchScript> OnStack(int slot) => p => p.Deploy(0, 17, TargetableArea.UnitStack, RegionEnum.Player1, slot, 0);

    /// <summary>
    /// A commander stands in no region slot, hence NumRegions and slot -1. Must stay above Cases,
    /// which reads this field during static initialisation.
    /// </summary>
    private static readonly Action<MatchScript> OnOwnCommander = p => p.Deploy(0, 17, TargetableArea.FriendlyCommander, RegionEnum.NumRegions, -1, 1);

    /// <summary>
    /// The expected boards show where cards end up. The extracted pilot 22 takes slot 0 and shifts
    /// the Colossar 21 and pilot 24 one slot on, while secret 23 stays with the Colossar. The
    /// airdrop and the reposition end on the same board, but only the airdrop is logged as a
    /// deployment and earns the 5 XP.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a sabotage on an enemy unit discards a card of its player's hand that the server picks"] = new(1400,
            p =>
            {
                // Position 1 in the hand 31, 32, 33 is card 32. It has to be queued before the
                // play, since the discard picks during it.
                p.Game.AddServerValue(1);
                OnStack(1)(p);
            },
            new[] { "DeployBurn 17/0 Player1:1 dir0 target 24/1", "TraitActivation 1400.1 17/0 [24/1]", "CardDiscard p1 by 1400.1 [32 t0 r1]" },
            "p1 hand 31 33 | p1 discard 32"),
        ["a recall returns a piloted Colossar and its pilot to their owner's hand"] = new(1401, OnStack(0),
            new[]
            {
                "DeployBurn 17/0 Player1:0 dir0 target 21/1", "TraitActivation 1401.1 17/0 [21/1]",
                "CardUnsummon 22/1 NumRegions:0 dir0 target 0/0 by 1401.1 t200 r1", "CardUnsummon 21/1 NumRegions:0 dir0 target 0/0 by 1401.1 t210 r1",
            },
            "Player1: - 24 - - | p1 hand 31 32 33 22 21 | p1 discard 23"),
        ["reinforcements of 2 pilots with room for 1 summon 1"] = new(1402,
            p => p.Deploy(0, 17, TargetableArea.FriendlyPerimeter, RegionEnum.Player0, -1, 1),
            new[] { "DeployBurn 17/0 Player0:-1 dir1 target 0/0", "CardXPEarned -1/0 5 Deploy", "CardSummon -1/0 Player0:2 dir1 target 0/0 by 1402.1" },
            "Player0: 11 12 -1 13"),
        ["an airdrop deploys an enemy pilot into the Vanmark row"] = new(1403, OnStack(1),
            new[]
            {
                "DeployBurn 17/0 Player1:1 dir0 target 24/1", "TraitActivation 1403.1 17/0 [24/1]",
                "DeployUnit 24/1 Control:0 dir1 target 0/0 by 1403.1", "CardXPEarned 24/1 5 Deploy",
            },
            "Player1: 21+22[23] - - - | Control: 24 - 14 - -"),
        ["a reposition moves an enemy pilot into the Vanmark row"] = new(1404, OnStack(1),
            new[] { "DeployBurn 17/0 Player1:1 dir0 target 24/1", "TraitActivation 1404.1 17/0 [24/1]", "Move 24/1 Control:0 dir1 target 0/0 by 1404.1" },
            "Player1: 21+22[23] - - - | Control: 24 - 14 - -"),
        ["a muster draws a card for each friendly card of the own region"] = new(1405, OnOwnCommander,
            new[] { "DeployBurn 17/0 NumRegions:-1 dir1 target 0/0", "TraitActivation 1405.1 17/0 [17/0]", "DeckDraw 61/0 t200", "DeckDraw 62/0 t200", "DeckDraw 63/0 t200" },
            "p0 hand 15 16 18 19 61 62 63 | p0 deck 7"),
        ["an extraction lets the pilot out of an enemy Colossar"] = new(1406, OnStack(0),
            new[] { "DeployBurn 17/0 Player1:0 dir0 target 21/1", "TraitActivation 1406.1 17/0 [21/1]", "Disembark 22/1 Player1:0 dir1 target 21/1 by 1406.1" },
            "Player1: 22 21[23] 24 -"),
        ["a supply run offers one support card"] = new(1407, OnOwnCommander,
            new[] { "DeployBurn 17/0 NumRegions:-1 dir1 target 0/0", "TraitActivation 1407.1 17/0 [17/0]", "SupportDraw 43/0 t220" },
            "p0 hand 15 16 18 19"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_card_flow_burn_card_of_the_rule_set_does_what_its_effect_says(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load("match-board.json", json =>
        {
            var card = Card(json, 0, 17);
            card["templateId"] = c.Template;
            // Goes with the new template: the list gets a single entry, set to false, so the card
            // enters the match with its trait not yet activated.
            card["activeData"]!["traitActivated"] = new JArray(false);
        }).RevealDeck(0, (61, 200), (62, 200), (63, 200)).RevealSupport(0, 43, 220);

        c.Play(play);

        Assert.Equal(c.Log, play.TakeFlowLog());
        // Card 17 has left the hand by now, so the muster's hand is 15, 16, 18, 19 and the three
        // drawn cards.
        Assert.Equal(c.State, FlowText.State(play, c.State));
        Assert.Empty(Errors);
    }
}
