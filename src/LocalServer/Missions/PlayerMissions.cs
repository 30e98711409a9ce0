using CardClient.Rules;

namespace CardClient.LocalServer.Missions;

/// <summary>A card of a player's collection as the mission service sees it.</summary>
public sealed class OwnedCard
{
    public int InstanceId { get; init; }
    public int TemplateId { get; init; }
    public int Rank { get; set; } = 1;
    public int Xp { get; set; }

    /// <summary>The PvE state the service wrote into the card's game data; none for a card never sent.</summary>
    public CardAvailability? Availability { get; set; }

    public ePvECardState State => Availability?.PvECardState ?? ePvECardState.None;
}

/// <summary>One stage of a player's campaign as the service keeps it.</summary>
public sealed class StageRecord
{
    public required string Stage { get; init; }
    public int State { get; set; }

    /// <summary>When the running stage started, on the service's clock; none while it is not running.</summary>
    public DateTime? StartedAt { get; set; }

    public int CompletedCount { get; set; }
    public SlotRecord[] Slots { get; set; } = { new(), new(), new() };
    public string?[][] SynergyRewards { get; set; } = { new string?[5], new string?[5] };
    public string?[] SynergyEffects { get; set; } = new string?[2];
}

public sealed class SlotRecord
{
    public int TemplateId { get; set; }
    public int InstanceId { get; set; }
    public int Success { get; set; }
    public int CardState { get; set; }

    /// <summary>The card was a casualty when it went (a slot that takes the wounded): a failure leaves it one.</summary>
    public bool WasCasualty { get; set; }

    public string?[] Rewards { get; set; } = new string?[5];
}

/// <summary>
/// What the mission service reads and changes of one player's world in one request: the currencies, the
/// collection, the campaign's stages, the reputation and the supply sync time. A store hands it out and
/// keeps the changes.
/// </summary>
public sealed class PlayerMissions
{
    public required int UserId { get; init; }
    public int Supply { get; set; }
    public int Credits { get; set; }
    public int Tokens { get; set; }
    public int Xp { get; set; }
    public List<OwnedCard> Cards { get; init; } = new();
    public Dictionary<string, StageRecord> Stages { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Reputation by faction number and region number (10 for a faction-wide value).</summary>
    public Dictionary<(int Faction, int Region), int> Reputation { get; init; } = new();

    /// <summary>The service time of the last supply sync; none before the first.</summary>
    public DateTime? LastSupplySync { get; set; }

    /// <summary>Cards made by rewards, in order; the store gives them their instance ids.</summary>
    public List<OwnedCard> NewCards { get; } = new();

    /// <summary>Cards the campaign used up.</summary>
    public List<int> RemovedCards { get; } = new();

    public OwnedCard? Card(int templateId, int instanceId) =>
        Cards.FirstOrDefault(c => c.TemplateId == templateId && c.InstanceId == instanceId);

    public StageRecord Stage(string name)
    {
        if (!Stages.TryGetValue(name, out var record))
            Stages[name] = record = new StageRecord { Stage = name };
        return record;
    }
}

/// <summary>Where the mission service keeps its players' worlds; each change runs alone and is kept whole.</summary>
public interface IMissionStore
{
    T Change<T>(int userId, Func<PlayerMissions, T> change);
}
