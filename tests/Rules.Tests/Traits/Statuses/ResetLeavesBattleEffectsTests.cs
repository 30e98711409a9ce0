/*
 * Resets support 13 inside a match step and checks what remains of a battle effect afterwards. The
 * theory places one effect per row, confirms that the match lists it, resets 13, then compares
 * both the match's list and the carrier's own records. The fact goes through the rules instead:
 * the same damage effect is activated before and after the reset, and only the second one lands.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.Statuses.StatusTest;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>
/// Player 0's support 13 is reset (as a card taken off the board and put back is) on the board fixture:
/// player 0 has 11, 12 and 13, player 1 has 21 and 24. A battle effect that 13 carries or placed leaves the
/// match with it; the others stay.
/// </summary>
public class ResetLeavesBattleEffectsTests : RulesTest
{
    public static TheoryData<string, int, int, int, int, bool> Placements => new()
    {
        // kind, carrier owner/id, source owner/id, stays
        { "negation", 0, 13, 0, 13, false },
        { "negation", 0, 11, 0, 13, false },
        { "negation", 1, 24, 0, 13, false },
        { "negation", 0, 13, 1, 24, false },
        { "negation", 0, 12, 0, 12, true },
        { "own class", 0, 13, 0, 13, false },
        { "own class", 0, 12, 0, 13, false },
        { "own class", 0, 13, 1, 24, false },
        { "own class", 1, 24, 1, 24, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_reset_card_takes_the_battle_effects_it_carries_or_placed_out_of_the_match(
        string kind, int carrierOwner, int carrier, int sourceOwner, int source, bool stays)
    {
        var play = MatchScript.Load("match-board.json");
        BaseTraitEffect effect = kind == "negation" ? Negation(NegateActivationEffect.damage) : new HoldsGround();
        var placed = play.Place(effect, play.Card<Card>(carrierOwner, carrier), play.Card<Card>(sourceOwner, source));
        // Without this check a row that expects an empty list would also pass if the effect had
        // never been listed.
        Assert.Equal(new[] { placed }, play.Match.GetBattleEffects());

        play.Apply(_ =>
        {
            play.Card<Card>(0, 13).ResetCard();
            return true;
        });

        Assert.Empty(play.TakeLog());
        Assert.Equal(stays ? new[] { placed } : Array.Empty<ActiveTrait>(), play.Match.GetBattleEffects());
        // Leaving the match's list is not the same as leaving the carrier. For a negation that 13
        // placed on 11, stays is false but the carrier is not 13, so the record is still expected
        // on 11; when 13 carries it, the record must be gone.
        Assert.Equal(stays || carrier != 13, play.Card<Card>(carrierOwner, carrier).activeData!.activeTraits!.Contains(placed));
    }

    [Fact]
    public void After_a_reset_the_other_sides_damage_is_no_longer_negated()
    {
        var play = MatchScript.Load("match-board.json");
        var support = play.Card<Card>(0, 13);
        play.Activate(Negation(NegateActivationEffect.damage, aim: SelfAim), support, play.StackOf(0, 13), RegionEnum.Player0);
        var damage = Damage(2, 1151);
        play.Activate(damage, play.Card<Card>(1, 24), play.StackOf(0, 12), RegionEnum.Player0);
        Assert.Equal(new[] { "TraitActivation 1150.1 13/0 [13/0]", "TraitActivation 1151.1 24/1" }, play.TakeLog());

        play.Apply(_ =>
        {
            support.ResetCard();
            return true;
        });
        play.Activate(damage, play.Card<Card>(1, 24), play.StackOf(0, 12), RegionEnum.Player0);

        Assert.Equal(new[] { "TraitActivation 1151.1 24/1 [12/0]", "CardDamage 2 24/1>12/0" }, play.TakeLog());
        // The hit of 2 leaves 1, so 12 still had 3 before it: the negated first activation took
        // nothing.
        Assert.Equal(1, play.Card<Card>(0, 12).GetCurrentHealth(false));
        Assert.Empty(play.Match.GetBattleEffects());
    }
}
