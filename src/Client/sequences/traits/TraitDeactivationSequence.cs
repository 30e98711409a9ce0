/*
 * Ends a trait effect's lasting bling in one pass: Start looks up the origin and then each target
 * of the record, and Stop takes the bling off the piece it finds and refreshes that card's
 * display. Nothing is awaited, so the sequence is complete when Start returns.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>A trait effect that ends: the lasting trait bling of its card and targets stops, their numbers follow the match.</summary>
public sealed class TraitDeactivationSequence(TraitActivateCCGEvent record) : Sequence
{
    public TraitActivateCCGEvent CCGEvent { get; } = record;

    public SequenceTarget? Origin { get; private set; }

    public SequenceTarget? Target { get; private set; }

    public override Type SequenceType => Type.Trait;

    public override void Start()
    {
        base.Start();
        Origin = GetTargetInfo(CCGEvent.cardID, CCGEvent.owner, false, true);
        // Stop has to come first in the condition because it does the work; IsUnit only decides
        // whether a missing piece is worth a warning.
        if (!Stop(Origin) && Origin.IsUnit)
            GameDebug.Warning(LogGroup.Sequence, "Trait Origin {0} not found for {1}", SequenceUtility.DebugName(Origin), TraitName);
        var targets = CCGEvent.targets ?? Array.Empty<ActiveTraitCardInfo>();
        for (var i = 0; i < targets.Length; i++)
        {
            // Overwritten on each pass: after three targets it holds the third, and with none it
            // stays null.
            Target = GetTargetInfo(targets[i].instanceId, targets[i].owner, false, true);
            if (!Stop(Target) && Target.IsUnit)
                GameDebug.Warning(LogGroup.Sequence, "Trait Target {0} {1} not found for {2}", i, SequenceUtility.DebugName(Target), TraitName);
        }
        IsComplete = true;
    }

    public override string ToString() => string.Format("TraitDeactivationSequence - {0} : {1}", SequenceUtility.DebugName(Origin), TraitName);

    private string TraitName => TraitUtility.DebugName(CCGEvent.traitID, CCGEvent.effectID);

    private bool Stop(SequenceTarget target)
    {
        if (target.Token is not { } piece)
            return false;
        BlingManager.Instance.StopTraitBling(piece, CCGEvent.traitID, CCGEvent.effectID);
        target.RefreshUI(SequenceTarget.UI.All, false);
        return true;
    }
}
