namespace CardClient.Rules;

// The match's battle effects may cancel an effect before it acts.
public partial class BaseTraitEffect
{
    /// <summary>
    /// The battle effect, the newest first, that cancels this effect acting for <paramref name="source"/>;
    /// null when none does. Only finds it: the caller decides whether the negation spends a use.
    /// </summary>
    public ActiveTrait? CheckEffectNegation(Card source, CCG game)
    {
        var effects = game.GetBattleEffects();
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            if (effects[i] is { } active && active.GetTraitInfo() is { } negating && negating.DoesNegateEffect(this, source, active))
                return active;
        }
        return null;
    }
}
