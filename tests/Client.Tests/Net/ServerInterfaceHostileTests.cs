/*
 * Puts ServerInterface under a held request, an oversized answer and ids that are dot segments.
 * Faults are set on the local server before the request starts, and RunUntil then drives the
 * client until the callback has recorded the outcome. In these cases the caller gets status 0 with
 * a text, and the channel must be idle afterwards.
 */
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;
using static CardClient.Net.ServerInterface;

namespace CardClient.Tests.Net;

/// <summary>
/// A server that holds a request or answers with far too much, and ids that would change the address:
/// every request still ends, and its channel is free.
/// </summary>
public sealed class ServerInterfaceHostileTests : NetTest
{
    [Fact]
    public void A_request_the_server_holds_past_the_time_out_ends_once_with_status_0_and_frees_its_channel()
    {
        SignIn();
        var (callback, calls) = Recorder();
        Assert.True(Api.GetProfileInfo(callback));
        RunUntil(() => calls.Count == 1, "a first answer");
        // Lowered only after a normal answer, so the one-second limit applies from the second
        // request on.
        ServerInterface.RequestTimeout = TimeSpan.FromSeconds(1);
        // Times = 1 limits the hold to one request, so the third one is answered normally and
        // proves the channel works again.
        Server.Faults.Set("session/info", new RouteFault { Hold = true, Times = 1 });

        Assert.True(Api.GetProfileInfo(callback));
        RunUntil(() => Server.Faults.Held("session/info") == 1, "the server to hold the request");
        RunUntil(() => calls.Count == 2, "the time-out");
        // Leaves time for a second callback for the same request, which must not come.
        RunFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(((short)0, "Request timeout"), calls[1]);
        Assert.Equal(2, calls.Count);
        Assert.False(Api.IsBusy());
        Assert.True(Logs.Has(LogLevel.Critical, "Server Request Failed - Session : [PlayerInfoAccess]"));
        Assert.True(Api.GetProfileInfo(callback));
        RunUntil(() => calls.Count == 3, "the next request");
        Assert.Equal(ServerRequestStatusCode.OK, calls[2].Status);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    public void A_50_MB_answer_is_refused_with_status_0_and_leaves_the_log_small(int status)
    {
        SignIn();
        var (callback, calls) = Recorder();
        // Each bracket is one byte, so 50,000,000 bytes exceed the limit of 16,777,216. Status 0
        // replaces the server's own status, be it 200 or 500.
        Server.Faults.Set("gameserver/", RouteFault.Answer(status, new string('[', 50_000_000)));

        Assert.True(Api.LoadGame("G1", ClientPlatform.Linux, ClientLanguage.English, callback));
        RunUntil(() => calls.Count == 1, "the refusal");

        Assert.Equal(0, calls[0].Status);
        Assert.StartsWith("The answer is larger than the 16,777,216 bytes allowed", calls[0].Body);
        Assert.True(Logs.Has(LogLevel.Critical, "Server Request Failed - Session : [LoadGame] [] [] - Status 0\nThe answer is larger than"));
        // The bound shows that the refused body was not copied into the log.
        var logged = Logs.Lines.Sum(l => l.Message.Length);
        Assert.True(logged < 1_000_000, $"{logged} characters logged");
        Assert.False(Api.IsBusy());
    }

    /// <summary>
    /// Percent-encoding leaves dots alone, and address parsing resolves dot segments: gameserver/..
    /// would become the root. The first column serves only as the text of a failed assertion.
    /// </summary>
    public static TheoryData<string, Func<ServerInterface, RequestCompleted, bool>> DotIds => new()
    {
        { "an e-mail of ..", (api, cb) => api.AccessAccountByEmail("..", new AccountAccess { type = AccountAccessType.EmailLogin }, cb) },
        { "an e-mail of .", (api, cb) => api.AccessAccountByEmail(".", new AccountAccess { type = AccountAccessType.EmailLogin }, cb) },
        { "a game id of ..", (api, cb) => api.LoadGame("..", ClientPlatform.Linux, ClientLanguage.English, cb) },
        { "a game id of . for its events", (api, cb) => api.GetGameEvents(".", new GameEventsRequest(), cb) },
    };

    [Theory]
    [MemberData(nameof(DotIds))]
    public void An_id_of_a_dot_segment_is_refused_before_anything_is_sent(string what, Func<ServerInterface, RequestCompleted, bool> send)
    {
        SignIn();
        var (callback, calls) = Recorder();

        // The channel accepts the request, hence true; the refusal follows through the callback
        // while frames run.
        Assert.True(send(Api, callback), what);
        RunUntil(() => calls.Count == 1, "the refusal");
        RunFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(0, Assert.Single(calls).Status);
        Assert.Equal(0, Server.Journal.Count);
        Assert.False(Api.IsBusy());
        Assert.True(Logs.Has(LogLevel.Error, "Refused Server Request - Session"));
    }
}
