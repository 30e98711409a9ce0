namespace CardClient.Rules;

/// <summary>Captures one statistic as the value that later effects of its trait use.</summary>
public partial class StatTraitOverride : BaseTraitEffect
{
    public const int fromTarget = 0;
    public const int fromSource = 1;
    public const int fromTraitTarget = 2;

    /// <summary>One of the source constants.</summary>
    public int statSource;

    public bool attack;
    public bool bypassDefense;
    public bool defense;
    public bool health;
    public bool command;
}
