/*
 * Works out a slot's success chance, casualty chance and earned XP from the stage's row, the slot
 * type's overrides and the slotted cards. Slot 0 is the main slot, and 1 and 2 are the bonus
 * slots. A success chance is a base plus card bonuses, a casualty chance is a base alone, and both
 * are clamped to 0..1. Cards are looked up on each call, so the chances follow slotting at once
 * and an empty slot adds nothing. XP depends instead on the outcome the server reported for the
 * slot.
 */
using CardClient.Rules;

namespace CardClient.PvE;

// The chances the brief and results show: success, casualty and the XP a slot's card earns.
public sealed partial class MissionStage
{
    /// <summary>
    /// The value lies outside 0..1 to mark a slot without a casualty chance; GetCasualtyChance
    /// clamps it to 0.
    /// </summary>
    public const float INVALID_CASUALTY = -1f;
    public const float REQ_CASUALTY = 0.1f;
    public const float B1_CASUALTY = 0.15f;
    public const float B2_CASUALTY = 0.2f;
    public const float INVALID_BASE_SUCCESS = -1f;
    public const float BASE_B1_SUCCESS = 0.5f;
    public const float BASE_B2_SUCCESS = 0.35f;

    /// <summary>
    /// These grow as the square of (rank - 1) / 10, for example 0.3 * 0.3 = 0.09 for rank 4, while
    /// the bonus slots below gain a flat 0.01 per rank.
    /// </summary>
    public const float REQ_RANK1_BONUS = 0f, REQ_RANK2_BONUS = 0.01f, REQ_RANK3_BONUS = 0.04f, REQ_RANK4_BONUS = 0.09f, REQ_RANK5_BONUS = 0.16f, REQ_RANK6_BONUS = 0.25f;
    public const float BONUS_RANK1_BONUS = 0.01f, BONUS_RANK2_BONUS = 0.02f, BONUS_RANK3_BONUS = 0.03f, BONUS_RANK4_BONUS = 0.04f, BONUS_RANK5_BONUS = 0.05f, BONUS_RANK6_BONUS = 0.06f;
    public const float REQ_COMMON_BONUS = 0f, REQ_UNCOMMON_BONUS = 0.01f, REQ_RARE_BONUS = 0.04f, REQ_ULTRARARE_BONUS = 0.09f, REQ_EXCLUSIVE_BONUS = 0.16f;
    public const float BONUS_COMMON_BONUS = 0f, BONUS_UNCOMMON_BONUS = 0.05f, BONUS_RARE_BONUS = 0.10f, BONUS_ULTRARARE_BONUS = 0.15f, BONUS_EXCLUSIVE_BONUS = 0.20f;

    /// <summary>
    /// The rank tables are indexed by rank - 1 and the rarity tables by the numeric value of the
    /// card's rarity, so the order of the elements matters.
    /// </summary>
    private static readonly float[] RequiredRankBonus = { REQ_RANK1_BONUS, REQ_RANK2_BONUS, REQ_RANK3_BONUS, REQ_RANK4_BONUS, REQ_RANK5_BONUS, REQ_RANK6_BONUS };
    private static readonly float[] BonusRankBonus = { BONUS_RANK1_BONUS, BONUS_RANK2_BONUS, BONUS_RANK3_BONUS, BONUS_RANK4_BONUS, BONUS_RANK5_BONUS, BONUS_RANK6_BONUS };
    private static readonly float[] RequiredRarityBonus = { REQ_COMMON_BONUS, REQ_UNCOMMON_BONUS, REQ_RARE_BONUS, REQ_ULTRARARE_BONUS, REQ_EXCLUSIVE_BONUS };
    private static readonly float[] BonusRarityBonus = { BONUS_COMMON_BONUS, BONUS_UNCOMMON_BONUS, BONUS_RARE_BONUS, BONUS_ULTRARARE_BONUS, BONUS_EXCLUSIVE_BONUS };

    /// <summary>
    /// For slot 1 without an override, a rank 3 card of rarity value 2 gives 0.5 + 0.03 + 0.10 =
    /// 0.63.
    /// </summary>
    public float GetSuccessChance(int slot) => Math.Clamp(GetBaseSuccessChance(slot) + GetSuccessBonus(slot), 0f, 1f);

    public float CalcSuccessChance(int slot) => GetSuccessChance(slot);

    /// <summary>
    /// Slot 0 takes its base from the stage row and ignores the type's success override; an index
    /// outside 0..2 yields 1.
    /// </summary>
    public float GetBaseSuccessChance(int slot) => slot switch
    {
        0 => Data.MissionSuccessChance,
        1 => TryGetBonusSuccessOverride(slot, out var b1) ? b1 : BASE_B1_SUCCESS,
        2 => TryGetBonusSuccessOverride(slot, out var b2) ? b2 : BASE_B2_SUCCESS,
        _ => 1f,
    };

