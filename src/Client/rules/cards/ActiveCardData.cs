using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>The per-match state of a card: the effects applied to it, one activation flag per trait, its owner.</summary>
public partial class ActiveCardData
{
    /// <summary>The trait effects applied to this card.</summary>
    public List<ActiveTrait>? activeTraits = new();

    /// <summary>One flag per entry of the card's traits, set once that trait has been activated in this match.</summary>
    public bool[]? traitActivated;

    /// <summary>The owner's seat.</summary>
    public sbyte owner;

    // The hooks of the applied effects together, for the list and length they were read from: every event
    // and statistic asks them. The rules mark them stale when they apply or end an effect; a list changed
    // elsewhere (replaced, or of another length) is read again.
    private List<ActiveTrait>? hooksOf;
    private int hooksCount = -1;
    private EffectHooks appliedHooks;

    /// <summary>The hooks that the classes of the applied effects answer, together.</summary>
    internal EffectHooks AppliedHooks()
    {
        var list = activeTraits;
        if (list is null)
            return EffectHooks.None;
        if (ReferenceEquals(list, hooksOf) && list.Count == hooksCount)
            return appliedHooks;
        var found = EffectHooks.None;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is { } active)
                found |= active.Hooks;
        }
        hooksOf = list;
        hooksCount = list.Count;
        appliedHooks = found;
        return found;
    }

    /// <summary>Applies an effect to the card: it joins the applied effects, the newest last.</summary>
    internal void AddApplied(ActiveTrait active)
    {
        (activeTraits ??= new List<ActiveTrait>()).Add(active);
        hooksCount = -1;
    }

    /// <summary>An applied effect leaves the card.</summary>
    internal void RemoveApplied(ActiveTrait active)
    {
        activeTraits?.Remove(active);
        hooksCount = -1;
    }

    /// <summary>Fresh per-match state for <paramref name="card"/>: every activation flag cleared.</summary>
    public virtual void Setup(Card card)
    {
        var count = card.GetNumTraits();
        if (traitActivated is null || traitActivated.Length != count)
            traitActivated = new bool[count];
        else
            Array.Clear(traitActivated);
    }

    /// <summary>
    /// Binds the applied effects read from JSON to the rule set and the match, and repairs an activation
    /// flag array that does not fit the card's traits (a placeholder's is left alone).
    /// </summary>
    public void Init(CardsRuleset? ruleset, CCG? game, Card ownerCard)
    {
        activeTraits ??= new List<ActiveTrait>();
        for (var i = activeTraits.Count - 1; i >= 0; i--)
            activeTraits[i]?.Init(ruleset, game, ownerCard);
        hooksCount = -1;

        if (ownerCard.templateId == 0)
            return;
        var count = ownerCard.GetNumTraits();
        if (traitActivated is null || traitActivated.Length != count)
        {
            GameDebug.Error("Active Data Init for card {0} - traitActivated is invalid!", ownerCard.instanceId);
            traitActivated = new bool[count];
        }
    }

    /// <summary>A copy for a copy of the match: the applied effects copied through <paramref name="copier"/>.</summary>
    internal virtual ActiveCardData CopyFor(MatchCopier copier) => CopyFields(new ActiveCardData(), copier);

    private protected ActiveCardData CopyFields(ActiveCardData copy, MatchCopier copier)
    {
        copy.owner = owner;
        copy.traitActivated = traitActivated is null ? null : (bool[])traitActivated.Clone();
        copy.activeTraits = copier.Applied(activeTraits);
        return copy;
    }

    /// <summary>Ends every applied effect, the newest first; an effect may end others on its way out.</summary>
    public void DeactivateTraits()
    {
        var list = activeTraits;
        if (list is null)
            return;
        for (var i = list.Count - 1; i >= 0; i = Math.Min(i, list.Count) - 1)
            list[i]?.Deactivate(true);
    }
}
