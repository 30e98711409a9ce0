/*
 * Checks the rule that a channel of ServerInterface carries one request at a time, and what
 * callers, listeners and the log see when a request succeeds, fails or is refused. A typical test
 * signs in, starts a request through Api, runs frames with RunUntil until the recorded callback
 * has fired, and then inspects Server.Journal, Logs and the channel state. The Boolean a request
 * method returns tells only whether the channel took the request; sending happens later, while
 * frames run. Failures are provoked through Server.Faults, by shutting the server down or with an
 * unusable address.
 */
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Support;
using static CardClient.Net.ServerInterface;

namespace CardClient.Tests.Net;

public sealed class ServerInterfaceChannelTests : NetTest
{
    [Fact]
    public void Of_two_session_requests_in_one_frame_the_second_is_refused_with_a_warning_and_only_the_first_is_sent()
    {
        SignIn();
        var (callback, calls) = Recorder();

        Assert.True(Api.GetProfileInfo(callback));
        // The first request already holds the session channel, although nothing has been sent yet.
        Assert.False(Api.GetRulesetURI(3, callback));
        Assert.True(Api.IsBusy());
        RunUntil(() => calls.Count == 1, "the first request");
        // Running on for a moment gives a wrongly queued second request time to reach the journal
        // or the callback.
        RunFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal("/session/info", Assert.Single(Server.Journal.Entries).Path);
        Assert.Single(calls);
        Assert.True(Logs.Has(LogLevel.Warning, "Server Channel Session is busy..."));
        Assert.False(Api.IsBusy());
    }

    [Fact]
    public void The_three_channels_carry_one_request_each_at_the_same_time()
    {
        var session = SignIn(userChangeCounter: 1);
        // GamePoll is refused unless the client holds a match, and the server must know the same
        // match with this user as a player.
        HoldMatch("G1");
        Server.State.AddMatch("G1", playerIds: Server.State.FindSession(session)!.UserId);
        var (callback, calls) = Recorder();

        Assert.True(Api.GetProfileInfo(callback));
        Assert.True(Api.SessionPoll(callback));
        Assert.True(Api.GamePoll(callback));
        // The session polling channel is still taken, so a second poll is refused even though the
        // other channels work independently.
        Assert.False(Api.SessionPoll(callback));
        RunUntil(() => calls.Count == 3, "three answers");

        Assert.Equal(3, Server.Journal.Count);
        Assert.All(calls, c => Assert.Equal(ServerRequestStatusCode.OK, c.Status));
    }

    [Fact]
    public void A_request_made_inside_a_callback_on_the_same_channel_is_refused_and_the_callback_sees_its_channel_busy()
    {
        SignIn();
        bool? retried = null;
        var busyInside = false;
        // The callback runs before its channel is released, so a follow-up request on the same
        // channel cannot be started from inside it. By the time RunUntil returns, the channel is
        // free.
        Assert.True(Api.GetProfileInfo((_, _) =>
        {
            busyInside = Api.GetActiveChannelRequestType(Channel.Session) == (int)Request.PlayerInfoAccess;
            retried = Api.GetRulesetURI(1, null);
        }));
        RunUntil(() => retried is not null, "the callback");

        Assert.True(busyInside);
        Assert.False(retried);
        Assert.False(Api.IsBusy());
    }

    [Fact]
    public void A_session_request_queued_after_sign_out_never_reaches_the_server_and_frees_its_channel()
    {
        SignIn();
        var (callback, calls) = Recorder();
        // The channel takes the request while the session is still valid; the session is looked at
        // again when the request is about to be sent, one step later.
        Assert.True(Api.GetProfileInfo(callback));
        AccountManager.Logout();

        Host.Step();
        // NumRequests is what the session channel reports when it is idle.
        Assert.Equal((int)Request.NumRequests, Api.GetActiveChannelRequestType(Channel.Session));

        AccountManager.loginInfo = Record(AccountAccessType.PELLIX, "member-1", "token");
        // Account access needs no session, so it shows that the channel is usable again. The
        // dropped request never calls back, which is why one recorded call is enough to identify
        // this answer.
        Assert.True(Api.AuthAccountAccess(callback));
        RunUntil(() => calls.Count == 1, "account access");

        Assert.Equal("/virtu/accts/", Assert.Single(Server.Journal.Entries).Path);
        Assert.Equal(ServerRequestStatusCode.OK, calls[0].Status);
    }

