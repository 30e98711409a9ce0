/*
 * Exercises the guild manager's two gift calls, asking when the next gift may be sent and sending
 * one, against scripted answers from the local server. OpenDealership makes a gift service
 * available; tests that skip it cover the path with no service. Most tests script an answer, make
 * the call, let Settle step frames until nothing is pending, then check the request, the callback
 * and the stored time.
 */
using CardClient.Engine;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient.Tests.Social.Guilds;

/// <summary>The gift status and the gift itself, with and without a gift service.</summary>
public sealed class GuildGiftTests : SocialTest
{
    private readonly GuildManager _guilds;

    public GuildGiftTests()
    {
        _guilds = new Node("guilds", Host.World.ActiveScene).AddComponent<GuildManager>();
        Host.Step();
    }

    private void Settle() => RunUntil(() => _guilds.PendingRequests.Count == 0, "the gift requests to complete");

    [Fact]
    public void Without_a_gift_service_nothing_goes_on_the_wire()
    {
        bool? fulfilled = null;
        DateTime? next = null;
        var before = SocialTime.UtcNow;

        // Fulfilment is reported as false, while the status call answers with a time about a day
        // ahead that is not stored in UTCTimeTillCanSendGift.
        _guilds.RequestSendGift("43", f => fulfilled = f);
        _guilds.RequestGiftStatus(t => next = t);
        _guilds.RequestGiftStatus();
        // Settle would return at once with nothing pending, so a fixed span gives a stray request
        // time to show up.
        RunFor(TimeSpan.FromMilliseconds(200));

        // A null fails this check too, so it also shows that the callback ran.
        Assert.False(fulfilled);
        Assert.InRange(next!.Value - before, TimeSpan.FromHours(23.9), TimeSpan.FromHours(24.1));
        Assert.Equal(DateTime.MinValue, _guilds.UTCTimeTillCanSendGift);
        Assert.Empty(_guilds.PendingRequests);
        Assert.Empty(Requests("dealship"));
    }

    /// <summary>
    /// The first three bodies spell the same instant; a time without a zone is taken as UTC. An
    /// empty or cut-off body gives DateTime.MinValue.
    /// </summary>
    public static TheoryData<string, string, DateTime> StatusAnswers => new()
    {
        { "UTC", "{\"Time\":\"2030-05-01T10:00:00Z\"}", new DateTime(2030, 5, 1, 10, 0, 0, DateTimeKind.Utc) },
        { "offset", "{\"Time\":\"2030-05-01T12:00:00+02:00\"}", new DateTime(2030, 5, 1, 10, 0, 0, DateTimeKind.Utc) },
        { "no zone", "{\"Time\":\"2030-05-01T10:00:00\"}", new DateTime(2030, 5, 1, 10, 0, 0, DateTimeKind.Utc) },
        { "empty", "", DateTime.MinValue },
        { "unreadable", "{\"Time\":", DateTime.MinValue },
    };

    [Theory]
    [MemberData(nameof(StatusAnswers))]
    public void The_gift_status_is_asked_with_the_session_and_kept_in_UTC(string what, string body, DateTime expected)
    {
        OpenDealership();
        Answer("dealship/guild", 200, body);
        DateTime? heard = null;

        _guilds.RequestGiftStatus(t => heard = t);
        Settle();

        var sent = Assert.Single(Requests("dealship"));
        Assert.Equal("GET", sent.Method);
        Assert.Equal("/dealship/guild?Game=CCG&Userid=" + UserId, sent.Target);
        Assert.Equal(SessionId, sent.Header("SessionID"));
        // If the callback never ran, heard is null and the comparison is false, so even the
        // MinValue rows require a call.
        Assert.True(heard == expected, what);
        Assert.Equal(expected, _guilds.UTCTimeTillCanSendGift);
        // Checked on its own because DateTime equality ignores Kind; it holds for the MinValue
        // rows as well.
        Assert.Equal(DateTimeKind.Utc, _guilds.UTCTimeTillCanSendGift.Kind);
    }

    [Fact]
    public void A_failed_gift_status_calls_nobody_and_keeps_the_time()
    {
        OpenDealership();
        // The body holds a valid time, so the status code alone must cause its rejection.
        Answer("dealship/guild", 503, "{\"Time\":\"2030-05-01T10:00:00Z\"}");
        var called = false;

        _guilds.RequestGiftStatus(_ => called = true);
        Settle();

        Assert.False(called);
        Assert.Equal(DateTime.MinValue, _guilds.UTCTimeTillCanSendGift);
    }

    [Fact]
    public void A_gift_status_without_a_session_fails_at_once()
    {
        OpenDealership();
        // The account stays signed in but has no session id; the call must then log an error and
        // send nothing.
        AccountManager.profile!.sessionId = "";
        var called = false;

        _guilds.RequestGiftStatus(_ => called = true);
        RunFor(TimeSpan.FromMilliseconds(200));

        Assert.False(called);
        Assert.Empty(_guilds.PendingRequests);
        Assert.Empty(Requests("dealship"));
        Assert.True(Logs.Has(LogLevel.Error, "RequestGuildGiftStatus happened too early"));
    }

    /// <summary>
    /// Unlike a failed status request, a failed gift still calls back, with false. The 500 row says
    /// true in its body and is still not fulfilled.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"fulfillment\":true}", true)]
    [InlineData(200, "{\"fulfillment\":false}", false)]
    [InlineData(200, "", false)]
    [InlineData(200, "{\"fulfillment\":", false)]
    [InlineData(500, "{\"fulfillment\":true}", false)]
    public void A_gift_is_fulfilled_only_when_the_service_says_so_in_a_success(int status, string body, bool fulfilled)
    {
        OpenDealership();
        Answer("dealship/guild", status, body);
        bool? heard = null;

        _guilds.RequestSendGift("43", f => heard = f);
        Settle();

        var sent = Assert.Single(Requests("dealship"));
        Assert.Equal("POST", sent.Method);
        Assert.Equal($"/dealship/guild?Game=CCG&Userid={UserId}&Receiverid=43", sent.Target);
        Assert.Equal(SessionId, sent.Header("SessionID"));
        Assert.Equal(fulfilled, heard);
    }
}
