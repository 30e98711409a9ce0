/*
 * Tests which activations a NegateActivationEffect on support 13 cancels, and what that costs the
 * negation. A case places the negation, empties the log, lets another card act with trait 1151,
 * and compares the log, the health of the card aimed at and the match's battle effects. The
 * negation is always trait 1150 and the acting effect 1151, which keeps their log lines apart. The
 * other tests cover a negation without uses, one that is ended, and one restored from a saved
 * match.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.Statuses.StatusTest;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>
/// Player 0's support 13 carries a negation of its own on the board fixture; then a card acts with trait 1151:
/// player 1's pilot 24 (health 1 of 3 here), player 1's secret 23, or player 0's Colossar 11. Damage aims at
/// one enemy unit (12 for player 1, 24 for player 0), a heal at one friendly unit (24).
/// </summary>
public class NegateActivationEffectTests : RulesTest
{
    /// <summary>
    /// Log is the complete log after the negation was placed. State is both the expected text and
    /// the argument that tells StateText.Of which card to describe, so it must start with the
    /// card's number.
    /// </summary>
    private sealed record Case(sbyte Kind, int ActorOwner, int Actor, bool Heals, string[] Log, string State)
    {
        /// <summary>
        /// When null, the choice of duration is left to Negation.
        /// </summary>
        public TraitDuration? Lasting { get; init; }

        /// <summary>
        /// False lets the negation work although its card is stunned.
        /// </summary>
        public bool Deterable { get; init; } = true;

        /// <summary>Made on 13 by 24 before the negation.</summary>
        public BaseTraitEffect? Before { get; init; }
    }

    /// <summary>
    /// A cancelled effect still logs its activation, but without the bracketed targets, and nothing
    /// follows from it.
    /// </summary>
    private static readonly string[] NegatedByPlayer1 = { "TraitActivation 1151.1 24/1" };
    /// <summary>
    /// The damage of 2 takes 12 from health 3 to 1, the state expected wherever the negation does
    /// not apply.
    /// </summary>
    private static readonly string[] DamageBy24 = { "TraitActivation 1151.1 24/1 [12/0]", "CardDamage 2 24/1>12/0" };

    /// <summary>
    /// The negation works only against the other side and only on its own kind, so each kind is
    /// paired with something it must let through. Health shows the result: a heal of 2 lifts 24
    /// from 1 to 3, while 11's damage of 2 takes it to -1, as health is not held at 0.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a damage negation cancels the other side's damage"] = new(NegateActivationEffect.damage, 1, 24, false, NegatedByPlayer1, "12: hp 3"),
        ["a damage negation leaves its own side's damage alone"] = new(NegateActivationEffect.damage, 0, 11, false,
            new[] { "TraitActivation 1151.1 11/0 [24/1]", "CardDamage 2 11/0>24/1", "CardDeath -1 11/0>24/1", "CardXPEarned 11/0 20 Destroy_Pilot" }, "24: hp -1"),
        ["a damage negation leaves a heal alone"] = new(NegateActivationEffect.damage, 1, 24, true,
            new[] { "TraitActivation 1151.1 24/1 [24/1]", "CardHeal 2 24/1>24/1" }, "24: hp 3"),
        ["a heal negation cancels the other side's heal"] = new(NegateActivationEffect.heals, 1, 24, true, NegatedByPlayer1, "24: hp 1"),
        ["a heal negation leaves damage alone"] = new(NegateActivationEffect.heals, 1, 24, false, DamageBy24, "12: hp 1"),
        ["a secret negation cancels what the other side's secret does"] = new(NegateActivationEffect.secret, 1, 23, false,
            new[] { "TraitActivation 1151.1 23/1" }, "12: hp 3"),
        ["a secret negation leaves a unit's damage alone"] = new(NegateActivationEffect.secret, 1, 24, false, DamageBy24, "12: hp 1"),
        ["a hack negation cancels nothing"] = new(NegateActivationEffect.hacks, 1, 24, false, DamageBy24, "12: hp 1"),
        ["a suppressed negation cancels nothing"] = new(NegateActivationEffect.damage, 1, 24, false, DamageBy24, "12: hp 1")
        {
            Before = Status(ApplyStatus.stun, 1152),
        },
        ["a negation that cannot be deterred works on a stunned card"] = new(NegateActivationEffect.damage, 1, 24, false, NegatedByPlayer1, "12: hp 3")
        {
            Before = Status(ApplyStatus.stun, 1152),
            Deterable = false,
        },
        ["a negation with one use spends it and ends"] = new(NegateActivationEffect.damage, 1, 24, false,
            new[] { "TraitActivation 1151.1 24/1", "TraitExpendCharge 1150.1 13/0 0", "TraitDeactivation 1150.1 13/0 [13/0]" }, "12: hp 3")
        {
            // The last argument is the number of uses. The single use goes from 1 to 0, and the
            // negation is then deactivated.
            Lasting = TraitTest.Lasting(TraitDurationType.EndOfTurn, 1, 1),
        },
        ["a lasting negation with two uses spends one and stays"] = new(NegateActivationEffect.damage, 1, 24, false,
            new[] { "TraitActivation 1151.1 24/1", "TraitExpendCharge 1150.1 13/0 1" }, "12: hp 3")
        {
            // Two uses become 1, so there is an expend line but no deactivation, and the record
            // stays among the battle effects.
            Lasting = TraitTest.Lasting(TraitDurationType.Permanent, 0, 2),
        },
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_negation_cancels_the_other_sides_effects_of_its_kind(string name)
    {
        var c = Cases[name];
        // Health 1 of 3 leaves room for the whole heal of 2, so a cancelled heal (1) and a full
        // one (3) are easy to tell apart.
        var play = MatchScript.Load("match-board.json", json => Card(json, 1, 24)["activeData"]!["currentHealth"] = 1);
        var support = play.Card<Card>(0, 13);
        // The stun has to come first, so that a deterable negation starts suppressed under it.
        if (c.Before is { } before)
            play.Place(before, support, play.Card<Card>(1, 24));
        var negation = Negation(c.Kind, duration: c.Lasting, deterable: c.Deterable);
        var placed = play.Place(negation, support, support);
        // Empties the log of whatever the placements wrote, so that c.Log holds the activation
        // alone.
        play.TakeLog();
        var actor = play.Card<Card>(c.ActorOwner, c.Actor);
        BaseTraitEffect effect = c.Heals
            ? new ApplyHeal { heal = 2 }.As(1151, TraitTest.Aim(TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyRegions), TraitTest.Lasting(TraitDurationType.Instant))
            : Damage(2, 1151);
        // A heal goes to 24 and damage to the actor's enemy: 12 when player 1 acts, 24 when player
        // 0 does. The region passed to Activate below follows the same choice, being that of the
        // target's owner.
        var target = c.Heals ? play.StackOf(1, 24) : c.ActorOwner == 1 ? play.StackOf(0, 12) : play.StackOf(1, 24);

        play.Activate(effect, actor, target, c.Heals || c.ActorOwner == 0 ? RegionEnum.Player1 : RegionEnum.Player0);

        Assert.Equal(c.Log, play.TakeLog());
        Assert.Equal(c.State, StateText.Of(play, c.State));
        var ended = c.Log.Contains("TraitDeactivation 1150.1 13/0 [13/0]");
        // Only a negation that used itself up leaves the list. One that is suppressed, or of a
        // kind that did not match, stays in it without acting.
        Assert.Equal(ended ? Array.Empty<ActiveTrait>() : new[] { placed }, play.Match.GetBattleEffects());
    }

    [Fact]
    public void A_lasting_negation_out_of_uses_cancels_nothing()
    {
        var play = MatchScript.Load("match-board.json");
        var support = play.Card<Card>(0, 13);
        var placed = play.Place(Negation(NegateActivationEffect.damage, duration: TraitTest.Lasting(TraitDurationType.Permanent, 0, 1)), support, support);
        // Set directly on the placed record, so the uses run out without the game spending one or
        // ending the negation.
        placed.durationData!.charges = 0;
        play.TakeLog();

        play.Activate(Damage(2, 1151), play.Card<Card>(1, 24), play.StackOf(0, 12), RegionEnum.Player0);

        // The damage goes through and no use is spent below 0, although the record is still
        // listed.
        Assert.Equal(DamageBy24, play.TakeLog());
        Assert.Equal(new[] { placed }, play.Match.GetBattleEffects());
    }

    [Fact]
    public void A_negation_ending_leaves_the_battle_effects_and_is_recorded()
    {
        var play = MatchScript.Load("match-board.json");
        var support = play.Card<Card>(0, 13);
        var placed = play.Place(Negation(NegateActivationEffect.damage), support, support);
        // Checked before the ending, so that the empty list afterwards proves a removal and not a
        // negation that never joined.
        Assert.Equal(new[] { placed }, play.Match.GetBattleEffects());

        play.End(placed);

        Assert.Equal(new[] { "TraitDeactivation 1150.1 13/0 [13/0]" }, play.TakeLog());
        Assert.Empty(play.Match.GetBattleEffects());
        Assert.Equal("", support.Records());
    }

    [Fact]
    public void A_saved_negation_joins_the_battle_effects_again_when_the_match_is_read_back()
    {
        var play = MatchScript.Load("match-board.json", json => Card(json, 1, 24)["activeData"]!["currentHealth"] = 1);
        var support = play.Card<Card>(0, 13);
        // The rule set's heal negation of support 1104, so that the read-back record finds its effect.
        var ruleEffect = play.Match.GetCardRule()!.GetTraitEffectsList(1104)![0];
        play.Place(ruleEffect, support, support);

        // Writes the game to JSON and reads it back with its type names, then wraps the copy in a
        // fresh script with the same rule set. Everything below must use copy, as play still holds
        // the old cards.
        var copy = new MatchScript(JsonMapper.Read<Game>(JsonMapper.WriteWithTypeNames(play.Game))!, RulesTestFiles.Ruleset());
        var heal = new ApplyHeal { heal = 2 }.As(1151, TraitTest.Aim(TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyRegions), TraitTest.Lasting(TraitDurationType.Instant));
        copy.Activate(heal, copy.Card<Card>(1, 24), copy.StackOf(1, 24), RegionEnum.Player1);

        var joined = Assert.Single(copy.Match.GetBattleEffects());
        // Must be the same object as the card's own record and not an equal one, so that a change
        // to either, such as a spent use, shows in both.
        Assert.Same(copy.Card<Card>(0, 13).activeData!.activeTraits!.Single(), joined);
        // No bracketed target means the heal was cancelled, so the negation works after reading
        // and is not merely listed; 24 stays at 1.
        Assert.Equal(new[] { "TraitActivation 1151.1 24/1" }, copy.TakeLog());
        Assert.Equal(1, copy.Card<Card>(1, 24).GetCurrentHealth(false));
    }
}
