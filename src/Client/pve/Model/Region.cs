/*
 * Holds one campaign region's missions and answers which exist, which are active and whether the
 * region can be offered. AddMissionStage is the only writer: it files each template row under its
 * faction and mission id, in a lookup map and an insertion-ordered list that share the same
 * Mission objects. The queries read one or the other, and activity is asked of each Mission, not
 * stored here.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>A region of the campaign: its "DT_Regions" row and its missions by faction side and mission id.</summary>
public sealed class Region
{
    private readonly Dictionary<Faction, Dictionary<int, Mission>> _missions = new();
    private readonly Dictionary<Faction, List<Mission>> _ordered = new();

    public Region(eRegion region)
    {
        LocalRegion = region;
        Data = new RegionData(region);
    }

    public eRegion LocalRegion { get; }

    public RegionData Data { get; }

    public void AddMissionStage(Faction faction, int missionID, TemplateRow row)
    {
        // Both maps gain a faction together, so one found here is also present in _ordered.
        if (!_missions.TryGetValue(faction, out var byId))
        {
            byId = new Dictionary<int, Mission>();
            _missions[faction] = byId;
            _ordered[faction] = new List<Mission>();
        }
        // Rows repeating a mission id add stages to the same Mission; the first row fixes its
        // place in the list.
        if (!byId.TryGetValue(missionID, out var mission))
        {
            mission = new Mission();
            byId[missionID] = mission;
            _ordered[faction].Add(mission);
        }
        mission.AddMissionStage(row);
    }

    public bool IsNeutral => _ordered.TryGetValue(Faction.Neutral, out var list) && list.Count > 0;

    public bool IsAvailable => HasActiveFactionMissions(Faction.Neutral) || HasActiveFactionMissions(Faction.Vexar) || HasActiveFactionMissions(Faction.Harrowan);

    /// <summary>
    /// Locked overrides the rest, and ShowEmpty matters only when no mission is active. Without a
    /// template row both are false, so IsAvailable decides.
    /// </summary>
    public bool IsValid => !Data.Locked && (Data.ShowEmpty || IsAvailable);

    public bool HasActiveFactionMissions(Faction faction) =>
        faction != Faction.NumFactions && _ordered.TryGetValue(faction, out var list) && list.Exists(m => m.IsActive);

    public Mission? GetMission(MissionKey? key)
    {
        if (key is null)
            return null;
        // The key's region is not compared, so the caller must pick the right Region first.
        if (_missions.TryGetValue(key.MyFaction, out var byId) && byId.TryGetValue(key.MissionID, out var mission))
            return mission;
        GameDebug.Warning("Unable to locate mission for Region={0} MissionKey={1}", LocalRegion, key);
        return null;
    }

    public List<Mission>? GetMissions(MissionKey? key)
    {
        if (key is null)
            return null;
        // A copy, because Util.OrganizeMissions reorders its list in place and would otherwise
        // disturb _ordered.
        if (_ordered.TryGetValue(key.MyFaction, out var list))
            return new List<Mission>(list);
        GameDebug.Warning("Unable to locate Mission list for Region={0} MissionKey={1}", LocalRegion, key);
        return new List<Mission>();
    }

    public int GetMissionCount(MissionKey? key) => GetMissions(key)?.Count ?? 0;

    public List<Mission> GetActiveMissions(MissionKey? key) =>
        key is not null && _ordered.TryGetValue(key.MyFaction, out var list) ? list.FindAll(m => m.IsActive) : new List<Mission>();

    public IEnumerable<Mission> AllMissions => _ordered.Values.SelectMany(l => l);

    public void ForAllMissions<T>(Action<MissionStage, T> callback, T data)
    {
        foreach (var list in _ordered.Values)
        {
            // The snapshot lets a callback add a mission to this list without breaking the loop.
            foreach (var mission in list.ToArray())
                mission.ForAllMissions(callback, data);
        }
    }

    public void UpdateActiveMissions()
    {
        foreach (var list in _ordered.Values)
        {
            foreach (var mission in list)
                mission.UpdateActiveMissions();
        }
    }
}
