/*
 * Asks PublicProfileManager for other players' profiles and checks sharing, caching, waiting and
 * clean-up at sign-out. A request is answered at once from the cache, or with none if the id is
 * empty or nobody is signed in. Otherwise it waits until the Session channel is free and is then
 * fetched from the local server. The constructor creates the other player on the server, and tests
 * sign in themselves because some need no account. Fetches are counted in the server's journal and
 * answers in the list that comes with each handler.
 */
using System.Globalization;
using CardClient.Engine;
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net.Profiles;

/// <summary>Other players' public profiles fetched from the local server through the Session channel.</summary>
public sealed class PublicProfileManagerTests : NetTest
{
    /// <summary>
    /// A distinctive name, so that finding it in a log line can mean just one thing: the profile
    /// was written there.
    /// </summary>
    private const string CallSign = "Zephyr Quill";
    private const string PublicRoute = "profile/virtu2/profiles/";

    private readonly PublicProfileManager _manager;
    private readonly string _other;

    public PublicProfileManagerTests()
    {
        _manager = new Node("Profiles", Host.World.ActiveScene).AddComponent<PublicProfileManager>();
        var other = Server.State.AddAccount();
        Server.State.Change(other, a =>
        {
            a.DisplayName = CallSign;
            a.AvatarId = "avatar_04";
            // 1125 XP is read back as level 3 in the first test.
            a.GameProfile.xp = 1125;
        });
        _other = other.UserId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The route prefix also covers paths that are not public profiles, so the ending is checked
    /// too. Paths are compared as sent, with their escapes.
    /// </summary>
    private IReadOnlyList<string> PublicFetches() =>
        Server.Journal.For(PublicRoute).Where(e => e.Path.EndsWith("/public/", StringComparison.Ordinal)).Select(e => e.Path).ToArray();

    /// <summary>
    /// Each call makes a new handler with its own list, so a test can tell which caller was
    /// answered and how often.
    /// </summary>
    private (PublicProfileManager.RequestCompleteHandler Handler, List<(string UserId, PlayerProfile.Details? Profile)> Heard) Listener()
    {
        var heard = new List<(string, PlayerProfile.Details?)>();
        return ((id, profile) => heard.Add((id, profile)), heard);
    }

    [Fact]
    public void Two_requests_for_one_player_share_one_fetch_and_a_third_is_answered_at_once_from_the_cache()
    {
        SignIn();
        var (first, heardFirst) = Listener();
        var (second, heardSecond) = Listener();

        _manager.RequestProfile(_other, first);
        _manager.RequestProfile(_other, second);
        RunUntil(() => heardFirst.Count == 1 && heardSecond.Count == 1, "both answers");
        var (third, heardThird) = Listener();
        // No frame runs between this call and the checks, so the third answer must come from the
        // cache within the call.
        _manager.RequestProfile(_other, third);

        Assert.Equal(new[] { "/profile/virtu2/profiles/" + _other + "/public/" }, PublicFetches());
        Assert.Equal((CallSign, "avatar_04", 3), (heardFirst[0].Profile!.displayName, heardFirst[0].Profile!.avatarId, heardFirst[0].Profile!.PlayerLevel));
        // All callers receive the same object, not copies, so a change made by one would be seen
        // by the others.
        Assert.Same(heardFirst[0].Profile, heardSecond[0].Profile);
        Assert.Same(heardFirst[0].Profile, Assert.Single(heardThird).Profile);
        Assert.True(_manager.TryGetProfile(_other, out var cached) && cached!.displayName == CallSign);
    }

    [Fact]
    public void A_profile_the_server_does_not_have_answers_none_and_is_asked_for_again_next_time()
    {
        SignIn();
        var (handler, heard) = Listener();

        _manager.RequestProfile("999999", handler);
        RunUntil(() => heard.Count == 1, "the first answer");
        // A failed fetch is not cached, so asking again sends a second request, unlike a profile
        // that was found.
        _manager.RequestProfile("999999", handler);
        RunUntil(() => heard.Count == 2, "the second answer");

        Assert.All(heard, h => Assert.Equal(("999999", (PlayerProfile.Details?)null), h));
        Assert.Equal(2, PublicFetches().Count);
        Assert.False(_manager.TryGetProfile("999999", out _));
    }

    [Fact]
    public void A_request_waits_while_the_session_channel_is_busy_and_goes_in_the_first_frame_it_is_free()
    {
        SignIn();
        // The held info request keeps the Session channel busy, and the profile request has to
        // queue behind it.
        Server.Faults.Set("session/info", new RouteFault { Hold = true, Times = 1 });
        var freedAt = -1;
        var sentAt = -1;
        // Both frame numbers start at -1. This one is taken when the info request is answered, the
        // other when the profile request starts.
        Assert.True(Api.GetProfileInfo((_, _) => freedAt = Host.Clock.FrameCount));
        Api.RequestStartedEvent += (_, info) =>
        {
            // The event reports every request that starts, so the others are filtered out here.
            if (info.requestToSend == (int)ServerInterface.Request.PublicAcctDetails)
                sentAt = Host.Clock.FrameCount;
        };
        var (handler, heard) = Listener();

        _manager.RequestProfile(_other, handler);
        RunUntil(() => Server.Faults.Held("session/info") == 1, "the held request");
        Host.RunFrames(10);
        Assert.Single(_manager.PendingRequests);
        Assert.Empty(PublicFetches());

        Server.Faults.ReleaseAll("session/info");
        RunUntil(() => heard.Count == 1, "the profile");

        Assert.Equal(CallSign, heard[0].Profile!.displayName);
        // The manager may see the free channel in the same frame as the answer or in the next,
        // depending on which runs first.
        Assert.InRange(sentAt - freedAt, 0, 1);
    }

    [Fact]
    public void Profiles_are_cleared_at_sign_out_and_the_next_account_fetches_its_own()
    {
        SignIn();
        var (handler, heard) = Listener();
        _manager.RequestProfile(_other, handler);
        RunUntil(() => heard.Count == 1, "the profile");

        AccountManager.Logout();
        // The cache is empty as soon as Logout returns; no frame is needed.
        Assert.False(_manager.TryGetProfile(_other, out _));

        SignIn();
        _manager.RequestProfile(_other, handler);
        RunUntil(() => heard.Count == 2, "the profile again");
        // One fetch for each sign-in shows that the second answer did not come from the first
        // account's cache.
        Assert.Equal(2, PublicFetches().Count);
        Assert.Equal(CallSign, heard[1].Profile!.displayName);
    }

    [Fact]
    public void A_fetch_on_its_way_at_sign_out_is_answered_none_and_its_late_reply_is_not_kept()
    {
        SignIn();
        Server.Faults.Set(PublicRoute, new RouteFault { Hold = true, Times = 1 });
        var (handler, heard) = Listener();
        var (waiting, heardWaiting) = Listener();

        _manager.RequestProfile(_other, handler);
        // The held fetch occupies the channel, so this request is still waiting when the account
        // signs out. Both states, sent and queued, must end in an answer of none.
        _manager.RequestProfile("999999", waiting);
        RunUntil(() => Server.Faults.Held(PublicRoute) == 1, "the held fetch");
        AccountManager.Logout();
        RunUntil(() => heard.Count == 1 && heardWaiting.Count == 1, "the answers");
        // Released after the answers were given, so the reply comes too late; the wait lets it
        // arrive before the checks show that it was neither cached nor left as active.
        Server.Faults.ReleaseAll(PublicRoute);
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Null(heard[0].Profile);
        Assert.Null(heardWaiting[0].Profile);
        Assert.False(_manager.TryGetProfile(_other, out _));
        // The queued request was dropped before it was sent, so the journal has just the held one.
        Assert.Single(PublicFetches());
        Assert.Empty(_manager.ActiveRequests);
    }

    [Fact]
    public void A_401_on_a_public_profile_signs_the_account_out()
    {
        SignIn();
        Server.Faults.Set(PublicRoute, RouteFault.Answer(401));
        var (handler, heard) = Listener();

        _manager.RequestProfile(_other, handler);
        RunUntil(() => heard.Count == 1, "the answer");

        Assert.Null(heard[0].Profile);
        // The caller gets none, and the 401 also ends the session, as it does for a poll.
        Assert.False(AccountManager.IsLoggedIn);
    }

    [Fact]
    public void Without_a_signed_in_account_a_request_is_answered_none_and_nothing_is_sent()
    {
        var (handler, heard) = Listener();

        _manager.RequestProfile(_other, handler);
        Host.RunFrames(3);

        Assert.Equal(new[] { (_other, (PlayerProfile.Details?)null) }, heard);
        Assert.Empty(PublicFetches());
        // The request is answered rather than queued, so it does not go out after a later sign-in.
        Assert.Empty(_manager.PendingRequests);
    }

    /// <summary>
    /// The id must stay a single path segment: in "7?x=1#y" the question mark, equals sign and hash
    /// are escaped, giving "7%3Fx%3D1%23y". Dots need no escape once the slashes around them have
    /// one.
    /// </summary>
    [Theory]
    [InlineData("7/../" + "1001", "7%2F..%2F1001")]
    [InlineData("7?x=1#y", "7%3Fx%3D1%23y")]
    [InlineData("a b", "a%20b")]
    public void A_user_id_goes_escaped_into_the_address(string userId, string escaped)
    {
        SignIn();
        var (handler, heard) = Listener();

        _manager.RequestProfile(userId, handler);
        RunUntil(() => heard.Count == 1, "the answer");

        Assert.Equal(new[] { "/profile/virtu2/profiles/" + escaped + "/public/" }, PublicFetches());
        // No account has such an id, so the answer is none; the address is what counts here.
        Assert.Null(heard[0].Profile);
    }

    [Fact]
    public void The_empty_user_id_is_answered_none_at_once()
    {
        SignIn();
        var (handler, heard) = Listener();

        _manager.RequestProfile("", handler);

        // Checked without running a frame: the empty id is answered within the call and never
        // queued, even with an account signed in.
        Assert.Equal(new[] { ("", (PlayerProfile.Details?)null) }, heard);
        Assert.Empty(_manager.PendingRequests);
    }

    [Fact]
    public void A_fetched_profile_is_never_written_to_the_log()
    {
        SignIn();
        var (handler, heard) = Listener();

        _manager.RequestProfile(_other, handler);
        RunUntil(() => heard.Count == 1, "the profile");

        Assert.Equal(CallSign, heard[0].Profile!.displayName);
        // "gameProfiles" is a field name in the reply, so this also catches a logged body in which
        // the call sign is cut off or escaped.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains(CallSign, StringComparison.Ordinal) || l.Message.Contains("gameProfiles", StringComparison.Ordinal));
        // The platform's own log is a separate output and is searched as well.
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Message.Contains(CallSign, StringComparison.Ordinal));
    }
}
