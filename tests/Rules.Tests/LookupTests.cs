/*
 * Checks that template lookups hand out shared objects: a trait template stays the same instance
 * after its effects entry has left the rule set, and a card generated from a ranked template keeps
 * that very template.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules;

public class LookupTests : RulesTest
{
    [Fact]
    public void A_trait_lookup_leaves_the_shared_trait_as_the_rule_set_was_read()
    {
        var cards = LoadRuleset().cardsRuleset!;
        var trait = cards.GetTraitTemplate(545)!;
        var effects = trait.effects;

        // The entry goes only after the first lookup, so a second lookup that built the trait anew
        // would fail the identity checks.
        cards.effects!.Remove("545");

        Assert.Same(trait, cards.GetTraitTemplate(545));
        Assert.Same(effects, trait.effects);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_card_made_from_a_ranked_template_keeps_that_template_without_a_second_lookup(int rank)
    {
        var ruleset = LoadRuleset();
        CardsRuleset.FixupAllTemplatesWithFusionUpgrades(ruleset);
        var cards = ruleset.cardsRuleset!;
        var ranked = cards.GetCardTemplate(200, rank)!;

        var fresh = ranked.GenerateCard(cards)!;
        var copy = fresh.GenerateAndInit(cards, null);

        Assert.Same(ranked, fresh.GetTemplate());
        Assert.Equal(ranked.rank, copy.GetTemplate()!.rank);
        Assert.Equal(((UnitTemplate)ranked).attack, ((UnitTemplate)copy.GetTemplate()!).attack);
    }
}
