namespace CardClient.Rules;

/// <summary>Makes its card intercept the other side's attacks.</summary>
public partial class InterceptPassive : BaseTraitEffect
{
}
