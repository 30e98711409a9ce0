using CardClient.Rules;

namespace CardClient.PvE;

/// <summary>A slot type: its row of "DT_Slots" (the type's name also names its condition group).</summary>
public sealed class SlotTypeDefinition
{
    /// <summary>An override of this value means "none".</summary>
    public const float NO_OVERRIDE = -1f;

    public string Name = string.Empty;
    public float RequiredSlotCasualtyOverride;
    public float BonusSlotCasualtyOverride;
    public float BonusSuccessOverride;
    public string BonusSuccessRewardOverride = string.Empty;
    public string BonusFailRewardOverride = string.Empty;

    public SlotTypeDefinition(string typeName)
    {
        if (PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_Slots, typeName) is not { } row)
            return;
        Name = typeName;
        RequiredSlotCasualtyOverride = row.Float("ReqCasualtyOverride", 0f);
        BonusSlotCasualtyOverride = row.Float("BonusCasualtyOverride", 0f);
        BonusSuccessOverride = row.Float("BonusSuccessOverride", 0f);
        BonusSuccessRewardOverride = row.String("BonusSuccessReward", string.Empty);
        BonusFailRewardOverride = row.String("BonusFailureReward", string.Empty);
    }
}

/// <summary>One slot of a stage: its type (none: the slot does not exist), whether it uses up its card, and its limits.</summary>
public sealed class MissionSlot
{
    public SlotTypeDefinition? SlotTypeData;

    /// <summary>The slot type's name as the stage row writes it (also when the type has no row).</summary>
    public string SlotTypeName = string.Empty;

    public bool ConsumeCard;
    public int MinCommand;
    public int MaxCommand;
    public CardRarity MinRarity;
    public CardRarity MaxRarity;
    public int MinRank;

    public bool IsValid => SlotTypeData is not null;

    // The slot rules' group of this slot's type, found once per rule set of groups (checks run per card).
    internal PvEConditionalManager? GroupOwner;
    internal CardConditionalGroup? Group;
}
