/*
 * Checks how fusion upgrades turn a stored card template into the template of a higher rank, and
 * what experience a printed rank is worth. FixupAllTemplatesWithFusionUpgrades first ties each
 * upgrade sequence to its unit template; GetCardTemplate then copies the unit and applies the
 * upgrades in stored order up to the asked rank. Several tests edit the loaded rule set before the
 * lookup to reach an edge case.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Rules;

public class FusionRankTests : RulesTest
{
    /// <summary>
    /// The rule set is handed out so that a test can still edit upgrades after the binding. Such
    /// edits take effect because the template holds the same sequence object, not a copy.
    /// </summary>
    private static CardsRuleset BoundCards(out Ruleset ruleset)
    {
        ruleset = LoadRuleset();
        CardsRuleset.FixupAllTemplatesWithFusionUpgrades(ruleset);
        return ruleset.cardsRuleset!;
    }

    /// <summary>
    /// Card 200 is stored with attack 2 and health 3. Rank 2 adds one to each; rank 3 adds defense
    /// 1, one to the cost and trait 530. Asking for 9 stops at rank 3, the last upgrade there is.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 3, 0, 1, 0, CardTemplate.CardTitle.Recruit)]
    [InlineData(2, 2, 3, 4, 0, 1, 0, CardTemplate.CardTitle.Veteran)]
    [InlineData(3, 3, 3, 4, 1, 2, 1, CardTemplate.CardTitle.WarHero)]
    [InlineData(9, 3, 3, 4, 1, 2, 1, CardTemplate.CardTitle.WarHero)]
    public void A_pilot_asked_at_a_rank_gets_every_upgrade_up_to_it(
        int asked, int rank, int attack, int health, int defense, int cost, int addedTraits, CardTemplate.CardTitle title)
    {
        var pilot = Assert.IsType<UnitTemplate>(BoundCards(out _).GetCardTemplate(200, asked));

        Assert.Equal((rank, attack, health, defense, cost, title),
            ((int)pilot.rank, (int)pilot.attack, (int)pilot.health, (int)pilot.defense, (int)pilot.cost, pilot.cardTitle));
        Assert.Equal(addedTraits == 0 ? Array.Empty<int>() : new[] { 530 }, pilot.traits);
    }

    [Fact]
    public void Each_ranked_lookup_is_a_new_copy_and_the_stored_template_is_unchanged()
    {
        var cards = BoundCards(out _);

        var first = cards.GetCardTemplate(200, 3);
        var second = cards.GetCardTemplate(200, 3);

        Assert.NotSame(first, second);
        Assert.NotSame(cards.cards!["200"], first);
        var stored = (UnitTemplate)cards.cards["200"];
        Assert.Equal((1, 2, 3), ((int)stored.rank, (int)stored.attack, (int)stored.health));
        // Trait 530 of rank 3 must go into the copy's traits alone, or later lookups would start
        // with it.
        Assert.Empty(stored.traits);
    }

    [Fact]
    public void Upgrades_stored_out_of_rank_order_stop_the_walk_at_the_first_entry_above_the_rank()
    {
        // An entry above rank 2 comes first in card 201's sequence and ends the walk, so not even
        // the rank changes. Sequences must therefore be stored in rising rank order.
        var pilot = Assert.IsType<UnitTemplate>(BoundCards(out _).GetCardTemplate(201, 2));

        Assert.Equal((1, 1, 2), ((int)pilot.rank, (int)pilot.attack, (int)pilot.health));
    }

    /// <summary>
    /// The whole text must match: "Hero" is not taken for "War Hero", and the card keeps its
    /// Recruit title.
    /// </summary>
    [Theory]
    [InlineData("War Hero", CardTemplate.CardTitle.WarHero)]
    [InlineData("Legendary", CardTemplate.CardTitle.Legendary)]
    [InlineData("Hero", CardTemplate.CardTitle.Recruit)]
    [InlineData("", CardTemplate.CardTitle.Recruit)]
    public void A_title_text_sets_the_title_it_names_and_any_other_text_leaves_it(string text, CardTemplate.CardTitle expected)
    {
        var cards = BoundCards(out var ruleset);
        ruleset.fusionUpgrades!.sequence!["200"].upgrades["2"]!.title = text;

        Assert.Equal(expected, ((UnitTemplate)cards.GetCardTemplate(200, 2)!).cardTitle);
    }

    [Fact]
    public void Upgrade_sums_wrap_at_eight_bits()
    {
        var cards = BoundCards(out var ruleset);
        ((UnitTemplate)cards.cards!["200"]).attack = 127;
        ruleset.fusionUpgrades!.sequence!["200"].upgrades["2"]!.attack = 2;

        // 127 + 2 = 129, which as a signed byte is 129 - 256 = -127.
        Assert.Equal(-127, ((UnitTemplate)cards.GetCardTemplate(200, 2)!).attack);
    }

    [Fact]
    public void Binding_the_rule_set_twice_changes_nothing()
    {
        var cards = BoundCards(out var ruleset);

        CardsRuleset.FixupAllTemplatesWithFusionUpgrades(ruleset);

        var colossar = (UnitTemplate)cards.GetCardTemplate(210, 2)!;
        // Sums applied or bound twice would give a higher health or defense than 7 and 4.
        Assert.Equal((2, 7, 4), ((int)colossar.rank, (int)colossar.health, (int)colossar.defense));
        Assert.Same(ruleset.fusionUpgrades!.sequence!["200"], ((UnitTemplate)cards.cards!["200"]).GetUpgradeSequence());
    }

    [Fact]
    public void Upgrades_of_a_card_that_is_not_a_unit_are_passed_over()
    {
        var cards = BoundCards(out _);

        // A card that is not a unit comes back as the stored object itself, so a caller that
        // changed it would change the rule set.
        Assert.Same(cards.cards!["300"], cards.GetCardTemplate(300, 2));
    }

    [Fact]
    public void Upgrades_keyed_by_text_that_is_not_a_card_id_are_reported_and_passed_over()
    {
        var ruleset = LoadRuleset();
        // The bad key goes in at index 0, so the rank 2 found for card 200 below shows that the
        // binding carries on past it.
        ruleset.fusionUpgrades!.sequence!.Insert(0, "pilot", new FusionUpgradeSequence());

        CardsRuleset.FixupAllTemplatesWithFusionUpgrades(ruleset);

        Assert.True(Logs.Has(LogLevel.Warning, "\"pilot\""));
        Assert.Equal(2, ((UnitTemplate)ruleset.cardsRuleset!.GetCardTemplate(200, 2)!).rank);
    }

    [Theory]
    [InlineData(200, 0)]
    [InlineData(210, 0)]
    [InlineData(300, 0)]
    [InlineData(999, 0)]
    public void The_xp_of_a_minimum_rank_is_zero_for_rank_one_units_other_cards_and_unknown_ids(int templateId, int expected)
    {
        Assert.Equal(expected, LoadRuleset().GetXpForMinimumRank(templateId));
    }

    [Fact]
    public void The_xp_of_a_higher_printed_rank_comes_from_the_table_of_the_unit_kind()
    {
        // The printed ranks are raised by hand, since the units asked about above are worth 0. No
        // binding is needed for this lookup.
        var ruleset = LoadRuleset();
        ((UnitTemplate)ruleset.cardsRuleset!.cards!["212"]).rank = 2;
        ((UnitTemplate)ruleset.cardsRuleset.cards["203"]).rank = 3;

        Assert.Equal((150, 300), (ruleset.GetXpForMinimumRank(212), ruleset.GetXpForMinimumRank(203)));
    }
}
