namespace CardClient.Rules;

/// <summary>Returns its target card to its owner's hand.</summary>
public partial class UnsummonEffect : BaseTraitEffect
{
}
