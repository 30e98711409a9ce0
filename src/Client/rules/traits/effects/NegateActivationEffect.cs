namespace CardClient.Rules;

/// <summary>
/// Cancels the other side's damage, heal or secret effects while it lives: its application is one of the
/// match's battle effects, which every effect about to act (and every secret about to fire) is tested against.
/// </summary>
public partial class NegateActivationEffect : BaseTraitEffect
{
    public const sbyte damage = 1;
    public const sbyte heals = 2;
    public const sbyte secret = 3;
    public const sbyte hacks = 4;

    /// <summary>One of the negation constants.</summary>
    public sbyte effectType;

    /// <summary>Recorded on the card and joins the match's battle effects.</summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        base.Apply(card, source, active, game);
        Join(game, active);
    }

    /// <summary>The battle effects are not part of the match JSON: a loaded application joins them again.</summary>
    public override void Init(Card? card, Card? source, ActiveTrait active, CCG? game) => Join(game, active);

    /// <summary>Leaves the current match's battle effects, then the end is recorded.</summary>
    public override void Deactivate(ActiveTrait active)
    {
        RulesContext.CurrentMatch?.GetBattleEffects().Remove(active);
        base.Deactivate(active);
    }

    /// <summary>
    /// Whether the effect, acting for <paramref name="source"/>, is cancelled: never while suppressed or out
    /// of uses, nor for a card of the negation's own side; a damage negation cancels damage, a heal negation
    /// heals, a secret negation anything a secret card does. Hacks do not exist, so that kind cancels nothing.
    /// </summary>
    public override bool DoesNegateEffect(BaseTraitEffect effect, Card source, ActiveTrait active)
    {
        if (active.IsSuppressed() || active.IsSpent() || active.source is not { } own || own.owner == source.OwnerIndex)
            return false;
        return effectType switch
        {
            damage => effect.IsDamageHeal(true),
            heals => effect.IsDamageHeal(false),
            secret => source.GetTemplate()?.type == CardType.Secret,
            _ => false,
        };
    }

    private static void Join(CCG? game, ActiveTrait active)
    {
        var effects = game?.GetBattleEffects();
        if (effects is not null && !effects.Contains(active))
            effects.Add(active);
    }
}
