namespace CardClient.Rules;

/// <summary>
/// A trait of the rule set: an id, a kind and an ordered list of effects. The rule set owns it; every card
/// of every match shares it, and play never changes it.
/// </summary>
public partial class BaseTrait
{
    /// <summary>Glossary entries shown with the trait; may be absent.</summary>
    public int[]? glossaryIds;

    public int traitId;
    public TraitType traitType = TraitType.Passive;

    /// <summary>An embarked pilot's inheriting traits are shown on its Colossar too.</summary>
    public bool embarkedInherit;

    public bool hidden;

    /// <summary>The trait has a rule effect; the card face greys out the text of one that has not.</summary>
    public bool functional;

    public TraitActivationReq actRequirement = TraitActivationReq.None;

    /// <summary>The effects in rule-set order, attached from the rule set's effect lists.</summary>
    public List<BaseTraitEffect> effects = new();

    /// <summary>Kinds that act when their card is deployed (and, for a commander, when the match starts).</summary>
    public bool ActivateOnDeploy() => traitType switch
    {
        TraitType.Basic or TraitType.Passive or TraitType.Deployed or TraitType.Secret
            or TraitType.BurnCard or TraitType.Gear => true,
        _ => false,
    };

    public virtual bool CanDeactivate() => true;

    /// <summary>Whether the card face lists the trait's mechanic text.</summary>
    public virtual bool DisplayTraitDescription() => true;
}
