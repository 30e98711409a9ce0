/*
 * Replays server records, kept as JSON text, on one client copy and checks hands, decks, discards
 * and the log the copy writes. The records form a chain that must run in order: both swaps, player
 * 0's end step and end of turn, then the same two for player 1. Each relies on the state the
 * earlier ones left, and a record out of its turn is refused with null. The helper replays as a
 * client, with ReplayEvent(false); one test passes true to act as the deciding side.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Facade;

/// <summary>
/// The server's events of the opening and the first turns, replayed on the local player 0's copy of the
/// opening fixture (both hands of 3: player 0's 1, 2, 3 and player 1's placeholders 101..103; decks of 10).
/// </summary>
public class TurnFlowReplayTests : RulesTest
{
    /// <summary>
    /// Card 1 leaves the hand and the log supplies 11 as template 210, so the hand 1, 2, 3 becomes
    /// 2, 3, 11. One card goes back and one is drawn, which keeps the deck at 10.
    /// </summary>
    private const string OwnSwap = """
        {"$type":"GameEventMulliganParams","playerIndex":0,"gameEvent":"DoInitialSwap","HandCardIdsToReplace":[1],
         "eventResult":{"$type":"InitialSwapEventResult","CardIdsRemovedFromHand":[1],"DeckReplacementIndices":[4]},
         "ccgEventsLog":[{"$type":"MulliganDrawCCGEvent","drawType":"MulliganDraw","CardsData":[{"InstanceId":11,"TemplateId":210,"CardRank":1}],"owner":0}]}
        """;

    /// <summary>
    /// The drawn card 111 has template 0 because player 0 may not see it. The same log carries
    /// player 0's own support offer 44, which is the current offer once this record is replayed.
    /// </summary>
    private const string OpponentSwap = """
        {"$type":"GameEventMulliganParams","playerIndex":1,"gameEvent":"DoInitialSwap","HandCardIdsToReplace":[101],
         "eventResult":{"$type":"InitialSwapEventResult","CardIdsRemovedFromHand":[101],"DeckReplacementIndices":[0]},
         "ccgEventsLog":[
           {"$type":"MulliganDrawCCGEvent","drawType":"MulliganDraw","CardsData":[{"InstanceId":111,"TemplateId":0,"CardRank":0}],"owner":1},
           {"$type":"CardDrawCCGEvent","drawType":"SupportDraw","cardId":44,"templateId":220,"rank":1,"owner":0}]}
        """;

    /// <summary>
    /// This step carries neither a result nor a log.
    /// </summary>
    private static string EndStep(int seat) => $$"""{"$type":"GameEventParams","playerIndex":{{seat}},"gameEvent":"TriggerEndTurnTraits"}""";

    /// <summary>
    /// The turn change comes first and the draws after it belong to player 1, whose turn begins.
    /// The support card is named (template 400) while the two deck cards stay hidden with template
    /// 0.
    /// </summary>
    private const string EndOfPlayer0sTurn = """
        {"$type":"GameEventEndTurnParams","playerIndex":0,"gameEvent":"EndTurn","HandCardIdsToDiscard":[],
         "eventResult":{"$type":"DiscardEventResult","CardIdsRemovedFromHand":[]},
         "ccgEventsLog":[
           {"$type":"TurnChangeCCGEvent","changeType":"NewTurn","playerIndex":1},
           {"$type":"CardDrawCCGEvent","drawType":"SupportDraw","cardId":46,"templateId":400,"rank":1,"owner":1},
           {"$type":"CardDrawCCGEvent","drawType":"DeckDraw","cardId":51,"templateId":0,"rank":0,"owner":1},
           {"$type":"CardDrawCCGEvent","drawType":"DeckDraw","cardId":52,"templateId":0,"rank":0,"owner":1}]}
        """;

    /// <summary>
    /// The discarded card 51 is given by id alone. A test below replaces the exact text of
    /// CardIdsRemovedFromHand and its closing brace, so a change of spelling or spacing here must
    /// be made there too.
    /// </summary>
    private const string EndOfPlayer1sTurn = """
        {"$type":"GameEventEndTurnParams","playerIndex":1,"gameEvent":"EndTurn","HandCardIdsToDiscard":[51],
         "eventResult":{"$type":"DiscardEventResult","CardIdsRemovedFromHand":[51]},
         "ccgEventsLog":[
           {"$type":"TurnChangeCCGEvent","changeType":"NewTurn","playerIndex":0},
           {"$type":"CardDrawCCGEvent","drawType":"SupportDraw","cardId":48,"templateId":220,"rank":1,"owner":0},
           {"$type":"CardDrawCCGEvent","drawType":"DeckDraw","cardId":61,"templateId":200,"rank":1,"owner":0}]}
        """;

    /// <summary>
    /// A null result means the copy refused the event. The record is also kept in a local because a
    /// lambda cannot capture an out parameter.
    /// </summary>
    private static GameEventResult? Replay(FacadeFixture f, string json, out GameEventParams record)
    {
        var e = record = FacadeFixture.Event(json);
        return f.Replay(() => e.ReplayEvent(false));
    }

    [Fact]
    public void The_local_players_replayed_swap_takes_the_revealed_card_and_the_record_carries_the_clients_log()
    {
        var f = FacadeFixture.Load("match-opening.json");

        var result = Replay(f, OwnSwap, out var swap);

        Assert.Equal(new[] { 4 }, Assert.IsType<InitialSwapEventResult>(result).DeckReplacementIndices);
        Assert.Equal(new[] { 2, 3, 11 }, f.Hand(0));
        Assert.IsType<UnitCard>(f.P(0).hand.cards[2]);
        Assert.Equal((10, true), ((int)f.P(0).deck.count, f.P(0).initialCardsSwapped));
        // After the replay the record's log is the one this copy wrote, not the one it was read
        // with.
        Assert.Equal(new[] { "MulliganDraw p0 [11 t210]" }, LogText.Of(swap.ccgEventsLog!));
        Assert.Single(f.Host.GameEvents);
    }

    [Fact]
    public void An_opening_and_two_turns_replayed_draw_placeholders_for_the_opponent_and_real_cards_for_the_local_player()
    {
        var f = FacadeFixture.Load("match-opening.json");

        Assert.NotNull(Replay(f, OwnSwap, out _));
        Assert.NotNull(Replay(f, OpponentSwap, out _));
        Assert.Equal("turn 0 round 0 | cmd 2/2 0/0 | hand 3 3 | deck 10 10 | hp 10 10 | winner -1 | rewards L0/0 L0/0", MatchSnapshot.Of(f.Match));
        Assert.Equal(111, f.P(1).hand.cards[^1].instanceId);
        Assert.Equal(44, f.P(0).supportDeck.GetCurrent()!.instanceId);

        Assert.NotNull(Replay(f, EndStep(0), out _));
        Assert.NotNull(Replay(f, EndOfPlayer0sTurn, out var end0));
        // Card 101 was swapped for 111, which joined at the end, and the turn's draws 51 and 52
        // follow it.
        Assert.Equal(new[] { 102, 103, 111, 51, 52 }, f.Hand(1));
        Assert.All(f.P(1).hand.cards, c => Assert.Equal(0, c.templateId));
        // Player 1's commander heals itself at each of its turn starts (trait 520).
        Assert.Equal(new[] { "NewTurn p1", "SupportDraw 46/1 t400", "DeckDraw 51/1 t0", "DeckDraw 52/1 t0", "TraitActivation 520.1 91/1 [91/1]" },
            LogText.Of(end0.ccgEventsLog!));

        Assert.NotNull(Replay(f, EndStep(1), out _));
        Assert.NotNull(Replay(f, EndOfPlayer1sTurn, out _));
        // Player 0 drew one card, making hand 4 and deck 9. Player 1 drew two and discarded one,
        // so its hand is 3 + 2 - 1 = 4 and its deck 8.
        Assert.Equal("turn 0 round 1 | cmd 4/4 2/2 | hand 4 4 | deck 9 8 | hp 10 10 | winner -1 | rewards L0/0 L0/0", MatchSnapshot.Of(f.Match));
        Assert.Equal((61, 200), (f.P(0).hand.cards[^1].instanceId, f.P(0).hand.cards[^1].templateId));
        Assert.Equal(51, Assert.Single(f.P(1).discard.cards).instanceId);
        // One game event is shown for each of the six replayed records.
        Assert.Equal(6, f.Host.GameEvents.Count);
        Assert.Empty(Errors);
    }

    // The discarded card named as the discard pile shows it to everyone, or (as an older server sends it) by id alone.
    [Theory]
    [InlineData(""",{"InstanceId":51,"TemplateId":210,"CardRank":1}""", 210)]
    [InlineData("", 0)]
    public void The_opponents_hidden_card_discarded_at_the_end_of_its_turn_is_the_card_the_server_names(string named, int template)
    {
        var f = FacadeFixture.Load("match-opening.json");
        // Stops just before the end of player 1's turn, when 51 lies in its hand as a placeholder.
        foreach (var step in new[] { OwnSwap, OpponentSwap, EndStep(0), EndOfPlayer0sTurn, EndStep(1) })
            Assert.NotNull(Replay(f, step, out _));

        // The leading comma of the first row is trimmed because the card stands alone in the
        // array; the second row gives an empty array. Replace returns the text unchanged when
        // nothing matches, so the first row is the one that would expose a mismatch.
        var end = EndOfPlayer1sTurn.Replace("\"CardIdsRemovedFromHand\":[51]}", "\"CardIdsRemovedFromHand\":[51],\"CardsRemovedFromHand\":[" + named.TrimStart(',') + "]}");
        Assert.NotNull(Replay(f, end, out _));

        var discarded = Assert.Single(f.P(1).discard.cards);
        Assert.Equal((51, template), (discarded.instanceId, discarded.templateId));
        // Only the discarded card is revealed; those left in the hand stay placeholders.
        Assert.All(f.P(1).hand.cards, c => Assert.Equal(0, c.templateId));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_deciding_side_names_what_each_card_it_discards_at_the_end_of_a_turn_is()
    {
        var f = FacadeFixture.Load("match-opening.json");
        foreach (var step in new[] { OwnSwap, OpponentSwap, EndStep(0) })
            Assert.NotNull(Replay(f, step, out _));

        // Card 77 is not in player 0's hand. The record has no result because the deciding side
        // works it out.
        var end = FacadeFixture.Event("""{"$type":"GameEventEndTurnParams","playerIndex":0,"gameEvent":"EndTurn","HandCardIdsToDiscard":[2,77]}""");
        var result = Assert.IsType<DiscardEventResult>(f.Replay(() => end.ReplayEvent(true)));

        // The id list repeats the request, 77 included, while the list of named cards and the
        // discard pile hold only card 2, which was really there.
        Assert.Equal(new[] { 2, 77 }, result.CardIdsRemovedFromHand);
        Assert.Equal(new[] { (2, 210, (sbyte)1) }, result.CardsRemovedFromHand!.Select(c => (c.InstanceId, c.TemplateId, c.CardRank)));
        Assert.Equal(2, Assert.Single(f.P(0).discard.cards).instanceId);
    }

    [Fact]
    public void A_replayed_event_the_copy_does_not_allow_answers_none_and_shows_nothing()
    {
        var f = FacadeFixture.Load("match-opening.json");

        // Player 1 cannot end a turn while the opening swaps are still to be made.
        Assert.Null(Replay(f, EndOfPlayer1sTurn, out _));
        // Unlike OwnSwap, this swap lacks the server's result and log, and a client copy does not
        // replay it without them.
        Assert.Null(Replay(f, """{"$type":"GameEventMulliganParams","playerIndex":0,"gameEvent":"DoInitialSwap","HandCardIdsToReplace":[1]}""", out _));

        Assert.Empty(f.Host.GameEvents);
        Assert.Equal(new[] { 1, 2, 3 }, f.Hand(0));
    }
}
