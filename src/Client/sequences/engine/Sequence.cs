using System.Numerics;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// A presentation step of the battle board, played from the match's event log. <see cref="SequenceManager"/>
/// queues it, starts it under the hold rules, steps it every frame and ends it once it reports
/// <see cref="IsComplete"/>. Its steps mostly wait on callbacks (tweens, timers, animation records); the
/// last one sets <see cref="IsComplete"/>.
/// </summary>
public abstract partial class Sequence
{
    /// <summary>The sequence kinds; a kind's name is also the name of its presentation lookup table.</summary>
    public enum Type
    {
        None = 0,
        Combat = 1,
        Death = 2,
        Deploy = 3,
        Move = 4,
        Trait = 5,
        Draw = 6,
    }

    /// <summary>Name pattern of the reveal anchors ("Player" or "Opponent" first).</summary>
    public const string REVEAL_ANCHOR = "{0}CardDrawDisplay";

    public const float REVEAL_ANIMATE_TIME = 0.5f;

    public const float REVEAL_DISPLAY_TIME = 1.5f;

    /// <summary>Seconds after which a sequence that has not completed counts as overrun.</summary>
    public const float RUNTIME_LIMIT = 10f;

    /// <summary>The orientation of a face-down card.</summary>
    protected Quaternion FaceDown;

    /// <summary>Field-arrangement moves still running; -1 from <see cref="Start"/> until an arrangement begins.</summary>
    protected int numFieldArrangementMoves;

    protected int numHandArrangementMoves;

    /// <summary>Seconds the sequence has been stepped for.</summary>
    protected float runningTime;

    protected Sequence()
    {
        FaceDown = Quaternion.CreateFromAxisAngle(new Vector3(0f, 0f, -1f), MathF.PI);
        UI = BattleScreens.Active();
    }

    /// <summary>Set by the sequence when it has finished; the manager ends it in its next step.</summary>
    public bool IsComplete { get; protected set; }

    public bool IsRunning { get; private set; }

    /// <summary>For sequences that do not hold combat: whether a combat was going on when it was queued.</summary>
    public bool InCombat { get; set; }

    /// <summary>Damage and heal records attached to this sequence.</summary>
    public List<CCGEventData> Effects { get; } = new();

    /// <summary>The cards taking part.</summary>
    public List<SequenceTarget> TargetInfos { get; } = new();

    /// <summary>The battle screen that was active when the sequence was made.</summary>
    public IBattleScreen? UI { get; }

    public bool IsHolding => IsHoldingGame || IsHoldingSequences;

    // Both spelled so, as the kinds and the debug viewer name them.
    public bool IsFieldArragementComplete => numFieldArrangementMoves == 0;

    public bool IsHandArragementComplete => numHandArrangementMoves == 0;

    public virtual Type SequenceType => Type.None;

    /// <summary>While it runs the turn timer stands still and the battle screen holds the player's requests.</summary>
    public virtual bool IsHoldingGame => false;

    /// <summary>While it runs no other sequence starts.</summary>
    public virtual bool IsHoldingSequences => false;

    /// <summary>While it runs a holding combat sequence waits.</summary>
    public virtual bool IsHoldingCombat => true;

    /// <summary>Damage and heal records that follow it in the log may attach to it.</summary>
    public virtual bool AcceptsEffects => false;

    /// <summary>Set once the running time has reached the limit (a commander's death never counts).</summary>
    internal bool HasOverrun { get; private set; }

    /// <summary>The frame's delta time as the sequences count it.</summary>
    protected static float DeltaTime => EngineRuntime.HasCurrent ? EngineRuntime.Current.Clock.DeltaTime : 0f;

    public virtual bool IsEffect(CCGEventData record) => false;

    /// <summary>Overrides call this first.</summary>
    public virtual void Start()
    {
        IsRunning = true;
        numFieldArrangementMoves = -1;
        if (IsHolding)
            SequenceManager.Instance.TurnTimerHolds.Hold(this, UI?.TurnTimer);
        EventManager.Instance.AddListener(BaseEvent.Type.AnimationEvent, OnAnimationEvent);
    }

    /// <summary>The normal end: clean-up, then the completion record for kinds other than <see cref="Type.None"/>.</summary>
    public virtual void End()
    {
        Cleanup();
        if (SequenceType != Type.None)
            EventManager.Instance.Post(new SequenceCompleteEvent(SequenceType));
    }

    /// <summary>The end of a sequence cut short: clean-up only, no completion record.</summary>
    public virtual void Stop() => Cleanup();

    public virtual void Cleanup()
    {
        EventManager.Instance.RemoveListener(BaseEvent.Type.AnimationEvent, OnAnimationEvent);
        foreach (var target in TargetInfos)
        {
            if (target.Token is { } token)
                token.IsAnimated = false;
        }
        SequenceManager.Instance.TurnTimerHolds.Release(this);
    }

    /// <summary>The per-frame step; overrides call this first. It watches the running time.</summary>
    public virtual void Update()
    {
        runningTime += DeltaTime;
        StepAwait();
        if (runningTime < RUNTIME_LIMIT)
            return;
        if (this is not CommanderDeathSequence)
        {
            GameDebug.Critical(LogGroup.Sequence, "Sequence {0} has exceeded the time limit.\nRunning for {1}s, limit of {2}s\n{3}{4}",
                this, runningTime, RUNTIME_LIMIT,
                IsHoldingSequences ? "[Blocking Queued Sequences]\n" : string.Empty,
                IsHoldingGame ? "[Blocking Game]\n" : string.Empty);
            HasOverrun = true;
        }
        // The watch fires once per sequence.
        runningTime = float.MinValue;
    }

    public virtual void ArrangeFieldComplete()
    {
    }

    public virtual void ArrangeHandComplete()
    {
    }

    public virtual void RevealComplete()
    {
    }

    /// <summary>Every animation record delivered while the sequence runs; overrides call this first.</summary>
    public virtual void OnAnimationEvent(BaseEvent e)
    {
        if (e is AnimationEventEvent { EventName: AnimationEventEvent.ClipComplete } clip
            && clip.Target?.GetComponentInParent<TileView>() is { } tile)
        {
            GameDebug.Trace(LogGroup.Sequence, "Animation ClipComplete - {0} (State: {1})",
                SequenceUtility.CardDebugName(tile.CardInstanceId, tile.OwnerIndex), clip.Param);
        }
    }

    /// <summary>The description the logs show.</summary>
    public override string ToString() => GetType().Name;
}
