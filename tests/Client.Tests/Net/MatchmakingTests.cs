/*
 * Runs the client's match requests and cancellations against the local test server and checks both
 * ends. A test usually signs in, calls the API with a recording callback, and pumps the client
 * until the answer arrives; it then compares the callback's status and body with the server's
 * journal and session state. Faults set on the route hold, fail or drop a call to reach the less
 * common paths. Requests and cancellations share one route and differ by HTTP method.
 */
using CardClient.Engine;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.Journal;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net;

public sealed class MatchmakingTests : NetTest
{
    private static readonly GameRequestParams Ranked = new() { gameType = VersusType.PVP_RANKED };

    /// <summary>
    /// Filtered anew at each read, so it reflects what the server has received up to that moment.
    /// </summary>
    private IReadOnlyList<JournalEntry> Requests => Server.Journal.For("session/game/").Where(e => e.Method == "POST").ToArray();
    private IReadOnlyList<JournalEntry> Cancels => Server.Journal.For("session/game/").Where(e => e.Method == "DELETE").ToArray();

    /// <summary>
    /// The count is the total of answers so far, not an index: with 2 it waits until two have
    /// arrived and returns calls[1]. Tests that reuse one callback therefore count upwards.
    /// </summary>
    private (short Status, string? Body) Await(List<(short Status, string? Body)> calls, int count, string what)
    {
        RunUntil(() => calls.Count >= count, what);
        return calls[count - 1];
    }

    [Fact]
    public void A_challenge_request_carries_its_json_in_the_query_and_the_signed_in_session_id()
    {
        var sessionId = SignIn();
        var (callback, calls) = Recorder();

        // True says just that the request was accepted for sending; the outcome comes later
        // through the callback.
        Assert.True(Api.RequestGame(new GameRequestParams { gameType = VersusType.PVP_CASUAL, opponentId = 77 }, callback));

        Assert.Equal((ServerRequestStatusCode.OK, ""), Await(calls, 1, "the match request"));
        var entry = Assert.Single(Requests);
        // The JSON travels percent-encoded in the query, with %7B for the opening brace, %22 for a
        // quote, %3A for a colon and %2C for a comma.
        Assert.Equal("/session/game/?param=%7B%22gameType%22%3A%22PVP_CASUAL%22%2C%22opponentId%22%3A77%7D", entry.Target);
        Assert.Equal("{\"gameType\":\"PVP_CASUAL\",\"opponentId\":77}", entry.Param);
        Assert.Equal(sessionId, entry.Header("SessionID"));
        Assert.Equal(("PVP_CASUAL", 77), Server.State.FindSession(sessionId)!.MatchRequest);
    }

    [Fact]
    public void The_cookie_of_the_answer_goes_back_with_the_cancellation_and_a_second_cancellation_sends_none()
    {
        var sessionId = SignIn();
        var (callback, calls) = Recorder();
        Assert.True(Api.RequestGame(Ranked, callback));
        Await(calls, 1, "the match request");
        // Read before cancelling, because the server clears it from the session when the
        // cancellation succeeds.
        var cookie = Server.State.FindSession(sessionId)!.MatchCookie;

        Assert.True(Api.CancelGameRequest(callback));
        Assert.Equal((ServerRequestStatusCode.OK, ""), Await(calls, 2, "the cancellation"));
        Assert.True(Api.CancelGameRequest(callback));
        // The client still sends the second cancellation; it is the server that finds nothing to
        // cancel.
        Assert.Equal((ServerRequestStatusCode.NOT_FOUND, ""), Await(calls, 3, "the second cancellation"));

        Assert.Equal($"mm={cookie}; Path=/", Cancels[0].Header("Cookie"));
        Assert.Equal(sessionId, Cancels[0].Header("SessionID"));
        Assert.Equal("", Cancels[1].Header("Cookie"));
        Assert.Null(Server.State.FindSession(sessionId)!.MatchCookie);
    }

    [Fact]
    public void A_failed_match_request_drops_the_cookie_kept_before()
    {
        SignIn();
        var (callback, calls) = Recorder();
        Assert.True(Api.RequestGame(Ranked, callback));
        Await(calls, 1, "the first request");
        // Limited to POST, so the cancellation that follows on the same route is handled normally.
        Server.Faults.Set("session/game/", RouteFault.Answer(500, "boom"), "POST");
        Assert.True(Api.RequestGame(Ranked, callback));
        Assert.Equal((ServerRequestStatusCode.SERVER_ERROR, ""), Await(calls, 2, "the failed request"));

        Assert.True(Api.CancelGameRequest(callback));
        Await(calls, 3, "the cancellation");
        // The first request had been given a cookie; an empty header here shows that the failed
        // one discarded it.
        Assert.Equal("", Cancels.Single().Header("Cookie"));
    }

