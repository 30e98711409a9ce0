using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// A unit played onto a field or the Vanmark row. The row of the "Deploy" table for the card may name a
/// vignette (an effect played at the slot in place of the approach), an impact bling and an impact
/// trigger. The landing starts once the destination has made room and the vignette's template (when one
/// is named) has arrived, whichever comes last; every wait on content is bounded, so a vignette that never
/// arrives or never ends still lands the piece.
/// </summary>
public class FieldDeploySequence : DeploySequence
{
    public const float DEPLOY_ANIMATION_TIME = 0.25f;

    /// <summary>Seconds the landing waits for the vignette's template.</summary>
    public const float ASSET_TIMEOUT = 5f;

    /// <summary>Seconds a vignette may play before the piece lands without its end.</summary>
    public const float VIGNETTE_TIMEOUT = 6f;

    /// <summary>Seconds the landing waits for the impact clip's end.</summary>
    public const float CLIP_TIMEOUT = 3f;

    private readonly Action<object?> onAssetLoaded;
    private readonly FXManager.OnFxCompleteDelegate onFxComplete;
    private readonly ProceduralAnimator.AnimationEndDelegate onApproachEnd;
    private readonly WaitBound assetTimeout = new();
    private readonly WaitBound vignetteTimeout = new();
    private readonly WaitBound clipTimeout = new();
    private bool destinationReady;
    private bool assetAnswered;
    private bool assetRequested;
    private bool animating;
    private bool animationDone;
    private uint approachId;

    public FieldDeploySequence(CardTransitionCCGEvent record)
        : base(record, isFieldDeploy: true)
    {
        onAssetLoaded = OnAssetLoaded;
        onFxComplete = OnFxComplete;
        onApproachEnd = OnApproachEnd;
    }

    /// <summary>The running vignette.</summary>
    protected FXInstance? fx;

    /// <summary>The vignette playing now; none before the landing and after its end.</summary>
    public FXInstance? RunningVignette => fx;

    /// <summary>The vignette's template, held until it is played.</summary>
    protected Template? animationAsset;

    /// <summary>The chosen row of the "Deploy" table; none when no row matches.</summary>
    public LookupResult? Parameters { get; private set; }

    public bool hasAnimationAsset => Parameters is { } row && row.Has("Vignette");

    public bool isAnimationAssetLoaded => hasAnimationAsset && animationAsset is not null;

    protected string? VignetteName => Parameters?.AsString("Vignette");

    protected string? ImpactBling => Parameters is { } row && row.Has("Impact-Bling") ? row.AsString("Impact-Bling") : null;

    protected string? ImpactAnimation => Parameters is { } row && row.Has("Impact-Animation") ? row.AsString("Impact-Animation") : null;

    /// <summary>The presentation row's action.</summary>
    protected virtual string Action => "Deploy";

    public override bool Prepare()
    {
        if (!base.Prepare())
            return false;
        if (Field?.ContainsToken(Target?.Token) == true && !IsPreArranged)
        {
            GameDebug.Warning("Field Deploy failed, Field already contains Target {0}", SequenceUtility.DebugName(Target));
            return false;
        }
        Parameters = GetSequenceParameters(Target, Action, CCGEvent.traitID.ToString(CultureInfo.InvariantCulture));
        if (hasAnimationAsset)
        {
            assetRequested = true;
            assetTimeout.StartOnTimers(this, "the vignette " + VignetteName, ASSET_TIMEOUT, OnAssetTimeout);
            UIServices.Content.LoadAsset(VignetteName!, onAssetLoaded);
        }
        return true;
    }

    public override void Deploy()
    {
        base.Deploy();
        if (IsLocal)
            Target?.Token?.InvokeDeployEvents();
        if (IsPreArranged)
        {
            GatherSlotPosition();
            destinationReady = true;
            TryAnimate();
            return;
        }
        ArrangeField(Destination, PlaceholderIndex, PushDirection);
    }

    public override void ArrangeFieldComplete()
    {
        base.ArrangeFieldComplete();
        if (IsComplete || destinationReady)
            return;
        destinationReady = true;
        TryAnimate();
    }

    /// <summary>The landing: the vignette at the slot, or the approach and the impact.</summary>
    public virtual void Animate()
    {
        GameDebug.Trace(LogGroup.Sequence, "Deploy Animation Starting...");
        if (Target?.Token is not { } piece || piece.IsRetired)
        {
            AnimationComplete();
            return;
        }
        if (animationAsset is { } template && FXInstance.Create(template, string.Empty, piece.World) is { } vignette)
        {
            piece.Node.SetActive(false);
            piece.SetPosition(SlotPosition);
            vignette.SetPosition(SlotPosition);
            // The vignette faces the opponent's side for the local player.
            vignette.SetRotation(IsLocal ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity);
            fx = vignette;
            FXManager.Instance.AddFX(vignette, onFxComplete);
            animationAsset = null;
            vignetteTimeout.StartOnTimers(this, "the end of the vignette " + VignetteName, VIGNETTE_TIMEOUT, OnVignetteTimeout);
            return;
        }
        if (animationAsset is not null)
            GameDebug.Warning(LogGroup.Sequence, "{0}: the vignette {1} could not be made; the piece lands without it", this, VignetteName);
        animationAsset = null;
        AnimateApproach();
    }

