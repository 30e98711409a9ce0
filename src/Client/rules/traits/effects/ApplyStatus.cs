namespace CardClient.Rules;

/// <summary>Gives its card a status for as long as the applied effect lives.</summary>
public partial class ApplyStatus : BaseTraitEffect
{
    public const sbyte stun = 1;
    public const sbyte deter = 2;
    public const sbyte defender = 3;
    public const sbyte immobilize = 4;
    public const sbyte cannotTargetBurn = 5;
    public const sbyte cannotTargetTrait = 6;
    public const sbyte cannotTargetSecret = 7;
    public const sbyte operative = 8;

    /// <summary>One of the status constants.</summary>
    public sbyte statusType;

    /// <summary>Stun and deter suppress the card's other deterable effects.</summary>
    public static bool IsDeterStatus(sbyte status) => status == stun || status == deter;
}
