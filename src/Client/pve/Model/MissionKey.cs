using System.Globalization;
using CardClient.Rules;

namespace CardClient.PvE;

/// <summary>
/// The identity of a mission stage as the screens and the mission server name it: region, faction side,
/// mission id, and the stage by its index in the mission or by its name. Its public fields are its JSON
/// form on the wire. Two keys are equal when region, faction and mission agree and either the index or
/// the stage name does; that is not transitive, so containers key stages by <see cref="StageKey"/>.
/// </summary>
public sealed class MissionKey : IEquatable<MissionKey>
{
    /// <summary>The stage letters of a stage name ("A" is the first stage of a mission).</summary>
    private static readonly IReadOnlyDictionary<string, int> StageLetters = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["A"] = 0, ["B"] = 1, ["C"] = 2, ["D"] = 3, ["E"] = 4, ["F"] = 5, ["G"] = 6, ["H"] = 7, ["I"] = 8, ["J"] = 9,
    };

    public eRegion Region = eRegion.Quenreth;
    public Faction MyFaction = Faction.Neutral;
    public int MissionID;
    public int MissionStageIndex;
    public string? MissionStageID = string.Empty;

    public MissionKey()
    {
    }

    public MissionKey(eRegion region) => Region = region;

    public MissionKey(eRegion region, Faction faction)
        : this(region) => MyFaction = faction;

    public MissionKey(eRegion region, Faction faction, int missionID)
        : this(region, faction) => MissionID = missionID;

    public MissionKey(eRegion region, Faction faction, int missionID, int stageIndex)
        : this(region, faction, missionID) => MissionStageIndex = stageIndex;

    public MissionKey(eRegion region, int faction, int missionID, int stageIndex)
        : this(region, (Faction)faction, missionID, stageIndex)
    {
    }

    public MissionKey(eRegion region, Faction faction, int missionID, string? stageID)
        : this(region, faction, missionID) => MissionStageID = stageID;

    public MissionKey(MissionKey other) =>
        Init(other.Region, other.MyFaction, other.MissionID, other.MissionStageIndex, other.MissionStageID);

    /// <summary>
    /// From a stage name "Region-Faction-MissionID[-Letter]": the region (else Velmora), the faction code
    /// (else Neutral), the mission id (else 0), the stage letter A..J (else index 0); the stage id is the
    /// whole name. An empty name leaves every field at 0 and no stage id.
    /// </summary>
    public static MissionKey FromStageName(string? stageName)
    {
        var key = new MissionKey { Region = 0, MyFaction = 0, MissionID = 0, MissionStageIndex = 0, MissionStageID = null };
        if (string.IsNullOrEmpty(stageName))
            return key;
        key.MissionStageID = stageName;
        var parts = stageName.Split('-');
        if (parts.Length <= 2)
            return key;
        key.Region = Util.TryParseEnum(parts[0], out eRegion region) ? region : eRegion.Velmora;
        Util.TryConvertToFaction(parts[1], out key.MyFaction);
        key.MissionID = int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
        if (parts.Length > 3 && StageLetters.TryGetValue(parts[3], out var index))
            key.MissionStageIndex = index;
        return key;
    }

    public void Init(eRegion region, Faction faction, int missionID, int stageIndex, string? stageID)
    {
        Region = region;
        MyFaction = faction;
        MissionID = missionID;
        MissionStageIndex = stageIndex;
        MissionStageID = stageID;
    }

    public void Clear() => Init(eRegion.NumRegions, Faction.NumFactions, -1, -1, string.Empty);

    public bool Equals(MissionKey? other)
    {
        if (ReferenceEquals(this, other))
            return true;
        if (other is null)
            return false;
        return Region == other.Region && MyFaction == other.MyFaction && MissionID == other.MissionID
            && (MissionStageIndex == other.MissionStageIndex || string.Equals(MissionStageID, other.MissionStageID, StringComparison.Ordinal));
    }

    public override bool Equals(object? obj) => obj is MissionKey other && Equals(other);

    /// <summary>Only the parts every pair of equal keys shares, so that equal keys hash alike.</summary>
    public override int GetHashCode() => (int)Region ^ ((int)MyFaction << 4) ^ (MissionID << 8);

    public static bool operator ==(MissionKey? a, MissionKey? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(MissionKey? a, MissionKey? b) => !(a == b);

    public override string ToString() =>
        "\nMissionKey:" + "\nRegion:" + Region + "\nMyFaction:" + MyFaction + "\nMissionID:" + MissionID.ToString(CultureInfo.InvariantCulture)
        + "\nMissionStageIndex:" + MissionStageIndex.ToString(CultureInfo.InvariantCulture) + "\nMissionStageID:" + MissionStageID;
}

/// <summary>
/// A stage's identity for containers: region, faction, mission and the stage's name; equality and hash
/// agree, whatever index or name the key that found the stage carried.
/// </summary>
public readonly record struct StageKey(eRegion Region, Faction Faction, int MissionID, string StageName)
{
    public static StageKey Of(MissionStageData data) => new(data.Region, data.MyFaction, data.MissionID, data.MissionNameID);
}
