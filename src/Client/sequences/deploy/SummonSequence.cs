using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// A card put onto the board by a trait. It is not revealed and stays hidden until it lands: it appears
/// at its slot under its impact bling or impact clip (or at once with neither). The approach waits for the
/// bling's end or the clip's end, bounded, and only from the nodes it started them on.
/// </summary>
public class SummonSequence : FieldDeploySequence
{
    /// <summary>Seconds the approach waits for the impact bling's or clip's end.</summary>
    public const float IMPACT_TIMEOUT = 4f;

    private readonly BlingManager.OnBlingEndDelegate onImpactEnd;
    private readonly WaitBound impactTimeout = new();
    private bool approaching;

    public SummonSequence(CardTransitionCCGEvent record, bool isPreArranged)
        : base(record)
    {
        IsPreArranged = isPreArranged;
        onImpactEnd = OnImpactEnd;
    }

    /// <summary>The impact bling started by the approach; 0 when none.</summary>
    protected uint blingId;

    public override bool IsSummon => true;

    protected override string Action => "Summon";

    public override bool Prepare()
    {
        if (!base.Prepare())
            return false;
        Target?.Token?.Node.SetActive(false);
        return true;
    }

    /// <summary>The piece waits hidden at its slot for its impact; with no impact it lands at once.</summary>
    public override void AnimateApproach()
    {
        if (Target?.Token is not { } piece || piece.IsRetired)
        {
            AnimateLanding();
            return;
        }
        piece.SetPosition(SlotPosition);
        piece.SetRotation(Quaternion.Identity);
        approaching = true;
        if (ImpactBling is { } bling)
            blingId = BlingManager.Instance.PlayBling(bling, Target.IsLocal, null, piece.Node, null, null, onImpactEnd);
        var clip = false;
        if (ImpactAnimation is { } trigger)
        {
            // A hidden piece plays no clip: with no bling to show it, the piece appears for its impact clip.
            if (blingId == 0)
                piece.Node.SetActive(true);
            clip = Target.SetTrigger(trigger);
        }
        if (blingId == 0 && !clip)
        {
            ApproachComplete();
            return;
        }
        impactTimeout.StartOnTimers(this, "the end of the summon's impact", IMPACT_TIMEOUT, ApproachComplete);
    }

    /// <summary>The approach is over: the piece shows in its slot.</summary>
    public override void AnimateLanding()
    {
        if (Target?.Token is { } piece && !piece.IsRetired)
            piece.Node.SetActive(true);
        AnimationComplete();
    }

    protected override void OnClipComplete(Node node)
    {
        if (!approaching)
            return;
        if (blingId != 0 && BlingManager.Instance.IsBlingInstance(blingId, node))
        {
            StopImpactBling();
            ApproachComplete();
            return;
        }
        if (blingId == 0 && ReferenceEquals(node, Target?.AnimControllerNode))
            ApproachComplete();
    }

    public override void Cleanup()
    {
        base.Cleanup();
        impactTimeout.End();
        StopImpactBling();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "SummonSequence - Target {0} - Slot {1}",
        SequenceUtility.DebugName(Target), SlotIndex);

    private void OnImpactEnd(uint id, string traitId, int effectId)
    {
        if (id != blingId || id == 0)
            return;
        blingId = 0;
        ApproachComplete();
    }

    private void StopImpactBling()
    {
        var id = blingId;
        // Cleared first: the stop reports the bling's end, which is no longer awaited.
        blingId = 0;
        if (id != 0)
            BlingManager.Instance.StopBling(id);
    }

    private void ApproachComplete()
    {
        if (!approaching)
            return;
        approaching = false;
        impactTimeout.End();
        AnimateLanding();
    }
}
