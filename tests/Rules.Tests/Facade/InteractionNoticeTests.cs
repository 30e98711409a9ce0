/*
 * Follows an interaction notice both ways: sent by the local player it becomes one chat message,
 * and received from the opponent it becomes one event on the screen. The tests also check that
 * neither direction posts to the game server.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Facade;

/// <summary>The interaction notice goes over chat to the opponent only, never to the game server.</summary>
public class InteractionNoticeTests : RulesTest
{
    [Fact]
    public void A_lifted_hand_card_is_told_to_the_opponents_chat_address_without_a_class_name()
    {
        var f = FacadeFixture.Load("match-board.json");

        // The call passes no seat; the playerIndex 0 in the body is filled in by the facade.
        Assert.Equal(Game.SUCCEEDED, f.Game.NotifyPlayerInteraction(1, TargetableArea.EnemyHand, 16, false));

        var (userId, subject, body) = Assert.Single(f.Host.Chat);
        Assert.Equal((5002, ":::INTERACTIONEVENT"), (userId, subject));
        // The exact comparison also proves that $type is absent, unlike in posted records.
        Assert.Equal(JObject.Parse("""{"playerIndex":0,"gameEvent":"Interactions","type":1,"location":"EnemyHand","instanceID":16}"""),
            JObject.Parse(body), JToken.EqualityComparer);
        Assert.Empty(f.Host.Posts);
        Assert.Empty(f.Host.GameEvents);
    }

    [Fact]
    public void A_notice_waits_while_the_server_interface_is_busy()
    {
        var f = FacadeFixture.Load("match-board.json");
        f.Host.Busy = true;

        // The busy host holds back chat as well, although the notice is never posted.
        Assert.Equal(Game.BUSY, f.Game.NotifyPlayerInteraction(0, TargetableArea.EnemyHand, 0, false));
        Assert.Empty(f.Host.Chat);
    }

    [Fact]
    public void A_remote_notice_is_shown_and_sent_nowhere()
    {
        var f = FacadeFixture.Load("match-board.json");
        var notice = FacadeFixture.Event("""{"$type":"GameEventInteractionsParams","playerIndex":1,"gameEvent":"Interactions","type":1,"location":"EnemyHand","instanceID":31}""");

        // Replay shows the notice without echoing it back to chat.
        Assert.Same(GameEventResult.OK_RESULT, f.Replay(() => notice.ReplayEvent(false)));

        Assert.Equal(31, Assert.IsType<GameEventInteractionsParams>(Assert.Single(f.Host.GameEvents)).instanceID);
        Assert.Empty(f.Host.Chat);
        Assert.Empty(f.Host.Posts);
    }
}
