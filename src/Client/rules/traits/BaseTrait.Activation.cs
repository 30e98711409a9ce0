namespace CardClient.Rules;

// A trait acting: its effects run stage by stage in priority order, or its trigger is armed. The stages of
// an activation and of a trigger's firing cover different priorities, and both are planned here.
public partial class BaseTrait
{
    /// <summary>
    /// Runs the trait for <paramref name="card"/> on the target stack: a trait holding a trigger only arms it
    /// (with the targeting of its primary effect); any other runs its effects in
    /// <see cref="GetActivationOrder"/>. The effects captured for this activation end with it.
    /// </summary>
    public virtual void Activate(Card card, CardStack? target, RegionEnum region, CCG game)
    {
        if (GetTrigger(0) is { } trigger)
            trigger.ActivateTrigger(card, target, game, GetPrimaryTargeting(0)?.targets);
        else
        {
            foreach (var stage in ActivationOrder())
                stage.Effect.Activate(card, target, region, game);
        }
        game.PurgeTemporaryEffects();
    }

    /// <summary>
    /// The effects of an activation in the order they run. With a highest priority above 0, the stages 0 to
    /// that priority (included) each run their effects in list order, and negative priorities never run;
    /// when no priority is above 0, every effect runs in list order, whatever its priority.
    /// </summary>
    public List<BaseTraitEffect> GetActivationOrder()
    {
        var present = Effects().ToList();
        var max = MaxPriority();
        if (max == 0)
            return present;
        var order = new List<BaseTraitEffect>();
        for (var stage = 0; stage <= max; stage++)
            order.AddRange(present.Where(e => e.priority == stage));
        return order;
    }

    /// <summary>
    /// The steps of a firing of a trigger of priority <paramref name="triggerPriority"/>. When no priority is
    /// above 0, every effect in list order. Otherwise the stages run from the trigger's own priority up to,
    /// but not including, the highest priority (so effects at the highest priority never run by a firing);
    /// at a stage above the trigger's own, a trigger of that priority or more is armed instead and the stages
    /// stop. The trigger effects among the steps that are not chained are passed over by the firing.
    /// </summary>
    public List<TraitStage> GetFiringStages(sbyte triggerPriority)
    {
        var present = Effects().ToList();
        var max = MaxPriority();
        if (max == 0)
            return present.Select(e => new TraitStage(e, false)).ToList();
        var stages = new List<TraitStage>();
        for (var stage = (int)triggerPriority; stage < max; stage++)
        {
            if (stage > triggerPriority && GetTrigger(Stat8.Wrap(stage)) is { } chained)
            {
                stages.Add(new TraitStage(chained, true));
                break;
            }
            stages.AddRange(present.Where(e => e.priority == stage).Select(e => new TraitStage(e, false)));
        }
        return stages;
    }

    /// <summary>The trigger with the lowest priority at or above <paramref name="limit"/>, the earlier on a tie; null when none.</summary>
    public BaseTraitEffect? GetTrigger(sbyte limit)
    {
        BaseTraitEffect? found = null;
        if (effects is null)
            return null;
        for (var i = 0; i < effects.Count; i++)
        {
            if (effects[i] is { } effect && effect.IsTrigger() && effect.priority >= limit && (found is null || effect.priority < found.priority))
                found = effect;
        }
        return found;
    }

    /// <summary>Whether one of the effects would reach a card if the trait were played on that stack and region; the later effects are not asked.</summary>
    public virtual bool HasActiveTargets(Card card, CardStack? target, RegionEnum region, CCG game)
    {
        foreach (var effect in effects)
        {
            if (effect is not null && effect.HasAppliedTarget(card, target, region, game))
                return true;
        }
        return false;
    }

    /// <summary>
    /// As <see cref="HasActiveTargets(Card, CardStack?, RegionEnum, CCG)"/> for a trait of this class,
    /// asking only the effects that never read the stack (<paramref name="pastTheStack"/>) or only the others.
    /// </summary>
    internal bool HasActiveTargets(Card card, CardStack? target, RegionEnum region, CCG game, bool pastTheStack)
    {
        foreach (var effect in effects)
        {
            if (effect is not null && effect.ReachesPastTheStack() == pastTheStack && effect.HasAppliedTarget(card, target, region, game))
                return true;
        }
        return false;
    }

    /// <summary>The highest priority among the effects, 0 when none is above it.</summary>
    internal int MaxPriority()
    {
        var max = 0;
        foreach (var effect in effects)
        {
            if (effect is not null && effect.priority > max)
                max = effect.priority;
        }
        return max;
    }

    /// <summary>The effects of <see cref="GetActivationOrder"/>, walked without a list.</summary>
    internal StageWalk ActivationOrder() => new(effects, 0, MaxPriority(), firing: false);

    /// <summary>The steps of <see cref="GetFiringStages"/>, walked without a list.</summary>
    internal StageWalk FiringStages(sbyte triggerPriority) => new(effects, triggerPriority, MaxPriority(), firing: true, this);

    private IEnumerable<BaseTraitEffect> Effects() => effects?.Where(e => e is not null) ?? Enumerable.Empty<BaseTraitEffect>();
}
