namespace CardClient.Rules;

/// <summary>
/// An effect of a trait, as the rule set describes it. Each effect class adds its own numbers and answers
/// the rule queries it changes; the base answers every query with its neutral value. A plain
/// <see cref="BaseTraitEffect"/> also stands in for effect data that is missing, and then does nothing.
/// </summary>
/// <remarks>
/// What every effect shares is in the BaseTraitEffect.*.cs files: activation and target resolution, the
/// applicability test and the application record, the negation lookup, the target preview, the arming of
/// triggers and the turn-start refire. An effect class overrides the steps and queries it changes.
/// </remarks>
public partial class BaseTraitEffect
{
    /// <summary>The effect's id within its trait.</summary>
    public int effectTraitID;

    /// <summary>The id of the trait that holds it.</summary>
    public int traitParentID;

    /// <summary>The effect whose targeting the trait uses for its target choice.</summary>
    public bool targetPrimary;

    /// <summary>Keeps working on a pilot while it is embarked in a Colossar.</summary>
    public bool embarkedInherit;

    /// <summary>Suppressed while its card is deterred or stunned.</summary>
    public bool deterable = true;

    /// <summary>The stage in which the effect runs within its trait.</summary>
    public sbyte priority;

    public TraitTargeting targets = new();
    public TraitDuration durationData = new();

    /// <summary>Called for an applied effect once the match it lives in has been loaded.</summary>
    public virtual void Init(Card? card, Card? source, ActiveTrait active, CCG? game)
    {
    }

    public virtual sbyte GetCommandMod(ActiveTrait active) => 0;

    public virtual bool IsIntercept(ActiveTrait active) => false;

    public virtual bool IgnoreIntercept(ActiveTrait active) => false;

    public virtual bool IsStatusEffect(int effectID, ActiveTrait active) => false;
}
