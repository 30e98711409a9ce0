namespace CardClient.Rules;

/// <summary>Makes its card intercept the other side's attacks.</summary>
/// <remarks>
/// While its record lives it is also one of the match's battle effects, which the attack checks read: the
/// entry is the very record that sits on the intercepting card (<see cref="ActiveTrait.GetTraitTarget"/>),
/// so whoever drops a card's records without ending them finds the entries by that card.
/// </remarks>
public partial class InterceptPassive : BaseTraitEffect
{
    /// <summary>Recorded on the card, and among the match's battle effects for as long as it lives there.</summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        base.Apply(card, source, active, game);
        if (card.activeData?.activeTraits?.Contains(active) == true)
            Join(game, active);
    }

    /// <summary>The battle effects are not part of the match's JSON: a loaded record joins them again.</summary>
    public override void Init(Card? card, Card? source, ActiveTrait active, CCG? game)
    {
        if ((game ?? RulesContext.CurrentMatch) is { } match)
            Join(match, active);
    }

    public override void Deactivate(ActiveTrait active)
    {
        RulesContext.CurrentMatch?.GetBattleEffects().Remove(active);
        base.Deactivate(active);
    }

    public override bool IsIntercept(ActiveTrait active) => !active.IsSuppressed();

    // A match rebuilt twice must not count one record twice, or ending it would leave a stale entry.
    private static void Join(CCG match, ActiveTrait active)
    {
        var effects = match.GetBattleEffects();
        if (!effects.Contains(active))
            effects.Add(active);
    }
}
