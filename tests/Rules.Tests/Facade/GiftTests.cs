/*
 * Covers the gift at three levels: the rule itself on the match, the replay of a server record on
 * a client, and the replay on the side that decides the outcome. The id of the new card links
 * them: the rule counts down from -1, a client takes the id found in the record's log, and the
 * deciding side writes the id it gave into that log. ServerGift is the shared record, and the last
 * test strips its result before use.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Rules.Facade;

/// <summary>
/// The debug gift of a card and command points. The board fixture: player 0 with 4 of 5 command points
/// to spend (the cap is 5) and hand 15..19; new ids count down from -1.
/// </summary>
public class GiftTests : RulesTest
{
    private const string ServerGift = """
        {"$type":"GameEventCheat_GiveCardAndCmdPts","playerIndex":0,"gameEvent":"Cheat_GiveCardAndCmdPts","cardTemplateId":200,"cardRank":2,"commandPoints":3,
         "eventResult":{"$type":"GameEventCheat_GiveCardAndCmdPtsResult","playerIndex":0,"cardTemplateId":200,"cardRank":2,"commandPoints":3},
         "ccgEventsLog":[{"$type":"ServerDataEvent","dataType":"ServerNewID","dataValue":-7}]}
        """;

    [Fact]
    public void The_gift_adds_command_points_within_the_cap_and_a_new_card_to_the_hand()
    {
        var f = FacadeFixture.Load("match-board.json");

        // Calls the rule directly but still inside Replay, which enters the rules scope for the
        // call.
        Assert.True(f.Replay(() => f.Match.GiveCardAndCmdPts(0, 200, 2, 3)));

        // 4 points plus 3 would be 7; the cap holds them at 5.
        Assert.Equal(5, f.P(0).resources.commandUnits);
        var card = f.P(0).hand.cards[^1];
        Assert.Equal((-1, 200, (sbyte)2, (sbyte)0), (card.instanceId, card.templateId, card.rank, card.activeData!.owner));
        // The order is checked too: the points are refreshed before the hand.
        Assert.Equal(new[] { (GameUIEvent.RefreshPlayerValues, (object?)null), (GameUIEvent.RefreshHand, true) }, f.Host.UIEvents);
        Assert.True(Logs.Has(LogLevel.Warning, "**** CCG.GiveCardAndCmdPts - Spanwed New Card * -1"));
    }

    /// <summary>
    /// Template 0 and the unknown 999 add no card, yet the gift still counts as applied. Row two
    /// also takes 9 from 4 points, which stops at 0. Seat 2 does not exist, so that call answers
    /// false and player 0 keeps 5 cards and 4 points.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true, 5)]
    [InlineData(0, 999, -9, true, 5)]
    [InlineData(2, 200, 1, false, 5)]
    public void The_gift_of_no_card_an_unknown_card_or_to_an_unknown_seat_adds_no_card(int seat, int template, int points, bool applied, int handCount)
    {
        var f = FacadeFixture.Load("match-board.json");

        Assert.Equal(applied, f.Replay(() => f.Match.GiveCardAndCmdPts(seat, template, 1, points)));

        Assert.Equal(handCount, f.P(0).hand.cards.Count);
        Assert.Equal(points < 0 ? 0 : 4, f.P(0).resources.commandUnits);
    }

    [Fact]
    public void A_replayed_gift_takes_the_servers_new_id_and_is_shown_even_while_a_request_is_in_flight()
    {
        var f = FacadeFixture.Load("match-board.json");
        f.Host.Busy = true;
        var gift = FacadeFixture.Event(ServerGift);

        Assert.IsType<GameEventCheat_GiveCardAndCmdPtsResult>(f.Replay(() => gift.ReplayEvent(false)));

        Assert.Equal(-7, f.P(0).hand.cards[^1].instanceId);
        // The counter moves on from the server's -7, so the next new card cannot get the same id.
        Assert.Equal(-8, f.Match.nextSummonInstanceId);
        Assert.IsType<GameEventCheat_GiveCardAndCmdPts>(Assert.Single(f.Host.GameEvents));
    }

    [Fact]
    public void A_replayed_gift_without_a_card_or_points_is_not_applied()
    {
        var f = FacadeFixture.Load("match-board.json");
        var gift = FacadeFixture.Event("""
            {"$type":"GameEventCheat_GiveCardAndCmdPts","playerIndex":0,"gameEvent":"Cheat_GiveCardAndCmdPts",
             "eventResult":{"$type":"GameEventCheat_GiveCardAndCmdPtsResult","playerIndex":0,"cardTemplateId":0,"commandPoints":0}}
            """);

        Assert.Null(f.Replay(() => gift.ReplayEvent(false)));
        Assert.Empty(f.Host.GameEvents);
    }

    [Fact]
    public void The_deciding_side_makes_the_gift_from_the_request_and_logs_the_new_id_it_gave()
    {
        var f = FacadeFixture.Load("match-board.json");
        f.Game.Host = null;
        f.Game.RecordsServerValues = true;
        var gift = FacadeFixture.Event(ServerGift);
        // With the result removed, the values checked below can come only from the request. The
        // record's log still holds -7 at this point; afterwards its single entry is -1, the id
        // this side gave.
        gift.eventResult = null;

        var made = Assert.IsType<GameEventCheat_GiveCardAndCmdPtsResult>(f.Replay(() => gift.ReplayEvent(true)));

        Assert.Equal((0, 200, 2, 3), ((int)made.playerIndex, made.cardTemplateId, made.cardRank, made.commandPoints));
        var newId = Assert.IsType<ServerDataEvent>(Assert.Single(gift.ccgEventsLog!));
        Assert.Equal((CCGEventType.ServerNewID, -1), (newId.dataType, newId.dataValue));
    }
}
