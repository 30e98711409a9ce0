namespace CardClient.Rules;

// A commander's armour lasts one turn and is raised only by effects; its health is its player's, so the
// damage that gets through the armour, and any healing, go to the player.
public partial class CommanderCard
{
    public override sbyte GetCurrentDefense(bool combatLog) =>
        WithBonuses(defense, CCGEventType.CombatBuffsArmor, null, combatLog, 0, 0);

    /// <summary>The player's health cap with the health bonuses; 0 without a player.</summary>
    public override sbyte GetMaxModHealth() =>
        parent?.resources is { } resources ? WithBonuses(resources.maxHealth, CCGEventType.CombatBuffsHealth, null, false, 0, 0) : (sbyte)0;

    public sbyte GetMaxHealth() => parent?.resources?.maxHealth ?? 0;

    public sbyte GetMaxDefense() => 0;

    /// <summary>The armour a commander gets back at the end of a turn: its bonuses alone.</summary>
    public sbyte GetResetDefense() => WithBonuses(0, CCGEventType.CombatBuffsArmor, null, false, 0, 0);

    /// <summary>After immunities the armour (never below 0) absorbs the normal damage first; the player takes the rest.</summary>
    public override void TakeDamage(sbyte attack, sbyte bypass, Card? source, bool checkDeath)
    {
        ApplyImmunities(ref attack, ref bypass);
        var armour = GetCurrentDefense(false);
        if (armour < 0)
            armour = 0;
        var absorbed = attack < armour ? attack : armour;
        defense = Stat8.Add(defense, -absorbed);
        parent?.TakeDamage(Stat8.Wrap(attack - absorbed), bypass, source);
    }

    public override sbyte HealDamage(CardStack? stack, sbyte heal) => parent?.resources?.HealDamage(heal) ?? 0;
}
