/*
 * Drives PollingManager against the local server and checks when it polls, how it compares change
 * counters and whom it tells. The constructor places one component in the scene, and the tests
 * steer it through its static methods while the host steps frames. Each poll sends the counter the
 * client holds; a different one in the answer is stored and the listeners are called. Tests set
 * the client's counter at sign-in and the server's through its state, then read polls from the
 * journal and calls from the two counters.
 */
using CardClient.Engine;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.State;
using CardClient.Match;
using CardClient.Net;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net;

public sealed class PollingManagerTests : NetTest
{
    private int _sessionCalls;
    private int _gameCalls;

    public PollingManagerTests()
    {
        new Node("polling", Host.World.ActiveScene).AddComponent<PollingManager>();
    }

    private void CountSession() => _sessionCalls++;

    private void CountGame() => _gameCalls++;

    private PlayerSession ServerSideSession(string sessionId) => Server.State.FindSession(sessionId)!;

    /// <summary>
    /// Entries are in order of arrival, so the first shows the counter polling began with and the
    /// last the one now in use.
    /// </summary>
    private IReadOnlyList<CardClient.LocalServer.Journal.JournalEntry> SessionPolls => Server.Journal.For("session/polling/");

    [Fact]
    public void A_changed_session_counter_is_stored_and_calls_each_listener_once_and_an_unchanged_one_calls_nobody()
    {
        var sessionId = SignIn(userChangeCounter: 5);
        // Client and server start at the same counter, so the first polls have no change to
        // report.
        Server.State.Change(ServerSideSession(sessionId), s => s.ChangeCounter = 5);
        PollingManager.AddSessionEventListener(CountSession);
        // Registers the same listener a second time on purpose: the expected count of 1 below
        // shows that a duplicate does not double the calls.
        PollingManager.AddSessionEventListener(CountSession);
        PollingManager.SessionPollSetEnable(true);

        RunUntil(() => SessionPolls.Count >= 2, "two polls");
        Assert.Equal("{\"changeCounter\":5}", SessionPolls[0].Param);
        Assert.Equal(0, _sessionCalls);

        Server.State.Change(ServerSideSession(sessionId), s => s.ChangeCounter = 6);
        RunUntil(() => _sessionCalls > 0, "the listener");
        var pollsSoFar = SessionPolls.Count;
        // The client has stored 6 by now, so these polls send 6, match the server and call nobody.
        RunUntil(() => SessionPolls.Count >= pollsSoFar + 2, "two more polls");

        Assert.Equal(1, _sessionCalls);
        Assert.Equal(6, Session.UserChangeCounter);
        Assert.Equal("{\"changeCounter\":6}", SessionPolls[^1].Param);
    }

    [Fact]
    public void The_next_poll_goes_a_fifth_of_a_second_after_the_answer()
    {
        SignIn(userChangeCounter: 0);
        PollingManager.SessionPollSetEnable(true);
        var answered = new List<float>();
        var sent = new List<float>();
        var inTheAir = false;

        RunUntil(() =>
        {
            // Notes the clock at each flip of the flag: a poll starting goes to sent, a poll
            // ending to answered. Frames without a flip add nothing.
            if (PollingManager.IsSessionPollInTheAir != inTheAir)
            {
                inTheAir = PollingManager.IsSessionPollInTheAir;
                (inTheAir ? sent : answered).Add(Host.Clock.Time);
            }
            return sent.Count == 3;
        }, "three polls");

        // The first poll goes out in the first frame, without waiting for the interval.
        Assert.Equal(Host.FrameTime, sent[0], 3);
        // Pairs each send with the answer before it, because the interval counts from the answer
        // and not from the previous send. A due poll is noticed at the next frame, so it may be up
        // to one frame late; 0.001 allows for float rounding.
        for (var i = 1; i < 3; i++)
            Assert.InRange(sent[i] - answered[i - 1], PollingManager.PollInterval - 0.001f, PollingManager.PollInterval + Host.FrameTime + 0.001f);
    }

    [Fact]
    public void A_poll_answered_401_signs_the_account_out_once_and_polling_stops()
    {
        var sessionId = SignIn(userChangeCounter: 1);
        var unauthorized = 0;
        // The hook does the signing out itself, as the handler in use must, and counts its calls
        // so that a second 401 would show.
        NetUi.UnauthorizedError = () =>
        {
            unauthorized++;
            AccountManager.Logout();
        };
        PollingManager.SessionPollSetEnable(true);
        RunUntil(() => SessionPolls.Count >= 1, "the first poll");

        Server.State.Revoke(sessionId);
        RunUntil(() => unauthorized > 0, "the sign-out");
        var polls = SessionPolls.Count;
        // 300 ms is longer than the poll interval, so polling that went on would add to the
        // journal.
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(1, unauthorized);
        Assert.False(Session.IsSignedIn);
        Assert.False(PollingManager.IsSessionPollingEnabled);
        Assert.Equal(polls, SessionPolls.Count);
    }

