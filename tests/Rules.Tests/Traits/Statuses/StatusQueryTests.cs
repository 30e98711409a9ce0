/*
 * Asks what a card with a status may do, first of the status effect alone and then of a match. The
 * first theory hands a lone ApplyStatus its record and collects the yes or no answers, with no
 * card or match behind them. The other two place statuses on units of the board fixture and put
 * the question to the match's own CanMove and CanAttack, so they also cover how the match consults
 * the effects.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.Statuses.StatusTest;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>What a status forbids its card, and how a suppressed one answers.</summary>
public class StatusQueryTests : RulesTest
{
    /// <summary>
    /// Answers of one application as "move own region, move Control, attack, counter-attack, deploy own region,
    /// deploy Control, has the status", + for yes and - for no. Deploying asks no suppression: it is asked of
    /// the deploying card's own traits.
    /// </summary>
    [Theory]
    [InlineData(ApplyStatus.stun, false, "----+++")]
    [InlineData(ApplyStatus.stun, true, "++++++-")]
    [InlineData(ApplyStatus.deter, false, "+++++++")]
    [InlineData(ApplyStatus.defender, false, "+-+++-+")]
    [InlineData(ApplyStatus.defender, true, "+++++--")]
    [InlineData(ApplyStatus.immobilize, false, "--+++++")]
    [InlineData(ApplyStatus.immobilize, true, "++++++-")]
    [InlineData(ApplyStatus.cannotTargetBurn, false, "+++++++")]
    [InlineData(ApplyStatus.operative, false, "+++++++")]
    [InlineData(ApplyStatus.operative, true, "++++++-")]
    public void A_status_answers_the_rule_questions_and_a_suppressed_one_answers_as_if_absent(sbyte status, bool suppressed, string expected)
    {
        var effect = Status(status);
        var active = new ActiveTrait();
        active.Init(effect, null, null, effect.durationData);
        // Set by hand, since no stun or deter is there to suppress the record.
        active.detered = suppressed;

        // The order here is the order of the signs in the expected text. For a suppressed
        // defender, "+++++--" reads: moving into Control is allowed again, deploying there is
        // still refused because CanDeploy gets no record, and the status counts as absent.
        var answers = new[]
        {
            effect.CanMove(RegionEnum.Player0, 0, active), effect.CanMove(RegionEnum.Control, 0, active),
            effect.CanAttack(null!, active), effect.CanCounterAttack(null!, active),
            effect.CanDeploy(null!, RegionEnum.Player0), effect.CanDeploy(null!, RegionEnum.Control),
            effect.IsStatusEffect(status, active),
        };

        Assert.Equal(expected, string.Concat(answers.Select(a => a ? '+' : '-')));
    }

    [Theory]
    [InlineData("nothing", RegionEnum.Player0, 2, true)]
    [InlineData("nothing", RegionEnum.Control, 0, true)]
    [InlineData("defender", RegionEnum.Player0, 2, true)]
    [InlineData("defender", RegionEnum.Control, 0, false)]
    [InlineData("stun", RegionEnum.Player0, 2, false)]
    [InlineData("suppressed stun", RegionEnum.Player0, 2, true)]
    [InlineData("immobilize", RegionEnum.Player0, 2, false)]
    public void A_status_on_a_unit_decides_where_it_may_move(string given, RegionEnum region, int slot, bool allowed)
    {
        var play = MatchScript.Load("match-board.json");
        var pilot = play.Card<Card>(0, 12);
        var enemy = play.Card<Card>(1, 24);
        // "nothing" matches no case, which gives the control rows: the same moves are legal for a
        // pilot with no status placed on it.
        switch (given)
        {
            case "defender":
                play.Place(Status(ApplyStatus.defender), pilot, enemy);
                break;
            case "stun":
                play.Place(Status(ApplyStatus.stun), pilot, enemy);
                break;
            case "suppressed stun":
                // An undeterrable deter first, so the stun that follows starts suppressed.
                play.Place(Status(ApplyStatus.deter, 1151, deterable: false), pilot, enemy);
                play.Place(Status(ApplyStatus.stun), pilot, enemy);
                break;
            case "immobilize":
                play.Place(Status(ApplyStatus.immobilize), pilot, enemy);
                break;
        }
        play.TakeLog();

        Assert.Equal(allowed, play.Run(m => m.CanMove(0, 12, region, slot, 0, true)));
        // Asking whether a move is legal must leave no record.
        Assert.Empty(play.TakeLog());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_stunned_unit_may_not_attack_unless_its_stun_is_suppressed(bool suppressed, bool allowed)
    {
        var play = MatchScript.Load("match-board.json");
        var colossar = play.Card<Card>(0, 11);
        var enemy = play.Card<Card>(1, 24);
        // Asked before anything is placed, so that a later refusal can only come from what is
        // placed below.
        Assert.True(play.Run(m => m.CanAttack(0, 11, 1, 24, true)));
        // A deter alone forbids no attack, so this row tests the stun's suppression and nothing
        // else.
        if (suppressed)
            play.Place(Status(ApplyStatus.deter, 1151, deterable: false), colossar, enemy);
        play.Place(Status(ApplyStatus.stun), colossar, enemy);

        Assert.Equal(allowed, play.Run(m => m.CanAttack(0, 11, 1, 24, true)));
    }
}
