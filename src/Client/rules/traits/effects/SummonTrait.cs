namespace CardClient.Rules;

/// <summary>Summons new cards of the template that its targeting names.</summary>
public partial class SummonTrait : BaseTraitEffect
{
    public sbyte count;
}
