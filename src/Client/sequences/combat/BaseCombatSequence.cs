using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// Base of the steps of one combat: who fights whom and from which side, the tile clips it waits for,
/// the strike with its hit reaction, bling and sound, and the tweens it started. Each step holds the
/// queue; a holding combat step waits only for sequences that hold combat. What a step shows comes from
/// the tables "CombatPhase" and "CombatHit"; a missing row shows nothing and waits for nothing.
/// </summary>
public abstract class BaseCombatSequence : Sequence
{
    public const string PARAM_SIDE = "Side";

    /// <summary>The side of the board a combatant fights from, seen from the other one.</summary>
    public enum RelativePosition
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    /// <summary>The animation-controller nodes of the tile clips this step waits for, one entry per clip.</summary>
    private readonly List<Node> awaitedClips = new();

    /// <summary>The tweens this step started; the clean-up removes them.</summary>
    protected readonly List<uint> proAnimIds = new();

    /// <summary>Whether the strike of this step has landed (only the attack and the counter strike).</summary>
    protected bool hasHit;

    protected BaseCombatSequence(CombatCCGEvent? record = null) => CCGEvent = record;

    public CombatCCGEvent? CCGEvent { get; }

    /// <summary>[0] the record's attacker card, [1] the record's target card; empty until the start.</summary>
    public SequenceTarget?[] Targets { get; } = new SequenceTarget?[2];

    public LookupResult? AttackerParameters { get; protected set; }

    public LookupResult? TargetParameters { get; protected set; }

    /// <summary>On the board plane, from the target's piece towards the attacker's.</summary>
    public Vector3 AttackDirection { get; protected set; }

    public RelativePosition AttackerPosition { get; protected set; }

    public RelativePosition TargetPosition { get; protected set; }

    public override bool IsHoldingSequences => true;

    public override bool AcceptsEffects => true;

    /// <summary>True for the step that closes the combat; the combat is over once it is queued.</summary>
    public virtual bool EndsCombat => false;

    /// <summary>The step's part in the tables' "Phase" column.</summary>
    public virtual string PhaseName => string.Empty;

    public bool IsCounter => CCGEvent?.Type() == CCGEventType.CombatCounter;

    /// <summary>The attacker of the whole combat: a counter record names its counter-striker as its attacker.</summary>
    public SequenceTarget? Attacker => IsCounter ? Targets[1] : Targets[0];

    /// <summary>The target of the whole combat.</summary>
    public SequenceTarget? Target => IsCounter ? Targets[0] : Targets[1];

    public bool IsSniped => CCGEvent?.result == CombatManipulationPassive.Sniper;

    public bool IsBlocked => CCGEvent?.result == CombatManipulationPassive.Block;

    /// <summary>The target will strike back (the rules set the start record's result).</summary>
    public bool CanCounterAttack => CCGEvent is { combatType: CCGEventType.CombatStart, result: not 0 };

    public bool WasDodged => CCGEvent is { combatType: CCGEventType.CombatAttack, result: not 0 };

    public bool IsTargetImmobile
    {
        get
        {
            using var scope = CurrentMatch.Enter();
            return Target?.Card?.IsImmobile() ?? false;
        }
    }

    public bool AreActiveAnimations => awaitedClips.Count > 0;

    /// <summary>A step missing a combatant's piece has nothing to show; only the end still returns the other to rest.</summary>
    protected virtual bool CompletesWithoutCombatant => true;

