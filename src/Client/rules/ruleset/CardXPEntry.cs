namespace CardClient.Rules;

/// <summary>One rank of a rank table.</summary>
public class CardXPEntry
{
    public int Rank;

    /// <summary>The XP needed for this rank on top of the lower ranks.</summary>
    public int XPRequired;

    /// <summary>The price of a promotion to this rank.</summary>
    public int FusionCost;
}
