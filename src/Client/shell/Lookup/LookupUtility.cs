using CardClient.Rules;

namespace CardClient.Shell;

/// <summary>Game values as the parameter texts of the lookup tables.</summary>
public static class LookupUtility
{
    private static readonly string[] CombatModifiers =
    {
        "None", "Stealth", "IgnoreStealth", "Dodge", "Sniper", "IgnoreSniper", "Block", "DisableCounter",
        "DamageConvertAP", "DamageConvertNormal",
    };

    /// <summary>"Small" below 4, "Medium" below 8, "Large" for 8 and 9, "XLarge" from 10.</summary>
    public static string HitStrength(int damage) => damage switch
    {
        < 4 => "Small",
        < 8 => "Medium",
        < 10 => "Large",
        _ => "XLarge",
    };

    /// <summary>The name of a combat manipulation kind (1 to 9); "None" for any other value.</summary>
    public static string CombatModifier(int modifier) =>
        modifier >= 1 && modifier < CombatModifiers.Length ? CombatModifiers[modifier] : CombatModifiers[0];

    /// <summary>The name of the card's unit type; "" without a card or for a card that has none.</summary>
    public static string UnitType(Card? card)
    {
        if (card is null)
            return string.Empty;
        var type = card.GetUnitType();
        return type == Rules.UnitType.NumTypes ? string.Empty : EnumUtility<Rules.UnitType>.ToString(type) ?? string.Empty;
    }

    /// <summary>"EmbarkedColossar" for a Colossar that carries a pilot, else the template's card type; "" without a template.</summary>
    public static string CardType(Card? card)
    {
        if (card?.GetTemplate() is not { } template)
            return string.Empty;
        if (template.type == Rules.CardType.Colossar && card.HasPilot())
            return "EmbarkedColossar";
        return EnumUtility<Rules.CardType>.ToString(template.type) ?? string.Empty;
    }

    /// <summary>"Hard" or "Soft" as the card's template says; "" without a template.</summary>
    public static string TargetType(Card? card) => TargetType(card?.GetTemplate());

    public static string TargetType(CardTemplate? template) => template is null ? string.Empty : template.isHard ? "Hard" : "Soft";
}
