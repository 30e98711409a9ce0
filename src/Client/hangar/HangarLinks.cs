using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// What the hangar's widgets need of the mission client, which sits beside the hangar: the time left of a
/// card's mission and the slot rules. Each is empty until the mission client registers it; until then a
/// copy on a mission wears no time and a mission filter lets no card through.
/// </summary>
public static class HangarLinks
{
    private static readonly RunScoped<Func<Card, TimeSpan?>?> missionTimeRemaining = new(() => null);
    private static readonly RunScoped<Func<Card, CardFilterOptions, bool>?> canSlotCard = new(() => null);

    /// <summary>The time left of the mission stage the card is on; none when its mission is not known.</summary>
    public static Func<Card, TimeSpan?>? MissionTimeRemaining { get => missionTimeRemaining.Value; set => missionTimeRemaining.Value = value; }

    /// <summary>Whether the mission client accepts the card for the slot of the options' mission.</summary>
    public static Func<Card, CardFilterOptions, bool>? CanSlotCard { get => canSlotCard.Value; set => canSlotCard.Value = value; }
}
