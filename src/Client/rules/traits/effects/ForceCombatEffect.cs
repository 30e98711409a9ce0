namespace CardClient.Rules;

/// <summary>Makes the source attack the target once.</summary>
public partial class ForceCombatEffect : BaseTraitEffect
{
}
