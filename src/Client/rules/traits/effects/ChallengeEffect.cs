namespace CardClient.Rules;

/// <summary>Makes the source attack the target until one of them has no health left.</summary>
public partial class ChallengeEffect : BaseTraitEffect
{
}
