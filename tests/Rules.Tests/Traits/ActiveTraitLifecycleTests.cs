/*
 * Drives a scripted match through turn boundaries to check when an applied effect leaves its card,
 * how its charges run down and refill, and what a new application takes from the card it lands on.
 * Most tests put a record on player 1's card 24 with Place, then either step the match with EndsAt
 * or call into the record inside a match action. The results are read from the card's own list of
 * active traits and from the text log. Each test changes the match it runs on, which works because
 * xUnit builds a new instance of the class, and so a new match, per case.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// How an applied effect lives: it counts its turn boundaries down (the "my" turns are those of its source
/// card's owner), spends and regains its charges, and starts suppressed on a stunned card. On the board
/// fixture the effect (trait 960) sits on player 1's pilot 24; the four boundaries that follow are player 0's
/// end step (1), player 1's turn start (2), player 1's end step (3) and player 0's turn start (4).
/// </summary>
public class ActiveTraitLifecycleTests : RulesTest
{
    /// <summary>
    /// The revealed pair (34, 0) reappears in the expected log as "DeckDraw 34/1 t0", the draw at
    /// the start of player 1's turn.
    /// </summary>
    private readonly MatchScript _play = MatchScript.Load("match-board.json").RevealDeck(1, (34, 0)).RevealDeck(0, (61, 200));

    private Card Target => _play.Card<Card>(1, 24);

    /// <summary>
    /// The record always lands on Target; the source only decides whose turns count as "my" and
    /// "enemy" turns.
    /// </summary>
    private ActiveTrait Place(TraitDuration duration, int sourceOwner = 0, int sourceId = 11)
    {
        var effect = new BaseTraitEffect { traitParentID = TraitId, effectTraitID = 1, durationData = duration };
        return Target.Place(effect, _play.Card<Card>(sourceOwner, sourceId));
    }

    /// <summary>
    /// Returns the 1-based number of the first boundary after which the record is gone, or 0 when
    /// it outlives all four. It moves the match forward, so a second call would start from a later
    /// turn.
    /// </summary>
    private int EndsAt(ActiveTrait active)
    {
        // The order is fixed by the turn flow: a player's end step comes before the end of that
        // turn, which opens the other player's turn.
        var steps = new Action[] { () => _play.EndStep(0), () => _play.EndTurn(0, 19), () => _play.EndStep(1), () => _play.EndTurn(1) };
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i]();
            if (!Target.activeData!.activeTraits!.Contains(active))
                return i + 1;
        }
        return 0;
    }

    [Theory]
    [InlineData(TraitDurationType.Instant, 1, 0, 0)]
    [InlineData(TraitDurationType.Permanent, 1, 0, 0)]
    [InlineData(TraitDurationType.EndOfTurn, 1, 0, 1)]
    [InlineData(TraitDurationType.EndOfTurn, 2, 0, 3)]
    [InlineData(TraitDurationType.EndOfMyTurn, 1, 0, 1)]
    [InlineData(TraitDurationType.EndOfMyTurn, 1, 1, 3)]
    [InlineData(TraitDurationType.EndOfEnemyTurn, 1, 0, 3)]
    [InlineData(TraitDurationType.EndOfEnemyTurn, 2, 0, 0)]
    [InlineData(TraitDurationType.StartOfTurn, 1, 0, 2)]
    [InlineData(TraitDurationType.StartOfTurn, 2, 0, 4)]
    [InlineData(TraitDurationType.StartOfMyTurn, 1, 0, 4)]
    [InlineData(TraitDurationType.StartOfMyTurn, 1, 1, 2)]
    [InlineData(TraitDurationType.StartOfEnemyTurn, 1, 0, 2)]
    [InlineData(TraitDurationType.StartOfMyTurn, 0, 0, 0)]
    [InlineData(TraitDurationType.StartOfTurn, -1, 0, 0)]
    public void An_applied_effect_ends_at_the_boundary_its_duration_counts_down_to(TraitDurationType type, int duration, int sourceOwner, int endsAt)
    {
        // The source has to belong to the requested owner: 11 for player 0, 24 itself for player
        // 1. EndOfTurn with 2 turns drops to 1 at boundary 1 and to 0 at boundary 3, while
        // EndOfMyTurn with 1 turn and owner 1 passes boundary 1 and ends at 3.
        var active = Place(Lasting(type, (sbyte)duration), sourceOwner, sourceOwner == 0 ? 11 : 24);

        Assert.Equal(endsAt, EndsAt(active));
    }

    [Fact]
    public void An_effect_that_ends_by_its_duration_records_its_deactivation_at_that_boundary_as_the_board_hears_it_before_the_commanders()
    {
        // The source is player 0's card 11, so the enemy turn that ends the record is player 1's.
        Place(Lasting(TraitDurationType.StartOfEnemyTurn, 1));

        _play.PassTurn(0, 19);

        // Support draws are filtered out because only the order of the draw, the deactivation and
        // the commander's activation matters here.
        Assert.Equal(new[] { "EndTurn p0", "NewTurn p1", "DeckDraw 34/1 t0", "TraitDeactivation 960.1 11/0 [24/1]", "TraitActivation 520.1 91/1 [91/1]" },
            _play.TakeLog().Where(l => !l.StartsWith("SupportDraw", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_permanent_effect_spends_its_charges_to_0_stays_and_has_them_back_at_the_next_turn_start_of_either_player()
    {
        var active = Place(Lasting(TraitDurationType.Permanent, 0, 2));

        // Three attempts meet two charges: the log shows 1, then 0, and the third leaves no entry.
        _play.Apply(_ =>
        {
            active.ExpendCharge();
            active.ExpendCharge();
            active.ExpendCharge();
            return true;
        });

        Assert.Equal(new[] { "TraitExpendCharge 960.1 24/1 1", "TraitExpendCharge 960.1 24/1 0" }, _play.TakeLog());
        Assert.True(active.IsSpent());
        // The end step must leave the charges at 0, which pins the refill to the turn start that
        // follows.
        _play.EndStep(0);
        Assert.Equal(0, active.durationData!.charges);
        _play.EndTurn(0, 19);
        Assert.Equal(2, active.durationData.charges);
        Assert.False(active.IsSpent());
        Assert.Contains(active, Target.activeData!.activeTraits!);
    }

    [Fact]
    public void A_lasting_effect_that_is_not_permanent_ends_with_its_last_charge()
    {
        // With 0 turns and 1 charge, the single expenditure both empties and removes the record,
        // logged in that order.
        var active = Place(Lasting(TraitDurationType.EndOfTurn, 0, 1));

        _play.Apply(_ =>
        {
            active.ExpendCharge();
            return true;
        });

        Assert.Equal(new[] { "TraitExpendCharge 960.1 24/1 0", "TraitDeactivation 960.1 11/0 [24/1]" }, _play.TakeLog());
        Assert.DoesNotContain(active, Target.activeData!.activeTraits!);
    }

    [Theory]
    [InlineData(TraitDurationType.Instant, 3, false)]
    [InlineData(TraitDurationType.Permanent, 0, true)]
    [InlineData(TraitDurationType.EndOfTurn, 1, true)]
    [InlineData(TraitDurationType.EndOfTurn, 0, false)]
    public void An_effect_lasts_beyond_its_moment_unless_instant_or_out_of_turns(TraitDurationType type, int duration, bool lasts)
    {
        Assert.Equal(lasts, Place(Lasting(type, (sbyte)duration)).HasDuration());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_effect_applied_to_a_stunned_card_starts_suppressed_when_it_is_deterable(bool deterable, bool suppressed)
    {
        // The stun has to be on the card before the activation, since suppression is decided as
        // the effect is applied.
        Target.Apply(new Status(ApplyStatus.stun));
        var effect = Marker(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC));
        effect.deterable = deterable;

        _play.Activate(effect, _play.Card<Card>(0, 12), _play.StackOf(1, 24), RegionEnum.Player1);

        var applied = Target.activeData!.activeTraits!.Last();
        Assert.Equal((suppressed, suppressed), (applied.detered, applied.IsSuppressed()));
    }

    [Fact]
    public void A_new_application_takes_the_override_of_the_first_offering_one_on_its_card_and_reports_one_without_effect_data()
    {
        var list = Target.activeData!.activeTraits!;
        // This record names an effect that has no data behind it, which must be reported without
        // stopping the new application.
        list.Add(new ActiveTrait { traitSourceId = 7, traitEffectId = 5 });
        // Values 4 and 9 are offered in that order, and the result must be 4, so the last or
        // highest offer does not win.
        Target.Place(new OffersOverride(4), Target);
        Target.Place(new OffersOverride(9), Target);

        var made = _play.Run(m => Marker(Aim(TraitTargetScope.Self, TargetableArea.Self)).GenerateActiveTrait(Target, _play.Card<Card>(0, 12), m));

        Assert.Equal(4, made.dataValue);
        Assert.Contains("Activated Trait is Missing Trait Data! effect:5 trait:7", Errors);
        Assert.Equal((24, (sbyte)1, 12, (sbyte)0, TraitId, 1), (made.target!.instanceId, made.target.owner, made.source!.instanceId, made.source.owner, made.traitSourceId, made.traitEffectId));
    }
}
