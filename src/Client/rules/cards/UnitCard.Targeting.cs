namespace CardClient.Rules;

public partial class UnitCard
{
    /// <summary>The unit or one of its secrets fits, or the pilot inside it.</summary>
    public override bool DoesMatchTargetingInfo(TraitTargeting info, Card source) =>
        base.DoesMatchTargetingInfo(info, source) || (embarkedPilot?.DoesMatchTargetingInfo(info, source) ?? false);
}
