/*
 * Sends damage straight to a player, without a fight, and checks the health, the event log, the XP
 * and the probes on the cards. The tests go through one helper that calls the player's damage
 * method inside the rules context, and read the outcome from the log of the same match. Most set
 * the player's health just before the hit, so that the hit lands exactly on or below 0.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>Damage to a commander is its player's: every hit is recorded, and every hit at 0 or less is a death.</summary>
public class CommanderDamageTests : RulesTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so health and log start fresh
    /// although the field is shared by the helpers.
    /// </summary>
    private readonly MatchScript _play = MatchScript.Load("match-board.json");

    /// <summary>
    /// The seat is that of the player who is hit. A null source is allowed, and the returned 0 only
    /// satisfies Run, which wants a result.
    /// </summary>
    private void Hit(int seat, int attack, int bypass, Card? source) =>
        _play.Run(m => { m.players[seat].TakeDamage((sbyte)attack, (sbyte)bypass, source); return 0; });

    /// <summary>
    /// Rendered anew from the match's log at each reading, so it holds the lines of all hits so far
    /// in the test.
    /// </summary>
    private List<string> Log => LogText.Of(_play.Match.GetCCGEventLog());

    /// <summary>
    /// The two parts count as a sum: 2 normal with -3 armour-piercing makes -1, which neither hurts
    /// nor heals.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, -3)]
    public void Damage_of_0_or_less_changes_nothing_and_logs_nothing(int attack, int bypass)
    {
        Hit(0, attack, bypass, null);

        Assert.Equal(10, _play.P(0).resources.health);
        Assert.Empty(Log);
    }

    [Fact]
    public void Every_hit_that_leaves_the_commander_at_0_or_less_is_a_death_also_when_it_was_dead_already()
    {
        var commander = _play.P(0).GetCommanderCard();
        _play.P(0).resources.health = 2;

        // 1 + 1 takes the health from 2 to 0, the first death. The second hit of 0 + 3 goes on to
        // -3 and is logged as a death again, so reaching 0 doesn't stop the counting.
        Hit(0, 1, 1, commander);
        Hit(0, 0, 3, commander);

        Assert.Equal(-3, _play.P(0).resources.health);
        Assert.Equal(new[] { "CardDamage 2 90/0>90/0", "CardDeath 0 90/0>90/0", "CardDamage 3 90/0>90/0", "CardDeath -3 90/0>90/0" }, Log);
    }

    [Fact]
    public void A_combat_unit_that_destroys_a_commander_earns_the_XP_and_so_does_its_pilot()
    {
        var colossar = (UnitCard)_play.Match.FindTraitActor(1, 21)!;
        // Exactly the damage of the hit, so 3 - 3 = 0 counts as destroyed. The pilot 22 inside the
        // attacker gets the full 100 as well, not a part of it.
        _play.P(0).resources.health = 3;

        Hit(0, 3, 0, colossar);

        Assert.Equal(new[]
        {
            "CardDamage 3 21/1>90/0", "CardDeath 0 21/1>90/0",
            "CardXPEarned 21/1 100 Destroy_Commander", "CardXPEarned 22/1 100 Destroy_Commander",
        }, Log);
        Assert.Equal((100, 100), (colossar.xp, colossar.embarkedPilot!.xp));
    }

    [Fact]
    public void The_cards_hear_the_damage_and_the_death_of_a_commander()
    {
        var heard = new List<string>();
        _play.Match.FindTraitActor(0, 11)!.Apply(new HookProbe(heard));
        _play.P(0).resources.health = 1;

        Hit(0, 1, 0, null);

        // The probe on card 11 writes its card id once for each event it hears: first the damage,
        // then the death.
        Assert.Equal(new[] { "11", "11" }, heard);
    }
}