    /// <summary>The piece slides to its slot in <see cref="DEPLOY_ANIMATION_TIME"/>, then lands.</summary>
    public virtual void AnimateApproach()
    {
        var piece = Target!.Token!;
        approachId = ProceduralAnimator.Instance.Translate(piece.Node, SlotPosition, DEPLOY_ANIMATION_TIME, onApproachEnd, null);
    }

    /// <summary>The impact: its bling, and its trigger whose clip the landing waits for.</summary>
    public virtual void AnimateLanding()
    {
        var piece = Target?.Token;
        if (ImpactBling is { } bling && piece is not null)
            BlingManager.Instance.PlayBling(bling, Target!.IsLocal, null, piece.Node, null, null, null);
        if (ImpactAnimation is { } trigger && Target!.SetTrigger(trigger))
        {
            clipTimeout.StartOnTimers(this, "the end of the clip \"" + trigger + "\"", CLIP_TIMEOUT, AnimationComplete);
            return;
        }
        AnimationComplete();
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        if (e is not AnimationEventEvent { EventName: AnimationEventEvent.ClipComplete, Target: { } node })
            return;
        if (fx is { } vignette && ReferenceEquals(node, vignette.FX))
        {
            FXManager.Instance.RemoveFX(vignette.Id);
            VignetteEnded();
            return;
        }
        if (clipTimeout.IsWaiting && ReferenceEquals(node, Target?.AnimControllerNode))
        {
            clipTimeout.End();
            AnimationComplete();
            return;
        }
        OnClipComplete(node);
    }

    public override void Cleanup()
    {
        base.Cleanup();
        assetTimeout.End();
        vignetteTimeout.End();
        clipTimeout.End();
        if (approachId != 0)
        {
            ProceduralAnimator.Instance.RemoveAnimation(approachId);
            approachId = 0;
        }
        if (fx is { } vignette)
        {
            FXManager.Instance.RemoveFX(vignette.Id);
            fx = null;
        }
        if (assetRequested)
        {
            assetRequested = false;
            UIServices.Content.UnloadAsset(VignetteName!, onAssetLoaded);
        }
        animationAsset = null;
        // A piece hidden for its vignette and never shown again would be missing from the board.
        if (Target?.Token is { } piece && !piece.IsRetired && !animationDone && Field?.ContainsToken(piece) == true)
            piece.Node.SetActive(true);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "FieldDeploySequence - Target {0} - Slot {1}{2}{3}",
        SequenceUtility.DebugName(Target), SlotIndex, ToVanmark ? ", To Vanmark" : string.Empty, IsEmbark ? ", Embark" : string.Empty);

    /// <summary>A clip's end from a node that is neither the vignette nor the awaited impact; kinds that await more take it here.</summary>
    protected virtual void OnClipComplete(Node node)
    {
    }

    /// <summary>The piece stands in its slot, deployed and facing the board; the deploy completes.</summary>
    protected void AnimationComplete()
    {
        if (animationDone)
            return;
        animationDone = true;
        clipTimeout.End();
        var piece = Target?.Token;
        if (piece is not null && !piece.IsRetired)
        {
            piece.Node.SetActive(true);
            piece.SetTileCollision(true);
            piece.SetPosition(SlotPosition);
        }
        AddTargetToField();
        if (piece is not null && !piece.IsRetired)
        {
            piece.SetDeployed(true);
            piece.SetRotation(Quaternion.Identity);
        }
        DeployComplete();
        Target?.RefreshUI(SequenceTarget.UI.All, true);
        UI?.RefreshGameDisplayInfo(true);
    }

    /// <summary>Lands at most once, when the destination is ready and the vignette (if any) has been answered.</summary>
    private void TryAnimate()
    {
        if (animating || !destinationReady || (hasAnimationAsset && !assetAnswered))
            return;
        animating = true;
        Animate();
    }

    private void OnAssetLoaded(object? asset)
    {
        if (assetAnswered)
            return;
        assetAnswered = true;
        assetTimeout.End();
        animationAsset = AsBlueprint(asset);
        if (animationAsset is null)
            GameDebug.Warning(LogGroup.Sequence, "{0}: the vignette {1} is no effect template; the piece lands without it", this, VignetteName);
        if (IsRunning && !IsComplete)
            TryAnimate();
    }

    private void OnAssetTimeout()
    {
        assetAnswered = true;
        TryAnimate();
    }

    private void OnFxComplete(uint id)
    {
        if (fx is null || fx.Id != id)
            return;
        VignetteEnded();
    }

    private void VignetteEnded()
    {
        fx = null;
        vignetteTimeout.End();
        AnimationComplete();
    }

    private void OnVignetteTimeout()
    {
        if (fx is { } vignette)
            FXManager.Instance.RemoveFX(vignette.Id);
        fx = null;
        AnimationComplete();
    }

    private void OnApproachEnd(Node? target, object? data)
    {
        approachId = 0;
        AnimateLanding();
    }
}
