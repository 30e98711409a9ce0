using System.Globalization;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The bling player. It keeps every loaded bling asset, a first-in first-out queue of bling waiting to
/// start, the running bling and at most one holding bling: while a bling's hold time runs, nothing queued
/// behind it starts, which paces the board. Bling that completes is ended by the per-frame step, which
/// reports its end. Every bling that was made reports its end exactly once, also when it is stopped by id,
/// by trait or by a unit leaving the board, so nobody waits on a bling that is gone; only the battle
/// screen's teardown drops bling silently, together with the sequences that waited on it.
/// </summary>
public sealed partial class BlingManager : Singleton<BlingManager>
{
    /// <summary>The built-in resource folder of the bling assets (one backslash, as authored).</summary>
    public const string BLINGDATA_RESOURCE_FOLDER = "BlingData\\";

    public delegate void OnBlingStartDelegate(uint blingId, string traitId, int effectId);

    public delegate void OnBlingEndDelegate(uint blingId, string traitId, int effectId);

    private BlingData[] blingDatas = Array.Empty<BlingData>();
    private readonly List<BlingInstance> blingQueue = new();
    private readonly List<BlingInstance> activeBlings = new();
    private BlingInstance? holdingBling;
    private readonly List<BlingInstance> completedBlings = new();
    private readonly TraitBlingManager traitBlingManager;

    public BlingManager()
    {
        // The trait bling hears the board first, so a dying unit's records go before its bling is cut.
        traitBlingManager = new TraitBlingManager(this);
        EventManager.Instance.AddListener(BaseEvent.Type.Destruction, OnTokenGone);
        EventManager.Instance.AddListener(BaseEvent.Type.Death, OnTokenGone);
    }

    /// <summary>Every loaded asset, in load order.</summary>
    public IReadOnlyList<BlingData> BlingDatas => blingDatas;

    public TraitBlingManager TraitBling => traitBlingManager;

    /// <summary>Bling waiting to start, first to start first.</summary>
    public IReadOnlyList<BlingInstance> Queued => blingQueue;

    public IReadOnlyList<BlingInstance> Active => activeBlings;

    public BlingInstance? HoldingBling => holdingBling;

    /// <summary>Reads every bling asset of the built-in resources, replacing what was read before.</summary>
    public void Load() => Load(EngineRuntime.Current.Resources);

    public void Load(Engine.Content.ResourceFolder resources) =>
        blingDatas = BlingDataReader.Load(resources, BLINGDATA_RESOURCE_FOLDER);

    /// <summary>The first asset in load order that answers to the id.</summary>
    public BlingData? FindBlingData(string? id)
    {
        foreach (var data in blingDatas)
        {
            if (data.AnswersTo(id))
                return data;
        }
        return null;
    }

    /// <summary>
    /// Plays the asset found by the name at its activation timing, for every effect, concerning the
    /// player's perimeter. Answers the bling's id, or 0 when no asset answers or it has no activation
    /// entries (and then calls nothing back).
    /// </summary>
    public uint PlayBling(string? blingId, bool isLocal, BlingConfig? config, Node? origin, List<Node>? targets,
        OnBlingStartDelegate? onStart, OnBlingEndDelegate? onEnd)
    {
        var data = FindBlingData(blingId);
        if (data is null)
        {
            GameDebug.Error("Failed to find Bling for Bling Id {0}", blingId);
            return 0;
        }
        if (data.FindGroup(BlingData.Timing.Activation) is null)
        {
            GameDebug.Error("No Effects configured for Trait {0}, Effect {1} at Timing {2}", blingId, -1, BlingData.Timing.Activation);
            return 0;
        }
        return PlayBling(data, blingId, -1, BlingData.Timing.Activation, isLocal, origin, targets,
            BlingData.Location.PlayerPerimeter, config, onStart, onEnd);
    }

    /// <summary>A stat that changed on a piece: its buff or debuff bling from the stat's view, on neither side, alone.</summary>
    public static void PlayStatBling(string blingId, Node origin) => Instance.PlayBling(blingId, false, null, origin, null, null, null);

    /// <summary>Queues a bling of the asset and starts what the queue allows; the bling may be running or still waiting on return.</summary>
    public uint PlayBling(BlingData data, string? traitId, int effectId, BlingData.Timing timing, bool isLocal, Node? origin,
        List<Node>? targets, BlingData.Location region, BlingConfig? config, OnBlingStartDelegate? onStart, OnBlingEndDelegate? onEnd)
    {
        var bling = new BlingInstance(data, traitId, effectId, timing, isLocal, origin, targets, region, config);
        bling.OnStart += onStart;
        bling.OnEnd += onEnd;
        blingQueue.Add(bling);
        StartQueued();
        return bling.Id;
    }

