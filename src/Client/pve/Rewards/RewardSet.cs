using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>A row of "DT_RewardSets": up to five rewards, all given, or picked among by the server.</summary>
public sealed class RewardSet
{
    public enum eType
    {
        All = 0,
        Pick = 1,
        Count = 2,
    }

    public const int MAX_REWARDS = 5;

    public readonly Reward?[] Rewards = new Reward?[MAX_REWARDS];

    public RewardSet(string? name)
        : this(string.IsNullOrEmpty(name) ? null : PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_RewardSets, name))
    {
        Name = name ?? string.Empty;
    }

    public RewardSet(TemplateRow? row)
    {
        if (row is null)
            return;
        Name = row.Name ?? string.Empty;
        Util.TryParseEnum(row.String("Type", string.Empty), out eType type, eType.All);
        Type = type;
        Num = row.Int("Num", 0);
        for (var i = 0; i < MAX_REWARDS; i++)
        {
            var reward = row.String("Reward" + (i + 1), string.Empty);
            if (reward.Length > 0)
                Rewards[i] = Reward.Create(reward);
        }
    }

    public string Name { get; } = string.Empty;

    public eType Type { get; } = eType.All;

    public int Num { get; }

    /// <summary>Every present entry's rewards in entry order, nested sets expanded; empty for a set the server picks from.</summary>
    public List<Reward> GetRewardList() => GetRewardList(new HashSet<string>(StringComparer.OrdinalIgnoreCase));

    /// <summary>A set that lists itself, directly or through others, is expanded once, with a log line.</summary>
    internal List<Reward> GetRewardList(HashSet<string> expanding)
    {
        var list = new List<Reward>();
        if (Type == eType.Pick)
            return list;
        if (!expanding.Add(Name))
        {
            GameDebug.Error("Reward set {0} lists itself; it is expanded once", Name);
            return list;
        }
        foreach (var reward in Rewards)
        {
            if (reward is not null)
                list.AddRange(reward.GetRewards(expanding));
        }
        expanding.Remove(Name);
        return list;
    }
}
