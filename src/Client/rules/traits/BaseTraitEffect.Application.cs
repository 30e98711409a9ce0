using CardClient.Shell;

namespace CardClient.Rules;

// Whether an effect reaches a card, and what applying it leaves behind.
public partial class BaseTraitEffect
{
    /// <summary>Tries the card and applies the effect when it fits; answers whether it fitted.</summary>
    public bool CheckAndApplyTrait(Card card, Card source, CCG game, bool checkRange, bool onDeploy)
    {
        var applies = DoesApply(card, source, game, checkRange, onDeploy);
        if (applies)
            Apply(card, source, GenerateActiveTrait(card, source, game), game);
        return applies;
    }

    /// <summary>
    /// Whether the effect of <paramref name="source"/> reaches the card. Outside an activation
    /// (<paramref name="onDeploy"/> false: an aura reaching a card deployed or moved later) only a permanent
    /// effect does. With <paramref name="checkRange"/> the card must be in the area; then the scope's owner
    /// test (not for the trigger scopes), the not-self scopes, and the kind and condition.
    /// </summary>
    public virtual bool DoesApply(Card card, Card source, CCG game, bool checkRange, bool onDeploy)
    {
        if (targets is null)
            return false;
        if (!onDeploy && durationData?.type != TraitDurationType.Permanent)
            return false;
        if (checkRange && !InRange(card, source, game))
            return false;
        if (targets.scope is not (TraitTargetScope.TriggeringUnit or TraitTargetScope.TriggerTarget))
        {
            var owned = card.OwnerIndex == source.OwnerIndex ? targets.CheckFriendly() : targets.CheckEnemy();
            if (!owned || (targets.ExcludesSelf() && card.EqualsTo(source)))
                return false;
        }
        return targets.DoesMatchType(card);
    }

    /// <summary>
    /// Records the application on the card, suppressed from the start when the effect is deterable and the
    /// card is stunned or deterred. Effects that act at once override this and leave no record.
    /// </summary>
    public virtual void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (deterable && card.IsCardTraitsDetered())
            active.detered = true;
        card.activeData?.AddApplied(active);
    }

    /// <summary>
    /// A new application of this effect by <paramref name="source"/> on <paramref name="card"/>, with its own
    /// copy of the duration. It takes the override value of the first application on the card that offers one.
    /// </summary>
    public ActiveTrait GenerateActiveTrait(Card card, Card source, CCG game)
    {
        var active = new ActiveTrait();
        active.Init(this, card, source, durationData);
        var applied = card.activeData?.activeTraits;
        for (var i = 0; applied is not null && i < applied.Count; i++)
        {
            if (applied[i] is not { } other)
                continue;
            if (other.GetTraitInfo() is not { } effect)
            {
                GameDebug.Error("Activated Trait is Missing Trait Data! effect:{0} trait:{1}", other.traitEffectId, other.traitSourceId);
                continue;
            }
            var value = effect.GetOverrideData(other);
            if (value != 0)
            {
                active.dataValue = value;
                break;
            }
        }
        return active;
    }

    /// <summary>
    /// Applies the effect over the stacks the targeting finds (the region only counts for the area
    /// CurrentRegion). A random scope draws one card from those that fit with the server's value; every
    /// other scope tries each card. Each stack is walked pilot, secrets newest first, primary card, ejected
    /// card. The cards applied to are added to <paramref name="appliedTo"/> when given.
    /// </summary>
    /// <param name="ignoreSelf">Kept for the callers' sake; it changes nothing.</param>
    public void CheckGlobalApply(Card card, RegionEnum region, CCG game, bool ignoreSelf, List<Card>? appliedTo)
    {
        if (targets is null)
            return;
        var stacks = game.FindCards(targets, SearchRegion(region), card);
        if (targets.scope is TraitTargetScope.RandomFriendly or TraitTargetScope.RandomEnemy)
        {
            var pool = stacks.SelectMany(s => s.ApplicationOrder()).Where(c => DoesApply(c, card, game, false, true)).ToList();
            if (pool.Count == 0)
                return;
            var index = ServerValues.Next(0, pool.Count);
            if (index < 0 || index >= pool.Count)
            {
                GameDebug.Warning("Trait {0}.{1} drew {2} for a pool of {3}; nothing is applied", traitParentID, effectTraitID, index, pool.Count);
                return;
            }
            var picked = pool[index];
            Apply(picked, card, GenerateActiveTrait(picked, card, game), game);
            appliedTo?.Add(picked);
            return;
        }
        foreach (var stack in stacks)
        {
            foreach (var candidate in stack.ApplicationOrder())
            {
                if (CheckAndApplyTrait(candidate, card, game, false, true))
                    appliedTo?.Add(candidate);
            }
        }
    }

    /// <summary>False for effects aimed at their own card or one stack; else whether the scope reaches beyond one stack.</summary>
    public bool HasBroadTargetRange()
    {
        if (targets is null || targets.area is TargetableArea.Self or TargetableArea.UnitStack)
            return false;
        return targets.scope is not (TraitTargetScope.Self or TraitTargetScope.UnitStack);
    }

    private bool InRange(Card card, Card source, CCG game) => targets.area switch
    {
        TargetableArea.UnitStack => game.FindFirstStack(card) is not null,
        TargetableArea.Self => card.EqualsTo(source),
        TargetableArea.CurrentRegion => TraitTargeting.RegionOf(game, card) == TraitTargeting.RegionOf(game, source),
        _ => targets.CheckRegion(TraitTargeting.RegionOf(game, card), source.OwnerIndex),
    };
}
