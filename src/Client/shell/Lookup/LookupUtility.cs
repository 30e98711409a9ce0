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
}
