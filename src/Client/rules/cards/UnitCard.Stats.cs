namespace CardClient.Rules;

// A unit's combat values: its own numbers plus the bonuses of its applied effects, in list order. With
// combatLog the effects that gave a bonus are recorded for the presentation.
public partial class UnitCard
{
    /// <summary>A unit whose base attack is 0 never attacks with bonuses either.</summary>
    public override sbyte GetCurrentAttack(Card? target, bool combatLog) =>
        attack == 0 ? (sbyte)0 : WithBonuses(attack, CCGEventType.CombatBuffsAttack, target, combatLog, TargetId(target), TargetOwner(target));

    public override sbyte GetCurrentBypassDefense(Card? target, bool combatLog) =>
        attack == 0 ? (sbyte)0 : WithBonuses(bypassDefense, CCGEventType.CombatBuffsBypass, target, combatLog, TargetId(target), TargetOwner(target));

    /// <summary>The armour left this turn with the armour bonuses.</summary>
    public override sbyte GetCurrentDefense(bool combatLog) =>
        WithBonuses(RawDefense, CCGEventType.CombatBuffsArmor, null, combatLog, 0, 0);

    /// <summary>The armour the unit gets back at the end of a turn, with its bonuses.</summary>
    public sbyte GetResetDefense() => WithBonuses(defense, CCGEventType.CombatBuffsArmor, null, false, 0, 0);

    public sbyte GetMaxAttack() => attack;

    public sbyte GetMaxBypassDefense() => bypassDefense;

    public sbyte GetMaxDefense() => defense;

    public void SetCurrentDefense(sbyte value)
    {
        if (activeData is ActiveUnitCardData unit)
            unit.currentDefense = value;
    }

    /// <summary>Armour absorbs damage: the raw armour drops, so a bonus is used up before the base shows lower.</summary>
    public void TakeDefenseDamage(sbyte damage) => SetCurrentDefense(Stat8.Add(RawDefense, -damage));

    public void ResetDefense() => SetCurrentDefense(defense);

    /// <summary>
    /// After immunities the armour (never below 0) absorbs the normal damage first; the rest and all the
    /// armour-piercing damage go to health.
    /// </summary>
    public override void TakeDamage(sbyte attack, sbyte bypass, Card? source, bool checkDeath)
    {
        ApplyImmunities(ref attack, ref bypass);
        var armour = GetCurrentDefense(false);
        if (armour < 0)
            armour = 0;
        var absorbed = attack < armour ? attack : armour;
        TakeDefenseDamage(absorbed);
        base.TakeDamage(Stat8.Wrap(attack - absorbed), bypass, source, checkDeath);
    }

    private sbyte RawDefense => (activeData as ActiveUnitCardData)?.currentDefense ?? 0;

    private static int TargetId(Card? target) => target?.instanceId ?? -1;

    private static sbyte TargetOwner(Card? target) => target is null ? (sbyte)-1 : target.OwnerIndex;
}
