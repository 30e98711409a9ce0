using System.Globalization;
using System.Numerics;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The death of a card on the board: the tile's death clip (or the cinematic the "Death" table names), the
/// death on the bus, the piece taken off the board and back to the pool, and the gap in its field closed.
/// A clip or cinematic that never reports its end is given up within its bound; the piece goes all the same.
/// Ejections derive from it.
/// </summary>
public class DeathSequence : Sequence
{
    /// <summary>Seconds a death cinematic may play before the sequence goes on without its end.</summary>
    public const float VIGNETTE_LIMIT = 8f;

    private readonly Action<object?> onVignetteAssetLoaded;
    private readonly FXManager.OnFxCompleteDelegate onFXComplete;
    protected LookupResult? parameters;
    private Template? vignetteAsset;
    private string? requestedVignette;
    private uint vignetteFxId;
    private bool hasDied;

    public DeathSequence(CardTraumaCCGEvent? record)
    {
        CCGEvent = record;
        onVignetteAssetLoaded = OnVignetteAssetLoaded;
        onFXComplete = OnFXComplete;
    }

    /// <summary>The death record: its target is the dead card, its source the killer.</summary>
    public CardTraumaCCGEvent? CCGEvent { get; protected set; }

    public SequenceTarget? Target { get; protected set; }

    public SequenceTarget? Source { get; protected set; }

    /// <summary>The player field that held the dead piece; none on the Vanmark row.</summary>
    public PlayerField? Field { get; protected set; }

    public bool IsEject { get; protected set; }

    /// <summary>The trait that caused the death (0 for none), the "Trait" of the table's row.</summary>
    public int TraitId { get; protected set; }

    /// <summary>The cinematic while it plays.</summary>
    public FXInstance? VignetteFX => vignetteFxId == 0 ? null : FXManager.Instance.FindFX(vignetteFxId);

    public override Type SequenceType => Type.Death;

    protected bool hasVignetteAsset => parameters is not null && !string.IsNullOrEmpty(parameters["Vignette"]);

    /// <summary>The record's dead card is that card.</summary>
    public bool IsTarget(int instanceId, int ownerId) =>
        CCGEvent is { } record && record.targetCardID == instanceId && record.targetOwner == ownerId;

    public void SetEvent(CardTraumaCCGEvent? record) => CCGEvent = record;

    public void SetTrait(int traitId) => TraitId = traitId;

    /// <summary>A cinematic plays and the node is one of its nodes.</summary>
    public bool IsVignette(Node? node) => VignetteFX is { FX: { } root } && SequenceUtility.IsAtOrBelow(node, root);

    public override void Start()
    {
        base.Start();
        if (CCGEvent is not { } record)
        {
            GameDebug.Warning(LogGroup.Sequence, "{0} has no death record: nothing dies", this);
            IsComplete = true;
            return;
        }
        Target = GetTargetInfo(record.targetCardID, record.targetOwner, true, true);
        if (!Target.HasToken)
        {
            // A pilot that rides in a Colossar has no piece of its own: it goes down with the machine's piece.
            if (Board?.FindCarrier(record.targetCardID, record.targetOwner) is { } carrier)
                GameDebug.Info(LogGroup.Sequence, "{0} rides in {1}: its death shows with the machine's", this, carrier.Node.Name);
            else
                GameDebug.Error(LogGroup.Sequence, "Cannot find Target {0} for {1}", SequenceUtility.DebugName(Target), this);
            IsComplete = true;
            return;
        }
        Source = GetTargetInfo(record.sourceCardID, record.sourceOwner, false, true);
        Field = Board?.GetField(Target.Token);
        parameters = GetSequenceParameters(Target, IsEject ? "Eject" : "Death", TraitId.ToString(CultureInfo.InvariantCulture));
        if (hasVignetteAsset)
        {
            requestedVignette = parameters!["Vignette"];
            Await("the death vignette " + requestedVignette);
            UIServices.Content.LoadAsset(requestedVignette!, onVignetteAssetLoaded);
            return;
        }
        if (Target.SetTrigger(parameters?["Animation"] ?? string.Empty))
        {
            Await("the death clip of " + SequenceUtility.DebugName(Target));
            return;
        }
        // No clip plays: nothing will report its end.
        AnimationComplete();
    }

