using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>A trait effect that activates; the damage and heal records after it in the log say whom it hit.</summary>
public sealed class TraitActivationSequence(TraitActivateCCGEvent record)
    : BaseTraitActivationSequence(record.cardID, record.owner, record.traitID, record.effectID, record.region, record.targets, BlingData.Timing.Activation)
{
    public TraitActivateCCGEvent CCGEvent { get; } = record;

    /// <summary>A damage record for a damage effect (a heal for a heal) from or to the activating card or one of its targets.</summary>
    public override bool IsEffect(CCGEventData record)
    {
        if (record is not CardTraumaCCGEvent trauma)
            return false;
        switch (trauma.Type())
        {
            case CCGEventType.CardHeal when !IsHealEffect:
            case CCGEventType.CardDamage when !IsDamageEffect:
                return false;
            case CCGEventType.CardHeal:
            case CCGEventType.CardDamage:
                return Concerns(trauma.sourceCardID, trauma.sourceOwner) || Concerns(trauma.targetCardID, trauma.targetOwner);
            default:
                return false;
        }
    }

    public override string ToString() => string.Format("TraitActivationSequence - {0} : {1} - {2} Targets, {3} Affected",
        SequenceUtility.CardDebugName(InstanceId, OwnerId), TraitUtility.DebugName(TraitId, EffectId), Targets?.Length ?? 0, Effects.Count);

    private bool Concerns(int instanceId, sbyte ownerId)
    {
        if (instanceId == InstanceId && ownerId == OwnerId)
            return true;
        return SequenceUtility.IsTarget(Targets, instanceId, ownerId);
    }
}
