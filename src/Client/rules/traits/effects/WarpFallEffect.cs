namespace CardClient.Rules;

/// <summary>Lets its card be deployed into the Control region.</summary>
public partial class WarpFallEffect : BaseTraitEffect
{
    public override bool CanDeployOverride(RegionEnum region) => region == RegionEnum.Control;
}
