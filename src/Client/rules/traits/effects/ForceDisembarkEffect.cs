namespace CardClient.Rules;

/// <summary>Pulls the pilot out of its Colossar.</summary>
public partial class ForceDisembarkEffect : BaseTraitEffect
{
}
