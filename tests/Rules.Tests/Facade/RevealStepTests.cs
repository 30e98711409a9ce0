/*
 * Feeds hand-written server log records to GameStateLogUpdater.Update on the board fixture's match
 * and checks what that leaves in the hands, deck lists, support offers and queue of server values.
 * Log turns the record text into events, and Reveal runs one update inside the fixture's Replay,
 * so one Reveal call stands for one event's log. The event itself is not replayed, so the cards
 * stay where the update put them: a deployed card is still in the hand and a drawn card still in
 * the deck list.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules.Facade;

/// <summary>
/// The reveal step before a replayed event. The board fixture: local player 0 with support offer 41;
/// player 1's hand holds the placeholders 31, 32, 33.
/// </summary>
public class RevealStepTests : RulesTest
{
    /// <summary>
    /// Takes records separated by commas and adds the brackets itself, so a test can pass one
    /// record or several.
    /// </summary>
    private static List<CCGEventData> Log(string records) => JsonMapper.Read<List<CCGEventData>>("[" + records + "]")!;

    /// <summary>
    /// Only owner, card and template vary; the region and slot are fixed, even when the owner is
    /// player 0.
    /// </summary>
    private static string Deploy(int owner, int card, int template) =>
        $$"""{"$type":"CardTransitionCCGEvent","transition":"DeployUnit","targetRegion":"Player1","cardId":{{card}},"templateId":{{template}},"rank":1,"playerOwner":{{owner}},"targetSlot":2}""";

    /// <summary>
    /// Replay wants a function with a result, so the lambda returns a 0 that nobody reads.
    /// </summary>
    private static void Reveal(FacadeFixture f, string records) => f.Replay(() =>
    {
        GameStateLogUpdater.Update(f.Match, Log(records));
        return 0;
    });

    [Fact]
    public void The_opponents_deployed_placeholder_becomes_the_real_card_in_its_place()
    {
        var f = FacadeFixture.Load("match-board.json");

        Reveal(f, Deploy(1, 32, 210));

        var card = Assert.IsType<UnitCard>(f.P(1).hand.cards[1]);
        Assert.Equal((32, 210, (sbyte)1), (card.instanceId, card.templateId, card.activeData!.owner));
        // The ids and their order are as before, so the real card took index 1 instead of being
        // removed and added again at the end.
        Assert.Equal(new[] { 31, 32, 33 }, f.Hand(1));
        Assert.Equal(1, f.Host.Count(GameUIEvent.RefreshHand));
    }

    /// <summary>
    /// Each row changes one value of the deploy that does reveal (owner 1, card 32, template 210),
    /// so each condition is tested alone.
    /// </summary>
    [Theory]
    [InlineData(0, 32, 210)]
    [InlineData(1, 77, 210)]
    [InlineData(1, 32, 999)]
    public void A_deploy_of_the_local_player_of_a_card_not_in_the_hand_or_of_an_unknown_template_reveals_nothing(int owner, int card, int template)
    {
        var f = FacadeFixture.Load("match-board.json");

        Reveal(f, Deploy(owner, card, template));

        Assert.All(f.P(1).hand.cards, c => Assert.Equal(0, c.templateId));
        Assert.Empty(f.Host.UIEvents);
    }

    [Fact]
    public void Drawn_cards_go_to_the_front_of_their_owners_deck_list_so_the_first_drawn_is_on_top()
    {
        var f = FacadeFixture.Load("match-board.json");

        // Each card goes in at index 0, so player 0's list grows as 51, then 61 51, then 62 61 51.
        // Template 0 still makes a hidden card, while 999 makes none, so 53 is missing from the
        // result.
        Reveal(f, """
            {"$type":"CardDrawCCGEvent","drawType":"DeckDraw","cardId":51,"templateId":200,"rank":1,"owner":0},
            {"$type":"CardDrawCCGEvent","drawType":"DeckDraw","cardId":52,"templateId":0,"rank":0,"owner":1},
            {"$type":"MulliganDrawCCGEvent","drawType":"MulliganDraw","CardsData":[{"InstanceId":61,"TemplateId":210,"CardRank":1},{"InstanceId":62,"TemplateId":0,"CardRank":0}],"owner":0},
            {"$type":"CardDrawCCGEvent","drawType":"DeckDraw","cardId":53,"templateId":999,"rank":1,"owner":0}
            """);

        Assert.Equal(new[] { (62, 0), (61, 210), (51, 200) }, f.P(0).deck.cards.Select(c => (c.instanceId, c.templateId)));
        Assert.IsType<UnitCard>(f.P(0).deck.cards[2]);
        var hidden = Assert.Single(f.P(1).deck.cards);
        Assert.Equal((52, 0, (sbyte)1), (hidden.instanceId, hidden.templateId, hidden.activeData!.owner));
        // The count is held apart from the list: player 0's is 10 while only three cards are
        // listed.
        Assert.Equal((10, 9), ((int)f.P(0).deck.count, (int)f.P(1).deck.count));
    }

    [Fact]
    public void An_owners_first_support_offer_of_the_log_empties_its_support_list()
    {
        var f = FacadeFixture.Load("match-board.json");

        // The first record removes the fixture's offer 41 and puts in 45; the second must not
        // empty the list again, so 46 lands in front of 45.
        Reveal(f, """
            {"$type":"CardDrawCCGEvent","drawType":"SupportDraw","cardId":45,"templateId":220,"rank":1,"owner":0},
            {"$type":"CardDrawCCGEvent","drawType":"SupportDraw","cardId":46,"templateId":400,"rank":1,"owner":0}
            """);

        Assert.Equal(new[] { 46, 45 }, f.P(0).supportDeck.cards.Select(c => c.instanceId));
        Assert.All(f.P(0).supportDeck.cards, c => Assert.IsType<UnitCard>(c));
    }

    [Fact]
    public void A_deciding_support_deck_takes_no_revealed_offer()
    {
        var f = FacadeFixture.Load("match-board.json");
        // Without this call the same record would list 45, as the test above shows.
        f.P(0).supportDeck.SetupForFUE();

        Reveal(f, """{"$type":"CardDrawCCGEvent","drawType":"SupportDraw","cardId":45,"templateId":220,"rank":1,"owner":0}""");

        Assert.Empty(f.P(0).supportDeck.cards);
    }

    /// <summary>
    /// In the second row 32 is revealed, then 99 is not in the hand and ends the walk, so 33 keeps
    /// template 0. The refresh is skipped as well, although 32 has already changed.
    /// </summary>
    [Theory]
    [InlineData("32:201 33:200", "0 201 200", 1)]
    [InlineData("32:201 99:200 33:200", "0 201 0", 0)]
    public void The_opponents_cards_discarded_by_an_effect_are_revealed_until_one_is_missing(string listed, string templates, int refreshes)
    {
        var f = FacadeFixture.Load("match-board.json");
        var cards = string.Join(",", listed.Split(' ').Select(p => p.Split(':')).Select(p => $$"""{"InstanceId":{{p[0]}},"TemplateId":{{p[1]}},"CardRank":1}"""));

        Reveal(f, $$"""{"$type":"DiscardEffectCCGEvent","playerIndex":1,"cardsInfo":[{{cards}}],"effectId":1,"traitId":592}""");

        Assert.Equal(templates, string.Join(" ", f.P(1).hand.cards.Select(c => c.templateId)));
        Assert.Equal(refreshes, f.Host.Count(GameUIEvent.RefreshHand));
    }

    [Fact]
    public void The_step_empties_the_deck_lists_and_the_old_server_values_then_queues_the_new_ones_in_order()
    {
        var f = FacadeFixture.Load("match-board.json");
        // Card 70 and value 9 are leftovers that the log does not mention, so only the emptying
        // can remove them.
        f.P(0).deck.cards.Add(new Card { instanceId = 70, templateId = 200 });
        f.Game.AddServerValue(9);

        Reveal(f, """
            {"$type":"ServerDataEvent","dataType":"ServerRandomInt","dataValue":1},
            {"$type":"ServerDataEvent","dataType":"ServerNewID","dataValue":-7}
            """);

        Assert.Empty(f.P(0).deck.cards);
        // A leftover 9 would be answered first and fall outside [0, 2). The new id is the queued
        // -7, not the -1 passed in.
        Assert.Equal((1, -7), f.Replay(() => (f.Game.GetServerIntValue(0, 2), f.Game.GetServerNewID(-1))));
    }
}
