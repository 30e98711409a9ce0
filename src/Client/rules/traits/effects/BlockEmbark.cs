namespace CardClient.Rules;

/// <summary>Forbids embarking.</summary>
/// <remarks>Deterrence does not lift it: neither answer tests suppression.</remarks>
public partial class BlockEmbark : BaseTraitEffect
{
    /// <summary>A unit whose own trait holds it is deployed only onto an empty stack.</summary>
    public override bool CanDeploy(CardStack target, RegionEnum region) => target.primaryCard is null;

    public override bool CanEmbark() => false;
}
