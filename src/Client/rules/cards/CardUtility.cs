namespace CardClient.Rules;

/// <summary>
/// Static questions about cards. Every one answers false or null for a missing card.
/// </summary>
/// <remarks>The questions that search the current match are in CardUtility.Match.cs.</remarks>
public static partial class CardUtility
{
    public static bool IsEqual(Card? card, int instanceId, int ownerId) =>
        card is not null && card.instanceId == instanceId && card.activeData?.owner == ownerId;

    public static bool IsUnit(Card? card) => card is UnitCard;

    public static bool IsSecret(Card? card) => IsType(card, CardType.Secret);

    public static bool IsCommander(Card? card) => IsType(card, CardType.Commander);

    public static bool IsSupport(Card? card) => IsType(card, CardType.Support);

    public static bool IsPilot(Card? card) => IsType(card, CardType.Pilot);

    public static bool IsColossar(Card? card) => IsType(card, CardType.Colossar);

    public static bool IsInstallation(Card? card) =>
        card?.GetTemplate() is not null && card.GetUnitType() == UnitType.Installation;

    /// <summary>One of its own traits has that id, or one of its applied effects comes from that trait.</summary>
    public static bool HasTrait(Card? card, int traitId) =>
        card is not null
        && (card.HasTrait(traitId) || (card.activeData?.activeTraits?.Any(a => a is not null && a.traitSourceId == traitId) ?? false));

    /// <summary>
    /// The first effect of exactly that class: over its own traits and their effects in order, then over
    /// its applied effects.
    /// </summary>
    public static BaseTraitEffect? GetTraitEffect(Card? card, Type effectType)
    {
        if (card is null)
            return null;
        foreach (var effect in OwnEffects(card))
        {
            if (effect.GetType() == effectType)
                return effect;
        }
        return card.activeData?.activeTraits?
            .FirstOrDefault(a => a?.GetTraitInfo()?.GetType() == effectType)?.GetTraitInfo();
    }

    public static bool HasTraitEffect(Card? card, Type effectType) => GetTraitEffect(card, effectType) is not null;

    /// <summary>The effect with that id in its own trait with that id; else that of its first matching applied effect.</summary>
    public static BaseTraitEffect? GetTraitEffect(Card? card, int traitId, int effectId)
    {
        if (card is null)
            return null;
        for (var i = 0; i < card.GetNumTraits(); i++)
        {
            if (card.GetTrait(i) is { } trait && trait.traitId == traitId
                && trait.effects?.FirstOrDefault(e => e is not null && e.effectTraitID == effectId) is { } own)
                return own;
        }
        return card.activeData?.activeTraits?
            .FirstOrDefault(a => a is not null && a.traitSourceId == traitId && a.traitEffectId == effectId)?.GetTraitInfo();
    }

    /// <summary>Its own trait with that id holds a trigger.</summary>
    public static bool IsTraitTriggered(Card? card, int traitId)
    {
        for (var i = 0; i < (card?.GetNumTraits() ?? 0); i++)
        {
            if (card!.GetTrait(i) is { } trait && trait.traitId == traitId && (trait.effects?.Any(e => e is not null && e.IsTrigger()) ?? false))
                return true;
        }
        return false;
    }

    public static bool CanAttack(Card? card) => card is not null && card.HasAttack();

    private static bool IsType(Card? card, CardType type) => card?.GetTemplate()?.type == type;

    private static IEnumerable<BaseTraitEffect> OwnEffects(Card card)
    {
        for (var i = 0; i < card.GetNumTraits(); i++)
        {
            if (card.GetTrait(i)?.effects is not { } effects)
                continue;
            foreach (var effect in effects)
            {
                if (effect is not null)
                    yield return effect;
            }
        }
    }
}
