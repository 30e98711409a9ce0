namespace CardClient.Rules;

/// <summary>Moves its target into another region.</summary>
public partial class ForceMoveEffect : BaseTraitEffect
{
    public TargetableArea moveLocation = TargetableArea.AnyAreas;
}
