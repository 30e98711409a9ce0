namespace CardClient.Rules;

/// <summary>Forbids embarking.</summary>
public partial class BlockEmbark : BaseTraitEffect
{
}
