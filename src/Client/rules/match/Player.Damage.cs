namespace CardClient.Rules;

// Damage to a commander is damage to its player. It works on the current match, whose log and cards hear it.
public partial class Player
{
    /// <summary>
    /// The player loses <paramref name="attack"/> + <paramref name="bypass"/> health. Every hit that leaves
    /// the health at 0 or less is a death of the commander, also when it already was at 0; a combat unit
    /// that deals it earns the XP of destroying a commander, and so does the pilot it carries.
    /// </summary>
    public void TakeDamage(sbyte attack, sbyte bypass, Card? source)
    {
        var total = Stat8.Wrap(attack + bypass);
        if (total <= 0)
            return;
        var match = RulesContext.CurrentMatch;
        var commanderCard = GetCommanderCard();
        resources.health = Stat8.Add(resources.health, -total);
        if (commanderCard is not null)
            match?.CardDamaged(commanderCard, source);
        match?.AddCCGEventLog(Trauma(CCGEventType.CardDamage, total, source, commanderCard));
        if (resources.health > 0)
            return;

        if (commanderCard is not null)
            match?.CardDied(commanderCard, source);
        match?.AddCCGEventLog(Trauma(CCGEventType.CardDeath, commanderCard?.GetCurrentHealth(false) ?? resources.health, source, commanderCard));
        if (source is UnitCard unit && source.GetTemplate()?.IsCombatUnit() == true)
        {
            unit.CheckAndUpdateXP("Destroy_Commander");
            (unit.GetEmbarkedPilot() as UnitCard)?.CheckAndUpdateXP("Destroy_Commander");
        }
    }

    private static CardTraumaCCGEvent Trauma(CCGEventType type, int health, Card? source, Card? target) =>
        new(type, health, source?.instanceId ?? 0, target?.instanceId ?? 0, source?.OwnerIndex ?? 0, target?.OwnerIndex ?? 0);
}
