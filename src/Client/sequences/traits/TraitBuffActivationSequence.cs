using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>One trait bonus counted in a combat, played from the attacker's piece at the combat-buff timing.</summary>
public sealed class TraitBuffActivationSequence(CombatBuffsCCGEvent record, int index)
    : BaseTraitActivationSequence(record.attackerCardID, record.attackCardOwner, record.buffTraits![index].traitID, record.buffTraits[index].effectID,
        RegionEnum.NumRegions, null, BlingData.Timing.CombatBuff)
{
    public CombatBuffsCCGEvent CCGEvent { get; } = record;

    public int Index { get; } = index;

    public override string ToString() => string.Format("TraitBuffActivationSequence - {0} : {1}",
        SequenceUtility.CardDebugName(InstanceId, OwnerId), TraitUtility.DebugName(TraitId, EffectId));
}
