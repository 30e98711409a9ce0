namespace CardClient.Rules;

/// <summary>Removes applied effects of one kind from its target.</summary>
public partial class RemoveTraitEffect : BaseTraitEffect
{
    public const sbyte burnCard = 1;
    public const sbyte secret = 2;
    public const sbyte activated = 3;
    public const sbyte stealth = 4;
    public const sbyte traitID = 5;

    /// <summary>One of the kind constants.</summary>
    public sbyte traitType;

    /// <summary>The trait id, for the kind traitID.</summary>
    public int templateID;
}
