using System.Globalization;
using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>One-off cards and traits a test adds to the rule set before the match is rebuilt.</summary>
internal static class RulesetPatch
{
    /// <summary>A unit template copied from another, under a new id and with the given traits.</summary>
    public static void AddUnit(Ruleset ruleset, int id, int copyOf, params int[] traits)
    {
        var cards = ruleset.cardsRuleset!.cards!;
        var source = (UnitTemplate)cards[Key(copyOf)];
        cards[Key(id)] = new UnitTemplate(source) { cardId = id, traits = traits };
    }

    /// <summary>A trait with the given effects, each told it belongs to the trait.</summary>
    public static void AddTrait(Ruleset ruleset, int id, TraitType type, params BaseTraitEffect[] effects)
    {
        foreach (var effect in effects)
            effect.traitParentID = id;
        ruleset.cardsRuleset!.traits![Key(id)] = new BaseTrait { traitId = id, traitType = type };
        ruleset.cardsRuleset.effects![Key(id)] = effects.ToList();
    }

    /// <summary>The effects that applications of a trait read from JSON bind to.</summary>
    public static void SetEffects(Ruleset ruleset, int traitId, params BaseTraitEffect[] effects) =>
        ruleset.cardsRuleset!.effects![Key(traitId)] = effects.ToList();

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
}
