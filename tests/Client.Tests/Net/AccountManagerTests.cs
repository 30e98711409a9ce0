/*
 * Drives the static AccountManager against the local server and checks when it refreshes the
 * session state and the details, when it announces an update and what a sign-out clears. Signed-in
 * tests start through SignInWithCounter, which creates the account and session on the server and
 * logs the client in with the same counter; BumpCounter later makes the two differ, so that a poll
 * has something to notice. The constructor adds the polling component and routes popups and
 * account updates into two fields. Results are read from the server's journal and from
 * AccountManager's static state, with RunFor or extra polls where a test must show that nothing
 * more happens.
 */
using CardClient.Engine;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.Journal;
using CardClient.LocalServer.State;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net;

public sealed class AccountManagerTests : NetTest
{
    /// <summary>
    /// Filled through the NetUi.ShowErrorModal hook set in the constructor, so a test sees which
    /// popups were asked for and how many.
    /// </summary>
    private readonly List<ErrorModalType> _errorModals = new();
    /// <summary>
    /// Goes up by one for each OnAccountUpdate, so comparing it with 1 also catches a repeated
    /// announcement.
    /// </summary>
    private int _accountUpdates;

    /// <summary>
    /// xUnit builds a new instance for each test, so the list and the counter start empty and the
    /// hook and subscription are set up again each time.
    /// </summary>
    public AccountManagerTests()
    {
        new Node("polling", Host.World.ActiveScene).AddComponent<PollingManager>();
        NetUi.ShowErrorModal = _errorModals.Add;
        AccountManager.OnAccountUpdate.Subscribe(CountUpdate);
    }

    private void CountUpdate() => _accountUpdates++;

    /// <summary>
    /// The journal is queried again at each read, so a later count includes requests that arrived
    /// in between.
    /// </summary>
    private IReadOnlyList<JournalEntry> InfoReads => Server.Journal.For("session/info");
    /// <summary>
    /// The key covers only the start of the route; the recorded path goes on with the user id and
    /// "private/".
    /// </summary>
    private IReadOnlyList<JournalEntry> DetailReads => Server.Journal.For("profile/virtu2/profiles/");
    private IReadOnlyList<JournalEntry> Polls => Server.Journal.For("session/polling/");

    /// <summary>The end of the sign-in road: account access has given the profile, "session/info" its state.</summary>
    private PlayerSession SignInWithCounter(int counter, string displayName = "Ace")
    {
        // The same counter goes into the server's session and into the login JSON. If they
        // differed, the first poll would already look like a change and cause a refresh the tests
        // do not count on.
        var account = Server.State.AddAccount(authId: "member-1", password: "token");
        Server.State.Change(account, a => a.DisplayName = displayName);
        var session = Server.State.OpenSession(account.UserId);
        Server.State.Change(session, s => s.ChangeCounter = counter);
        SignInAs(account.UserId, session.SessionId);
        AccountManager.Login(JsonMapper.Write(new ProfileInfo { userChangeCounter = counter }));
        return session;
    }

    /// <summary>
    /// Changes the credits along with the counter, so a test can tell a real re-read from a copied
    /// counter: counter 6 gives credits 106. The credits are written first, so a poll that sees the
    /// new counter cannot lead to a read of the old credits.
    /// </summary>
    private void BumpCounter(PlayerSession session, int counter)
    {
        Server.State.Change(Server.State.FindAccount(session.UserId)!, a => a.GameProfile.credits = 100 + counter);
        Server.State.Change(session, s => s.ChangeCounter = counter);
    }

    [Fact]
    public void A_changed_session_counter_refreshes_the_session_state_and_the_details_once_and_announces_it_once()
    {
        var session = SignInWithCounter(5);
        RunUntil(() => Polls.Count >= 1, "the first poll");

        BumpCounter(session, 6);
        RunUntil(() => _accountUpdates > 0, "the account update");
        // Counted after the update. Three further polls with the counter still at 6 must not
        // refresh again; without this wait the single-request checks could pass before a duplicate
        // arrives.
        var polls = Polls.Count;
        RunUntil(() => Polls.Count >= polls + 3, "three more polls");

        Assert.Single(InfoReads);
        Assert.Equal($"/profile/virtu2/profiles/{session.UserId}/private/", Assert.Single(DetailReads).Path);
        Assert.Equal(1, _accountUpdates);
        // The login JSON set only the counter, so 106 (100 + 6) shows that the state was read
        // again from the server.
        Assert.Equal((6, 106), (AccountManager.profileInfo!.userChangeCounter, AccountManager.profileInfo.credits));
        Assert.Equal("Ace", AccountManager.profile!.details!.displayName);
        Assert.True(Logs.Has(LogLevel.Info, "Ace's details received!!!"));
    }

