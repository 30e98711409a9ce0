using CardClient.Rules;

namespace CardClient.Tests.Rules.Facade;

/// <summary>
/// Support decks that are never shuffled, whose repeater (400) player 0 deploys from the offer: at its next
/// turn start the server makes a new copy of the repeater, which goes to the front of the deck, and offers
/// the top card within the command points. Both clients must count the copy and take its new id as the
/// server did, whichever card is offered.
/// </summary>
public class RepeaterCopyReplayTests : RulesTest
{
    private const int Repeater = 50;

    [Theory]
    [InlineData(new[] { 400, 220, 222 }, false)]
    [InlineData(new[] { 400, 401 }, true)]
    public void A_repeater_copy_the_server_makes_at_a_turn_start_counts_and_takes_its_new_id_on_both_clients(int[] support, bool copyOffered)
    {
        var play = new ServerAndClients(support);
        for (var turns = 0; play.Match.players[0].supportDeck.GetCurrent()?.instanceId != Repeater; turns++)
        {
            Assert.True(turns < 6, "the repeater was never offered");
            play.EndTurn(play.Match.playerTurn);
            AssertClientsFollow(play);
        }
        Assert.Equal(0, play.Match.playerTurn);
        play.Play(play.Find(0, a => a.Kind == MatchActionKind.Deploy && a.CardId == Repeater));
        play.EndTurn(0);
        AssertClientsFollow(play);

        play.EndTurn(1);

        var deck = play.Match.players[0].supportDeck;
        var copy = Assert.Single(deck.cards, c => c.templateId == 400);
        Assert.Equal((support.Length, copyOffered), ((int)deck.count, deck.GetCurrent() == copy));
        Assert.Contains(play.LastLog, r => r is ServerDataEvent { dataType: CCGEventType.ServerNewID } id && id.dataValue == copy.instanceId);
        AssertClientsFollow(play);
        Assert.Empty(Errors);
    }

    private static void AssertClientsFollow(ServerAndClients play)
    {
        var server = ServerAndClients.View(play.Match);
        for (var seat = 0; seat < play.Clients.Length; seat++)
            Assert.Equal($"seat {seat}: {server}", $"seat {seat}: {ServerAndClients.View(play.Clients[seat].gameState!)}");
    }
}