    [Fact]
    public void A_failing_status_is_ignored_and_polling_goes_on()
    {
        SignIn(userChangeCounter: 1);
        // Two polls fail and later ones are answered normally, so reaching four shows that polling
        // outlives the errors.
        Server.Faults.Set("session/polling/", new RouteFault { Status = 500, Body = "boom", Times = 2 });
        PollingManager.SessionPollSetEnable(true);

        RunUntil(() => SessionPolls.Count >= 4, "four polls");
        Assert.True(Session.IsSignedIn);
        Assert.Equal(0, _sessionCalls);
    }

    [Fact]
    public void An_answer_arriving_after_sign_out_compares_nothing_and_polling_resumes_after_the_next_sign_in()
    {
        var sessionId = SignIn(userChangeCounter: 1);
        // The counters differ, 1 against 9, so an answer that was compared would store 9 and call
        // the listener.
        Server.State.Change(ServerSideSession(sessionId), s => s.ChangeCounter = 9);
        PollingManager.AddSessionEventListener(CountSession);
        Server.Faults.Set("session/polling/", new RouteFault { Hold = true, Times = 1 });
        PollingManager.SessionPollSetEnable(true);
        RunUntil(() => Server.Faults.Held("session/polling/") == 1, "the held poll");

        var userId = Session.UserId;
        // Signs out while the poll is held at the server, so its answer arrives when there is no
        // session to compare with.
        AccountManager.Logout();
        Server.Faults.ReleaseAll("session/polling/");
        RunUntil(() => !PollingManager.IsSessionPollInTheAir, "the answer");
        Assert.Equal(0, _sessionCalls);
        Assert.Null(Session.UserChangeCounter);

        // Signs in to the same session with the old counter, so the difference of 1 and 9 is found
        // now. The listener added before the sign-out is still registered, but polling has to be
        // enabled again.
        SignInAs(userId, sessionId, userChangeCounter: 1);
        PollingManager.SessionPollSetEnable(true);
        RunUntil(() => _sessionCalls == 1, "the listener after the new sign-in");
        Assert.Equal(9, Session.UserChangeCounter);
    }

    [Fact]
    public void A_busy_polling_channel_refuses_the_poll_and_it_is_asked_again_each_frame()
    {
        SignIn(userChangeCounter: 1);
        var (callback, calls) = Recorder();
        // This direct poll occupies the polling channel, so the manager's own attempt in the next
        // frame is refused.
        Assert.True(Api.SessionPoll(callback));
        PollingManager.SessionPollSetEnable(true);

        Host.Step();
        Assert.False(PollingManager.IsSessionPollInTheAir);
        // The first entry is the direct poll, so the second must be the manager's.
        RunUntil(() => SessionPolls.Count >= 2, "the manager's poll");
        Assert.Single(calls);
    }

    [Fact]
    public void A_changed_match_counter_calls_the_game_listeners_once_and_an_answer_without_a_match_compares_nothing()
    {
        var session = SignIn(userChangeCounter: 1);
        // The client holds the match at counter 3 and the server at 4, so the first answer already
        // brings a change.
        var game = HoldMatch("G1", 3);
        var match = Server.State.AddMatch("G1", 4, Server.State.FindSession(session)!.UserId);
        PollingManager.AddGameEventListener(CountGame);
        PollingManager.GamePollSetEnable(true);

        RunUntil(() => _gameCalls == 1, "the game listener");
        Assert.Equal(4, game.gameChangeCounter);
        Assert.Equal("{\"changeCounter\":3}", Server.Journal.For("gameserver/polling/")[0].Param);

        Server.Faults.Set("gameserver/polling/", new RouteFault { Hold = true, Times = 1 });
        RunUntil(() => Server.Faults.Held("gameserver/polling/") == 1, "a held match poll");
        // While the poll is held, the server's counter moves on and the client drops its match.
        // The answer then has nothing to compare with: the old match object keeps 4 and the
        // listener is not called again.
        Server.State.Change(match, m => m.ChangeCounter = 5);
        ClientMatch.Current = null;
        Server.Faults.ReleaseAll("gameserver/polling/");
        RunUntil(() => !PollingManager.IsGamePollInTheAir, "the answer");
        RunFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(1, _gameCalls);
        Assert.Equal(4, game.gameChangeCounter);
    }
}
