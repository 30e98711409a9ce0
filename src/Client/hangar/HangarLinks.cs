using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// What the hangar's widgets need of the mission client, which sits beside the hangar: the time left of a
/// card's mission and the slot rules. Each is empty until the mission client registers it; until then a
/// copy on a mission wears no time and a mission filter lets no card through, the detail view knows no
/// card's mission and a revive fails.
/// </summary>
public static class HangarLinks
{
    /// <summary>The mission stage a card is away on: whether it is over, and its short display name.</summary>
    public readonly record struct CardMission(bool Completed, string ShortName);

    private static readonly RunScoped<Func<Card, CardMission?>?> missionOfCard = new(() => null);
    private static readonly RunScoped<Func<Card, bool>?> canReviveCard = new(() => null);
    private static readonly RunScoped<Func<Card, int>?> reviveCost = new(() => null);
    private static readonly RunScoped<Action<Card, Action<bool>>?> reviveCard = new(() => null);

    /// <summary>The stage of the card's mission; none when the mission client has no record of it.</summary>
    public static Func<Card, CardMission?>? MissionOfCard { get => missionOfCard.Value; set => missionOfCard.Value = value; }

    /// <summary>Whether the player can pay for bringing the casualty back.</summary>
    public static Func<Card, bool>? CanReviveCard { get => canReviveCard.Value; set => canReviveCard.Value = value; }

    public static Func<Card, int>? ReviveCost { get => reviveCost.Value; set => reviveCost.Value = value; }

    /// <summary>Asks the mission server to bring the casualty back; the callback hears once, false on any failure.</summary>
    public static Action<Card, Action<bool>>? ReviveCard { get => reviveCard.Value; set => reviveCard.Value = value; }

    private static readonly RunScoped<Func<Card, TimeSpan?>?> missionTimeRemaining = new(() => null);
    private static readonly RunScoped<Func<Card, CardFilterOptions, bool>?> canSlotCard = new(() => null);

    /// <summary>The time left of the mission stage the card is on; none when its mission is not known.</summary>
    public static Func<Card, TimeSpan?>? MissionTimeRemaining { get => missionTimeRemaining.Value; set => missionTimeRemaining.Value = value; }

    /// <summary>Whether the mission client accepts the card for the slot of the options' mission.</summary>
    public static Func<Card, CardFilterOptions, bool>? CanSlotCard { get => canSlotCard.Value; set => canSlotCard.Value = value; }
}
