/*
 * Drives the event-log handler frame by frame through Host.Step. A change notice leads to a fetch,
 * which WatchedMatch records in Fetches instead of sending; the test replies to it, and the
 * handler replays the listed events into the match in later frames. BoardProbe decides whether the
 * board counts as busy. Most tests then compare the event count, which starts at 2, with the
 * messages that were applied and the fetches that were made.
 */
using CardClient.Engine;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Rules;
using CardClient.Tests.Support;

namespace CardClient.Tests.Match;

/// <summary>
/// The replay of fetched event lists on the board fixture (2 events replayed, local player 0 on turn),
/// with fetches answered by the test. The events are player 1's quick-chat messages, which apply
/// whenever the match runs, and an end of player 1's turn, which does not apply while player 0 is on turn.
/// </summary>
public sealed class EventLogHandlerTests : ClientTest
{
    private readonly WatchedMatch _match;
    private readonly BoardProbe _board;
    private readonly ProbedLogHandler _handler;

    public EventLogHandlerTests()
    {
        var game = JsonMapper.Read<Game>(RulesTestFiles.Read("match-board.json"))!;
        _match = new WatchedMatch(game, RulesTestFiles.Ruleset()) { ScriptFetches = true };
        _match.Rebuild();
        CardClient.Match.ClientMatch.Current = _match;
        var node = new Node("GameUI", Host.World.ActiveScene);
        _board = node.AddComponent<BoardProbe>();
        _handler = node.AddComponent<ProbedLogHandler>();
        // One frame passes before the test begins, so its own steps start from a handler already
        // on the scene.
        Host.Step();
    }

    private int Count => _match.Game.currentEventCount;

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single braces remain JSON.
    /// </summary>
    private static string Message(int messageId) =>
        $$"""{"$type":"GameEventMessageParams","playerIndex":1,"gameEvent":"Message","messageId":{{messageId}}}""";

    private const string EndOfPlayer1sTurn = """{"$type":"GameEventEndTurnParams","playerIndex":1,"gameEvent":"EndTurn","HandCardIdsToDiscard":[]}""";

    private static string List(int startIndex, params string[] events) =>
        $$"""{"events":[{{string.Join(",", events)}}],"startIndex":{{startIndex}}}""";

    /// <summary>
    /// The cast throws on any other kind of event, so this suits only tests whose applied events
    /// are all messages.
    /// </summary>
    private List<int> Shown => _match.GameEvents.Cast<GameEventMessageParams>().Select(m => (int)m.messageId).ToList();

    /// <summary>A change notice, the fetch it leads to in the next frame, and the test's answer to it.</summary>
    private void Fetch(short status, string? body)
    {
        // The notice alone sends nothing; the next frame does. Checking for exactly one new fetch
        // ensures that the reply goes to the one this notice caused.
        var fetches = _match.Fetches.Count;
        _handler.NotifyChange();
        Host.Step();
        Assert.Equal(fetches + 1, _match.Fetches.Count);
        _match.Fetches[^1].Reply(status, body);
    }

    [Fact]
    public void A_change_notice_fetches_from_the_event_count_for_the_local_player()
    {
        _handler.NotifyChange();
        Host.RunFrames(3);

        var (start, localPlayer, _) = Assert.Single(_match.Fetches);
        Assert.Equal((2, (sbyte)0), (start, localPlayer));
    }

    [Fact]
    public void A_fetched_list_is_replayed_one_event_per_idle_frame_and_not_at_all_while_the_board_is_busy()
    {
        // Busy is set before the reply, so no event can slip through ahead of the check.
        _board.Busy = true;
        Fetch(200, List(2, Message(1), Message(2), Message(3)));

        Host.RunFrames(3);
        Assert.Equal((2, 0), (Count, _match.GameEvents.Count));

        _board.Busy = false;
        var counts = new List<int>();
        // Three events take three frames, from 2 to 5; the fourth frame shows that the count then
        // stays.
        for (var frame = 0; frame < 4; frame++)
        {
            Host.Step();
            counts.Add(Count);
        }

        Assert.Equal(new[] { 3, 4, 5, 5 }, counts);
        Assert.Equal(new[] { 1, 2, 3 }, Shown);
    }

