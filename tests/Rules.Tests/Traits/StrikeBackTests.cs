/*
 * Runs whole combats against a Colossar that damages whoever attacks it and checks when that
 * damage comes, what it costs and when it is withheld. The constructor loads the match and lets 21
 * place the effect on itself; the tests then attack through the match and read the log, in full or
 * cut down by StrikeBacks to the part between the attack and the counter-attack. The kept record
 * of the effect, _wall, serves to read its charges and to alter it before an attack.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// A card that strikes back at its attackers: on the combat fixture player 1's Colossar 21 (armour 2, health
/// 9 here) carries the rule set's spiked-wall effect (trait 717: 1 damage to each attacker, 2 uses a turn,
/// permanent). Player 0 attacks with its pilots 12 (attack 2, health 3) and 26 (the same, in slot 1) and its
/// Colossar 11 (attack 3, armour 2) from the Vanmark row.
/// </summary>
public class StrikeBackTests : RulesTest
{
    private readonly MatchScript _play;
    private readonly ActiveTrait _wall;

    /// <summary>
    /// xUnit constructs the class anew for each test, so a test starts with its own loaded match
    /// and a newly placed wall.
    /// </summary>
    public StrikeBackTests()
    {
        _play = MatchScript.Load("match-combat.json", json =>
        {
            Place(json, 0, 1, Unit(26, 200, 0, 3));
            Card(json, 1, 21)["activeData"]!["currentHealth"] = 9;
        }, patch: r =>
            RulesetPatch.SetEffects(r, 530, new CombatKind(CombatManipulationPassive.Stealth) { traitParentID = 530, effectTraitID = 1 }));
        var colossar = _play.Card<Card>(1, 21);
        _wall = colossar.Place(_play.Match.GetCardRule()!.GetTraitEffectsList(717)![0], colossar);
    }

    /// <summary>The records of the strike-back: what 21 deals and spends between the attack record and the counter-attack.</summary>
    private List<string> StrikeBacks() => _play.TakeLog()
        .SkipWhile(l => !l.StartsWith("CombatAttack", StringComparison.Ordinal)).Skip(1)
        .TakeWhile(l => !l.StartsWith("CombatCounter", StringComparison.Ordinal) && !l.StartsWith("CombatEnd", StringComparison.Ordinal))
        .Where(l => l.StartsWith("TraitExpendCharge", StringComparison.Ordinal) || l.StartsWith("CardDamage 1 21/1>", StringComparison.Ordinal))
        .ToList();

    [Fact]
    public void The_attacker_takes_the_damage_as_soon_as_it_attacks_and_a_use_is_spent()
    {
        _play.Attack(0, 12, 1, 21);

        // Pilot 12 has 3 health: the strike-back takes 1, then the counter-attack of 3 brings it
        // to the -1 in the death record. The attack of 2 meets armour 2, so 21 has no damage
        // record.
        Assert.Equal(new[]
        {
            "CombatStart 12/0>21/1 0+0 r1", "CombatAttack 12/0>21/1 2+0 r0", "CardDamage 1 21/1>12/0", "TraitExpendCharge 717.1 21/1 1",
            "CombatCounter 21/1>12/0 3+0 r0", "CardDamage 3 21/1>12/0", "CombatEnd 12/0>21/1 0+0 r0", "CardDeath -1 21/1>12/0",
            "CardXPEarned 21/1 20 Destroy_Pilot",
        }, _play.TakeLog());
    }

    [Fact]
    public void Two_uses_answer_two_attacks_in_a_turn_and_the_third_attack_goes_unanswered_until_the_uses_come_back()
    {
        _play.Attack(0, 12, 1, 21);
        _play.TakeLog();

        _play.Attack(0, 26, 1, 21);
        Assert.Equal(new[] { "CardDamage 1 21/1>26/0", "TraitExpendCharge 717.1 21/1 0" }, StrikeBacks());
        _play.Attack(0, 11, 1, 21);
        Assert.Empty(StrikeBacks());

        // Spent does not mean ended: the turn change refills the same record to 2.
        Assert.True(_wall.IsSpent());
        _play.PassTurn(0);
        Assert.Equal(2, _wall.durationData!.charges);
    }

    [Fact]
    public void A_deterred_strike_back_is_silent()
    {
        _wall.detered = true;

        _play.Attack(0, 12, 1, 21);

        Assert.Empty(StrikeBacks());
        Assert.Equal(2, _wall.durationData!.charges);
    }

    [Fact]
    public void A_strike_back_only_at_Colossars_spares_a_pilot_and_a_Colossars_armour_absorbs_it()
    {
        ((ReactiveDamage)_wall.GetTraitInfo()!).attackerType = TraitTargetType.Colossar;

        _play.Attack(0, 12, 1, 21);
        Assert.Empty(StrikeBacks());
        _play.Attack(0, 11, 1, 21);

        // The use is spent although no damage is recorded, since 1 damage does not get through
        // armour 2. The count of 1 also shows that the pilot's attack before it cost nothing.
        Assert.Equal(new[] { "TraitExpendCharge 717.1 21/1 1" }, StrikeBacks());
    }

    [Fact]
    public void A_strike_back_of_minus_1_deals_the_attackers_health_as_armour_piercing_damage_and_kills_it_before_the_hit()
    {
        ((ReactiveDamage)_wall.GetTraitInfo()!).damage = 0;
        ((ReactiveDamage)_wall.GetTraitInfo()!).bypass = -1;

        // Plain damage is 0 here, so the 4 in the log comes from the bypass of -1 alone. It equals
        // 11's health, and with 11 dead there is no counter-attack.
        _play.Attack(0, 11, 1, 21);

        Assert.Equal(new[]
        {
            "CombatStart 11/0>21/1 0+0 r0", "CombatAttack 11/0>21/1 3+0 r0", "CardDamage 4 21/1>11/0", "CardDeath 0 21/1>11/0",
            "CardXPEarned 21/1 30 Destroy_Colossar", "TraitExpendCharge 717.1 21/1 1", "CombatEnd 11/0>21/1 0+0 r0",
        }, _play.TakeLog());
        Assert.Equal(9, _play.Card<Card>(1, 21).GetCurrentHealth(false));
    }
}