    [Fact]
    public void A_status_500_with_a_body_reaches_the_callback_as_500_and_the_body_and_is_logged_as_critical()
    {
        SignIn();
        Server.Faults.Set("session/info", RouteFault.Answer(500, "boom"));
        var (callback, calls) = Recorder();

        Assert.True(Api.GetProfileInfo(callback));
        RunUntil(() => calls.Count == 1, "the answer");

        Assert.Equal(((short)500, "boom"), calls[0]);
        // A failure on the session channel is logged as critical; on a polling channel the same
        // kind of failure is only an error.
        Assert.True(Logs.Has(LogLevel.Critical, "Server Request Failed - Session : [PlayerInfoAccess]"));
        Assert.True(Logs.Has(LogLevel.Critical, "Status 500\nboom"));
    }

    [Fact]
    public void A_failure_on_a_polling_channel_is_logged_as_an_error()
    {
        SignIn(userChangeCounter: 1);
        Server.Faults.Set("session/polling/", RouteFault.Answer(503, "later"));
        var (callback, calls) = Recorder();

        Assert.True(Api.SessionPoll(callback));
        RunUntil(() => calls.Count == 1, "the answer");

        Assert.Equal(((short)503, "later"), calls[0]);
        Assert.True(Logs.Has(LogLevel.Error, "Server Request Failed - SessionPolling : [SessionChanged]"));
    }

    [Fact]
    public void An_error_status_without_a_body_hands_over_the_error_text()
    {
        SignIn();
        // With no body in the answer, the callback receives the transport's error text, which
        // contains the status number.
        Server.Faults.Set("session/info", RouteFault.Answer(403));
        var (callback, calls) = Recorder();

        Assert.True(Api.GetProfileInfo(callback));
        RunUntil(() => calls.Count == 1, "the answer");

        Assert.Equal(ServerRequestStatusCode.FORBIDDEN, calls[0].Status);
        Assert.Contains("403", calls[0].Body);
    }

    /// <summary>
    /// A disposed server cannot be connected to, while Drop breaks off a request to a running one.
    /// Neither yields an HTTP status, so both are reported as 0. Init is used because it needs no
    /// session.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_that_is_down_or_drops_the_connection_gives_status_0_and_the_error_text(bool down)
    {
        if (down)
            Server.Dispose();
        else
            Server.Faults.Set("init/", new RouteFault { Drop = true });
        var (callback, calls) = Recorder();

        Api.ClientInit(ClientPlatform.Linux, ClientLanguage.English, callback, true);
        RunUntil(() => calls.Count == 1, "the failure");

        Assert.Equal(0, calls[0].Status);
        Assert.False(string.IsNullOrEmpty(calls[0].Body));
        Assert.False(Api.IsBusy());
    }

    [Fact]
    public void A_malformed_base_address_fails_the_request_and_frees_the_channel()
    {
        // The text has spaces and no scheme, so no request address can be made from it. The
        // failure arrives through the callback and not as an exception from ClientInit.
        ServerInterface.serverAddress = "no address here/";
        var (callback, calls) = Recorder();

        Api.ClientInit(ClientPlatform.Linux, ClientLanguage.English, callback, true);
        RunUntil(() => calls.Count == 1, "the failure");

        Assert.Equal(0, calls[0].Status);
        Assert.False(Api.IsBusy());
    }

    [Fact]
    public void A_throwing_callback_or_listener_is_logged_and_the_channel_completes_as_usual()
    {
        SignIn();
        var started = new List<Channel>();
        var completed = new List<Channel>();
        // Each throwing listener is added ahead of the recording one. A plain event call would
        // stop at the first exception, so the lists fill only if listeners are called one by one,
        // each with its own exception handling.
        Api.RequestStartedEvent += (_, _) => throw new InvalidOperationException("started listener");
        Api.RequestStartedEvent += (c, _) => started.Add(c);
        Api.RequestCompletedEvent += (_, _) => throw new InvalidOperationException("completed listener");
        Api.RequestCompletedEvent += (c, _) => completed.Add(c);

        Assert.True(Api.GetProfileInfo((_, _) => throw new InvalidOperationException("callback")));
        // Waits for the completion event because the callback throws and records nothing.
        RunUntil(() => completed.Count == 1, "the completion event");

        Assert.Equal(new[] { Channel.Session }, started);
        Assert.True(Logs.Has(LogLevel.Error, "ProcessHttpResponseAndInvokeCallback error: callback threw an exception :  callback\n"));
        Assert.True(Logs.Has(LogLevel.Error, "Caught exception attempting to notify of a new network request:\nSystem.InvalidOperationException: started listener"));
        Assert.True(Logs.Has(LogLevel.Error, "Caught exception attempting to notify of a completed network request:\nSystem.InvalidOperationException: completed listener"));
        Assert.False(Api.IsBusy());
    }

