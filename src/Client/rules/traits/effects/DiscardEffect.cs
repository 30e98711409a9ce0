namespace CardClient.Rules;

/// <summary>Discards cards from the hand of its target's owner.</summary>
public partial class DiscardEffect : BaseTraitEffect
{
    public sbyte numberOfCards = 1;
}
