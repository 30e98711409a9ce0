/*
 * Turns one condition into the localized line a player reads. DisplayText picks the wording by
 * attribute: yes-or-no attributes get a name with an optional negation, while Command, Rank and
 * rarity go to GetIntAndSymbol or GetRarityAndSymbol, which also word the operator. Those two
 * write strict comparisons as inclusive limits, so "+" and "-" mean "this or higher" and "this or
 * lower". No text is kept; each call asks Loc again.
 */
using System.Globalization;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>The requirement lines the brief shows for a condition: "Rank 3+", "Command 4-", a rarity, a type, a flag.</summary>
public static class RequirementTexts
{
    /// <summary>The negation prefix: the text of "PVEUI"/"Not" and one space.</summary>
    public static string NotString() => Loc.PvEUI("Not") + " ";

    /// <summary>
    /// The key ends in the enum member's name, so renaming a CardRarity member changes the text
    /// that is looked up.
    /// </summary>
    public static string RarityText(CardRarity rarity) => Loc.General(Loc.PREFIX_RARITY + rarity);

    public static string DisplayText(ConditionalData data)
    {
        // Used by the yes-or-no attributes alone; the comparing ones leave it out because their
        // helpers word IsNotEqual themselves.
        var not = data.Operator == ConditionalData.eOperator.IsNotEqual ? NotString() : string.Empty;
        return data.Attribute switch
        {
            ConditionalData.eAttribute.IsType => not + Loc.General(Loc.PREFIX_CARD_TYPE + data.cardType),
            ConditionalData.eAttribute.IsUnitType => not + Loc.General(Loc.PREFIX_UNIT_TYPE + data.unitType),
            ConditionalData.eAttribute.HasTrait => not + Loc.TraitPopupTitles(Loc.PREFIX_TRAIT + data.Comparison),
            ConditionalData.eAttribute.HasFlag => not + Loc.General(Loc.PREFIX_FLAG + data.Comparison),
            ConditionalData.eAttribute.IsName => not + Loc.CardNames(Loc.PREFIX_CARD_NAME + NameMap.TemplateId(data.Comparison).ToString(CultureInfo.InvariantCulture)),
            ConditionalData.eAttribute.Command => Loc.General("Command") + " " + GetIntAndSymbol(data),
            ConditionalData.eAttribute.IsRarity => GetRarityAndSymbol(data),
            ConditionalData.eAttribute.Rank => Loc.General("Rank") + " " + GetIntAndSymbol(data),
            _ => string.Empty,
        };
    }

    /// <summary>
    /// Strict bounds move by one to become inclusive: greater than 3 gives "4+", less than 5 gives
    /// "4-". An operator without an arm gives an empty string.
    /// </summary>
    public static string GetIntAndSymbol(ConditionalData data)
    {
        var n = data.asInt;
        return data.Operator switch
        {
            ConditionalData.eOperator.IsEqual => Text(n),
            ConditionalData.eOperator.IsNotEqual => NotString() + " " + Text(n),
            ConditionalData.eOperator.IsGreaterThan => Text(n + 1) + "+",
            ConditionalData.eOperator.IsGreaterThanOrEqual => Text(n) + "+",
            ConditionalData.eOperator.IsLessThan => Text(n - 1) + "-",
            ConditionalData.eOperator.IsLessThanOrEqual => Text(n) + "-",
            _ => string.Empty,
        };
    }

    /// <summary>
    /// Steps through CardRarity by enum order, so a strict bound names the neighbouring rarity.
    /// </summary>
    public static string GetRarityAndSymbol(ConditionalData data)
    {
        var r = data.cardRarity;
        return data.Operator switch
        {
            ConditionalData.eOperator.IsEqual => RarityText(r),
            ConditionalData.eOperator.IsNotEqual => NotString() + " " + RarityText(r),
            ConditionalData.eOperator.IsGreaterThan => RarityText(r + 1) + "+",
            ConditionalData.eOperator.IsGreaterThanOrEqual => RarityText(r) + "+",
            ConditionalData.eOperator.IsLessThan => RarityText(r - 1) + "-",
            ConditionalData.eOperator.IsLessThanOrEqual => RarityText(r) + "-",
            _ => string.Empty,
        };
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