    public override void Start()
    {
        base.Start();
        if (CCGEvent is not { } record)
            return;
        if (IsSniped)
        {
            Complete();
            return;
        }
        Targets[0] = GetTargetInfo(record.attackerCardID, record.attackCardOwner, true, true);
        Targets[1] = GetTargetInfo(record.targetCardID, record.targetCardOwner, true, true);
        var missing = false;
        foreach (var combatant in Targets)
        {
            if (combatant is { HasToken: false })
            {
                GameDebug.Warning(LogGroup.Sequence, "Cannot find Combatant {0} for {1}", SequenceUtility.DebugName(combatant), this);
                missing = true;
            }
        }
        if (missing && CompletesWithoutCombatant)
        {
            Complete();
            return;
        }
        AttackerParameters = GetPhaseParameters("Attacker");
        TargetParameters = GetPhaseParameters("Defender");
        if (Attacker is { HasToken: true } attacker && Target is { HasToken: true } target)
            FindSides(attacker, target);
        PlayBling(Attacker, AttackerParameters);
        PlayAudio(Attacker, AttackerParameters);
        PlayBling(Target, TargetParameters);
        PlayAudio(Target, TargetParameters);
    }

    public override void Cleanup()
    {
        base.Cleanup();
        RemoveProceduralAnimations();
    }

    /// <summary>Stops the tweens this step started, so none moves a tile once the step has put it in place.</summary>
    protected void RemoveProceduralAnimations()
    {
        foreach (var id in proAnimIds)
            ProceduralAnimator.Instance.RemoveAnimation(id);
        proAnimIds.Clear();
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        if (e is not AnimationEventEvent record || IsComplete)
            return;
        switch (record.EventName)
        {
            case AnimationEventEvent.CombatHit:
                if (!hasHit && IsStrikerNode(record.Target))
                    Hit();
                break;
            case AnimationEventEvent.ClipComplete:
                if (record.Target is { } node)
                    awaitedClips.Remove(node);
                break;
        }
    }

    /// <summary>
    /// Sets the trigger on the combatant's tile; an empty trigger does nothing. A clip waited for counts
    /// as playing until its controller's node reports its end (or the step's bound runs out).
    /// </summary>
    public bool SetTrigger(SequenceTarget? target, string? trigger, bool waitForAnimation)
    {
        if (target is null || string.IsNullOrEmpty(trigger))
            return false;
        if (!target.SetTrigger(trigger))
            return false;
        if (waitForAnimation && target.AnimControllerNode is { } node)
            awaitedClips.Add(node);
        return true;
    }

    public bool SetAttackerTrigger(string? trigger, bool waitForAnimation) => SetTrigger(Attacker, trigger, waitForAnimation);

    public bool SetTargetTrigger(string? trigger, bool waitForAnimation) => SetTrigger(Target, trigger, waitForAnimation);

    public uint AddProceduralAnimation(ProceduralAnimation tween)
    {
        var id = ProceduralAnimator.Instance.AddAnimation(tween);
        AddProceduralAnimation(id);
        return id;
    }

    public void AddProceduralAnimation(uint id)
    {
        if (id != 0)
            proAnimIds.Add(id);
    }

    public void Complete()
    {
        EndAwait();
        IsComplete = true;
    }

    /// <summary>The "CombatPhase" row of this step for the role ("Attacker" or "Defender").</summary>
    public LookupResult? GetPhaseParameters(string role)
    {
        string attacker, defender;
        using (CurrentMatch.Enter())
        {
            attacker = LookupUtility.CardType(Attacker?.Card);
            defender = LookupUtility.CardType(Target?.Card);
        }
        var lookups = LookupManager.Instance;
        return lookups.SearchWithNames("CombatPhase", new[] { "Attacker", attacker, "Defender", defender, "Phase", PhaseName, "Role", role }) > 0
            ? lookups.GetResult(0)
            : null;
    }

    /// <summary>The "CombatHit" row for a strike of that damage and modifier between the two cards.</summary>
    public LookupResult? GetHitParameters(SequenceTarget? striker, SequenceTarget? struck, int damage, int modifier)
    {
        var args = new[]
        {
            "Hit", LookupUtility.HitStrength(damage),
            "Attacker", LookupUtility.TargetType(striker?.Card),
            "Target", LookupUtility.TargetType(struck?.Card),
            "Phase", IsCounter ? "Counter" : "Attack",
            "Modifier", LookupUtility.CombatModifier(modifier),
        };
        var lookups = LookupManager.Instance;
        return lookups.SearchWithNames("CombatHit", args) > 0 ? lookups.GetResult(0) : null;
    }

