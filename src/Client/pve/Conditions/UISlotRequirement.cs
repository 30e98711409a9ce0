/*
 * Holds one alternative for filling a slot and writes it as display lines. The conditions are
 * gathered in dataList, and the slot's own limits are attached afterwards with AddBaseUIReqs, as
 * PvEConditionalManager does for each alternative of a group. GenerateDisplayList then writes the
 * conditions in list order, followed by the limits. A limit that still has its default value
 * counts as no limit and gets no line.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>A slot's own limits as the brief shows them.</summary>
public sealed class BaseUISlotRequirements
{
    public const int DEFAULT_MIN_CMD = 0;
    /// <summary>
    /// Doubles as the "no maximum" mark: GenerateBaseUIReqs turns a slot's 0 into this value, and a
    /// maximum of exactly 10 likewise prints nothing.
    /// </summary>
    public const int DEFAULT_MAX_CMD = 10;
    /// <summary>
    /// NumRarities is no real rarity but the mark for "no limit", for the minimum and the maximum
    /// alike; CanSlotCard reads a slot's rarity limits the same way.
    /// </summary>
    public const CardRarity DEFAULT_MIN_RARITY = CardRarity.NumRarities;
    public const CardRarity DEFAULT_MAX_RARITY = CardRarity.NumRarities;
    public const int DEFAULT_MIN_RANK = 0;

    public int MinCommand = DEFAULT_MIN_CMD;
    public int MaxCommand = DEFAULT_MAX_CMD;
    public CardRarity MinRarity = DEFAULT_MIN_RARITY;
    public CardRarity MaxRarity = DEFAULT_MAX_RARITY;
    public int MinRank = DEFAULT_MIN_RANK;
}

/// <summary>One way of satisfying a slot, for display: its conditions and the slot's own limits.</summary>
public sealed class UISlotRequirement
{
    public readonly List<ConditionalData> dataList = new();

    public UISlotRequirement()
    {
    }

    public UISlotRequirement(ConditionalData data) => AddData(data);

    public BaseUISlotRequirements? BaseRequirements { get; private set; }

    /// <summary>
    /// Null is passed over, which lets Duplicate hand on the result of a failed re-read unchecked.
    /// </summary>
    public void AddData(ConditionalData? data)
    {
        if (data is not null)
            dataList.Add(data);
    }

    /// <summary>
    /// Matches by value, so an equal condition from another instance also counts. The first match
    /// goes, later equal ones stay, and no match changes nothing.
    /// </summary>
    public void RemoveData(ConditionalData data)
    {
        var at = dataList.FindIndex(d => d.EqualsByValue(data));
        if (at >= 0)
            dataList.RemoveAt(at);
    }

    /// <summary>
    /// Replaces limits set earlier and keeps the given object itself, not a copy.
    /// </summary>
    public void AddBaseUIReqs(BaseUISlotRequirements requirements) => BaseRequirements = requirements;

    /// <summary>A new requirement holding a fresh read of each condition (one whose row is gone is left out); the base limits are not copied.</summary>
    public UISlotRequirement Duplicate()
    {
        var copy = new UISlotRequirement();
        foreach (var data in dataList)
            copy.AddData(data.Duplicate());
        return copy;
    }

    /// <summary>The card type the requirement is about: that of its first type or unit-type condition; <see cref="CardType.NumTypes"/> without one.</summary>
    public CardType type
    {
        get
        {
            // List order decides: with a unit-type condition ahead of a type condition, the unit
            // type's associated card type is returned and the second is not reached.
            foreach (var data in dataList)
            {
                if (data.Attribute == ConditionalData.eAttribute.IsUnitType)
                    return Util.GetAssociatedCardType(data.unitType);
                if (data.Attribute == ConditionalData.eAttribute.IsType)
                    return data.cardType;
            }
            return CardType.NumTypes;
        }
    }

    public List<string> GenerateDisplayList()
    {
        var lines = new List<string>();
        foreach (var data in dataList)
            lines.Add(RequirementTexts.DisplayText(data));
        // Without attached limits the list holds the conditions alone.
        if (BaseRequirements is { } limits)
            lines.AddRange(GenerateBaseReqsDisplayList(limits));
        return lines;
    }

    /// <summary>
    /// With MinCommand 2, MaxCommand 10, MinRank 3 and no rarity limits, the result is "Command 2+"
    /// and "Rank 3+" in the localized words; the 10 is the default and is left out.
    /// </summary>
    public static List<string> GenerateBaseReqsDisplayList(BaseUISlotRequirements limits)
    {
        var lines = new List<string>();
        var command = Loc.General("Command");
        var rarity = Loc.General("Rarity");
        var rank = Loc.General("Rank");
        if (limits.MinCommand != BaseUISlotRequirements.DEFAULT_MIN_CMD)
            lines.Add(command + " " + limits.MinCommand.ToString(System.Globalization.CultureInfo.InvariantCulture) + "+");
        if (limits.MaxCommand != BaseUISlotRequirements.DEFAULT_MAX_CMD)
            lines.Add(command + " " + limits.MaxCommand.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-");
        if (limits.MinRarity != CardRarity.NumRarities)
            lines.Add(rarity + " " + RequirementTexts.RarityText(limits.MinRarity) + "+");
        if (limits.MaxRarity != CardRarity.NumRarities)
            lines.Add(rarity + " " + RequirementTexts.RarityText(limits.MaxRarity) + "-");
        if (limits.MinRank != BaseUISlotRequirements.DEFAULT_MIN_RANK)
            lines.Add(rank + " " + limits.MinRank.ToString(System.Globalization.CultureInfo.InvariantCulture) + "+");
        return lines;
    }
}
