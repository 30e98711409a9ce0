/*
 * Start resolves both cards of the record, has BlingManager update the trait's bling on each piece
 * found, and completes at once without waiting for anything to play.
 */
using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>A trait whose charges changed: the lasting trait bling of its source and target follows.</summary>
public sealed class TraitModifiedSequence(TraitInfoCCGEvent record) : Sequence
{
    public TraitInfoCCGEvent CCGEvent { get; } = record;

    public SequenceTarget? Origin { get; private set; }

    public SequenceTarget? Target { get; private set; }

    public override Type SequenceType => Type.Trait;

    public override void Start()
    {
        base.Start();
        Origin = GetTargetInfo(CCGEvent.sourceCardID, CCGEvent.sourceOwner, false, true);
        Target = GetTargetInfo(CCGEvent.targetCardID, CCGEvent.targetOwner, false, true);
        // A card without a piece is skipped without a warning, and the other is still updated.
        // When the record names one card as both source and target, the update runs twice.
        foreach (var card in new[] { Origin, Target })
        {
            if (card.Token is { } piece)
                BlingManager.Instance.UpdateTraitBling(piece, CCGEvent.traitID, CCGEvent.effectID);
        }
        IsComplete = true;
    }

    public override string ToString() => string.Format("TraitModifiedSequence - {0}, {1} : {2}",
        SequenceUtility.DebugName(Origin), SequenceUtility.DebugName(Target), TraitUtility.DebugName(CCGEvent.traitID, CCGEvent.effectID));
}
