namespace CardClient.Rules;

/// <summary>Lets its card attack past intercepting cards.</summary>
public partial class IgnoreInterceptPassive : BaseTraitEffect
{
    public override bool IgnoreIntercept(ActiveTrait active) => !active.IsSuppressed();
}