    [Fact]
    public void Signing_in_twice_logs_the_second_and_still_refreshes_once_per_counter_change()
    {
        var session = SignInWithCounter(5);
        // The second login is logged as an error, yet its state is taken over, which the credits
        // of 77 show. Its counter stays at 5, so the later step to 6 is the only reason for a
        // refresh.
        AccountManager.Login(JsonMapper.Write(new ProfileInfo { userChangeCounter = 5, credits = 77 }));

        Assert.True(Logs.Has(LogLevel.Error, "AccountManager: Already logged in"));
        Assert.Equal(77, AccountManager.profileInfo!.credits);

        BumpCounter(session, 6);
        RunUntil(() => _accountUpdates > 0, "the account update");
        // Leaves time for a second refresh to show itself, as a doubled subscription or polling
        // loop would send one.
        RunFor(TimeSpan.FromMilliseconds(400));

        Assert.Single(InfoReads);
        Assert.Single(DetailReads);
        Assert.Equal(1, _accountUpdates);
    }

    [Fact]
    public void Session_info_answering_401_signs_the_account_out_and_stops_polling()
    {
        var session = SignInWithCounter(5);
        // Set before the counter moves, so the refresh that the next poll starts is certain to
        // meet the 401.
        Server.Faults.Set("session/info", RouteFault.Answer(401));
        BumpCounter(session, 6);

        RunUntil(() => !AccountManager.IsLoggedIn, "the sign-out");
        var polls = Polls.Count;
        RunFor(TimeSpan.FromMilliseconds(400));

        Assert.Null(AccountManager.profileInfo);
        Assert.False(PollingManager.IsSessionPollingEnabled);
        Assert.Equal(polls, Polls.Count);
        // The details are requested only once the session state has arrived, so a failure there
        // means this read does not go out.
        Assert.Empty(DetailReads);
        Assert.Equal(0, _accountUpdates);
    }

    [Fact]
    public void Another_failing_status_of_the_session_state_shows_its_error_popup_and_keeps_the_account()
    {
        SignInWithCounter(5);
        Server.Faults.Set("session/info", RouteFault.Answer(503, "busy"));

        // Called directly, so the refresh does not depend on a poll seeing a changed counter.
        AccountManager.OnPlayerProfileChanged();
        RunUntil(() => _errorModals.Count > 0, "the error popup");

        Assert.Equal(ErrorModalType.ServiceUnavailable, Assert.Single(_errorModals));
        Assert.True(AccountManager.IsLoggedIn);
        Assert.Empty(DetailReads);
    }

    [Fact]
    public void A_failed_details_read_is_logged_and_leaves_the_details_held_before()
    {
        SignInWithCounter(5);
        // Serves as a marker: the Assert.Same below shows that a failed read neither replaces nor
        // clears the details object.
        var before = new PlayerProfile.Details { displayName = "Before" };
        AccountManager.profile!.details = before;
        Server.Faults.Set("profile/virtu2/profiles/", RouteFault.Answer(500, "boom"));

        AccountManager.OnPlayerProfileChanged();
        RunUntil(() => Logs.Has(LogLevel.Error, "AccountDetailsReceived FAILED: 500 -- boom"), "the failure");

        Assert.Same(before, AccountManager.profile.details);
        Assert.Equal(0, _accountUpdates);
    }

    [Fact]
    public void A_refresh_that_meets_a_busy_session_channel_asks_again_at_each_end_of_frame_until_it_is_sent()
    {
        SignInWithCounter(5);
        // Holds a single ruleset request, which keeps the session channel occupied until the
        // release below.
        Server.Faults.Set("session/rulesets/", new RouteFault { Hold = true, Times = 1 });
        Assert.True(Api.GetRulesetURI(3, null));
        RunUntil(() => Server.Faults.Held("session/rulesets/") == 1, "the held request");

        AccountManager.OnPlayerProfileChanged();
        // Five frames pass while the channel is taken and nothing may be sent. After the release
        // exactly one read goes out, so the repeated attempts do not pile up.
        Host.RunFrames(5);
        Assert.Empty(InfoReads);

        Server.Faults.ReleaseAll("session/rulesets/");
        RunUntil(() => _accountUpdates > 0, "the account update");
        Assert.Single(InfoReads);
        Assert.Single(DetailReads);
    }

