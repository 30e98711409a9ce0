/*
 * Ends one status application and checks which of the card's other applications count again. The
 * table-driven theory places a list of effects on one target, ends the one at a given index and
 * compares the deactivation record, the target's records and its statuses. The two facts use a
 * support with an aura, where the end of a stun must also bring the aura's records back to the
 * region, or not if the support is dead. The log is emptied after placing, so that the ending's
 * own records stand alone.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.Statuses.StatusTest;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>
/// A status ends on the board fixture. The applications of a case are made in order by player 0's pilot 12
/// on player 1's pilot 24 (or on pilot 22, embarked in Colossar 21), as their effects' own application would
/// make them, and then one of them ends.
/// </summary>
public class StatusEndTests : RulesTest
{
    /// <summary>
    /// Given is placed in array order and Ends is a zero-based index into it. Records and Statuses
    /// are the target's expected state after the ending, in the text forms of StatusTest.
    /// </summary>
    private sealed record Case(int Target, BaseTraitEffect[] Given, int Ends, string Records, string Statuses);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["the last stun ending lets the card's effects count again"] = new(24,
            new BaseTraitEffect[] { Plain(1151), Status(ApplyStatus.stun, 1152) }, 1, "1151.1", "-"),
        ["the last deter ending does the same"] = new(24,
            new BaseTraitEffect[] { Plain(1151), Status(ApplyStatus.deter, 1152) }, 1, "1151.1", "-"),
        ["the first of two stuns ending leaves the card stunned and its effects suppressed"] = new(24,
            new BaseTraitEffect[] { Plain(1151), Status(ApplyStatus.stun, 1152), Status(ApplyStatus.stun, 1153) }, 1,
            "1151.1 detered, 1153.1", "1"),
        ["the second of two stuns ending first lets every record count again, the first stun too"] = new(24,
            new BaseTraitEffect[] { Plain(1151), Status(ApplyStatus.stun, 1152), Status(ApplyStatus.stun, 1153) }, 2,
            "1151.1, 1152.1", "1"),
        ["a stun ending beside a deter that cannot be deterred changes nothing else"] = new(24,
            new BaseTraitEffect[] { Plain(1151), Status(ApplyStatus.deter, 1152, deterable: false), Status(ApplyStatus.stun, 1153) }, 2,
            "1151.1 detered, 1152.1", "2"),
        ["any other status ending changes nothing else"] = new(24,
            new BaseTraitEffect[] { Status(ApplyStatus.stun, 1151), Plain(1152), Status(ApplyStatus.defender, 1153) }, 2,
            "1151.1, 1152.1 detered", "1"),
        ["an embarked pilot's effect that it does not keep aboard stays suppressed"] = new(22,
            new BaseTraitEffect[] { Plain(1151), Plain(1152, inherit: true), Status(ApplyStatus.stun, 1153) }, 2,
            "1151.1 detered, 1152.1", "-"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_status_ending_is_recorded_and_the_last_stun_or_deter_lets_the_effects_count_again(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load("match-board.json");
        var pilot = play.Card<Card>(0, 12);
        var target = play.Card<Card>(1, c.Target);
        // Order decides the outcome. Given Plain 1151, stun 1152 and stun 1153, the second stun
        // suppresses the first; ending index 2 then leaves no working stun, so both 1151 and 1152
        // count again and the card is stunned by 1152.
        var placed = c.Given.Select(effect => play.Place(effect, target, pilot)).ToList();
        play.TakeLog();

        play.End(placed[c.Ends]);

        Assert.Equal(new[] { $"TraitDeactivation {placed[c.Ends].traitSourceId}.1 12/0 [{c.Target}/1]" }, play.TakeLog());
        Assert.Equal(c.Records, target.Records());
        Assert.Equal(c.Statuses, target.Statuses());
    }

    /// <summary>Support 13 becomes the operative beacon: its own permanent aura makes every friendly card of its region operative.</summary>
    private static MatchScript Beacon(Action<JObject>? mutate = null) => MatchScript.Load("match-board.json", json =>
    {
        var card = Card(json, 0, 13);
        card["templateId"] = 1102;
        card["activeData"]!["traitActivated"] = new JArray(false);
        // Runs last, so a test's changes win over the ones made here.
        mutate?.Invoke(json);
    });

    [Fact]
    public void When_the_stun_of_a_card_with_an_aura_ends_the_aura_reaches_its_region_again()
    {
        var play = Beacon();
        var beacon = play.Card<Card>(0, 13);
        var stun = play.Place(Status(ApplyStatus.stun), beacon, play.Card<Card>(1, 24));
        play.TakeLog();

        play.End(stun);

        Assert.Equal(new[] { "TraitDeactivation 1150.1 24/1 [13/0]" }, play.TakeLog());
        // One record per card, the beacon included: its stun is gone and the aura is not applied
        // twice.
        Assert.Equal(new[] { "1102.1", "1102.1", "1102.1" }, new[] { 11, 12, 13 }.Select(id => play.Card<Card>(0, id).Records()));
        Assert.Equal("8", play.Card<Card>(0, 12).Statuses());
        Assert.Equal("", play.Card<Card>(1, 24).Records());
    }

    [Fact]
    public void A_dead_card_whose_stun_ends_lends_its_aura_to_nobody()
    {
        // Health 0 is set in the JSON, so the beacon is still on the board when its stun ends; its
        // death is recorded in that step, after the deactivation.
        var play = Beacon(json => Card(json, 0, 13)["activeData"]!["currentHealth"] = 0);
        var beacon = play.Card<Card>(0, 13);
        var stun = play.Place(Status(ApplyStatus.stun), beacon, play.Card<Card>(1, 24));
        play.TakeLog();

        play.End(stun);

        Assert.Equal(new[] { "TraitDeactivation 1150.1 24/1 [13/0]", "CardDeath 0 13/0>13/0" }, play.TakeLog());
        Assert.All(new[] { 11, 12, 13 }, id => Assert.Equal("", play.Card<Card>(0, id).Records()));
    }
}
