namespace CardClient.Rules;

/// <summary>Cancels the other side's damage, heal or secret effects while it lives.</summary>
public partial class NegateActivationEffect : BaseTraitEffect
{
    public const sbyte damage = 1;
    public const sbyte heals = 2;
    public const sbyte secret = 3;
    public const sbyte hacks = 4;

    /// <summary>One of the negation constants.</summary>
    public sbyte effectType;
}
