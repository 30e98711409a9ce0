/*
 * Tests that RemoveStatus ends the applications that give one status and frees the effects they
 * suppressed. The theory places a case's applications on pilot 24, empties the log, activates an
 * instant removal, and checks the endings, the remaining records and the statuses in force. The
 * last two tests use the rule set's permanent removal through Cleanser and pass turns, to show
 * when it acts again and that a stun on its own card stops it.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.Statuses.StatusTest;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>
/// Player 0's pilot 12 removes a status from player 1's pilot 24 on the board fixture; the applications of
/// a case are made on 24 by 12 first, in order, as their effects' own application would make them.
/// </summary>
public class RemoveStatusTests : RulesTest
{
    /// <summary>
    /// Ended holds trait ids in the order their deactivations are logged. Statuses is "-" when no
    /// status is in force.
    /// </summary>
    private sealed record Case(sbyte Removes, BaseTraitEffect[] Given, string[] Ended, string Records, string Statuses);

    /// <summary>
    /// Removal goes by the status an application gives, whether or not it is in force: stun 1152 is
    /// suppressed by the deter that cannot be deterred, yet it ends and the deter (2) stays. With
    /// stuns 1151 and 1153 around the plain 1152, 1153 ends before 1151. In the first case 1151.1
    /// loses its "detered" mark once the stun is gone.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a stun is removed and the card's effects count again"] = new(ApplyStatus.stun,
            new BaseTraitEffect[] { Plain(1151), Status(ApplyStatus.stun, 1152) }, new[] { "1152" }, "1151.1", "-"),
        ["a suppressed stun is removed too"] = new(ApplyStatus.stun,
            new BaseTraitEffect[] { Status(ApplyStatus.deter, 1151, deterable: false), Status(ApplyStatus.stun, 1152) }, new[] { "1152" }, "1151.1", "2"),
        ["every application giving the status ends, the newest first"] = new(ApplyStatus.stun,
            new BaseTraitEffect[] { Status(ApplyStatus.stun, 1151), Plain(1152), Status(ApplyStatus.stun, 1153) }, new[] { "1153", "1151" }, "1152.1", "-"),
        ["other statuses stay"] = new(ApplyStatus.defender,
            new BaseTraitEffect[] { Status(ApplyStatus.defender, 1151), Status(ApplyStatus.immobilize, 1152) }, new[] { "1151" }, "1152.1", "4"),
        ["a card without the status keeps everything"] = new(ApplyStatus.stun,
            new BaseTraitEffect[] { Plain(1151) }, Array.Empty<string>(), "1151.1", "-"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_status_removal_ends_every_application_giving_the_status_and_leaves_no_record_of_its_own(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load("match-board.json");
        var pilot = play.Card<Card>(0, 12);
        var target = play.Card<Card>(1, 24);
        foreach (var effect in c.Given)
            play.Place(effect, target, pilot);
        // Drops the lines of the placements, so the expected log starts with the removal.
        play.TakeLog();

        play.Activate(new RemoveStatus { statusType = c.Removes }.As(ActingTrait, AtEnemy, TraitTest.Lasting(TraitDurationType.Instant)),
            pilot, play.StackOf(1, 24), RegionEnum.Player1);

        // The 12/0 in each deactivation is the source of the ended application, which here is the
        // same pilot that does the removing.
        var expected = new[] { "TraitActivation 1150.1 12/0 [24/1]" }.Concat(c.Ended.Select(id => $"TraitDeactivation {id}.1 12/0 [24/1]"));
        Assert.Equal(expected, play.TakeLog());
        Assert.Equal(c.Records, target.Records());
        Assert.Equal(c.Statuses, target.Statuses());
    }

    /// <summary>Support 13 becomes the stun cleanser: its own permanent trait removes stuns from every friendly card of player 0's regions.</summary>
    private static MatchScript Cleanser() => MatchScript.Load("match-board.json", json =>
    {
        var card = Card(json, 0, 13);
        card["templateId"] = 1101;
        card["activeData"]!["traitActivated"] = new JArray(false);
    }).RevealDeck(1, (34, 0)).RevealDeck(0, (61, 200));

    /// <summary>
    /// Keeps the turn and trait lines and drops whatever else a turn change logs. It empties the
    /// log as it reads, so a second call returns only what came later.
    /// </summary>
    private static List<string> TraitLines(MatchScript play) =>
        play.TakeLog().Where(l => l.StartsWith("Trait", StringComparison.Ordinal) || l.StartsWith("NewTurn", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_permanent_removal_of_a_cards_own_trait_acts_again_at_each_of_its_owners_turn_starts_only()
    {
        var play = Cleanser();
        // The stun comes from player 1's 24, so its ending is logged with 24/1 as the source.
        play.Place(Status(ApplyStatus.stun), play.Card<Card>(0, 12), play.Card<Card>(1, 24));
        play.TakeLog();

        play.PassTurn(0, 19);
        // Player 1's turn start sets off that side's 520.1 only; the removal stays still and 12
        // remains stunned.
        Assert.Equal(new[] { "NewTurn p1", "TraitActivation 520.1 91/1 [91/1]" }, TraitLines(play));
        Assert.Equal("1", play.Card<Card>(0, 12).Statuses());

        play.PassTurn(1);
        // At player 0's turn start the removal acts on all four friendly cards, and only the
        // stunned 12 has something to end.
        Assert.Equal(new[] { "NewTurn p0", "TraitActivation 1101.1 13/0 [11/0 12/0 13/0 14/0]", "TraitDeactivation 1150.1 24/1 [12/0]" }, TraitLines(play));
        Assert.Equal("-", play.Card<Card>(0, 12).Statuses());
    }

    [Fact]
    public void A_stunned_removal_card_does_not_act_again()
    {
        var play = Cleanser();
        // The stun sits on the removal's own card, which is among the cards it would clear; if it
        // still acted, it would free itself.
        play.Place(Status(ApplyStatus.stun), play.Card<Card>(0, 13), play.Card<Card>(1, 24));
        play.TakeLog();

        play.PassTurn(0, 19).PassTurn(1);

        // Player 0's turn starts without any 1101.1 line after it, and 13 is still stunned.
        Assert.Equal(new[] { "NewTurn p1", "TraitActivation 520.1 91/1 [91/1]", "NewTurn p0" }, TraitLines(play));
        Assert.Equal("1", play.Card<Card>(0, 13).Statuses());
    }
}
