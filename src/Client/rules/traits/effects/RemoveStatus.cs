namespace CardClient.Rules;

/// <summary>Removes a status from its target.</summary>
public partial class RemoveStatus : BaseTraitEffect
{
    /// <summary>A status constant of ApplyStatus.</summary>
    public sbyte statusType;
}
