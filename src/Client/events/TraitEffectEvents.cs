using CardClient.Rules;

namespace CardClient.Events;

/// <summary>Base of the records about a trait effect of one card acting on its targets.</summary>
public abstract class TraitEffectEvent(Card? origin, int traitId, int effectId, List<Card>? targets) : BaseEvent
{
    public Card? Origin { get; } = origin;

    public int TraitId { get; } = traitId;

    public int EffectId { get; } = effectId;

    public List<Card>? Targets { get; } = targets;

    public bool HasTargets => Targets is { Count: > 0 };
}

/// <summary>A trait effect was activated.</summary>
public sealed class TraitEffectActivationEvent(Card? origin, int traitId, int effectId, List<Card>? targets)
    : TraitEffectEvent(origin, traitId, effectId, targets)
{
    public override Type EventType() => Type.TraitActivation;
}

/// <summary>A trait effect was deactivated.</summary>
public sealed class TraitEffectDeactivationEvent(Card? origin, int traitId, int effectId, List<Card>? targets)
    : TraitEffectEvent(origin, traitId, effectId, targets)
{
    public override Type EventType() => Type.TraitDeactivation;
}