    [Fact]
    public void A_change_notice_during_a_replay_leads_to_exactly_one_fetch_after_the_list_from_the_new_count()
    {
        Fetch(200, List(2, Message(1), Message(2), Message(3)));
        Host.Step();
        // One event is applied by now. Both notices arrive while two are left, and must merge into
        // a single fetch that waits for the end of the list, hence the start at 5.
        _handler.NotifyChange();
        _handler.NotifyChange();
        Host.RunFrames(2);
        Assert.Single(_match.Fetches);

        Host.RunFrames(5);

        Assert.Equal(new[] { 2, 5 }, _match.Fetches.Select(f => f.StartIndex));
    }

    [Fact]
    public void A_list_that_starts_below_the_event_count_replays_only_the_events_not_yet_applied()
    {
        // The list covers events 1 to 3 and the count is 2, so its first entry is skipped and the
        // count ends at 4.
        Fetch(200, List(1, Message(1), Message(2), Message(3)));
        Host.RunFrames(4);

        Assert.Equal(new[] { 2, 3 }, Shown);
        Assert.Equal(4, Count);
    }

    [Fact]
    public void A_list_that_starts_past_the_event_count_is_dropped_and_fetched_again_from_the_count()
    {
        // Starting at 4 with a count of 2 would leave out events 2 and 3, so nothing of the list
        // may be applied.
        Fetch(200, List(4, Message(5)));
        Host.RunFrames(3);

        Assert.Empty(_match.GameEvents);
        Assert.Equal((2, 2), (Count, _match.Fetches[^1].StartIndex));
        Assert.Equal(2, _match.Fetches.Count);
    }

    [Fact]
    public void An_event_that_does_not_apply_is_counted_reported_as_a_desync_and_reloads_the_match_without_replaying_the_rest()
    {
        // Event 2 applies and event 3 does not, yet both are counted, which gives 4. Event 4 is
        // left to the reload.
        Fetch(200, List(2, Message(1), EndOfPlayer1sTurn, Message(3)));
        Host.RunFrames(5);

        Assert.Equal(4, Count);
        Assert.Equal(new[] { 1 }, Shown);
        Assert.Equal(1, _match.Reloads);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("DESYNC - event 3 (EndTurn of player 1) did not apply", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_fetch_is_asked_again_after_a_short_wait()
    {
        Fetch(400, "no");
        // After 30 frames the handler is still waiting; within 70 it has asked again from the same
        // count.
        Host.RunFrames(30);
        Assert.Single(_match.Fetches);

        Host.RunFrames(40);

        Assert.Equal(2, _match.Fetches.Count);
        Assert.Equal(2, _match.Fetches[^1].StartIndex);
        Assert.Empty(_match.ErrorModals);
    }

    [Theory]
    [InlineData(401, 1, 0)]
    [InlineData(500, 0, 1)]
    public void A_fetch_answered_401_signs_out_and_any_other_failure_shows_its_error_popup(short status, int signOuts, int popups)
    {
        Fetch(status, null);
        // A refused fetch is repeated within 70 frames, so a single fetch after 90 shows that
        // these failures are not retried.
        Host.RunFrames(90);

        Assert.Equal((signOuts, popups), (_match.Unauthorized, _match.ErrorModals.Count));
        Assert.Single(_match.Fetches);
        Assert.Equal(2, Count);
    }

    [Fact]
    public void Each_replayed_event_reaches_the_analytics_and_only_the_local_players_make_a_record()
    {
        var sink = new CardClient.Tests.Net.Analytics.RecordingSink();
        CardClient.Net.OrbekManager.Instance.Sink = sink;
        var ownMessage = """{"$type":"GameEventMessageParams","playerIndex":0,"gameEvent":"Message","messageId":4}""";

        // Players 1, 0 and 1 speak in turn; all three events are counted, but only the middle one
        // is the local player's.
        Fetch(200, List(2, Message(1), ownMessage, Message(3)));
        Host.RunFrames(5);

        Assert.Equal(5, Count);
        var record = Assert.Single(sink.Records);
        Assert.Equal("OrbekBattleInteraction", record.Kind);
        Assert.False(record.Fields.ContainsKey("action"));
    }
}
