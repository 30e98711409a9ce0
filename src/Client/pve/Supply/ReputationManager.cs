using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>One tier of a reputation kind; only the server acts on tiers.</summary>
public sealed class ReputationTierData
{
    public float Pct;
    public float Success;
    public float BonusSuccess;
    public string Reward = string.Empty;
}

/// <summary>A row of "DT_Reputation": a kind of reputation for a faction in a region (or faction-wide), with six tiers.</summary>
public sealed class ReputationData
{
    public const int REP_TIER_COUNT = 6;
    public const string REP_PREFIX = "Tier";

    public readonly ReputationTierData[] Tiers = new ReputationTierData[REP_TIER_COUNT];
    public string Name;
    public eRegion Region = eRegion.NumRegions;
    public Faction MyFaction = Faction.Neutral;
    public int ResetPeriod;

    public ReputationData(TemplateRow row)
    {
        Name = row.Name ?? string.Empty;
        var region = row.String("Region", string.Empty);
        // "All" in any letter case, an empty cell or an unknown name: the faction-wide value.
        if (!string.Equals(region, ReputationManager.ALL_REGIONS, StringComparison.OrdinalIgnoreCase) && region.Length > 0)
            Util.TryParseEnum(region, out Region, eRegion.NumRegions);
        Util.TryConvertToFaction(row.String("Faction", string.Empty), out MyFaction);
        ResetPeriod = row.Int("ResetPeriod", 0);
        for (var n = 1; n <= REP_TIER_COUNT; n++)
        {
            var prefix = REP_PREFIX + n;
            Tiers[n - 1] = new ReputationTierData
            {
                Pct = row.Float(prefix + "Pct", 0f),
                Success = row.Float(prefix + "Success", 0f),
                BonusSuccess = row.Float(prefix + "BonusSuccess", 0f),
                Reward = row.String(prefix + "Reward", string.Empty),
            };
        }
    }
}

/// <summary>A reputation kind and the player's value of it (0 until the server sends one).</summary>
public sealed class Reputation
{
    public Reputation(TemplateRow? row) => Data = row is null ? null : new ReputationData(row);

    public Reputation(string rowName)
        : this(PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_Reputation, rowName))
    {
    }

    public ReputationData? Data { get; }

    public int RepVal;
}

/// <summary>The player's reputation per faction and region: the kinds from "DT_Reputation", the values from "/reputation".</summary>
public sealed class ReputationManager
{
    public const string ALL_REGIONS = "All";

    public delegate void ReputationCallback();

    private static readonly RunScoped<ReputationManager?> me = new(() => null);

    public readonly Dictionary<Faction, Dictionary<eRegion, Reputation>> _Reputation = new();
    private ReputationCallback? _reputationUpdatedUICb;

    public static ReputationManager? Me => me.Value;

    /// <summary>A new manager (replacing any older one), built from the template's reputation kinds.</summary>
    public static void Create()
    {
        var manager = new ReputationManager();
        me.Value = manager;
        PvEMissionsTemplateParser.Page(PvEMissionsTemplateParser.Page_Reputation)?.ForEachRow<ReputationManager>(static (row, m) => m.Add(row), manager);
    }

    public static void Shutdown() => me.Value = null;

    /// <summary>Applies a "/reputation" reply; a reply that is not a list changes nothing and tells nobody.</summary>
    public static void Refresh(string? text)
    {
        if (me.Value is null)
        {
            GameDebug.Warning("Warning:ReputationManager Attempting to call Refresh() before the manager was created. Creating now.");
            Create();
        }
        var manager = me.Value!;
        if (string.IsNullOrEmpty(text) || !JsonMapper.TryReadWithoutTypeNames<List<ReputationInfo>>(text, out var list, out _))
            return;
        foreach (var entry in list)
        {
            if (entry is not null)
                manager.SetRep((Faction)entry.faction, (eRegion)entry.region, entry.reputation);
        }
        manager._reputationUpdatedUICb?.Invoke();
    }

    public static int GetRep(Faction faction, eRegion region)
    {
        if (region == eRegion.NumRegions || me.Value is not { } manager)
            return 0;
        return manager._Reputation.TryGetValue(faction, out var byRegion) && byRegion.TryGetValue(region, out var rep) ? rep.RepVal : 0;
    }

    public static int GetAllRep(Faction faction) =>
        me.Value is { } manager && manager._Reputation.TryGetValue(faction, out var byRegion) ? byRegion.Values.Sum(r => r.RepVal) : 0;

    public void SetRep(Faction faction, eRegion region, int value)
    {
        if (_Reputation.TryGetValue(faction, out var byRegion) && byRegion.TryGetValue(region, out var rep))
            rep.RepVal = value;
    }

    public static void RegisterReputationUpdatedUICb(ReputationCallback listener)
    {
        if (me.Value is { } manager)
            manager._reputationUpdatedUICb = listener;
    }

    public static void UnregisterReputationUpdatedUICb()
    {
        if (me.Value is { } manager)
            manager._reputationUpdatedUICb = null;
    }

    private void Add(TemplateRow row)
    {
        var reputation = new Reputation(row);
        var data = reputation.Data!;
        if (!_Reputation.TryGetValue(data.MyFaction, out var byRegion))
        {
            byRegion = new Dictionary<eRegion, Reputation>();
            _Reputation[data.MyFaction] = byRegion;
        }
        // Two rows for one faction and region: the first one counts.
        if (!byRegion.TryAdd(data.Region, reputation))
            GameDebug.Warning("Reputation row {0} repeats faction {1} and region {2}; it is passed over", data.Name, data.MyFaction, data.Region);
    }

    /// <summary>One entry of the "/reputation" reply: numbers of the faction and region (10 for faction-wide).</summary>
    public sealed class ReputationInfo
    {
        public int faction;
        public int region;
        public int reputation;
    }
}
