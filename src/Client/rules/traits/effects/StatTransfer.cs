namespace CardClient.Rules;

/// <summary>Lends its source card's statistics to its card.</summary>
public partial class StatTransfer : BaseTraitEffect
{
    public bool attack;
    public bool bypassDefense;
    public bool defense;
    public bool health;
}
