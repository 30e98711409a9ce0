/*
 * Turns a trait record into a new, unqueued sequence; on null, StartSequence tries
 * MakeBoardSequence next.
 */
using CardClient.Rules;

namespace CardClient.Sequences;

// The records that present traits.
public sealed partial class SequenceManager
{
    /// <summary>
    /// The deactivate arm must precede the plain activation arm, which matches those records too.
    /// </summary>
    private static Sequence? MakeTraitSequence(CCGEventData record) => record switch
    {
        TraitActivateCCGEvent { deactivate: true } activation => new TraitDeactivationSequence(activation),
        TraitActivateCCGEvent activation => new TraitActivationSequence(activation),
        TraitInfoCCGEvent { infoType: CCGEventType.TraitExpendCharge } charge => new TraitModifiedSequence(charge),
        TraitInfoCCGEvent { infoType: CCGEventType.TraitEvent } traitEvent => new TraitEventSequence(traitEvent),
        _ => null,
    };
}
