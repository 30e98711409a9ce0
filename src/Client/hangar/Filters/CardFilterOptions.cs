using CardClient.Rules;

namespace CardClient.Hangar;

/// <summary>
/// What a plain card list is narrowed to and ordered by: a faction (<see cref="Faction.Neutral"/> or the
/// count value for any), a card type (<see cref="CardType.NumTypes"/> for any), optionally the slot of a
/// mission the cards must fit, and the order.
/// </summary>
public sealed class CardFilterOptions
{
    public enum eSortOrder
    {
        Default = 0,
        Name = 1,
        Rarity = 2,
        Command = 3,
        Rank = 4,
        Count = 5,
    }

    /// <summary>The slot number that names no slot (the mission client's count of slots).</summary>
    public const int NumMissionSlots = 3;

    public Faction RequiredFaction = Faction.Neutral;
    public CardType RequiredCardType = CardType.NumTypes;
    public bool MissionValid;

    /// <summary>The mission stage whose slot the cards must fit (the mission client's key; the hangar only hands it on).</summary>
    public object? MissionSlotKey;

    public int MissionSlotID = NumMissionSlots;
    public string Name = string.Empty;
    public eSortOrder SortOrder = eSortOrder.Name;

    public CardFilterOptions()
    {
    }

    public CardFilterOptions(Faction faction, CardType type, string name, eSortOrder sort)
    {
        RequiredFaction = faction;
        RequiredCardType = type;
        Name = name;
        SortOrder = sort;
    }

    public CardFilterOptions(Faction faction, CardType type, bool missionValid, object? missionSlotKey, int missionSlotId, string name, eSortOrder sort) =>
        Init(faction, type, missionValid, missionSlotKey, missionSlotId, name, sort);

    public void Init(Faction faction, CardType type, bool missionValid, object? missionSlotKey, int missionSlotId, string name, eSortOrder sort)
    {
        RequiredFaction = faction;
        RequiredCardType = type;
        MissionValid = missionValid;
        MissionSlotKey = missionSlotKey;
        MissionSlotID = missionSlotId;
        Name = name;
        SortOrder = sort;
    }

    public CardFilterOptions Copy() => new(RequiredFaction, RequiredCardType, MissionValid, MissionSlotKey, MissionSlotID, Name, SortOrder);
}