    /// <summary>
    /// Sends three requests that carry secrets in different places: the session id in a header, a
    /// token in the stored sign-in record and a typed password in a record passed by the caller.
    /// </summary>
    [Fact]
    public void Neither_the_session_id_nor_a_sign_in_record_is_ever_logged()
    {
        var sessionId = SignIn();
        AccountManager.loginInfo = Record(AccountAccessType.PELLIX, "member-1", "secret-token");
        var (callback, calls) = Recorder();

        Assert.True(Api.GetProfileInfo(callback));
        RunUntil(() => calls.Count == 1, "session/info");
        Assert.True(Api.AuthAccountAccess(callback));
        RunUntil(() => calls.Count == 2, "account access");
        Assert.True(Api.AccessAccountByEmail("pilot@x.io", Record(AccountAccessType.EmailLogin, null, "typed-password"), callback));
        RunUntil(() => calls.Count == 3, "e-mail access");

        // Joins the client's log and the platform log, so a secret written to either one fails the
        // test.
        var everything = string.Join("\n", Logs.Lines.Select(l => l.Message).Concat(PlatformLogs.Records.Select(r => r.Message)));
        // Proves that the sign-in request was logged at all, with a placeholder for the record;
        // without this the checks below could pass on an empty log.
        Assert.Contains("Starting Server Request - Session: [AcctAccess] [] [(sign-in record)]", everything);
        Assert.DoesNotContain(sessionId, everything);
        Assert.DoesNotContain("secret-token", everything);
        Assert.DoesNotContain("typed-password", everything);
    }

    [Fact]
    public void The_request_log_lines_name_channel_kind_address_id_and_parameter()
    {
        SignIn();
        var (callback, calls) = Recorder();

        Assert.True(Api.GetRulesetURI(3, callback));
        RunUntil(() => calls.Count == 1, "the answer");

        // The brackets hold kind, address id and parameter in that order; a ruleset request has no
        // parameter, so the last pair is empty.
        Assert.True(Logs.Has(LogLevel.Trace, "Starting Server Request - Session: [RulesetURI] [3] []"));
        Assert.True(Logs.Has(LogLevel.Info, "Sending Request to Channel 0:  " + Server.BaseAddress + "session/rulesets/3"));
    }

    [Fact]
    public void A_poll_that_succeeds_writes_nothing_at_the_default_level()
    {
        SignIn(userChangeCounter: 1);
        var (callback, calls) = Recorder();
        // Drops whatever signing in has logged, so that only the poll's own lines are examined.
        Logs.Clear();

        Assert.True(Api.SessionPoll(callback));
        RunUntil(() => calls.Count == 1, "the answer");

        Assert.Equal(ServerRequestStatusCode.OK, calls[0].Item1);
        // The sending line is written at Trace for a poll, but at Info for a request on the
        // session channel.
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Trace && l.Message.StartsWith("Sending Request to Channel 1:", StringComparison.Ordinal));
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Info && l.Group == LogGroup.ServerInterface);
    }

    [Fact]
    public void Game_polling_is_refused_while_there_is_no_match()
    {
        SignIn();
        Assert.False(Api.GamePoll(null));
        // An idle polling channel reports 1, unlike the session channel, which reports
        // NumRequests.
        Assert.Equal(1, Api.GetActiveChannelRequestType(Channel.GamePolling));
    }

    [Fact]
    public void The_session_poll_sends_an_empty_parameter_while_no_session_state_is_held()
    {
        // Without a change counter the poll still sends its parameter, but empty; with a counter
        // of 5 it would be {"changeCounter":5}.
        SignIn(userChangeCounter: null);
        var (callback, calls) = Recorder();

        Assert.True(Api.SessionPoll(callback));
        RunUntil(() => calls.Count == 1, "the poll");

        var entry = Assert.Single(Server.Journal.Entries);
        Assert.Equal("?param=", entry.Query);
        Assert.Equal("", entry.Param);
    }
}
