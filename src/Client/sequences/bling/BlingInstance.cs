using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// One queued or running bling: an asset played at one timing from an origin onto its targets. Started, it
/// sets up its entries (one <see cref="BlingEffectInstance"/> per entry, or per entry and target), runs its
/// hold and life timers, and counts as complete once its entries are done and its hold has passed (or its
/// life time has cut them). <see cref="BlingManager"/> then ends it, which reports <see cref="OnEnd"/>.
/// </summary>
public sealed class BlingInstance
{
    public const string TAG_FORMAT = "{0}-{1}:{2}-{3}";

    private static readonly RunScoped<IdCounter> ids = new(static () => new IdCounter());

    public BlingManager.OnBlingStartDelegate? OnStart;
    public BlingManager.OnBlingEndDelegate? OnEnd;

    /// <summary>The entries still running.</summary>
    public readonly List<BlingEffectInstance> effects = new();

    public uint holdTimerId;
    public uint lifeTimerId;

    // While the entries are set up, an entry that completes at once must not complete the bling before
    // the entries after it have joined.
    private bool settingUp;
    private bool started;
    private bool ended;
    private bool visible = true;

    public BlingInstance(BlingData data, string? traitId, int effectId, BlingData.Timing timing, bool isLocal,
        Node? origin, List<Node>? targets, BlingData.Location region, BlingConfig? config)
    {
        Id = ids.Value.Take();
        Data = data;
        TraitId = traitId ?? string.Empty;
        EffectId = effectId;
        Timing = timing;
        IsLocal = isLocal;
        Origin = origin;
        Targets = targets;
        Region = region;
        Config = config;
        Tag = string.Format(CultureInfo.InvariantCulture, TAG_FORMAT, data.Name, TraitId, effectId, Id);
        WillHold = HoldTime > 0f;
        HasLifeTime = LifeTime > 0f;
    }

    public uint Id { get; }
    public BlingData Data { get; }
    public string TraitId { get; }

    /// <summary>-1: every effect.</summary>
    public int EffectId { get; }

    public BlingData.Timing Timing { get; }

    /// <summary>The bling belongs to the local player's side.</summary>
    public bool IsLocal { get; }

    public BlingConfig? Config { get; }
    public Node? Origin { get; }
    public List<Node>? Targets { get; }

    /// <summary>The board region the bling concerns.</summary>
    public BlingData.Location Region { get; }

    /// <summary>Tags the instance's timers.</summary>
    public string Tag { get; }

    public bool WillHold { get; }
    public bool HasLifeTime { get; }
    public bool IsComplete { get; private set; }

    public float HoldTime => Data.FindGroup(Timing)?.HoldTime ?? 0f;
    public float LifeTime => Data.FindGroup(Timing)?.LifeTime ?? 0f;
    public bool IsHolding => holdTimerId != 0;
    public bool IsAlive => lifeTimerId != 0;
    public bool AreEffectsComplete => effects.Count == 0;

    /// <summary>Reports the start, starts the timers and sets up every entry of the timing's group.</summary>
    public void Start()
    {
        if (started)
            return;
        started = true;
        Report(OnStart, "start");
        if (WillHold)
        {
            GameDebug.Trace("Bling Hold Time: {0}", HoldTime);
            holdTimerId = TimerManager.Instance.AddTimer(HoldTime, OnHoldDelayComplete, null, Tag);
        }
        if (HasLifeTime)
        {
            GameDebug.Trace("Bling Life Time: {0}", LifeTime);
            lifeTimerId = TimerManager.Instance.AddTimer(LifeTime, OnLifeTimeComplete, null, Tag);
        }
        var group = Data.FindGroup(Timing);
        if (group?.VFX is not { Length: > 0 } entries)
        {
            GameDebug.Error("No Effects configured for Trait {0}, Effect {1} at Timing {2}", TraitId, EffectId, Timing);
        }
        else
        {
            settingUp = true;
            try
            {
                foreach (var entry in entries)
                {
                    if (entry is not null)
                        SetupEffect(entry);
                }
            }
            finally
            {
                settingUp = false;
            }
        }
        // Nothing left to wait for (no entry set up, or all done at once): a bling with nothing to show
        // and no time of its own must still end.
        if (effects.Count == 0 && holdTimerId == 0 && lifeTimerId == 0)
            IsComplete = true;
    }

    /// <summary>Cancels the timers, stops every entry and reports the end, once.</summary>
    public void End()
    {
        if (ended)
            return;
        ended = true;
        Stop();
        Report(OnEnd, "end");
    }

    /// <summary>Cancels the timers and stops every entry, without reporting the end.</summary>
    public void Stop()
    {
        CancelTimers();
        StopEffects();
    }

