namespace CardClient.Rules;

/// <summary>A player's counters: command points, the commander's health and the damage of drawing from an empty deck.</summary>
public class GameResources
{
    /// <summary>The command points the player receives at each turn start; grows each turn up to the cap.</summary>
    public sbyte commandAccum;

    /// <summary>The command points left to spend this turn.</summary>
    public sbyte commandUnits;

    /// <summary>The commander's health, which is the player's; out at 0 or less.</summary>
    public sbyte health;

    /// <summary>The cap for healing; set once at creation.</summary>
    public sbyte maxHealth;

    /// <summary>The damage of the next draw from an empty deck.</summary>
    public sbyte drawDamage;

    public static GameResources Create(sbyte baseHealth) => new()
    {
        health = baseHealth,
        maxHealth = baseHealth,
        drawDamage = 1,
    };

    public GameResources Copy() => (GameResources)MemberwiseClone();

    /// <summary>The turn's refill: the accumulation grows up to the cap, and all of it may be spent.</summary>
    public void NewTurn(GameTemplate rules)
    {
        commandAccum = Math.Min(rules.maxCommandAccum, Stat8.Add(commandAccum, rules.newTurnCommand));
        commandUnits = commandAccum;
    }

    public void Deploy(sbyte cost) => commandUnits = Stat8.Add(commandUnits, -cost);

    /// <summary>Adds points to spend this turn, held within 0 and the cap.</summary>
    public void AddCommandPoints(sbyte points, GameTemplate rules) =>
        commandUnits = Stat8.Clamp(Stat8.Add(commandUnits, points), 0, rules.maxCommandAccum);

    /// <summary>Heals up to the cap; answers the health actually gained.</summary>
    public sbyte HealDamage(sbyte heal)
    {
        var before = health;
        health = Math.Min(maxHealth, Stat8.Add(health, heal));
        return Stat8.Wrap(health - before);
    }
}