    /// <summary>The row's bling from the combatant's tile.</summary>
    public void PlayBling(SequenceTarget? target, LookupResult? row)
    {
        if (target is not { HasToken: true } || row is null || !row.Has("Bling"))
            return;
        BlingManager.Instance.PlayBling(row["Bling"], target.IsLocal, null, target.TileNode, null, null, null);
    }

    public void PlayAudio(SequenceTarget? target, LookupResult? row)
    {
        if (target is not { HasToken: true } || row is null || !row.Has("Audio"))
            return;
        AudioManager.PlaySound(row["Audio"]!);
    }

    /// <summary>
    /// The strike lands: the struck tile's reaction, the hit bling from the striker onto the struck tile,
    /// the sound, the struck card's numbers, and the hit on the bus.
    /// </summary>
    protected void Hit(bool waitForReaction = true)
    {
        if (CCGEvent is not { } record || hasHit)
            return;
        hasHit = true;
        var striker = IsCounter ? Target : Attacker;
        var struck = IsCounter ? Attacker : Target;
        var row = GetHitParameters(striker, struck, record.attackTotal, record.result);
        SetTrigger(struck, row?["Animation"], waitForReaction);
        if (row is not null && row.Has("Bling") && struck?.TileNode is { } struckNode)
        {
            var config = new BlingConfig { ["number"] = (int)record.attackTotal };
            BlingManager.Instance.PlayBling(row["Bling"], true, config, striker?.TileNode, new List<Node> { struckNode }, null, null);
        }
        PlayAudio(struck, row);
        struck?.RefreshUI(SequenceTarget.UI.Health | SequenceTarget.UI.Armor, false);
        EventManager.Instance.Post(new CombatEvent(CombatEvent.Phase.Hit, striker?.Token, struck?.Token, record.attackTotal));
    }

    /// <summary>The node whose clip strikes in this step; the base strikes nowhere.</summary>
    protected virtual bool IsStrikerNode(Node? node) => false;

    /// <summary>Bounds the wait for the clips (and tweens) of this step.</summary>
    protected void AwaitAnimations() => Await("the combat animations of " + PhaseName);

    /// <summary>Nothing more comes: the clips still awaited are given up and the step finishes as if they had ended.</summary>
    protected override void OnAwaitExpired(string what)
    {
        awaitedClips.Clear();
        OnAnimationsGivenUp();
    }

    protected virtual void OnAnimationsGivenUp() => Complete();

    /// <summary>
    /// The sides: apart along z by more than 0.1 (of the unit direction) the one further up z is at the
    /// bottom; otherwise the one further right is on the left. The controllers receive their side as "Side".
    /// </summary>
    private void FindSides(SequenceTarget attacker, SequenceTarget target)
    {
        var from = attacker.Token!.Transform.Position;
        var to = target.Token!.Transform.Position;
        var flat = new Vector3(from.X - to.X, 0f, from.Z - to.Z);
        AttackDirection = flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
        if (MathF.Abs(AttackDirection.Z) > 0.1f)
        {
            (AttackerPosition, TargetPosition) = from.Z > to.Z
                ? (RelativePosition.Bottom, RelativePosition.Top)
                : (RelativePosition.Top, RelativePosition.Bottom);
        }
        else
        {
            (AttackerPosition, TargetPosition) = from.X > to.X
                ? (RelativePosition.Left, RelativePosition.Right)
                : (RelativePosition.Right, RelativePosition.Left);
        }
        attacker.AnimController?.SetFloat(PARAM_SIDE, (float)AttackerPosition);
        target.AnimController?.SetFloat(PARAM_SIDE, (float)TargetPosition);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Combat{0}Sequence - Attacker {1}, Defender {2} - Direction {3} - Modifier {4}",
        PhaseName, SequenceUtility.DebugName(Attacker), SequenceUtility.DebugName(Target), AttackDirection,
        LookupUtility.CombatModifier(CCGEvent?.result ?? 0));
}
