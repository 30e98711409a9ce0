/*
 * Checks that discards and quick-chat messages take effect exactly once, although they can reach
 * the client up to three times: from the local call, in the reply to the post, and again as a
 * replayed event. The tests send the action through Game, feed a reply to the handler kept in
 * Host.Posts, or replay a parsed record, and then count the entries in Host.GameEvents. The
 * opponent's records have no local call before them, so for those the replay itself must apply and
 * show the action.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules.Facade;

/// <summary>
/// The two local actions that do not wait for the server's list: a discard is applied at once, a
/// quick-chat message is shown at once; neither is applied or shown a second time when it comes back.
/// The board fixture's event count is 2.
/// </summary>
public class DiscardAndMessageTests : RulesTest
{
    private const string Board = "match-board.json";

    /// <summary>
    /// Builds a reply body by hand. The sequence number is what the handler compares with the event
    /// count, and a null result leaves eventResult out altogether.
    /// </summary>
    private static string Response(int sequenceNum, string? result = null) =>
        "{\"sequenceNum\":" + sequenceNum + (result is null ? "" : ",\"eventResult\":" + result) + "}";

    [Fact]
    public void A_local_discard_leaves_the_hand_at_once_is_posted_and_shown()
    {
        var f = FacadeFixture.Load(Board);

        Assert.Equal(Game.SUCCEEDED, f.Game.DoCardDiscard(0, new[] { 16 }, false, false));

        Assert.Equal(new[] { 15, 17, 18, 19 }, f.Hand(0));
        // Card 25 was in the discard pile already; 16 is added behind it.
        Assert.Equal(new[] { 25, 16 }, f.P(0).discard.cards.Select(c => c.instanceId));
        // This compares text, not parsed JSON, so property order counts as well.
        Assert.Equal("""{"$type":"GameEventDiscardParams","playerIndex":0,"gameEvent":"DiscardCard","HandCardIdsToDiscard":[16]}""",
            f.Host.Posted.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(new[] { 16 }, Assert.IsType<GameEventDiscardParams>(Assert.Single(f.Host.GameEvents)).HandCardIdsToDiscard);
    }

    /// <summary>
    /// The fixture's count is 2. A reply numbered 2 matches it and moves it to 3, while a reply
    /// numbered 5 does not match and leaves it at 2.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(5, 2)]
    public void The_discard_reply_moves_the_event_count_past_the_discard_only_when_it_names_the_count(int sequenceNum, int count)
    {
        var f = FacadeFixture.Load(Board);
        f.Game.DoCardDiscard(0, new[] { 16 }, false, false);

        f.Host.Posts[0].Reply(200, Response(sequenceNum, """{"$type":"DiscardEventResult","CardIdsRemovedFromHand":[16]}"""));

        Assert.Equal(count, f.Game.currentEventCount);
        // The server's result names a card that has left the hand: its check refuses it, nothing is shown again.
        Assert.Equal(new[] { 15, 17, 18, 19 }, f.Hand(0));
        // The one event is from the local call; the reply adds none.
        Assert.Single(f.Host.GameEvents);
    }

    [Fact]
    public void The_discard_reply_applies_a_server_result_naming_a_card_still_in_the_hand()
    {
        var f = FacadeFixture.Load(Board);
        f.Game.DoCardDiscard(0, new[] { 16 }, false, false);

        // The result names 17 although 16 was discarded. Since 17 is still in the hand it passes
        // the check and leaves too, so 15, 17, 18, 19 becomes 15, 18, 19 and a second event is
        // shown.
        f.Host.Posts[0].Reply(200, Response(2, """{"$type":"DiscardEventResult","CardIdsRemovedFromHand":[17]}"""));

        Assert.Equal(new[] { 15, 18, 19 }, f.Hand(0));
        Assert.Equal(2, f.Host.GameEvents.Count);
    }

    [Fact]
    public void The_local_players_own_discard_fetched_again_answers_a_plain_success_and_leaves_the_hand_alone()
    {
        var f = FacadeFixture.Load(Board);
        f.Game.DoCardDiscard(0, new[] { 16 }, false, false);
        var discard = FacadeFixture.Event("""{"$type":"GameEventDiscardParams","playerIndex":0,"gameEvent":"DiscardCard","HandCardIdsToDiscard":[16],"eventResult":{"$type":"DiscardEventResult","CardIdsRemovedFromHand":[16]}}""");

        // For the local seat the answer is the shared OK_RESULT, not the DiscardEventResult the
        // record carries. The opponent's discard below answers with that result instead.
        Assert.Same(GameEventResult.OK_RESULT, f.Replay(() => discard.ReplayEvent(false)));
        Assert.Equal(new[] { 15, 17, 18, 19 }, f.Hand(0));
        Assert.Single(f.Host.GameEvents);
    }

    [Fact]
    public void The_opponents_discard_is_applied_on_replay_and_answers_the_servers_result()
    {
        var f = FacadeFixture.Load(Board);
        var discard = FacadeFixture.Event("""{"$type":"GameEventDiscardParams","playerIndex":1,"gameEvent":"DiscardCard","HandCardIdsToDiscard":[32],"eventResult":{"$type":"DiscardEventResult","CardIdsRemovedFromHand":[32]}}""");

        var result = f.Replay(() => discard.ReplayEvent(false));

        Assert.Equal(new[] { 32 }, Assert.IsType<DiscardEventResult>(result).CardIdsRemovedFromHand);
        Assert.Equal(new[] { 31, 33 }, f.Hand(1));
        Assert.Equal(32, Assert.Single(f.P(1).discard.cards).instanceId);
        Assert.Single(f.Host.GameEvents);
    }

    [Fact]
    public void The_local_players_message_is_shown_once_when_sent_and_not_again_when_it_comes_back()
    {
        var f = FacadeFixture.Load(Board);

        Assert.Equal(Game.SUCCEEDED, f.Game.SendMessage(0, 3, false));
        // The reply numbered 2 matches the count and raises it to 3. The replay that follows must
        // not raise it again, which the last assertion checks.
        f.Host.Posts[0].Reply(200, Response(2));
        var back = FacadeFixture.Event("""{"$type":"GameEventMessageParams","playerIndex":0,"gameEvent":"Message","messageId":3}""");

        Assert.Same(GameEventResult.OK_RESULT, f.Replay(() => back.ReplayEvent(false)));
        Assert.Equal(3, Assert.IsType<GameEventMessageParams>(Assert.Single(f.Host.GameEvents)).messageId);
        Assert.Equal(3, f.Game.currentEventCount);
    }

    [Fact]
    public void The_opponents_message_is_shown_on_replay()
    {
        var f = FacadeFixture.Load(Board);
        var message = FacadeFixture.Event("""{"$type":"GameEventMessageParams","playerIndex":1,"gameEvent":"Message","messageId":4}""");

        Assert.Same(GameEventResult.OK_RESULT, f.Replay(() => message.ReplayEvent(false)));
        var shown = Assert.IsType<GameEventMessageParams>(Assert.Single(f.Host.GameEvents));
        Assert.Equal((1, 4), (shown.playerIndex, shown.messageId));
        Assert.Empty(f.Host.Posts);
    }
}
