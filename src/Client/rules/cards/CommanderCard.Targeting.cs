namespace CardClient.Rules;

public partial class CommanderCard
{
    /// <summary>The commander, or one of its secrets, fits.</summary>
    public override bool DoesMatchTargetingInfo(TraitTargeting info, Card source) =>
        base.DoesMatchTargetingInfo(info, source) || SecretCards.AnyMatches(secrets, info, source);

    /// <summary>A commander is never deployed.</summary>
    public override bool CanDeployAnywhere() => false;
}