    /// <summary>The cinematic at the dead piece, which is hidden while it plays.</summary>
    public virtual void Animate()
    {
        GameDebug.Info(LogGroup.Sequence, "Death Animation Starting...");
        if (!hasVignetteAsset)
            return;
        var fx = FXInstance.Create(vignetteAsset, "DeathVignette");
        vignetteAsset = null;
        if (fx is null || Target?.Token is not { } piece)
        {
            fx?.Destroy();
            GameDebug.Warning(LogGroup.Sequence, "Death vignette {0} could not be made: {1} goes on without it", requestedVignette, this);
            AnimationComplete();
            return;
        }
        piece.Node.SetActive(false);
        fx.SetPosition(piece.Transform.Position);
        fx.SetRotation(Target.IsLocal ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity);
        vignetteFxId = FXManager.Instance.AddFX(fx, onFXComplete);
        Await("the end of the death vignette " + requestedVignette, VIGNETTE_LIMIT);
    }

    /// <summary>The death has played: the piece goes, then the field closes the gap (an ejection has its own ending).</summary>
    public void AnimationComplete()
    {
        if (hasDied)
            return;
        hasDied = true;
        EndAwait();
        Die();
        if (IsEject)
            DeathPlayed();
        else
            ArrangeField(Field, -1, 0);
    }

    /// <summary>An ejection's death has played; its piece is gone and its pilot stands (or lands) in its stead.</summary>
    protected virtual void DeathPlayed() => ArrangeFieldComplete();

    /// <summary>The death on the bus, the piece off the board and back to the pool.</summary>
    public virtual void Die()
    {
        var piece = Target?.Token;
        EventManager.Instance.Post(new DeathEvent(piece));
        Board?.RemoveToken(piece);
        Pool?.DestroyToken(piece);
    }

    public override void ArrangeFieldComplete()
    {
        IsComplete = true;
        Board?.RefreshUI(true);
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        if (IsComplete || e is not AnimationEventEvent record)
            return;
        var fromTarget = record.Target is not null && ReferenceEquals(record.Target, Target?.AnimControllerNode);
        switch (record.EventName)
        {
            case AnimationEventEvent.ClipComplete when IsVignette(record.Target):
                RemoveVignette();
                AnimationComplete();
                break;
            case AnimationEventEvent.ClipComplete when fromTarget && !hasVignetteAsset:
                AnimationComplete();
                break;
            case AnimationEventEvent.Die when fromTarget && parameters is not null && parameters.Has("Bling"):
                BlingManager.Instance.PlayBling(parameters["Bling"], true, null, Target!.TileNode, null, null, null);
                break;
            case AnimationEventEvent.Move when !IsEject && IsVignette(record.Target) && Pool is { } pool:
                VignetteFX!.SetPosition(pool.stagingPosition);
                break;
        }
    }

    public override void Cleanup()
    {
        base.Cleanup();
        RemoveVignette();
        vignetteAsset = null;
        if (requestedVignette is not null)
        {
            UIServices.Content.UnloadAsset(requestedVignette, onVignetteAssetLoaded);
            requestedVignette = null;
        }
    }

    /// <summary>What never came is given up: a cinematic still playing is removed and the piece goes.</summary>
    protected override void OnAwaitExpired(string what)
    {
        RemoveVignette();
        AnimationComplete();
    }

    public override string ToString() => "DeathSequence - " + SequenceUtility.DebugName(Target);

    private void OnVignetteAssetLoaded(object? asset)
    {
        if (IsComplete || !IsRunning || hasDied)
            return;
        vignetteAsset = AsBlueprint(asset);
        if (vignetteAsset is null)
        {
            GameDebug.Warning(LogGroup.Sequence, "Death vignette {0} did not load: {1} goes on without it", requestedVignette, this);
            AnimationComplete();
            return;
        }
        Animate();
    }

    private void OnFXComplete(uint id)
    {
        vignetteFxId = 0;
        AnimationComplete();
    }

    /// <summary>Removes the cinematic without its completion callback.</summary>
    private void RemoveVignette()
    {
        if (vignetteFxId == 0)
            return;
        var id = vignetteFxId;
        vignetteFxId = 0;
        FXManager.Instance.RemoveFX(id);
    }
}