    /// <summary>Stops every entry whose origin or target is the node; each counts as done.</summary>
    public void Stop(Node? node)
    {
        if (node is null)
            return;
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            var effect = effects[i];
            if (!effect.HasTarget(node))
                continue;
            effect.Stop();
            OnEffectComplete(effect);
        }
    }

    /// <summary>Shows or hides the effect objects, those of entries still waiting on their delay included.</summary>
    public void SetVisible(bool show)
    {
        visible = show;
        foreach (var effect in effects)
            effect.SetVisible(show);
    }

    public bool IsVisible => visible;

    /// <summary>One of the bling's effect objects is the node.</summary>
    public bool IsInstance(Node? node)
    {
        foreach (var effect in effects)
        {
            if (effect.IsInstance(node))
                return true;
        }
        return false;
    }

    /// <summary>The node is the origin or one of the targets.</summary>
    public bool HasTarget(Node? node)
    {
        if (node is null)
            return false;
        if (ReferenceEquals(Origin, node))
            return true;
        if (Targets is null)
            return false;
        foreach (var target in Targets)
        {
            if (ReferenceEquals(target, node))
                return true;
        }
        return false;
    }

    /// <summary>The target locations: an entry placed on one plays once per target.</summary>
    public static bool UsesTargets(BlingData.Location location) =>
        location is BlingData.Location.Targets or BlingData.Location.TargetsHealth
            or BlingData.Location.TargetsAttack or BlingData.Location.TargetsArmor;

    /// <summary>Its own per-frame step does nothing: timers and entries call back.</summary>
    public void Update()
    {
    }

    public void OnEffectComplete(BlingEffectInstance effect)
    {
        effects.Remove(effect);
        if (!settingUp && effects.Count == 0 && holdTimerId == 0)
            IsComplete = true;
    }

    public void OnHoldDelayComplete(object? data, string? tag)
    {
        // A timer due in the same step as the one that ended the bling still calls back.
        if (holdTimerId == 0)
            return;
        holdTimerId = 0;
        if (lifeTimerId != 0)
            return;
        if (effects.Count == 0 || AnyLooping())
            IsComplete = true;
    }

    public void OnLifeTimeComplete(object? data, string? tag)
    {
        if (lifeTimerId == 0)
            return;
        lifeTimerId = 0;
        StopEffects();
        if (holdTimerId == 0)
            IsComplete = true;
    }

    public override string ToString() => Tag;

    private void SetupEffect(BlingData.Effect entry)
    {
        var perTarget = UsesTargets(entry.Position) || (entry.MovePosition && UsesTargets(entry.MoveTo));
        if (perTarget && Targets is not { Count: > 0 })
        {
            GameDebug.Warning("No Targets provided for Trait {0}, Effect {1}", TraitId, EffectId);
            return;
        }
        var count = perTarget ? Targets!.Count : 1;
        for (var i = 0; i < count; i++)
        {
            Node? target = null;
            if (Targets is not null && i < Targets.Count)
                target = Targets[i];
            else if (Targets is null)
                GameDebug.Trace("Could not find Target {0}, no targets available", i);
            var effect = new BlingEffectInstance(entry, Origin, target, Region, IsLocal, Config) { OnComplete = OnEffectComplete };
            effects.Add(effect);
            if (!visible)
                effect.SetVisible(false);
            effect.Start(DelayOf(entry, perTarget, i));
        }
    }

    /// <summary>
    /// The entry's delay; spread over the targets by their distance from the origin, the farthest getting
    /// the whole spread. Targets that all sit at the origin's point get the entry's own delay.
    /// </summary>
    private float DelayOf(BlingData.Effect entry, bool perTarget, int index)
    {
        if (!perTarget || !(entry.SpreadTime > 0f) || Targets is null)
            return entry.Delay;
        var from = Origin.Alive() ? Origin.Transform.Position : Vector3.Zero;
        var greatest = float.MinValue;
        var distance = 0f;
        for (var i = 0; i < Targets.Count; i++)
        {
            var d = Targets[i].Alive() ? Vector3.Distance(from, Targets[i].Transform.Position) : 0f;
            greatest = MathF.Max(greatest, d);
            if (i == index)
                distance = d;
        }
        if (!(greatest > 0f) || float.IsInfinity(greatest))
            return entry.Delay;
        return entry.Delay + entry.SpreadTime * distance / greatest;
    }

    /// <summary>A failing callback is logged; the bling goes on as if it had returned.</summary>
    private void Report(BlingManager.OnBlingStartDelegate? callback, string what)
    {
        try
        {
            callback?.Invoke(Id, TraitId, EffectId);
        }
        catch (Exception e)
        {
            GameDebug.Error("Bling {0} {1} callback failed: {2}", Tag, what, e);
        }
    }

    private void Report(BlingManager.OnBlingEndDelegate? callback, string what)
    {
        try
        {
            callback?.Invoke(Id, TraitId, EffectId);
        }
        catch (Exception e)
        {
            GameDebug.Error("Bling {0} {1} callback failed: {2}", Tag, what, e);
        }
    }

    private bool AnyLooping()
    {
        foreach (var effect in effects)
        {
            if (effect.IsLooping)
                return true;
        }
        return false;
    }

    private void CancelTimers()
    {
        if (holdTimerId != 0)
            TimerManager.Instance.RemoveTimer(holdTimerId);
        if (lifeTimerId != 0)
            TimerManager.Instance.RemoveTimer(lifeTimerId);
        holdTimerId = 0;
        lifeTimerId = 0;
    }

    private void StopEffects()
    {
        // Copied: a stopped entry never calls back, but the list is emptied in one go.
        var running = effects.ToArray();
        effects.Clear();
        foreach (var effect in running)
            effect.Stop();
    }

    private sealed class IdCounter
    {
        private uint _next = 1;

        public uint Take()
        {
            var id = _next++;
            // Never 0, which means "no bling".
            if (_next == 0)
                _next = 1;
            return id;
        }
    }
}
