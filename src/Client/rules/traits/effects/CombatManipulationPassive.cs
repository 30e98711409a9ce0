namespace CardClient.Rules;

/// <summary>Changes how combat treats its card (stealth, dodge, sniper and the like).</summary>
public partial class CombatManipulationPassive : BaseTraitEffect
{
    public const sbyte Stealth = 1;
    public const sbyte IgnoreStealth = 2;
    public const sbyte Dodge = 3;
    public const sbyte Sniper = 4;
    public const sbyte IgnoreSniper = 5;
    public const sbyte Block = 6;
    public const sbyte DisableCounter = 7;
    public const sbyte DamageConvertAP = 8;
    public const sbyte DamageConvertNormal = 9;

    /// <summary>One of the manipulation constants.</summary>
    public sbyte effectType;
}
