/*
 * Keeps the stages of one mission in ordinal name order and answers questions about the mission's
 * state by asking its active stage. Stages arrive row by row through AddMissionStage, and each new
 * one resets the active stage to the first by name. Later, ApplyStatus passes a server status to
 * the stage its key names and moves the active stage to one that became available. The list and
 * the name dictionary hold the same objects, so an index and a name lead to the same stage.
 * Without an active stage the state flags are false and the progress is 0.
 */
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>A mission: its stages in name order (the order the server counts them by index) and the active one.</summary>
public sealed class Mission
{
    private readonly List<MissionStage> _stages = new();
    private readonly Dictionary<string, MissionStage> _byName = new(StringComparer.Ordinal);
    private string? _activeName;

    public int MissionID { get; private set; }

    public IReadOnlyList<MissionStage> Stages => _stages;

    public int StageCount => _stages.Count;

    public MissionStage? ActiveMissionStage { get; private set; }

    /// <summary>The name of the active stage; a different name makes that stage active (none when missing).</summary>
    public string? ActiveMissionNameID
    {
        get => _activeName;
        set
        {
            // The stage is looked up only when the name changes; setting the same name again
            // returns before the lookup.
            if (string.Equals(_activeName, value, StringComparison.Ordinal))
                return;
            _activeName = value;
            ActiveMissionStage = value is not null && _byName.TryGetValue(value, out var stage) ? stage : null;
        }
    }

    public int ActiveMissionIndex => ActiveMissionStage is { } active ? _stages.IndexOf(active) : -1;

    public void AddMissionStage(TemplateRow row)
    {
        MissionID = row.Int("MissionID", 0);
        if (row.Name is not { } name || _byName.ContainsKey(name))
            return;
        var stage = new MissionStage(row);
        _byName[name] = stage;
        // Inserting before the first greater name keeps the list sorted: with stages ending in A
        // and C, B finds index 1. A result of -1 means no name is greater, so the stage goes last.
        var at = _stages.FindIndex(s => string.CompareOrdinal(s.Data.MissionNameID, name) > 0);
        if (at < 0)
            _stages.Add(stage);
        else
            _stages.Insert(at, stage);
        // Each added stage puts the active one back to the first by name, so rows have to be in
        // before statuses are applied, or the server's choice is lost.
        ActiveMissionNameID = _stages[0].Data.MissionNameID;
    }

    public MissionStage? GetMissionStage(string? name)
    {
        if (name is not null && _byName.TryGetValue(name, out var stage))
            return stage;
        GameDebug.Error("MissionStageID={0} not found. msg={1}", name, "the mission has no stage of that name");
        return null;
    }

    public MissionStage? GetMissionStage(int index) => index >= 0 && index < _stages.Count ? _stages[index] : null;

    public MissionStage? GetMissionStage(MissionKey? key)
    {
        if (key is null)
            return null;
        // The name wins over the index, because keys made by MissionStage.GenerateKey carry the
        // name and leave the index at 0 for later stages too.
        return string.IsNullOrEmpty(key.MissionStageID) ? GetMissionStage(key.MissionStageIndex) : GetMissionStage(key.MissionStageID);
    }

    public bool IsActive => ActiveMissionStage?.IsActive ?? false;
    public bool IsAvailable => ActiveMissionStage?.IsAvailable ?? false;
    public bool IsInProgress => ActiveMissionStage?.IsInProgress ?? false;
    public bool IsCompleted => ActiveMissionStage?.IsCompleted ?? false;
    public float PercentComplete => ActiveMissionStage?.PercentComplete ?? 0f;
    public bool IsProgression => ActiveMissionStage?.Data.Type == MissionStageData.eMissionType.Progression;
    public bool IsElective => ActiveMissionStage?.Data.Type == MissionStageData.eMissionType.Elective;
    public bool IsPersistent => ActiveMissionStage?.Data.Type == MissionStageData.eMissionType.Persistent;
    public bool IsOnce => ActiveMissionStage?.Data.Type == MissionStageData.eMissionType.Once;
    public bool IsChain => _stages.Count > 1;
    public bool IsGuild => false;

    /// <summary>The stage of the key takes the status; an available stage becomes the active one.</summary>
    public void ApplyStatus(MissionKey key, MissionStageStatus status)
    {
        if (GetMissionStage(key) is not { } stage)
            return;
        stage.ApplyStatus(status);
        // Other states leave the active stage alone, so a finished stage stays active until
        // another becomes available.
        if ((eMissionStageState)status.currentstate == eMissionStageState.Available)
            ActiveMissionNameID = stage.Data.MissionNameID;
    }

    public void UpdateActiveMissions() => ActiveMissionStage?.HandleMissionStageState();

    public void ForAllMissions<T>(Action<MissionStage, T> callback, T data)
    {
        // Iterating over a copy lets a callback add stages without breaking the loop.
        foreach (var stage in _stages.ToArray())
            callback(stage, data);
    }
}