    [Fact]
    public void A_refresh_while_signed_out_sends_nothing()
    {
        AccountManager.OnPlayerProfileChanged();
        RunFor(TimeSpan.FromMilliseconds(200));

        // Looks at the entire journal and not just the account routes, so a request of another
        // kind would fail the test too.
        Assert.Empty(Server.Journal.Entries);
    }

    [Fact]
    public void A_restored_connection_refreshes_the_account_once_however_often_it_was_set_up()
    {
        // If each Init subscribed to OnConnectionRestored anew, the single Fire below would send
        // more than one refresh.
        AccountManager.Init();
        AccountManager.Init();
        SignInWithCounter(5);

        // The counter is left at 5, so the refresh comes from the restored connection and not from
        // a poll.
        PerformanceMonitor.OnConnectionRestored.Fire();
        RunUntil(() => _accountUpdates > 0, "the account update");
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Single(InfoReads);
        Assert.Equal(1, _accountUpdates);
    }

    [Fact]
    public void Signing_out_drops_the_account_and_its_session_state_and_keeps_the_sign_in_record()
    {
        AccountManager.Init();
        var record = AccountManager.loginInfo!;
        record.type = AccountAccessType.EmailLogin;
        record.authID = "42";
        record.pass = "typed";
        AccountManager.user = "ana@example.com";
        AccountManager._gsConnected = true;
        SignInWithCounter(5);

        AccountManager.Logout();

        Assert.False(AccountManager.IsLoggedIn);
        Assert.Null(AccountManager.profileInfo);
        Assert.False(PollingManager.IsSessionPollingEnabled);
        Assert.Same(record, AccountManager.loginInfo);
        // The test does not set deviceId; the record took it from the device by itself, and it
        // must outlast the sign-out like the typed values.
        Assert.Equal((AccountAccessType.EmailLogin, "42", "typed", "test-device-0001"), (record.type, record.authID, record.pass, record.deviceId));
        Assert.Equal("ana@example.com", AccountManager.user);
        Assert.True(AccountManager._gsConnected);
        Assert.Equal(AccountAccessType.PELLIX, AccountManager.GameService);
    }

    [Fact]
    public void Every_start_sends_the_device_id_it_took_on_the_first_one()
    {
        var (callback, calls) = Recorder();
        AccountManager.Init();
        AccountManager.loginInfo!.type = AccountAccessType.PELLIX;
        AccountManager.loginInfo.authID = "member-9";
        AccountManager.loginInfo.pass = "token";
        Assert.True(Api.AuthAccountAccess(callback));
        RunUntil(() => calls.Count == 1, "the first account access");

        // From here the device would answer with another id, so the second request can carry the
        // first id only if it was kept.
        Host.Device.DeviceId = "a-new-device-answer";
        AccountManager.Init();
        AccountManager.loginInfo!.type = AccountAccessType.PELLIX;
        AccountManager.loginInfo.authID = "member-9";
        AccountManager.loginInfo.pass = "token";
        Assert.True(Api.AuthAccountAccess(callback));
        RunUntil(() => calls.Count == 2, "the second account access");

        Assert.All(calls, c => Assert.Equal(ServerRequestStatusCode.OK, c.Status));
        // Reads the id out of the recorded request JSON, which checks what was sent and not merely
        // what the client holds.
        var sent = Server.Journal.For("virtu/accts/").Select(e => JsonMapper.TryParse(e.Param!)!["deviceId"]!.ToString()).ToArray();
        Assert.Equal(new[] { "test-device-0001", "test-device-0001" }, sent);
        Assert.Equal("test-device-0001", Server.State.FindByAuthId("member-9")!.DeviceId);
        var profile = JsonMapper.Read<PlayerProfile>(calls[1].Body!)!;
        Assert.NotNull(Server.State.FindSession(profile.sessionId));
    }
}
