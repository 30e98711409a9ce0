using System.Globalization;
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.LocalServer.Missions;

/// <summary>What a mission request is answered with: a status code and a body.</summary>
public readonly record struct MissionAnswer(int Status, object? Body)
{
    public static MissionAnswer Ok(object body) => new(200, body);

    public static MissionAnswer Refused(int status, string why) => new(status, why);
}

/// <summary>
/// The mission service: the campaign of each player on the service's clock. It serves the template, keeps
/// each player's stages, starts them with cards of the player's collection (checked against the slot
/// rules and paid for), decides a finished stage's outcome from a source seeded per stage, grants the
/// rewards to the world, makes the next stage of a chain (and the missions it unlocks) available, and
/// keeps supply and reputation.
/// </summary>
public sealed partial class MissionService
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    public const int MaxTimedSupply = 1000;
    public const int ReviveCost = 1;

    // Stage states and card states by their wire numbers.
    public const int Unavailable = 0, Available = 1, InProgress = 2, Finished = 3, Rewarded = 4, Finalized = 5;
    public const int SlotActive = 1, SlotSuccess = 2, SlotFail = 3;

    private readonly IMissionStore _store;
    private readonly TimeProvider _clock;
    private readonly Func<Ruleset> _ruleset;
    private readonly int _seed;

    public MissionService(MissionTemplate template, IMissionStore store, TimeProvider clock, Func<Ruleset> ruleset, int seed = 0)
    {
        Template = template;
        _store = store;
        _clock = clock;
        _ruleset = ruleset;
        _seed = seed;
    }

    public MissionTemplate Template { get; }

    public IMissionStore Store => _store;

    public DateTime Now => _clock.GetUtcNow().UtcDateTime;

    public static string TimeText(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>A time as its text tells it (whole seconds): what the server counts from is what a client reads.</summary>
    internal static DateTime WholeSecond(DateTime time) => time.AddTicks(-(time.Ticks % TimeSpan.TicksPerSecond));

    /// <summary>"/missions": "-1" when the player's copy is the served one, else the version and the template text.</summary>
    public object Missions(string? shaHash) =>
        shaHash == Template.Version ? new { Version = "-1" } : new { Version = Template.Version, Data = Template.Text };

    public MissionAnswer ActiveMissions(int userId) => MissionAnswer.Ok(_store.Change(userId, player =>
    {
        // A persistent stage whose rewards were collected is offered again.
        foreach (var stage in Template.Stages.Where(s => s.Type == "Persistent"))
        {
            if (player.Stages.TryGetValue(stage.Name, out var record) && record.State == Rewarded)
                Reset(player, record, Available);
        }
        Unlock(player);
        // A stage whose time has passed has its outcome decided now, so that its results show before they are collected.
        foreach (var stage in Template.Stages.Where(s => s.IsCampaignStage))
        {
            if (player.Stages.TryGetValue(stage.Name, out var record) && IsFinishedUndecided(record, stage))
                Decide(player, stage, record, record.StartedAt!.Value);
        }
        return Template.Stages.Where(s => s.IsCampaignStage && player.Stages.TryGetValue(s.Name, out var r) && r.State != Unavailable)
            .Select(s => Status(player, s)).ToList();
    }));

    /// <summary>A running stage whose time has passed and whose slots have no outcome yet.</summary>
    internal bool IsFinishedUndecided(StageRecord record, StageRow stage) =>
        record.State == InProgress && record.StartedAt is { } started && Now >= started.AddSeconds(stage.Duration)
        && record.Slots.All(s => s.Success is not (SlotSuccess or SlotFail));

    public MissionAnswer Reputation(int userId) => MissionAnswer.Ok(_store.Change(userId, player =>
        Template.Page("DT_Reputation").Values.Select(row =>
        {
            var (faction, region) = ReputationPair(row);
            return new { faction, region, reputation = player.Reputation.GetValueOrDefault((faction, region)) };
        }).ToList()));

    /// <summary>"/supply": the stored supply grows by the whole minutes since the last sync, up to the cap; the answer is the new sync time.</summary>
    public MissionAnswer SupplySync(int userId) => MissionAnswer.Ok(_store.Change(userId, player =>
    {
        var now = Now;
        if (player.LastSupplySync is not { } stored || stored > now)
        {
            player.LastSupplySync = WholeSecond(now);
        }
        else
        {
            // Counted from the whole second the answer tells: a client that counts its minutes from that
            // time may not be a fraction of a second ahead of the server.
            var last = WholeSecond(stored);
            var minutes = (int)Math.Floor((now - last).TotalMinutes);
            if (player.Supply < MaxTimedSupply)
                player.Supply = Math.Min(MaxTimedSupply, player.Supply + minutes);
            player.LastSupplySync = last.AddMinutes(minutes);
        }
        return new JObject { ["LastSupplySync"] = TimeText(player.LastSupplySync.Value) };
    }));

    public MissionAnswer Revive(int userId, int templateId, int instanceId) => _store.Change(userId, player =>
    {
        if (player.Card(templateId, instanceId) is not { } card)
            return MissionAnswer.Refused(404, "No such card");
        if (card.State != ePvECardState.Casualty)
            return MissionAnswer.Refused(400, "The card is not a casualty");
        if (player.Tokens < ReviveCost)
            return MissionAnswer.Refused(400, "Not enough tokens to revive the card");
        player.Tokens -= ReviveCost;
        card.Availability = null;
        return MissionAnswer.Ok(new { revived = true });
    });

    /// <summary>The stage a key names: by its stage id when it has one, else by its index in its mission; none for a key that names none.</summary>
    internal StageRow? StageOf(string? keyJson)
    {
        if (string.IsNullOrEmpty(keyJson))
            return null;
        JObject key;
        try
        {
            key = JObject.Parse(keyJson);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
        var region = key["Region"] is { Type: JTokenType.Integer } n ? (int)n : MissionRegions.Of((string?)key["Region"]);
        var faction = key["MyFaction"] switch
        {
            { Type: JTokenType.Integer } f => (Faction)(int)f,
            { Type: JTokenType.String } f when Enum.TryParse((string)f!, ignoreCase: false, out Faction named) => named,
            _ => Faction.NumFactions,
        };
        var missionId = key["MissionID"] is { Type: JTokenType.Integer } m ? (int)m : -1;
        var mission = MissionStages(region, faction, missionId);
        if (key["MissionStageID"] is { Type: JTokenType.String } id && (string?)id is { Length: > 0 } name)
            return mission.FirstOrDefault(s => s.Name == name);
        var index = key["MissionStageIndex"] is { Type: JTokenType.Integer } i ? (int)i : -1;
        return index >= 0 && index < mission.Count ? mission[index] : null;
    }

    internal IReadOnlyList<StageRow> MissionStages(int region, Faction faction, int missionId) =>
        Template.Stages.Where(s => s.IsCampaignStage && s.Region == region && s.Faction == faction && s.MissionId == missionId).ToList();

    internal StageStatusWire Status(PlayerMissions player, StageRow stage)
    {
        var record = player.Stage(stage.Name);
        var mission = MissionStages(stage.Region, stage.Faction!.Value, stage.MissionId);
        var state = record.State == InProgress && record.StartedAt is { } started && Now >= started.AddSeconds(stage.Duration) ? Finished : record.State;
        var wire = new StageStatusWire
        {
            region = stage.Region,
            faction = (int)stage.Faction!.Value,
            missionid = stage.MissionId,
            missionstageindex = mission.ToList().FindIndex(s => s.Name == stage.Name),
            currentstate = state,
            missionstagestart = record.StartedAt is { } at ? TimeText(at) : "",
            completedcount = record.CompletedCount,
        };
        for (var slot = 0; slot < 3; slot++)
            wire.SetSlot(slot, record.Slots[slot]);
        for (var synergy = 0; synergy < 2; synergy++)
            wire.SetSynergy(synergy, record.SynergyRewards[synergy], record.SynergyEffects[synergy]);
        return wire;
    }

    /// <summary>The first stage of every mission whose required stages are all collected becomes available.</summary>
    internal void Unlock(PlayerMissions player, List<StageRow>? changed = null)
    {
        foreach (var group in Template.Stages.Where(s => s.IsCampaignStage).GroupBy(s => (s.Region, s.Faction, s.MissionId)))
        {
            var stages = group.ToList();
            if (stages.Any(s => player.Stages.TryGetValue(s.Name, out var r) && r.State != Unavailable))
                continue;
            var first = stages[0];
            // An elective once drawn keeps what the draw gave it until the next draw.
            if (first.IsElective && player.Stages.ContainsKey(first.Name))
                continue;
            if (!first.Requirements.All(req => player.Stages.TryGetValue(req, out var r) && r.State is Rewarded or Finalized))
                continue;
            player.Stage(first.Name).State = Available;
            changed?.Add(first);
        }
    }

    internal static void Reset(PlayerMissions player, StageRecord record, int state)
    {
        record.State = state;
        record.StartedAt = null;
        record.Slots = new[] { new SlotRecord(), new SlotRecord(), new SlotRecord() };
        record.SynergyRewards = new[] { new string?[5], new string?[5] };
        record.SynergyEffects = new string?[2];
    }

    internal (int Faction, int Region) ReputationPair(JObject row)
    {
        var regionText = MissionTemplate.CellText(row, "Region");
        var region = string.Equals(regionText, "All", StringComparison.OrdinalIgnoreCase) ? MissionRegions.None : MissionRegions.Of(regionText);
        var faction = MissionRegions.FactionOf(MissionTemplate.Cell(row, "Faction")) ?? Faction.Neutral;
        return ((int)faction, region);
    }

    internal Ruleset Rules => _ruleset();

    internal int Seed => _seed;
}
