namespace CardClient.Rules;

/// <summary>Heals at once.</summary>
public partial class ApplyHeal : BaseTraitEffect
{
    public sbyte heal;
}
