namespace CardClient.Rules;

/// <summary>Puts its target card on the board for its owner.</summary>
public partial class DeployCardEffect : BaseTraitEffect
{
    public TargetableArea deployLocation = TargetableArea.AnyAreas;
}
