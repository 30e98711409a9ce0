/*
 * Attaches a hand-built effect to unit 24 of player 1, passes turns or runs an end step, and looks
 * whether that same instance is still on the unit. The tests differ in the duration type, the
 * count and the owner of the source card. xUnit builds the class anew for each test, so the match
 * in _play is not shared between them.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>Applied effects count their turns down at turn boundaries; "my" turns are those of the source card's owner.</summary>
public class EffectDurationTests : RulesTest
{
    /// <summary>
    /// Passing a turn draws from the deck, so the cards to come are given their ids and templates
    /// first; 61 with template 200 returns in the log below.
    /// </summary>
    private readonly MatchScript _play = MatchScript.Load("match-board.json").RevealDeck(1, (34, 0)).RevealDeck(0, (61, 200));

    /// <summary>
    /// By default the source belongs to player 0 and the target to player 1, which lets a test tell
    /// the two owners' turns apart.
    /// </summary>
    private ActiveTrait Place(TraitDurationType type, sbyte duration, sbyte charges = 0, int sourceOwner = 0, int sourceId = 11)
    {
        var effect = new BaseTraitEffect
        {
            traitParentID = 563,
            effectTraitID = 1,
            durationData = new TraitDuration { type = type, duration = duration, charges = charges },
        };
        var target = _play.Match.FindTraitActor(1, 24)!;
        var active = new ActiveTrait();
        // The charges go only into the effect's own duration data, not into the duration handed
        // over here.
        active.Init(effect, target, _play.Match.FindTraitActor(sourceOwner, sourceId), new TraitDuration { type = type, duration = duration });
        target.activeData!.activeTraits!.Add(active);
        return active;
    }

    private bool OnTarget(ActiveTrait active) => _play.Match.FindTraitActor(1, 24)!.activeData!.activeTraits!.Contains(active);

    [Fact]
    public void An_effect_lasting_to_the_start_of_my_next_turn_ends_at_its_source_owners_turn_not_the_targets()
    {
        var stun = Place(TraitDurationType.StartOfMyTurn, 1);

        // This starts the turn of player 1, who owns the target, and the stun must outlast it.
        _play.PassTurn(0, 19);
        Assert.True(OnTarget(stun));

        _play.TakeLog();
        _play.PassTurn(1);
        Assert.False(OnTarget(stun));
        Assert.Equal(new[] { "EndTurn p1", "NewTurn p0", "SupportDraw 41/0 t220", "DeckDraw 61/0 t200", "TraitDeactivation 563.1 11/0 [24/1]" }, _play.TakeLog());
    }

    [Fact]
    public void An_effect_lasting_to_the_end_of_the_turn_ends_at_the_end_step_of_either_player()
    {
        var shield = Place(TraitDurationType.EndOfTurn, 1, sourceOwner: 1, sourceId: 24);

        // Player 0 ends the turn although the source is player 1's card.
        _play.EndStep(0);

        Assert.False(OnTarget(shield));
    }

    [Fact]
    public void An_effect_of_duration_0_never_counts_down()
    {
        var lasting = Place(TraitDurationType.StartOfTurn, 0);

        // Two turn starts go by, one for each player.
        _play.PassTurn(0, 19).PassTurn(1);

        Assert.True(OnTarget(lasting));
    }

    [Fact]
    public void A_permanent_effect_gets_its_charges_back_at_every_turn_start()
    {
        var negation = Place(TraitDurationType.Permanent, 0, charges: 2);
        // Spends the charges on the applied effect; the 2 expected later is the count given to the
        // effect itself.
        negation.durationData!.charges = 0;

        _play.PassTurn(0, 19);

        Assert.Equal(2, negation.durationData.charges);
        Assert.True(OnTarget(negation));
    }
}
