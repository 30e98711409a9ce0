/*
 * Tests what an ApplyStatus does to the card it lands on and to the effects already there. Each
 * case gives the target its earlier applications, activates one status from pilot 12, and then
 * compares the target's records, its counting statuses, the log and what a listener on another
 * card heard. The cases differ mainly in whether the old and the new application can be deterred,
 * since that decides which of them ends up suppressed.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.Statuses.StatusTest;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>
/// A status put on a card by player 0's pilot 12 on the board fixture: on player 1's Colossar 21, which
/// carries the trigger its secret 23 armed (570.2), or on player 1's pilot 24, which carries only what a
/// case gives it. Player 0's support 13 writes down every status gain it hears of.
/// </summary>
public class ApplyStatusTests : RulesTest
{
    /// <summary>
    /// Records lists the target's applications oldest first and puts "detered" after a suppressed
    /// one. Statuses lists the statuses in force, so a suppressed status is missing from it.
    /// </summary>
    private sealed record Case(ApplyStatus Effect, int Target, string Records, string Statuses)
    {
        /// <summary>Applications on the target before the status, each by pilot 12.</summary>
        public BaseTraitEffect[] Given { get; init; } = Array.Empty<BaseTraitEffect>();
    }

    /// <summary>
    /// Two rules meet here: a stun or deter suppresses the deterable effects before it, and an
    /// effect added under a stun in force starts suppressed. For a second deterable stun the first
    /// rule wins: 1151.1 is suppressed and 1150.1 counts. If the first stun cannot be deterred it
    /// stays in force, so the new 1150.1 is the suppressed one. Target 21 needs nothing given, as
    /// its 570.2 is already there to suppress.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a stun suppresses the deterable effects already on the card"] = new(Status(ApplyStatus.stun), 21, "570.2 detered, 1150.1", "1"),
        ["a deter suppresses them too"] = new(Status(ApplyStatus.deter), 21, "570.2 detered, 1150.1", "2"),
        ["any other status suppresses nothing"] = new(Status(ApplyStatus.defender), 21, "570.2, 1150.1", "3"),
        ["an effect that cannot be deterred stays live under a stun"] = new(Status(ApplyStatus.stun), 24, "1151.1, 1150.1", "1")
        {
            Given = new[] { Plain(1151, deterable: false) },
        },
        ["a second stun suppresses the first and counts itself"] = new(Status(ApplyStatus.stun), 24, "1151.1 detered, 1150.1", "1")
        {
            Given = new BaseTraitEffect[] { Status(ApplyStatus.stun, 1151) },
        },
        ["a status given under a stun that counts starts suppressed"] = new(Status(ApplyStatus.operative), 24, "1151.1, 1150.1 detered", "1")
        {
            Given = new BaseTraitEffect[] { Status(ApplyStatus.stun, 1151) },
        },
        ["a stun given under a stun that cannot be deterred starts suppressed"] = new(Status(ApplyStatus.stun), 24, "1151.1, 1150.1 detered", "1")
        {
            Given = new BaseTraitEffect[] { Status(ApplyStatus.stun, 1151, deterable: false) },
        },
        ["a stun that cannot be deterred suppresses the stun before it and never itself"] = new(Status(ApplyStatus.stun, deterable: false), 24, "1151.1 detered, 1150.1", "1")
        {
            Given = new BaseTraitEffect[] { Status(ApplyStatus.stun, 1151) },
        },
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_status_is_recorded_on_its_card_and_every_card_hears_of_it(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load("match-board.json");
        var pilot = play.Card<Card>(0, 12);
        var target = play.Card<Card>(1, c.Target);
        // Placed on a card that is neither source nor target, and on the other side from the
        // target, to show that the news reaches beyond the card concerned.
        var listener = new HearsStatus();
        play.Card<Card>(0, 13).Give(listener, null);
        // Given before the activation, since their state decides how the new status starts. Give
        // causes no log line and no status news, so the assertions below see the activated status
        // alone.
        foreach (var effect in c.Given)
            target.Give(effect, pilot);

        play.Activate(c.Effect, pilot, play.StackOf(1, c.Target), RegionEnum.Player1);

        Assert.Equal(new[] { $"TraitActivation 1150.1 12/0 [{c.Target}/1]" }, play.TakeLog());
        Assert.Equal(c.Records, target.Records());
        Assert.Equal(c.Statuses, target.Statuses());
        // Expected in the suppressed cases too: a status that starts suppressed is still
        // announced.
        Assert.Equal(new[] { $"{c.Target}/1 by 12/0: {c.Effect.statusType}" }, listener.Heard);
    }
}