    /// <summary>An asset answers to the trait, the effect applies and the asset has entries (maybe none) at that timing.</summary>
    public bool HasBling(int traitId, int effectId, BlingData.Timing timing) =>
        FindBlingData(TraitText(traitId)) is { } data && data.AppliesTo(effectId) && data.FindGroup(timing)?.VFX is not null;

    /// <summary>The trait's bling at that timing has a hold time.</summary>
    public bool WillHold(int traitId, int effectId, BlingData.Timing timing)
    {
        var data = FindBlingData(TraitText(traitId));
        if (data is null)
        {
            GameDebug.Warning("Failed to find Bling for Trait {0}, Effect {1}", traitId, effectId);
            return false;
        }
        if (!data.AppliesTo(effectId))
        {
            GameDebug.Warning("Does not apply to Effect {0} to Trait {1}", effectId, traitId);
            return false;
        }
        return data.FindGroup(timing)?.HoldTime > 0f;
    }

    /// <summary>Id 0: whether any bling holds; otherwise whether the holding bling has that id.</summary>
    public bool IsHolding(uint blingId) => blingId == 0 ? holdingBling is not null : holdingBling?.Id == blingId;

    /// <summary>Stops the queued or running bling with that id, which reports its end; other ids are ignored.</summary>
    public void StopBling(uint blingId)
    {
        if (Find(blingId) is { } bling)
            EndBling(bling);
    }

    /// <summary>Stops everything every queued and running bling shows on the node; a bling left with nothing to show ends.</summary>
    public void StopAllBling(Node? node)
    {
        if (node is null)
            return;
        var done = new List<BlingInstance>();
        foreach (var bling in blingQueue.ToArray())
            StopOn(bling, node, done);
        foreach (var bling in activeBlings.ToArray())
            StopOn(bling, node, done);
        foreach (var bling in done)
            EndBling(bling);
    }

    /// <summary>The battle screen goes: every bling is dropped without reports, and the lasting trait bling with it.</summary>
    public void StopAllBling()
    {
        blingQueue.Clear();
        holdingBling = null;
        foreach (var bling in activeBlings.ToArray())
            bling.Stop();
        activeBlings.Clear();
        completedBlings.Clear();
        traitBlingManager.StopAll();
    }

    /// <summary>Shows or hides every effect object of the bling, also those its later entries make.</summary>
    public void SetBlingVisibility(uint blingId, bool visible) => Find(blingId)?.SetVisible(visible);

    /// <summary>One of that bling's effect objects is the node.</summary>
    public bool IsBlingInstance(uint blingId, Node? node) => Find(blingId)?.IsInstance(node) ?? false;

    /// <summary>The per-frame step: the hold that has passed is released, complete bling is ended, the queue starts.</summary>
    public void Update()
    {
        foreach (var bling in activeBlings)
        {
            if (ReferenceEquals(bling, holdingBling) && !bling.IsHolding)
                holdingBling = null;
            if (bling.IsComplete)
                completedBlings.Add(bling);
        }
        if (completedBlings.Count > 0)
        {
            foreach (var bling in completedBlings)
            {
                activeBlings.Remove(bling);
                if (ReferenceEquals(bling, holdingBling))
                    holdingBling = null;
            }
            // Copied: an end callback may play or stop bling.
            var ended = completedBlings.ToArray();
            completedBlings.Clear();
            foreach (var bling in ended)
                bling.End();
        }
        StartQueued();
    }

    /// <summary>The running or queued bling with that id.</summary>
    public BlingInstance? Find(uint blingId)
    {
        if (blingId == 0)
            return null;
        foreach (var bling in activeBlings)
        {
            if (bling.Id == blingId)
                return bling;
        }
        foreach (var bling in blingQueue)
        {
            if (bling.Id == blingId)
                return bling;
        }
        return null;
    }

    internal static string TraitText(int traitId) => traitId.ToString(CultureInfo.InvariantCulture);

    /// <summary>While nothing holds, the head of the queue starts; one that will hold ends the loop once started.</summary>
    private void StartQueued()
    {
        while (blingQueue.Count > 0 && holdingBling is null)
        {
            var bling = blingQueue[0];
            blingQueue.RemoveAt(0);
            if (bling.WillHold)
                holdingBling = bling;
            activeBlings.Add(bling);
            bling.Start();
        }
    }

    /// <summary>Takes a stopped bling out of the queue or the running list; it still reports its end.</summary>
    private void EndBling(BlingInstance bling)
    {
        if (ReferenceEquals(bling, holdingBling))
            holdingBling = null;
        if (!blingQueue.Remove(bling))
            activeBlings.Remove(bling);
        bling.End();
    }

    private static void StopOn(BlingInstance bling, Node node, List<BlingInstance> done)
    {
        if (!bling.HasTarget(node))
            return;
        bling.Stop(node);
        if (bling.IsComplete)
            done.Add(bling);
    }

    private void OnTokenGone(BaseEvent e)
    {
        if (e is TokenEvent { Token: { } token })
            StopAllBling(token.Node);
    }
}
