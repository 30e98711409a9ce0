namespace CardClient.Rules;

/// <summary>Makes the source attack the target once; leaves no record.</summary>
public partial class ForceCombatEffect : BaseTraitEffect
{
    /// <summary>A source on a stack fights the target as an attack of its own, strike-back included.</summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (game.FindFirstStack(source) is { } stack)
            source.Attack(stack, card);
    }
}
