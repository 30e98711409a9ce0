namespace CardClient.Rules;

/// <summary>Marks the card that the other effects of its trait act on.</summary>
public partial class TargetEffect : BaseTraitEffect
{
    /// <summary>The card may be dropped on any slot.</summary>
    public bool dropAnywhere;
}
