using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>A region's row of "DT_Regions" (the row named after the region): its name text, header and whether it is offered.</summary>
public sealed class RegionData
{
    public eRegion LocalRegion;
    public string NameStringID = string.Empty;
    public string HeaderBlueprint = string.Empty;
    public bool Locked;
    public bool ShowEmpty;

    public RegionData(eRegion region)
    {
        LocalRegion = region;
        if (PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_Regions, region.ToString()) is not { } row)
            return;
        NameStringID = row.String("DisplayName", string.Empty);
        HeaderBlueprint = row.String("HeaderBlueprint", string.Empty);
        Locked = row.Bool("Locked", false);
        ShowEmpty = row.Bool("ShowEmpty", false);
    }

    public string DisplayName => Loc.PvEMissions(NameStringID);
}

/// <summary>A sub-region's row of "DT_SubRegions"; kept with its stages.</summary>
public sealed class SubRegionData
{
    public string Name;
    public string NameStringId = string.Empty;

    public SubRegionData(string name)
    {
        Name = name;
        if (PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_SubRegions, name) is { } row)
            NameStringId = row.String("Name", string.Empty);
    }
}

public sealed class SubRegion
{
    public SubRegion(string name) => Data = new SubRegionData(name);

    public SubRegionData Data { get; }
}

/// <summary>A row of "DT_MissionSet": how many elective stages a set offers and how often.</summary>
public sealed class MissionSet
{
    public string Name;
    public int ElectiveCount;
    public int Period;

    public MissionSet(TemplateRow row)
    {
        Name = row.Name ?? string.Empty;
        ElectiveCount = row.Int("ElectiveCount", 0);
        Period = row.Int("Period", 0);
    }
}

/// <summary>The mission sets of the template, made once for the run.</summary>
public sealed class MissionSetManager
{
    private static readonly RunScoped<MissionSetManager?> me = new(() => null);
    private readonly Dictionary<string, MissionSet> _sets = new(StringComparer.Ordinal);

    public static MissionSetManager? Me => me.Value;

    public static void Create()
    {
        if (me.Value is not null)
            return;
        me.Value = new MissionSetManager();
        me.Value.Init();
    }

    public void Init() =>
        PvEMissionsTemplateParser.Page(PvEMissionsTemplateParser.Page_MissionSet)?.ForEachRow<MissionSetManager>(static (row, m) => m.AddMissionSet(row), this);

    public void AddMissionSet(TemplateRow row)
    {
        var set = new MissionSet(row);
        _sets[set.Name] = set;
    }

    public List<MissionSet> getAllMissionSets() => _sets.Values.ToList();
}
