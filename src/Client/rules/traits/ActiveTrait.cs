using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>
/// One effect applied to one card: its source and target, its own copy of the effect's duration, the
/// override value and the suppression and trigger flags. It lives in its target card's
/// <see cref="ActiveCardData.activeTraits"/> and travels with the card; after a match is read it is bound
/// again to the rule set's effect and to its two cards.
/// </summary>
/// <remarks>
/// Its countdown, event pass-through and end are in ActiveTrait.Events.cs, its uses and suppression in
/// ActiveTrait.Charges.cs.
/// </remarks>
public partial class ActiveTrait
{
    /// <summary>This application's own copy of the effect's duration, counted down here.</summary>
    public TraitDuration? durationData;

    /// <summary>The trait id (the effect's <see cref="BaseTraitEffect.traitParentID"/>).</summary>
    public int traitSourceId;

    /// <summary>The effect id (the effect's <see cref="BaseTraitEffect.effectTraitID"/>).</summary>
    public int traitEffectId;

    /// <summary>A value that replaces the effect's own number where the effect class says so; 0 when none.</summary>
    public int dataValue;

    /// <summary>The card whose trait applied the effect.</summary>
    public ActiveTraitCardInfo? source;

    /// <summary>The card that carries it.</summary>
    public ActiveTraitCardInfo? target;

    /// <summary>The effect is suppressed while set.</summary>
    public bool detered;

    /// <summary>A delayed trigger has fired and waits for its delay point.</summary>
    public bool triggered;

    private BaseTraitEffect? trait;

    // The effect's hooks, kept with it: the cards read them for every event and statistic.
    private EffectHooks hooks;

    /// <summary>The record's value is being read (a lent statistic); a match is played on one thread at a time.</summary>
    internal bool BeingRead;

    private Card? traitSource;
    private Card? traitTarget;

    /// <summary>The rule-set effect; none until the application is made or loaded.</summary>
    public BaseTraitEffect? GetTraitInfo() => trait;

    /// <summary>Whether the effect's class answers the hook itself (any of them, for several); no effect answers none.</summary>
    internal bool Answers(EffectHooks hook) => (hooks & hook) != 0;

    /// <summary>The hooks of the effect's class (none until the application is bound to an effect).</summary>
    internal EffectHooks Hooks => hooks;

    public Card? GetTraitSource() => traitSource;

    public Card? GetTraitTarget() => traitTarget;

    /// <summary>A new application of <paramref name="traitInfo"/> by <paramref name="sourceCard"/> on <paramref name="targetCard"/>.</summary>
    public void Init(BaseTraitEffect? traitInfo, Card? targetCard, Card? sourceCard, TraitDuration? duration)
    {
        trait = traitInfo ?? MissingEffect();
        hooks = trait.Hooks;
        traitSource = sourceCard;
        traitTarget = targetCard;
        source = sourceCard is null ? null : ActiveTraitCardInfo.Of(sourceCard);
        target = targetCard is null ? null : ActiveTraitCardInfo.Of(targetCard);
        traitSourceId = trait.traitParentID;
        traitEffectId = trait.effectTraitID;
        detered = false;
        triggered = false;
        durationData = duration?.Copy();
    }

    /// <summary>
    /// Binds an application read from JSON to the rule set's effect of its trait and effect ids; missing
    /// effect data is logged and a plain effect, which does nothing, stands in.
    /// </summary>
    public void Init(CardsRuleset? ruleset, CCG? game, Card owner)
    {
        var effects = ruleset?.GetTraitEffectsList(traitSourceId);
        BaseTraitEffect? effect;
        if (effects is null)
        {
            GameDebug.Error(" INVALID TRAIT! No Trait effects found for trait #{0}", traitSourceId);
            effect = new BaseTraitEffect();
        }
        else
        {
            effect = effects.Find(e => e is not null && e.effectTraitID == traitEffectId);
            if (effect is null)
            {
                // Every later query would read the effect; an inert one keeps the card usable.
                GameDebug.Error(" INVALID TRAIT! No effect #{0} in trait #{1}", traitEffectId, traitSourceId);
                effect = new BaseTraitEffect();
            }
        }
        Init(effect, game, owner);
    }

    /// <summary>Binds a loaded application to <paramref name="newTrait"/> and finds its source and target cards.</summary>
    public void Init(BaseTraitEffect? newTrait, CCG? game, Card owner)
    {
        trait = newTrait ?? MissingEffect();
        hooks = trait.Hooks;
        traitSource = Resolve(source, game, owner);
        traitTarget = Resolve(target, game, owner);
        trait.Init(traitTarget, traitSource, this, game);
    }

    /// <summary>Fills <paramref name="copy"/> for a copy of the match: the same effect, its source and bearer copied through <paramref name="copier"/>.</summary>
    internal void CopyInto(ActiveTrait copy, MatchCopier copier)
    {
        copy.durationData = durationData?.Copy();
        copy.traitSourceId = traitSourceId;
        copy.traitEffectId = traitEffectId;
        copy.dataValue = dataValue;
        copy.source = source;
        copy.target = target;
        copy.detered = detered;
        copy.triggered = triggered;
        copy.trait = trait;
        copy.hooks = hooks;
        copy.traitSource = copier.Card(traitSource);
        copy.traitTarget = copier.Card(traitTarget);
    }

    /// <summary>Whether uses are left.</summary>
    public bool HasCharges() => durationData is { charges: > 0 };

    /// <summary>Whether the application lasts beyond the moment it was made.</summary>
    public bool HasDuration() =>
        durationData is { } d && d.type != TraitDurationType.Instant
        && (d.type == TraitDurationType.Permanent || d.duration > 0);

    private static Card? Resolve(ActiveTraitCardInfo? info, CCG? game, Card owner)
    {
        if (info is null)
            return null;
        return info.Names(owner) ? owner : game?.FindTraitActor(info.owner, info.instanceId);
    }

    private BaseTraitEffect MissingEffect()
    {
        GameDebug.Error(" INVALID TRAIT! null effect data for trait #{0}", traitSourceId);
        return new BaseTraitEffect();
    }
}
