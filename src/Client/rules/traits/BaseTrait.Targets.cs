namespace CardClient.Rules;

// What the placement rules ask a trait before they play its card: where it may be played and whether it
// would reach anything there.
public partial class BaseTrait
{
    /// <summary>
    /// The effect whose targeting decides where the trait is played: the first targeting-only effect of
    /// exactly that priority, else the first marked primary, else the first effect; null without effects.
    /// </summary>
    public BaseTraitEffect? GetPrimaryTargeting(sbyte priority)
    {
        if (priority != 0)
            return FindPrimaryTargeting(priority);
        // Asked of every trait for every slot a listing or a check looks at: kept for the list it was found in.
        var known = primaryTargeting;
        if (known is null || !ReferenceEquals(known.Effects, effects) || known.Count != effects.Count)
            primaryTargeting = known = new PrimaryTargeting(effects, effects.Count, FindPrimaryTargeting(0));
        return known.Effect;
    }

    /// <summary>The primary targeting of priority 0, with the effect list (and its length) it was found in; one object, so that it is read whole.</summary>
    private sealed record PrimaryTargeting(List<BaseTraitEffect> Effects, int Count, BaseTraitEffect? Effect);

    private PrimaryTargeting? primaryTargeting;

    private BaseTraitEffect? FindPrimaryTargeting(sbyte priority)
    {
        BaseTraitEffect? marked = null;
        BaseTraitEffect? first = null;
        foreach (var effect in effects)
        {
            if (effect is null)
                continue;
            if (effect.TargetTrait() && effect.priority == priority)
                return effect;
            marked ??= effect.targetPrimary ? effect : null;
            first ??= effect;
        }
        return marked ?? first;
    }

    /// <summary>
    /// Whether the trait may be played on a region as a whole (burn cards and secrets): a drop-anywhere
    /// targeting may; an area scope when the area holds the region; a one-shot or burn-card trait aimed at a
    /// commander, a hand or a discard pile; nothing else.
    /// </summary>
    public virtual bool CanActivate(RegionEnum region, sbyte owner)
    {
        if (GetPrimaryTargeting(0) is not { } primary)
            return false;
        if (DropsAnywhere(primary))
            return true;
        if (primary.targets is not { } targeting)
            return false;
        if (targeting.HasAreaTarget())
            return targeting.CheckRegion(region, owner);
        return traitType is TraitType.OneShot or TraitType.BurnCard
            && targeting.area is TargetableArea.FriendlyCommander or TargetableArea.EnemyCommander or TargetableArea.FriendlyHand
                or TargetableArea.EnemyHand or TargetableArea.FriendlyDiscard or TargetableArea.EnemyDiscard;
    }

    /// <summary>
    /// Whether the trait may be played on that stack (which may be missing) in that region, by player
    /// <paramref name="owner"/>: an area scope needs only the region; otherwise the stack's card must fit
    /// the scope's owner test, the kind, the region and the commander areas, and must not be protected
    /// against the trait's kind.
    /// </summary>
    public virtual bool CanActivate(CardStack? target, RegionEnum region, sbyte owner)
    {
        if (GetPrimaryTargeting(0) is not { } primary)
            return false;
        if (DropsAnywhere(primary))
            return true;
        if (primary.targets is not { } targeting || targeting.area == TargetableArea.Self)
            return false;
        if (targeting.HasAreaTarget())
            return targeting.CheckRegion(region, owner);
        if (target?.primaryCard is not { } card)
            return false;
        var owned = card.OwnerIndex == owner ? targeting.CheckFriendly() : targeting.CheckEnemy();
        if (!owned || !targeting.DoesMatchType(card) || !targeting.CheckRegion(region, owner))
            return false;
        var isCommander = card.GetTemplate()?.type == CardType.Commander;
        if (!isCommander && targeting.area is TargetableArea.FriendlyCommander or TargetableArea.EnemyCommander or TargetableArea.AnyCommander)
            return false;
        if (targeting.area == TargetableArea.BattleFieldNC && isCommander)
            return false;
        return traitType switch
        {
            TraitType.BurnCard => !card.HasStatusEffect(ApplyStatus.cannotTargetBurn),
            TraitType.OneShot => !card.HasStatusEffect(ApplyStatus.cannotTargetTrait),
            TraitType.Secret => !card.HasStatusEffect(ApplyStatus.cannotTargetSecret),
            _ => true,
        };
    }

    /// <summary>
    /// What <see cref="CanActivate(CardStack?, RegionEnum, sbyte)"/> of this class answers on every stack of
    /// the region: 1 (played anywhere, or on an area that holds it), 0 (no targeting, aimed at its own card,
    /// or an area that does not hold it), -1 when the stack's card decides.
    /// </summary>
    internal sbyte OnEveryStackOf(RegionEnum region, sbyte owner)
    {
        if (GetPrimaryTargeting(0) is not { } primary)
            return 0;
        if (DropsAnywhere(primary))
            return 1;
        if (primary.targets is not { } targeting || targeting.area == TargetableArea.Self)
            return 0;
        if (targeting.HasAreaTarget())
            return targeting.CheckRegion(region, owner) ? (sbyte)1 : (sbyte)0;
        return -1;
    }

    /// <summary>
    /// Whether the trait's answer on a stack does not depend on the stack: it is played anywhere or on an
    /// area (not on its own card), and none of its effects reaches the stack it is played on.
    /// </summary>
    internal bool AimsPastTheStack()
    {
        // As CanActivate(CardStack?, RegionEnum, sbyte) answers: only a targeting of one card reads the stack.
        if (GetPrimaryTargeting(0) is { } primary && !DropsAnywhere(primary)
            && primary.targets is { } aim && aim.area != TargetableArea.Self && !aim.HasAreaTarget())
            return false;
        foreach (var effect in effects)
        {
            if (effect is not null && !effect.ReachesPastTheStack())
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether <see cref="CanActivate(CardStack?, RegionEnum, sbyte)"/> refuses a stack without a card in
    /// every region: the trait is of this class and its primary targeting aims at one card (or is missing).
    /// </summary>
    internal bool RefusesEveryEmptyStack()
    {
        if (GetType() != typeof(BaseTrait))
            return false;
        if (GetPrimaryTargeting(0) is not { } primary)
            return true;
        if (DropsAnywhere(primary))
            return false;
        if (primary.targets is not { } aim || aim.area == TargetableArea.Self)
            return true;
        return !aim.HasAreaTarget();
    }

    /// <summary>Whether the primary targeting (priority 0) is a targeting-only effect that lets the card be dropped on any slot.</summary>
    public bool CanDropAnywhere() => GetPrimaryTargeting(0) is { } primary && DropsAnywhere(primary);

    /// <summary>Whether the trait may be played on the card, by the source's owner: asked on the card's first stack.</summary>
    public bool CanActivate(Card? target, Card source, RegionEnum region, CCG game) =>
        CanActivate(target is null ? null : game.FindFirstStack(target), region, source.OwnerIndex);

    /// <summary>Ends every application of this trait on the card, the newest first; the source is not read.</summary>
    public virtual void Deactivate(Card card, Card? source)
    {
        var list = card.activeData?.activeTraits;
        if (list is null)
            return;
        for (var i = list.Count - 1; i >= 0; i = Math.Min(i, list.Count) - 1)
        {
            if (list[i] is { } active && active.traitSourceId == traitId)
                active.Deactivate(true);
        }
    }

    private static bool DropsAnywhere(BaseTraitEffect primary) => primary.TargetTrait() && primary is TargetEffect { dropAnywhere: true };
}
