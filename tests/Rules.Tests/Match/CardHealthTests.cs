/*
 * Applies made-up bonuses to fixture cards and checks the health that the rules then read.
 * HealthBonus supplies the number, and GetCurrentHealth adds it to the raw value; when called with
 * true, inside _play.Run, it also writes an event that names the contributing effects.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>Health as the rules read it: raw health plus the bonuses of the applied effects.</summary>
public class CardHealthTests : RulesTest
{
    private readonly MatchScript _play = MatchScript.Load("match-board.json");

    private sealed class HealthBonus : BaseTraitEffect
    {
        public HealthBonus(sbyte bonus, int trait, int effect)
        {
            // The two ids identify the effect in the combat record; the bonus itself does not
            // depend on them.
            Bonus = bonus;
            traitParentID = trait;
            effectTraitID = effect;
        }

        public sbyte Bonus { get; }

        public override sbyte GetHealthBonus(ActiveTrait active) => Bonus;
    }

    [Fact]
    public void The_bonuses_add_to_the_raw_health_and_a_combat_read_records_the_effects_that_gave_one()
    {
        var pilot = _play.Match.FindTraitActor(0, 12)!;
        pilot.Apply(new HealthBonus(2, 500, 1));
        // A bonus of 0 is applied too, to show that the record below leaves it out.
        pilot.Apply(new HealthBonus(0, 501, 1));

        // Pilot 12 has a raw health of 3, so 3 + 2 + 0 = 5. A plain read leaves the event log
        // empty.
        Assert.Equal(5, pilot.GetCurrentHealth(false));
        Assert.Empty(_play.Match.GetCCGEventLog());

        Assert.Equal(5, _play.Run(_ => pilot.GetCurrentHealth(true)));
        var record = Assert.IsType<CombatBuffsCCGEvent>(Assert.Single(_play.Match.GetCCGEventLog()));
        Assert.Equal((CCGEventType.CombatBuffsHealth, 12, (sbyte)0, 0), (record.buffType, record.attackerCardID, record.attackCardOwner, record.targetCardID));
        var entry = Assert.Single(record.buffTraits!);
        Assert.Equal((12, 500, 1, (sbyte)2), (entry.instanceId, entry.traitID, entry.effectID, entry.data));
    }

    [Fact]
    public void A_unit_whose_bonuses_bring_its_health_to_0_is_dead()
    {
        var pilot = _play.Match.FindTraitActor(0, 12)!;
        Assert.False(pilot.CanDiscard());

        // 3 - 3 = 0, and at 0 the unit may be discarded.
        pilot.Apply(new HealthBonus(-3, 500, 1));

        Assert.True(pilot.CanDiscard());
        Assert.False(_play.P(0).GetCommanderCard()!.CanDiscard());
    }

    [Fact]
    public void A_commanders_health_is_its_players_with_its_bonuses()
    {
        var commander = _play.P(1).GetCommanderCard()!;
        commander.Apply(new HealthBonus(1, 500, 1));
        // Set after the bonus was applied: the commander reads its player's health at the time of
        // the call, 6 + 1 = 7.
        _play.P(1).resources.health = 6;

        Assert.Equal(7, commander.GetCurrentHealth(false));
    }
}
