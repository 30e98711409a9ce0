namespace CardClient.Rules;

/// <summary>Strikes back at a card that attacks its bearer.</summary>
public partial class ReactiveDamage : BaseTraitEffect
{
    public sbyte damage;
    /// <summary>-1 stands for the attacker's current health.</summary>
    public sbyte bypass;

    public TraitTargetType attackerType = TraitTargetType.AnyType;
}
