namespace CardClient.Rules;

public partial class EntityCard
{
    /// <summary>The card, or one of its secrets, fits.</summary>
    public override bool DoesMatchTargetingInfo(TraitTargeting info, Card source) =>
        base.DoesMatchTargetingInfo(info, source) || SecretCards.AnyMatches(secrets, info, source);

    /// <summary>Entity cards are played onto a slot of their own.</summary>
    public override bool CanDeployAnywhere() => false;
}
