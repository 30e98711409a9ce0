namespace CardClient.Rules;

// A commander's health is its player's: the card reaches it through the player that owns it.
public partial class CommanderCard
{
    private Player? parent;

    /// <summary>Set by the player when the commander is created or loaded.</summary>
    public void SetPlayer(Player? player) => parent = player;

    public Player? GetPlayer() => parent;

    /// <summary>The player's health plus the health bonuses of the applied effects; 0 without a player.</summary>
    public override sbyte GetCurrentHealth(bool combatLog)
    {
        if (parent?.resources is not { } resources)
            return 0;
        return WithBonuses(resources.health, CCGEventType.CombatBuffsHealth, null, combatLog, 0, 0);
    }
}
