/*
 * Checks the order of cards and the card counter when decks are shuffled, drawn from and added to,
 * and which cards are picked for discarding. A deck's list runs from bottom to top, so the last
 * element is the next card drawn. The counter is a value of its own beside the list, and several
 * tests set the two apart on purpose to see which one the code changes. Shuffles take their
 * numbers from a scripted source that also records the bounds it was asked for.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>Draw decks and card collections: the deciding shuffle, drawing, putting back and choosing discards.</summary>
public class DeckTests : RulesTest
{
    /// <summary>
    /// Ids are given bottom first. Template 200 is the same throughout, because the order tests
    /// look at ids alone.
    /// </summary>
    private static Deck DeckOf(params int[] ids) => new()
    {
        cards = ids.Select(id => new Card { instanceId = id, templateId = 200 }).ToList(),
        count = (sbyte)ids.Length,
    };

    private static int[] Ids(Deck deck) => deck.cards.Select(c => c.instanceId).ToArray();

    /// <summary>
    /// The shuffle finds its random source through the rules context, which must therefore be open
    /// around the call; the using block closes it again even if the shuffle throws.
    /// </summary>
    private static void Shuffle(Deck deck, ScriptedRandom random, bool skip = false)
    {
        using (RulesContext.Enter(null, null, random))
            deck.Shuffle(skip);
    }

    /// <summary>
    /// An empty script and an empty list of requests show that the deck isn't merely left in order
    /// by chance: no number is drawn.
    /// </summary>
    [Fact]
    public void A_deck_of_two_is_never_shuffled()
    {
        var deck = DeckOf(1, 2);
        var random = new ScriptedRandom();

        Shuffle(deck, random);

        Assert.Equal(new[] { 1, 2 }, Ids(deck));
        Assert.Empty(random.Asked);
    }

    /// <summary>
    /// One number is drawn with bounds 0 and 2, the upper one exclusive, and position 2 swaps with
    /// it. Drawing 0 turns 1 2 3 into 3 2 1, drawing 1 turns it into 1 3 2; the top card never
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 3, 2, 1 })]
    [InlineData(1, new[] { 1, 3, 2 })]
    public void A_deck_of_three_only_swaps_its_last_card_with_one_of_the_two_below(int drawn, int[] order)
    {
        var deck = DeckOf(1, 2, 3);
        var random = new ScriptedRandom(drawn);

        Shuffle(deck, random);

        Assert.Equal(order, Ids(deck));
        Assert.Equal(new[] { (0, 2) }, random.Asked);
    }

    [Fact]
    public void The_shuffle_walks_from_the_top_down_to_position_2_drawing_from_below_each_position()
    {
        var deck = DeckOf(1, 2, 3, 4, 5);
        // Traced from 1 2 3 4 5: position 4 swaps with 1 (1 5 3 4 2), position 3 with 0 (4 5 3 1
        // 2), position 2 with 1 (4 3 5 1 2). Server and client need the same bounds in the same
        // order to reach the same deck.
        var random = new ScriptedRandom(1, 0, 1);

        Shuffle(deck, random);

        Assert.Equal(new[] { (0, 4), (0, 3), (0, 2) }, random.Asked);
        Assert.Equal(new[] { 4, 3, 5, 1, 2 }, Ids(deck));
    }

    [Fact]
    public void A_shuffle_told_to_skip_changes_nothing()
    {
        var deck = DeckOf(1, 2, 3, 4);

        Shuffle(deck, new ScriptedRandom(), skip: true);

        Assert.Equal(new[] { 1, 2, 3, 4 }, Ids(deck));
    }

    /// <summary>
    /// With three cards the highest index granted is 2, just below the old top card, so 3 and 7 end
    /// there too; a negative index becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 9, 1, 2, 3 })]
    [InlineData(2, new[] { 1, 2, 9, 3 })]
    [InlineData(3, new[] { 1, 2, 9, 3 })]
    [InlineData(7, new[] { 1, 2, 9, 3 })]
    [InlineData(-4, new[] { 9, 1, 2, 3 })]
    public void A_card_put_back_never_lands_above_the_top_card(int index, int[] order)
    {
        var deck = DeckOf(1, 2, 3);

        deck.InsertCardAtIndex(new Card { instanceId = 9 }, index);

        Assert.Equal(order, Ids(deck));
        Assert.Equal(4, deck.count);
    }

    [Fact]
    public void A_card_put_into_an_empty_list_goes_first_and_counts()
    {
        var deck = new Deck();

        // With no top card to stay below, index 3 is brought down to 0.
        deck.InsertCardAtIndex(new Card { instanceId = 9 }, 3);

        Assert.Equal(new[] { 9 }, Ids(deck));
        Assert.Equal(1, deck.count);
    }

    [Fact]
    public void A_draw_takes_the_last_card_of_the_list_as_a_loaded_card_of_its_class()
    {
        var play = MatchScript.Load("match-opening.json");
        var deck = DeckOf(1, 2);
        deck.cards[1].templateId = 210;
        // Differs from the two cards in the list on purpose: the draw takes one off the counter
        // (10 to 9) and doesn't recount the list.
        deck.count = 10;

        var card = deck.DrawCard(play.Match);

        var colossar = Assert.IsType<UnitCard>(card);
        // The deck held a plain Card; template 210 makes the drawn one a UnitCard with the
        // template's health of 4.
        Assert.Equal((2, 4, 9), (colossar.instanceId, (int)((ActiveUnitCardData)colossar.activeData!).currentHealth, (int)deck.count));
        Assert.Equal(new[] { 1 }, Ids(deck));
    }

    [Fact]
    public void A_draw_from_an_empty_list_gives_nothing_and_keeps_the_count()
    {
        var deck = new Deck { count = 6 };

        Assert.Null(deck.DrawCard(new CCG()));
        Assert.Equal(6, deck.count);
    }

    [Fact]
    public void A_hidden_card_drawn_into_a_hand_stays_a_placeholder_and_takes_its_new_owner()
    {
        var play = MatchScript.Load("match-opening.json");
        // No template id is set, so it stays 0, the mark of a card whose face isn't known. Drawing
        // it must not look up a template, hence the check for errors at the end.
        var deck = new Deck { cards = { new Card { instanceId = 51 } }, count = 4 };
        var hand = new CardCollection();

        var card = hand.DrawFromDeck(deck, play.Match, 1);

        Assert.Equal((51, 0, (sbyte)1, 0), (card!.instanceId, card.templateId, card.activeData!.owner, card.xp));
        Assert.Same(card, Assert.Single(hand.cards));
        Assert.Equal(3, deck.count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_highest_cost_cards_come_first_and_a_short_collection_gives_all_its_cards()
    {
        var play = MatchScript.Load("match-board.json");
        var hand = play.P(0).hand;

        Assert.Equal(new[] { 15 }, hand.GetHighestCostCards(1).Select(c => c.instanceId));
        // 15 costs 3 and comes first. 16 costs 1, as 17 does, and is taken before it.
        Assert.Equal(new[] { 15, 16 }, play.P(0).GetAutoDiscardCards(2).Select(c => c.instanceId));
        // Asking for more cards than the five in hand gives the hand's own list, not a copy, so
        // changing the result would change the hand.
        Assert.Same(hand.cards, hand.GetHighestCostCards(6));
        // Answers by how many cards the hand exceeds the limit: 5 - 4 = 1, and 0 rather than a
        // negative number when it is below.
        Assert.Equal(1, play.P(0).HandSizeGreaterThan(4));
        Assert.Equal(0, play.P(0).HandSizeGreaterThan(9));
    }
}
