/*
 * Checks what a card is worth when retired and when its experience lets it rank up. Generate makes
 * a card at a given rank and sets its xp, without the setup a match needs. Readiness is asked in
 * two ways: against a table passed in, or against the table of the rule set that RulesContext
 * holds at that moment.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules;

public class CardValueTests : RulesTest
{
    private readonly Ruleset _ruleset = LoadRuleset();

    private Card Generate(int templateId, int xp = 0, sbyte rank = 1)
    {
        var card = _ruleset.cardsRuleset!.GetCardTemplate(templateId, rank)!.GenerateCard(_ruleset.cardsRuleset)!;
        card.xp = xp;
        card.rank = rank;
        return card;
    }

    /// <summary>
    /// Only the pilots and the Colossar give back xp. The commander pays credits but returns 0 xp
    /// despite its 500, and the resource card pays nothing at all.
    /// </summary>
    [Theory]
    [InlineData(202, 37, 48, 102)]   // an ultra-rare pilot
    [InlineData(201, 10, 33, 68)]    // a rare pilot
    [InlineData(203, 99, 44, 99)]    // an uncommon pilot: no rarity factor
    [InlineData(211, 0, 50, 100)]    // an exclusive Colossar
    [InlineData(100, 500, 600, 0)]   // an exclusive commander
    [InlineData(310, 0, 31, 0)]      // a rare secret
    [InlineData(300, 80, 25, 0)]     // a burn card
    [InlineData(600, 40, 0, 0)]      // a resource card
    public void Retiring_pays_by_card_type_xp_and_rarity(int templateId, int xp, int credits, int retiredXp)
    {
        var card = Generate(templateId, xp);

        Assert.Equal((credits, retiredXp), (card.CreditsIfRetired(), card.XpIfRetired()));
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    [InlineData(0, false)]
    public void A_rank_one_card_is_ready_to_rank_up_once_its_xp_reaches_the_next_ranks_sum(int xp, bool ready)
    {
        // A rank 1 card is measured against the rank 2 entry: 100 is enough, 99 is not, and the
        // 300 of rank 3 plays no part.
        var table = new List<CardXPEntry?> { new() { Rank = 1, XPRequired = 0 }, new() { Rank = 2, XPRequired = 100 }, new() { Rank = 3, XPRequired = 300 } };

        Assert.Equal(ready, Generate(200, xp).IsReadyToRankUp(table));
    }

    [Fact]
    public void A_card_without_xp_is_never_ready_even_when_the_next_rank_asks_for_none()
    {
        // XPRequired stays 0 here, so comparing with the table alone would pass a card with 0 xp;
        // it is refused all the same, and 1 xp is enough.
        var free = new List<CardXPEntry?> { new() { Rank = 1 }, new() { Rank = 2 } };

        Assert.False(Generate(200, 0).IsReadyToRankUp(free));
        Assert.True(Generate(200, 1).IsReadyToRankUp(free));
    }

    /// <summary>
    /// Pilots need 100 for rank 2 and 400 for rank 3, a Colossar needs 150 for rank 2, and a burn
    /// card is not ready even with 1000.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 1, true)]
    [InlineData(200, 399, 2, false)]
    [InlineData(200, 400, 2, true)]
    [InlineData(210, 100, 1, false)]
    [InlineData(210, 150, 1, true)]
    [InlineData(300, 1000, 1, false)]
    public void Readiness_uses_the_current_rule_sets_table_of_the_unit_kind(int templateId, int xp, sbyte rank, bool ready)
    {
        var card = Generate(templateId, xp, rank);

        using (RulesContext.Enter(null, _ruleset, null))
            Assert.Equal(ready, card.IsReadyToRankUp());
        // Once the context is left there is no current rule set to take a table from, and the
        // answer is false for every row.
        Assert.False(card.IsReadyToRankUp());
    }

    [Theory]
    [InlineData(200, 1, true)]
    [InlineData(200, 3, false)]
    [InlineData(210, 2, true)]
    [InlineData(300, 1, false)]
    public void Only_a_combat_unit_below_the_last_rank_of_its_table_can_rank_up(int templateId, sbyte rank, bool canRankUp)
    {
        var card = Generate(templateId, 0, rank);

        using (RulesContext.Enter(null, _ruleset, null))
        {
            Assert.Equal(canRankUp, card.CanRankUp());
            // The burn card is given the pilot table too, so having a table does not mean that a
            // card can rank up.
            Assert.Same(templateId == 210 ? _ruleset.colossarXpRanksRuleset : _ruleset.pilotXpRanksRuleset, card.GetRanksRulset());
        }
    }
}
