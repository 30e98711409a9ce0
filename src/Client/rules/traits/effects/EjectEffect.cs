namespace CardClient.Rules;

/// <summary>Ejects the pilot when its Colossar dies.</summary>
public partial class EjectEffect : BaseTraitEffect
{
}
