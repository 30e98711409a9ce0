namespace CardClient.Rules;

/// <summary>Questions about the current match's rule-set traits by id; each answers null or false without a match.</summary>
public static class TraitUtility
{
    public static BaseTrait? Find(int traitId) => RulesContext.CurrentMatch?.GetCardRule()?.GetTraitTemplate(traitId);

    public static List<BaseTraitEffect>? FindEffects(int traitId) => RulesContext.CurrentMatch?.GetCardRule()?.GetTraitEffectsList(traitId);

    /// <summary>Whether some effect of the trait is of exactly that class.</summary>
    public static bool HasTraitEffect(int traitId, Type type) => FindEffects(traitId)?.Any(e => e?.GetType() == type) ?? false;

    /// <summary>Whether the trait's first effect with that id is of exactly that class.</summary>
    public static bool IsTraitEffect(int traitId, int effectId, Type type) =>
        FindEffects(traitId)?.FirstOrDefault(e => e is not null && e.effectTraitID == effectId)?.GetType() == type;

    /// <summary>A name for logs: with a current rule set, the class of the effect (or its id when the trait has no such effect).</summary>
    public static string DebugName(int traitId, int effectId)
    {
        if (RulesContext.CurrentRuleset?.cardsRuleset is not { } cards)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Trait [{0}:{1}]", traitId, effectId);
        var effect = cards.GetTraitEffectsList(traitId)?.FirstOrDefault(e => e is not null && e.effectTraitID == effectId);
        var name = effect?.GetType().Name ?? effectId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Trait {0} ({1}) [{2}:{3}]", traitId, name, traitId, effectId);
    }
}
