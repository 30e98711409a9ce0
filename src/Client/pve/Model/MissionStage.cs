/*
 * Joins a stage's fixed template data with what changes while it is played. Data says which slots
 * exist and what they accept, while SlotInfo says which card each holds and how it fared; both use
 * the same slot index, with 0 first and the bonus slots at 1 and 2. Slot queries go through
 * GetSlotInfo, which gives null for a bad index or a missing slot, so readers fall back to a
 * default and writers do nothing. SlotCard and UnslotCard carry the player's choices, and a server
 * status may overwrite them.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// A stage at run time: its template row, the server's state and times, the slot infos of its existing
/// slots and the synergy rewards the server granted. Only server statuses change its state, with one
/// local step: a running stage whose time is up is finished.
/// </summary>
public sealed partial class MissionStage
{
    public const string REQUIRED_SLOT_XP_NAME = "Required";
    public const string BONUS_SLOT_XP_NAME = "Bonus";

    public MissionStageData Data;
    public eMissionStageState State = eMissionStageState.Unavailable;
    public DateTime StartTime = DateTime.MinValue;
    public DateTime EndTime = DateTime.MinValue;
    public TimeSpan LocalTimeRemaining = TimeSpan.Zero;
    public TimeSpan LocalDuration;
    public bool HasViewedResults;
    /// <summary>
    /// A null element means the stage has no such slot; an existing but empty slot has an info
    /// without a card.
    /// </summary>
    public readonly DynamicSlotInfo?[] SlotInfo = new DynamicSlotInfo?[(int)eMissionSlotID.NumMissionSlots];
    /// <summary>
    /// The first index is the synergy, the second the reward within it.
    /// </summary>
    public readonly Reward?[,] SynergyRewards = new Reward?[MissionStageData.MAX_SYNERGIES, RewardSet.MAX_REWARDS];
    public readonly SynergyDefinition?[] SynergyRewardDefinitions = new SynergyDefinition?[MissionStageData.MAX_SYNERGIES];

    public MissionStage(TemplateRow row)
        : this(new MissionStageData(row))
    {
    }

    public MissionStage(MissionStageData data)
    {
        Data = data;
        LocalDuration = TimeSpan.FromSeconds(data.Duration);
        // Infos are created from index 0 up by count, so the existing slots have to come first
        // without a gap: a count of 2 creates infos 0 and 1.
        for (var i = 0; i < data.TotalSlotCount; i++)
            SlotInfo[i] = new DynamicSlotInfo();
    }

    /// <summary>
    /// This is a range test, so it depends on the order of the enum's values.
    /// </summary>
    public bool IsActive => State is >= eMissionStageState.Available and <= eMissionStageState.Rewarded;
    public bool IsAvailable => State == eMissionStageState.Available;
    public bool IsInProgress => State == eMissionStageState.InProgress;
    public bool IsCompleted => State is eMissionStageState.Finished or eMissionStageState.Rewarded or eMissionStageState.Finalized;

    /// <summary>
    /// The raw value drops below zero once the end has passed; the clamp keeps it displayable.
    /// </summary>
    public TimeSpan TimeRemaining => LocalTimeRemaining.Clamp(TimeSpan.Zero, LocalDuration);

    public float PercentComplete
    {
        get
        {
            // A stage without a duration has no progress to show, and the division below would
            // have a zero divisor.
            if (Data.Duration == 0)
                return 0f;
            // With a duration of 3600 seconds and 900 left, this is 1 - 900000 / 3600000 = 0.75.
            var done = 1.0 - LocalTimeRemaining.TotalMilliseconds / (Data.Duration * 1000.0);
            return (float)Math.Clamp(done, 0.0, 1.0);
        }
    }

    public int TotalSlotCount => Data.TotalSlotCount;
    public int BonusSlotCount => Data.BonusSlotCount;
    public bool HasRequirements => Data.HasMissionRequirements;

    public MissionSlot? GetSlot(int slot) => slot is >= 0 and < (int)eMissionSlotID.NumMissionSlots ? Data.Slots[slot] : null;

    public DynamicSlotInfo? GetSlotInfo(int slot) => slot is >= 0 and < (int)eMissionSlotID.NumMissionSlots ? SlotInfo[slot] : null;

    public bool HasCardInSlot(int slot) => GetSlotInfo(slot)?.IsSlotted ?? false;

    public CardId? GetCardId(int slot) => GetSlotInfo(slot)?.Card;

    public Card? GetCard(int slot) => GetSlotInfo(slot)?.GetCard();

    /// <summary>
    /// Neither the slot's limits nor use of the card in another slot is checked here; a null card
    /// keeps the present one.
    /// </summary>
    public void SlotCard(int slot, Card? card)
    {
        if (card is not null)
            GetSlotInfo(slot)?.SlotCard(card);
    }

    /// <summary>
    /// Only the card goes; the outcome, card state and rewards of the slot stay until the next
    /// status that carries a card.
    /// </summary>
    public void UnslotCard(int slot) => GetSlotInfo(slot)?.UnslotCard();

    public void ClearSlots()
    {
        for (var slot = 0; slot < (int)eMissionSlotID.NumMissionSlots; slot++)
            UnslotCard(slot);
    }

    public bool IsRequired(int slot) => GetSlot(slot) is { IsValid: true } && slot < Data.NumReqSlots;

    public bool WillConsumeCard(int slot) => GetSlot(slot)?.ConsumeCard ?? false;

    /// <summary>Whether another slot of the stage holds the same card (same template and instance id).</summary>
    public bool IsSlottedInAnotherSlot(int slot, Card? card)
    {
        if (card is null)
            return false;
        for (var other = 0; other < SlotInfo.Length; other++)
        {
            // Both ids must match, so two copies of one template with different instance ids can
            // be slotted together.
            if (other != slot && SlotInfo[other]?.Card is { } id && id.Templateid == card.templateId && id.Instanceid == card.instanceId)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The outcome of slot 0 decides the whole stage; NumStates is returned when that slot does not
    /// exist.
    /// </summary>
    public eMissionSlotState GetSuccess() => SlotInfo[0]?.Success ?? eMissionSlotState.NumStates;

    /// <summary>
    /// Any outcome but Success gives the failure text, including Open, so the text has meaning only
    /// once results are in.
    /// </summary>
    public string DisplayCompletedText => GetSuccess() == eMissionSlotState.Success ? Data.DisplaySuccessText : Data.DisplayFailText;

    public bool HasUnitCardReward => false;
    public bool HasResourceCardReward => false;
    public bool HasCardReward => false;

    /// <summary>The stage's key by its name: region, faction and mission of its row, index 0.</summary>
    public MissionKey GenerateKey() => new(Data.Region, Data.MyFaction, Data.MissionID, Data.MissionNameID);

    public StageKey StageKey => StageKey.Of(Data);

    /// <summary>
    /// A slot that does not exist prints as empty text after its label.
    /// </summary>
    public string PrintSlotInfo() =>
        "\nSlot Info:" + "\nRequired:" + SlotInfo[0] + "\nBonus1:" + SlotInfo[1] + "\nBonus2:" + SlotInfo[2];

    public override string ToString() => Data.MissionNameID;
}