    /// <summary>The required slot gains by its own card's rank and the bonus cards' rarity; a bonus slot by its own card's rank and rarity.</summary>
    public float GetSuccessBonus(int slot) => slot switch
    {
        0 => Table(RequiredRankBonus, RankOf(GetCard(0)) - 1) + Table(RequiredRarityBonus, RarityOf(GetCard(1)))
            + Table(RequiredRarityBonus, RarityOf(GetCard(2))),
        1 or 2 => Table(BonusRankBonus, RankOf(GetCard(slot)) - 1) + Table(BonusRarityBonus, RarityOf(GetCard(slot))),
        _ => 0f,
    };

    /// <summary>
    /// Only exactly -1 means no override, so an override of 0 is a real base chance of 0. When the
    /// result is false, chance holds -1 and must not be used as a chance.
    /// </summary>
    public bool TryGetBonusSuccessOverride(int slot, out float chance)
    {
        if (GetSlot(slot)?.SlotTypeData is { } type && type.BonusSuccessOverride != SlotTypeDefinition.NO_OVERRIDE)
        {
            chance = type.BonusSuccessOverride;
            return true;
        }
        chance = INVALID_BASE_SUCCESS;
        return false;
    }

    public float GetCasualtyChance(int slot) => Math.Clamp(GetBaseCasualtyChance(slot), 0f, 1f);

    public float CalcCasualtyChance(int slot) => GetCasualtyChance(slot);

    public float GetBaseCasualtyChance(int slot)
    {
        if (TryGetSlotCasualtyOverride(slot, out var chance))
            return chance;
        return slot switch
        {
            0 => REQ_CASUALTY,
            1 => B1_CASUALTY,
            2 => B2_CASUALTY,
            _ => INVALID_CASUALTY,
        };
    }

    /// <summary>
    /// Slot 0 reads the required override and slots 1 and 2 share the bonus one, so a single slot
    /// type can carry different casualty chances for the two uses.
    /// </summary>
    public bool TryGetSlotCasualtyOverride(int slot, out float chance)
    {
        if (slot is >= 0 and <= 2 && GetSlot(slot)?.SlotTypeData is { } type)
        {
            var value = slot == 0 ? type.RequiredSlotCasualtyOverride : type.BonusSlotCasualtyOverride;
            if (value != SlotTypeDefinition.NO_OVERRIDE)
            {
                chance = value;
                return true;
            }
        }
        chance = INVALID_CASUALTY;
        return false;
    }

    /// <summary>The XP a successful pilot or Colossar in the slot earns: "DT_SlotXP" base times the stage's rarity column, rounded up.</summary>
    public int AwardedXP(int slot)
    {
        // The card must still be found among the mission client's cards; an empty slot, a missing
        // card or another card type earns 0.
        if (GetSlotInfo(slot) is not { Success: eMissionSlotState.Success } info
            || info.GetCard()?.GetTemplate() is not { type: CardType.Pilot or CardType.Colossar })
            return 0;
        // The row follows IsRequired and not the index: with NumReqSlots at 2, slot 1 also earns
        // by the "Required" row.
        var row = PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_SlotXP, IsRequired(slot) ? REQUIRED_SLOT_XP_NAME : BONUS_SLOT_XP_NAME);
        return row is null ? 0 : AwardedXP(row, Data.VisibilityRarity);
    }

    public static int AwardedXP(TemplateRow row, MissionStageData.eVisibilityRarity rarity)
    {
        // The enum member's name doubles as the column name, so renaming a member breaks the
        // lookup. Common and None use the base unchanged.
        var multiplier = rarity switch
        {
            MissionStageData.eVisibilityRarity.Uncommon or MissionStageData.eVisibilityRarity.Rare or MissionStageData.eVisibilityRarity.VeryRare
                => row.Float(rarity.ToString(), 0f),
            _ => 1f,
        };
        // A base of 25 with a multiplier of 1.5 gives 37.5, which becomes 38.
        return (int)MathF.Ceiling(row.Float("Base", 0f) * multiplier);
    }

    /// <summary>
    /// No card gives rank 0, which turns into index -1 and so a bonus of 0 in Table.
    /// </summary>
    private static int RankOf(Card? card) => card?.GetTemplate()?.rank ?? 0;

    private static int RarityOf(Card? card) => card?.GetTemplate() is { } template ? (int)template.rarity : -1;

    /// <summary>
    /// An index outside the table adds nothing, which covers empty slots as well as ranks and
    /// rarities beyond the listed ones.
    /// </summary>
    private static float Table(float[] table, int index) => index >= 0 && index < table.Length ? table[index] : 0f;
}
