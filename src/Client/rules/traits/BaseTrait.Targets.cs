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

    /// <summary>Whether the trait may be played on a region as a whole (burn cards and secrets).</summary>
    // TODO(traits): the targeting rules decide; until they exist a trait accepts every region.
    public virtual bool CanActivate(RegionEnum region, sbyte owner) => true;

    /// <summary>Whether the trait may be played on that stack (which may be missing) in that region.</summary>
    // TODO(traits): the targeting rules decide; until they exist a trait accepts every stack.
    public virtual bool CanActivate(CardStack? target, RegionEnum region, sbyte owner) => true;

    /// <summary>Whether the trait may be played on the card, by the source's owner: asked on the card's first stack.</summary>
    public bool CanActivate(Card? target, Card source, RegionEnum region, CCG game) =>
        CanActivate(target is null ? null : game.FindCardStack(target).FirstOrDefault(), region, source.OwnerIndex);

    /// <summary>Whether one of the effects would reach a card if the trait were played on that stack and region.</summary>
    // TODO(traits): the target preview of the effects decides; until it exists every trait with an effect has targets.
    public virtual bool HasActiveTargets(Card card, CardStack? target, RegionEnum region, CCG game) =>
        effects.Any(e => e is not null);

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
}