    [Fact]
    public void A_second_request_while_one_runs_is_refused_and_its_caller_hears_so_at_once()
    {
        SignIn();
        Server.Faults.Set("session/game/", new RouteFault { Hold = true, Times = 1 }, "POST");
        var (first, firstCalls) = Recorder();
        var (second, secondCalls) = Recorder();
        Assert.True(Api.RequestGame(Ranked, first));
        // Waiting until the server holds the first request makes sure it is really under way when
        // the second is tried.
        RunUntil(() => Server.Faults.Held("session/game/") == 1, "the held request");

        Assert.False(Api.RequestGame(Ranked, second));
        // Checked without running the client in between, so the refused caller must have been
        // called during RequestGame itself. Status 0 comes with the reason as its body.
        Assert.Equal(((short)0, (string?)ServerInterface.MatchRequestRunning), Assert.Single(secondCalls));
        Assert.True(Logs.Has(LogLevel.Warning, ServerInterface.MatchRequestRunning));

        Server.Faults.ReleaseAll("session/game/");
        Assert.Equal((ServerRequestStatusCode.OK, ""), Await(firstCalls, 1, "the first answer"));
        // Leaves time for a stray second request or a repeated callback to appear before they are
        // counted.
        RunFor(TimeSpan.FromMilliseconds(200));
        Assert.Single(Requests);
        Assert.Single(firstCalls);
        Assert.Single(secondCalls);
    }

    [Fact]
    public void A_second_cancellation_while_one_runs_is_refused_the_same_way()
    {
        SignIn();
        Server.Faults.Set("session/game/", new RouteFault { Hold = true, Times = 1 }, "DELETE");
        var (first, firstCalls) = Recorder();
        var (second, secondCalls) = Recorder();
        // No match was requested first; a cancellation is sent all the same, which is enough to
        // keep one running.
        Assert.True(Api.CancelGameRequest(first));
        RunUntil(() => Server.Faults.Held("session/game/") == 1, "the held cancellation");

        Assert.False(Api.CancelGameRequest(second));
        Assert.Equal(((short)0, (string?)ServerInterface.MatchCancelRunning), Assert.Single(secondCalls));

        Server.Faults.ReleaseAll("session/game/");
        Await(firstCalls, 1, "the first answer");
        Assert.Single(Cancels);
    }

    [Fact]
    public void A_request_without_a_signed_in_account_is_answered_401()
    {
        var (callback, calls) = Recorder();

        Assert.True(Api.RequestGame(Ranked, callback));

        Assert.Equal((ServerRequestStatusCode.UNAUTHORIZED, ""), Await(calls, 1, "the answer"));
        // The header must be missing altogether, not sent empty.
        Assert.False(Requests.Single().HasHeader("SessionID"));
    }

    [Fact]
    public void A_match_request_whose_connection_drops_reports_status_0()
    {
        SignIn();
        Server.Faults.Set("session/game/", new RouteFault { Drop = true, Times = 1 }, "POST");
        var (callback, calls) = Recorder();

        Assert.True(Api.RequestGame(Ranked, callback));

        // A lost connection shares status 0 with a local refusal, but its body is empty where a
        // refusal gives its reason.
        Assert.Equal(((short)0, (string?)""), Await(calls, 1, "the answer"));
        // A dropped request must not stay behind as the pending one.
        Assert.Null(Api.gameRequestPending);
    }

    [Fact]
    public void The_match_the_server_starts_reaches_the_session_state_through_the_poll_and_the_refresh()
    {
        // The polling component has to be in the scene, since the match id reaches the client
        // through its poll.
        new Node("polling", Host.World.ActiveScene).AddComponent<PollingManager>();
        var sessionId = SignIn();
        AccountManager.Login(JsonMapper.Write(new ProfileInfo()));
        var (callback, calls) = Recorder();
        Assert.True(Api.RequestGame(Ranked, callback));
        Await(calls, 1, "the match request");

        // Needs the request to have reached the server, hence the wait above. The client is not
        // told directly and has to discover the match itself.
        Server.State.StartPendingMatch(Server.State.FindSession(sessionId)!, "G1");

        RunUntil(() => AccountManager.profileInfo?.currentGameInstance == "G1", "the match id in the session state");
        Assert.NotNull(Server.State.FindMatch("G1"));
    }
}
