namespace CardClient.Rules;

/// <summary>
/// The PvE state of an owned card, as the mission server writes it into the card's game data.
/// </summary>
/// <remarks>The lookup of the mission stage a card is on belongs to the mission client.</remarks>
public class CardAvailability
{
    /// <summary>The member of a card's game data that holds this record, as JSON text.</summary>
    public const string CARD_AVAILABILITY_KEY = "availability";

    public ePvECardState PvECardState;

    /// <summary>The number of the mission's region.</summary>
    public int pve_region;

    /// <summary>The number of the mission's faction.</summary>
    public int pve_faction;

    public int pve_missionid;
    public int pve_missionstageindex;

    public bool PvEIsAvailable() => PvECardState == ePvECardState.None;
    public bool PvEIsOnMission() => PvECardState == ePvECardState.OnMission;
    public bool PvEIsInDropship() => PvECardState == ePvECardState.InDropship;
    public bool PvEIsCasualty() => PvECardState == ePvECardState.Casualty;
}
