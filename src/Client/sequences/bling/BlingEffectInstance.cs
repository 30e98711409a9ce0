using System.Numerics;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// One entry of a running bling for one target. After its delay it fires, in this order, the entry's
/// animation trigger, board event, tile refresh, sound and camera shake, then makes and places its effect
/// object; it is done when that object completes, at once when the entry has none, and at once (with a
/// log line) when its object could not be placed or made, so that no bling waits on an entry that will
/// never call back. A stopped instance never reports.
/// </summary>
public sealed partial class BlingEffectInstance
{
    public delegate void OnEffectComplete(BlingEffectInstance effect);

    /// <summary>Squared lengths below this count as no offset at all.</summary>
    private const float ZeroOffset = 9.9999994e-11f;

    public OnEffectComplete? OnComplete;

    private bool stopped;
    private bool visible = true;

    public BlingEffectInstance(BlingData.Effect effect, Node? origin, Node? target, BlingData.Location region, bool isLocal, BlingConfig? config)
    {
        Effect = effect;
        Origin = origin;
        Target = target;
        Region = region;
        IsLocal = isLocal;
        Config = config;
    }

    /// <summary>The asset's entry, shared and never changed.</summary>
    public BlingData.Effect Effect { get; }

    public Node? Origin { get; }
    public Node? Target { get; }
    public BlingData.Location Region { get; }
    public bool IsLocal { get; }
    public BlingConfig? Config { get; }

    /// <summary>The running effect object's id in the effects manager; 0 = none.</summary>
    public uint FXId { get; private set; }

    /// <summary>The pending delay timer; 0 = none.</summary>
    public uint TimerId { get; private set; }

    /// <summary>The effect object has no end of its own.</summary>
    public bool IsLooping { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Plays at once for a delay of 0 or less, else after that many seconds.</summary>
    public void Start(float delay)
    {
        if (!(delay > 0f))
        {
            AddFX();
            return;
        }
        TimerId = TimerManager.Instance.AddTimer(delay, OnDelayComplete);
    }

    /// <summary>Cancels the delay, removes the effect object without its callback and forgets the completion callback.</summary>
    public void Stop()
    {
        stopped = true;
        if (TimerId != 0)
            TimerManager.Instance.RemoveTimer(TimerId);
        TimerId = 0;
        if (FXId != 0)
            FXManager.Instance.RemoveFX(FXId);
        FXId = 0;
        OnComplete = null;
    }

    public void Complete()
    {
        IsComplete = true;
        OnComplete?.Invoke(this);
    }

    /// <summary>Shows or hides the effect object; one made later starts as last asked.</summary>
    public void SetVisible(bool show)
    {
        visible = show;
        if (FXId != 0)
            FXManager.Instance.SetFXVisibility(FXId, show);
    }

    public bool IsInstance(Node? node) => FXId != 0 && FXManager.Instance.IsFXInstance(FXId, node);

    public bool HasTarget(Node? node) => node is not null && (ReferenceEquals(node, Origin) || ReferenceEquals(node, Target));

    public void OnDelayComplete(object? data, string? tag)
    {
        // Stopped in the step that made the timer due: it still calls back once.
        if (stopped)
            return;
        TimerId = 0;
        AddFX();
    }

    public void OnFXComplete(uint id)
    {
        if (stopped)
            return;
        FXId = 0;
        Complete();
    }

    public override string ToString() => Effect.ToString();

    private void AddFX()
    {
        if (!string.IsNullOrEmpty(Effect.AnimTrigger) && FindTile(Effect.Position) is { } animated)
            FireTrigger(animated, Effect.AnimTrigger);
        if (!string.IsNullOrEmpty(Effect.EventName))
            EventManager.Instance.Post(new BlingEventEvent(Effect.EventName, Origin, Target));
        if (Effect.UpdateTileUI && FindTile(Effect.MovePosition ? Effect.MoveTo : Effect.Position) is { } refreshed)
            RefreshTile(refreshed);
        if (!string.IsNullOrEmpty(Effect.Audio))
            AudioManager.PlaySound(Effect.Audio);
        if (Effect.CameraShake != BlingData.CameraShake.None)
            CameraManager.Instance.Shake((CameraManager.ShakeStrength)Effect.CameraShake);
        if (!Effect.HasBlueprint)
        {
            Complete();
            return;
        }
        if (!PlayEffectFX(out var silent))
        {
            // The attack of a card that cannot attack, or a region the bling has none of: nothing to say.
            if (!silent)
                GameDebug.Warning("Bling Effect {0} made no effect object and completes at once", Effect);
            Complete();
        }
    }

    /// <summary>Makes, places and registers the effect object; false when none could be made or placed (silently when its place is silently empty).</summary>
    private bool PlayEffectFX(out bool silent)
    {
        silent = false;
        var usePositions = Effect.Position == BlingData.Location.PointOfContact
            || !IsZero(Effect.PositionOffset)
            || (Effect.MovePosition && !IsZero(Effect.MoveToOffset));
        Vector3 start = default, end = default;
        Node? startNode = null, endNode = null;
        if (usePositions)
        {
            if (!GetPosition(Effect.Position, Effect.PositionOffset, out start, out silent))
                return false;
            if (Effect.MovePosition && !GetPosition(Effect.MoveTo, Effect.MoveToOffset, out end, out silent))
                return false;
        }
        else
        {
            startNode = GetLocation(Effect.Position, out silent);
            if (startNode is null)
                return false;
            if (Effect.MovePosition)
            {
                endNode = GetLocation(Effect.MoveTo, out silent);
                if (endNode is null)
                    return false;
            }
        }
        if (Effect.BlueprintTemplate is null)
        {
            GameDebug.Error("Bling Effect {0} has no effect template {1}", Effect, Effect.Blueprint);
            return false;
        }
        var fx = FXInstance.Create(Effect.BlueprintTemplate, null);
        if (fx is null)
            return false;
        if (Config is not null)
            fx.SetConfig(Config);
        if (Effect.Orientation != BlingData.Orientation.None)
            fx.SetRotation(OrientationRotation());
        var placed = usePositions
            ? Effect.MovePosition ? fx.SetTargetPositions(start, end, Effect.Ease) : fx.SetPosition(start)
            : Effect.MovePosition ? fx.SetTargetObjects(startNode, endNode, Effect.Ease) : fx.SetParentObject(startNode);
        if (!placed)
        {
            fx.Destroy();
            return false;
        }
        IsLooping = !fx.WillComplete;
        FXId = FXManager.Instance.AddFX(fx, OnFXComplete);
        if (!visible)
            fx.SetVisible(false);
        return FXId != 0;
    }

    /// <summary>A half turn about the vertical for an entry turned towards the side the bling belongs to; otherwise none.</summary>
    private Quaternion OrientationRotation()
    {
        var turned = (Effect.Orientation == BlingData.Orientation.Player && IsLocal)
            || (Effect.Orientation == BlingData.Orientation.Opponent && !IsLocal);
        return turned ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
    }

    private static bool IsZero(Vector3 offset) => offset.LengthSquared() < ZeroOffset;
}
