using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>
/// A card, in the collection or in a match. Its public fields travel in the match and inventory JSON; its
/// template, traits and cost are rebuilt from the rule set when it is loaded. The class follows the
/// template's class: plain cards (burn cards, secrets), entities, units, commanders and resources.
/// </summary>
/// <remarks>
/// Placement, combat and the event hooks of a card are added by the rules that use them, as further
/// virtual operations of this class tree.
/// </remarks>
public partial class Card : Item
{
    /// <summary>The per-match state; absent for collection cards until created.</summary>
    public ActiveCardData? activeData;

    /// <summary>The card's accumulated XP.</summary>
    public int xp;

    public sbyte rank = 1;

    /// <summary>The PvE state; may be absent.</summary>
    public CardAvailability? availability;

    /// <summary>The template at the card's rank.</summary>
    protected CardTemplate? template;

    /// <summary>The rule set's shared traits, one per id of the template's traits, in the same order.</summary>
    protected BaseTrait[]? cardTraits;

    /// <summary>The template's command cost.</summary>
    protected sbyte currentCost;

    public Card()
    {
    }

    /// <summary>A card that shares <paramref name="other"/>'s per-match data and traits; the caller drops the source.</summary>
    public Card(Card other)
        : this()
    {
        Copy(other);
    }

    /// <summary>The owner's seat, 0 while the card has no per-match data.</summary>
    internal sbyte OwnerIndex => activeData?.owner ?? 0;

    /// <summary>Copies identity, template, progression, per-match data and traits; the availability is read again on load.</summary>
    public void Copy(Card? other)
    {
        if (other is null)
            return;
        instanceId = other.instanceId;
        templateId = other.templateId;
        template = other.template;
        xp = other.xp;
        rank = other.rank;
        bundle = other.bundle;
        activeData = other.activeData;
        cardTraits = other.cardTraits;
        currentCost = other.currentCost;
        if (!string.IsNullOrEmpty(other.gameData))
            gameData = other.gameData;
    }

    public CardTemplate? GetTemplate() => template;

    public void SetTemplate(CardTemplate? cardTemplate) => template = cardTemplate;

    public int GetNumTraits() => cardTraits?.Length ?? 0;

    public BaseTrait? GetTrait(int index) =>
        cardTraits is not null && index >= 0 && index < cardTraits.Length ? cardTraits[index] : null;

    public bool HasTrait(int traitId)
    {
        if (cardTraits is null)
            return false;
        foreach (var trait in cardTraits)
        {
            if (trait is not null && trait.traitId == traitId)
                return true;
        }
        return false;
    }

    /// <summary>The first one-shot trait not yet activated in this match; null when none is left.</summary>
    public BaseTrait? GetActivationTrait()
    {
        if (cardTraits is null)
            return null;
        var activated = activeData?.traitActivated;
        for (var i = 0; i < cardTraits.Length; i++)
        {
            var trait = cardTraits[i];
            var used = activated is not null && i < activated.Length && activated[i];
            if (trait is not null && trait.traitType == TraitType.OneShot && !used)
                return trait;
        }
        return null;
    }

    /// <summary>The command cost with the command modifiers of the applied effects; the sum wraps at 8 bits.</summary>
    public sbyte GetCurrentCost()
    {
        var total = (int)currentCost;
        if ((AppliedHooks() & EffectHooks.GetCommandMod) == 0)
            return currentCost;
        foreach (var active in ActiveTraits())
        {
            if (active.Answers(EffectHooks.GetCommandMod) && active.GetTraitInfo() is { } effect)
                total += effect.GetCommandMod(active);
        }
        return Stat8.Wrap(total);
    }

    /// <summary>Whether an applied effect with that effect id is live (not deterred).</summary>
    public virtual bool HasActiveTraitEffect(int effectId)
    {
        foreach (var active in ActiveTraits())
        {
            if (active.traitEffectId == effectId && !active.detered)
                return true;
        }
        return false;
    }

    /// <summary>Whether an applied effect of that trait is live (not deterred).</summary>
    public virtual bool HasActiveSourceTrait(int traitId)
    {
        foreach (var active in ActiveTraits())
        {
            if (active.traitSourceId == traitId && !active.detered)
                return true;
        }
        return false;
    }

    /// <summary>Whether an applied effect, the newest first, gives the card that status.</summary>
    public bool HasStatusEffect(int effectID)
    {
        var list = activeData?.activeTraits;
        if (list is null)
            return false;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var active = list[i];
            if (active?.GetTraitInfo() is { } effect && effect.IsStatusEffect(effectID, active))
                return true;
        }
        return false;
    }

    /// <summary>Whether the card is stunned or deterred; an applied effect without effect data is logged and passed over.</summary>
    public bool IsCardTraitsDetered()
    {
        var list = activeData?.activeTraits;
        if (list is null)
            return false;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var active = list[i];
            if (active is null)
                continue;
            var effect = active.GetTraitInfo();
            if (effect is null)
            {
                GameDebug.Error("Card {0} has missing trait data on Active Trait index {1} !!!!!!!! {2} !!!!!!", instanceId, i, active);
                continue;
            }
            if (effect.IsStatusEffect(ApplyStatus.deter, active) || effect.IsStatusEffect(ApplyStatus.stun, active))
                return true;
        }
        return false;
    }

    /// <summary>Whether an applied effect makes the card intercept; a Colossar also through its pilot.</summary>
    public bool HasIntercept()
    {
        foreach (var active in ActiveTraits())
        {
            if (active.GetTraitInfo() is { } effect && effect.IsIntercept(active))
                return true;
        }
        return HasPilot() && GetEmbarkedPilot() is { } pilot && pilot.HasIntercept();
    }

    /// <summary>Whether one of the card's own applied effects lets it ignore intercept.</summary>
    public bool IgnoresIntercept()
    {
        foreach (var active in ActiveTraits())
        {
            if (active.GetTraitInfo() is { } effect && effect.IgnoreIntercept(active))
                return true;
        }
        return false;
    }

    public bool EqualsTo(Card? other) =>
        other is not null && other.instanceId == instanceId && other.activeData?.owner == activeData?.owner;

    /// <summary>Cards have no modified names.</summary>
    public string? GetModifiedName() => null;

    /// <summary>Orders higher current costs first.</summary>
    public static int SortByCommandCostDescending(Card card1, Card card2) =>
        card2.GetCurrentCost().CompareTo(card1.GetCurrentCost());

    /// <summary>The card itself when it has that instance id and owner; subclasses search what hangs on them.</summary>
    public virtual Card? FindTraitActor(int cardId, int ownerId) =>
        instanceId == cardId && activeData is not null && activeData.owner == ownerId ? this : null;

    public virtual List<Card>? GetSecrets() => null;

    public virtual UnitType GetUnitType() => UnitType.NumTypes;

    public virtual bool HasActed() => true;

    /// <summary>Whether any of the given action bits is taken; a plain card has taken all but the deploy.</summary>
    public virtual bool HasActed(sbyte actions) => actions != ActiveEntityCardData.Deploy;

    public virtual bool HasAnyActionsAvailable() => false;

    public virtual bool HasAttack() => false;

    public virtual bool HasPilot() => false;

    public virtual EntityCard? GetEmbarkedPilot() => null;

    public virtual bool IsImmobile() => true;

    /// <summary>The applied effects, oldest first, skipping empty entries.</summary>
    private protected AppliedEffects ActiveTraits() => new(activeData?.activeTraits);

    /// <summary>The effects of the card's own traits: traits in order, then each trait's effects in order.</summary>
    private protected OwnEffects OwnTraitEffects() => new(cardTraits);
}
