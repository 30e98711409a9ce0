using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.Matches;
using CardClient.LocalServer.Opponents;
using CardClient.LocalServer.State;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

/// <summary>
/// How the local server answers match requests: two waiting requests that fit meet in one match, and a
/// ranked request that waits alone gets the server's stand-in player once its wait ends (the waits are
/// the test's, <see cref="ScriptedDelay"/>), unless the stand-in is off.
/// </summary>
public sealed class StandInSeatingTests : IAsyncDisposable
{
    private const string Ranked = """{"gameType":"PVP_RANKED","opponentId":0}""";

    /// <summary>
    /// Many sessions share this client, so cookies are passed by hand; a cookie container would
    /// send one request's mm cookie along with another's.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private readonly ScriptedDelay _delay = new();
    private LocalGameServer? _server;

    private LocalGameServer Server => _server!;

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        _http.Dispose();
    }

    private async Task Start(TimeSpan? standInAfter, TimeSpan? pause = null) =>
        _server = await LocalGameServer.StartAsync(new LocalServerOptions
        {
            StandInAfter = standInAfter,
            StandInPause = pause ?? TimeSpan.Zero,
            Delay = _delay.Wait,
        });

    private string NewSession(string name) => Server.State.OpenSession(Server.State.AddAccount(name: name).UserId).SessionId;

    private async Task<(HttpStatusCode Status, string Body, string? Cookie)> Send(HttpMethod method, string path, string sessionId,
        string? param = null, string? cookie = null)
    {
        // The JSON travels escaped in the query string, for a POST too; no request here has a
        // body.
        var address = Server.BaseAddress + path + (param is null ? "" : "?param=" + Uri.EscapeDataString(param));
        using var request = new HttpRequestMessage(method, address);
        request.Headers.Add("sessionId", sessionId);
        if (cookie is not null)
            request.Headers.Add("Cookie", cookie);
        using var response = await _http.SendAsync(request);
        // Keeps only the name and value: "mm=abc; path=/" becomes "mm=abc", which can be sent back
        // as a Cookie header. Null when the reply sets no cookie.
        var set = response.Headers.TryGetValues("Set-Cookie", out var values) ? values.First().Split(';')[0] : null;
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), set);
    }

    private async Task<string> Request(string sessionId, string param = Ranked)
    {
        var (status, _, cookie) = await Send(HttpMethod.Post, "session/game/", sessionId, param);
        Assert.Equal(HttpStatusCode.OK, status);
        // IsType fails on null, so a request accepted without a cookie stops the test here.
        return Assert.IsType<string>(cookie);
    }

    /// <summary>Ends the oldest held wait, that of the request with the cookie, and waits for the matchmaker to act on it.</summary>
    private async Task EndWait(string cookie)
    {
        // The delay is chosen by length and age, not by the cookie, so waits must be ended in
        // request order and Start must have been given 5 s. With none held, EndOldest throws.
        _delay.EndOldest(TimeSpan.FromSeconds(5));
        // StandInWait takes the bare id, hence the cut prefix. The 20 s are real time and turn a
        // hang into a failure.
        await Server.Matchmaking.StandInWait(cookie["mm=".Length..]).WaitAsync(TimeSpan.FromSeconds(20));
    }

    private async Task<string> GameIdOf(string sessionId)
    {
        var (status, body, _) = await Send(HttpMethod.Get, "session/info", sessionId);
        Assert.Equal(HttpStatusCode.OK, status);
        return (string)JObject.Parse(body)["currentGameInstance"]!;
    }

    private async Task Post(string sessionId, string gameId, string gameEvent) =>
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Post, "gameserver/event/" + gameId, sessionId, gameEvent)).Status);

    /// <summary>Waits, event by event, until the match meets the condition.</summary>
    private static async Task Until(MatchPlay play, Func<CardClient.Rules.Game, bool> condition)
    {
        while (true)
        {
            // The count is taken before the condition is checked, so an event that lands between
            // the check and the wait still counts as one after it.
            var seen = play.EventCount;
            if (play.Read(condition))
                return;
            await play.EventAfterAsync(seen).WaitAsync(TimeSpan.FromSeconds(20));
        }
    }

    /// <summary>
    /// Fails when the id names no match, as "-1" does while a request is waiting.
    /// </summary>
    private ServerMatch MatchOf(string gameId) => Assert.IsType<ServerMatch>(Server.State.FindMatch(gameId));

    /// <summary>
    /// User ids in seat order. ToArray runs inside Read, so the players are not enumerated after
    /// the read has ended.
    /// </summary>
    private int[] UsersOf(ServerMatch match) => match.Play!.Read(g => g.gameState!.players.Select(p => p.userId).ToArray());

    [Fact]
    public async Task A_ranked_request_waiting_alone_gets_the_stand_in_in_the_second_seat_once_its_wait_ends()
    {
        await Start(TimeSpan.FromSeconds(5));
        var session = NewSession("Ayla");
        var userId = Server.State.FindSession(session)!.UserId;

        var cookie = await Request(session);
        Assert.Equal(new[] { TimeSpan.FromSeconds(5) }, _delay.Asked);
        Assert.Equal("-1", await GameIdOf(session));

        await EndWait(cookie);

        var match = MatchOf(await GameIdOf(session));
        var standIn = Server.Matchmaking.StandInAccount;
        Assert.Equal(new[] { userId, standIn.UserId }, UsersOf(match));
        Assert.Equal((Matchmaker.StandInName, Matchmaker.StandInName), (standIn.Name, standIn.DisplayName));
        Assert.Equal((1, match.Play!.Seed), (match.StandIn!.Seat, match.StandIn.Seed));
    }

    public enum Waiting
    {
        StandInOff,
        Cancelled,
        Challenge,
        AskedAgain,
    }

    [Theory]
    [InlineData(Waiting.StandInOff, 0, "-1")]
    [InlineData(Waiting.Cancelled, 1, "")]
    [InlineData(Waiting.Challenge, 0, "-1")]
    [InlineData(Waiting.AskedAgain, 2, "-1")]
    public async Task No_stand_in_comes_when_it_is_off_for_a_cancelled_or_replaced_request_or_for_a_challenge(Waiting waiting, int waits, string gameId)
    {
        await Start(waiting == Waiting.StandInOff ? null : TimeSpan.FromSeconds(5));
        var session = NewSession("Ayla");

        var cookie = await Request(session, waiting == Waiting.Challenge ? """{"gameType":"PVP_CASUAL","opponentId":77}""" : Ranked);
        if (waiting == Waiting.Cancelled)
            Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Delete, "session/game/", session, cookie: cookie)).Status);
        var again = waiting == Waiting.AskedAgain ? await Request(session) : null;
        Assert.Equal(waits, _delay.Asked.Count);
        // The wait of a cancelled or replaced request is still held, or EndOldest would find
        // nothing. Letting it run out must seat no one.
        if (waits > 0)
            await EndWait(cookie);

        Assert.Equal(gameId, await GameIdOf(session));
        if (again is not null)
        {
            await EndWait(again);
            Assert.NotNull(MatchOf(await GameIdOf(session)).StandIn);
        }
    }

    [Fact]
    public async Task Two_waiting_ranked_requests_meet_at_once_in_request_order_and_the_first_ones_wait_then_seats_no_one()
    {
        await Start(TimeSpan.FromSeconds(5));
        var first = NewSession("Ayla");
        var second = NewSession("Brak");

        var cookie = await Request(first);
        await Request(second);

        var gameId = await GameIdOf(first);
        Assert.Equal(gameId, await GameIdOf(second));
        var match = MatchOf(gameId);
        Assert.Equal(new[] { first, second }.Select(s => Server.State.FindSession(s)!.UserId), UsersOf(match));
        // Only the first request asked for a delay; the second found its opponent and never
        // waited.
        Assert.Single(_delay.Asked);
        await EndWait(cookie);
        Assert.Null(match.StandIn);
        Assert.Equal(gameId, await GameIdOf(first));
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(200, false)]
    [InlineData(11, true)]
    public async Task Ranked_requests_that_arrive_together_are_all_paired_and_the_stand_in_takes_only_the_one_left_alone(int players, bool standIn)
    {
        await Start(standIn ? TimeSpan.FromSeconds(5) : null);
        var sessions = Enumerable.Range(0, players).Select(i => NewSession("Pilot" + i)).ToArray();

        // Task.Run puts the requests on the thread pool so that they reach the matchmaker side by
        // side. The sessions are opened beforehand, one by one.
        var cookies = await Task.WhenAll(sessions.Select(s => Task.Run(() => Request(s))));
        // A request that found nobody waits for the stand-in even when a later one meets it meanwhile.
        while (_delay.Held(TimeSpan.FromSeconds(5)) > 0)
            _delay.EndOldest(TimeSpan.FromSeconds(5));
        await Task.WhenAll(cookies.Select(c => Server.Matchmaking.StandInWait(c["mm=".Length..]))).WaitAsync(TimeSpan.FromSeconds(20));

        var gameIds = await Task.WhenAll(sessions.Select(GameIdOf));
        // Longer than two characters tells a match id from "-1" and from the empty string.
        Assert.All(gameIds, id => Assert.True(id.Length > 2, $"still waiting: {id}"));
        var matches = gameIds.Distinct().Select(MatchOf).ToList();
        Assert.Equal(players / 2, matches.Count(m => m.StandIn is null));
        Assert.Equal(players % 2, matches.Count(m => m.StandIn is not null));
        // Groups the users by the match id their sessions report and compares each group with the
        // seats on the server. Both sides are sorted, because the order of arrival is not known.
        var seated = sessions.Select(s => Server.State.FindSession(s)!.UserId).Zip(gameIds)
            .GroupBy(p => p.Second, p => p.First).ToDictionary(g => g.Key, g => g.Order().ToArray());
        Assert.All(matches.Where(m => m.StandIn is null), m => Assert.Equal(seated[m.GameId], UsersOf(m).Order()));
    }

    [Fact]
    public async Task A_challenge_meets_only_the_challenged_players_challenge_of_the_challenger()
    {
        await Start(null);
        var ayla = NewSession("Ayla");
        var brak = NewSession("Brak");
        var cato = NewSession("Cato");
        // With two dollar signs only double braces are filled in, so the single ones stay as JSON.
        string Challenge(string of) => $$"""{"gameType":"PVP_CASUAL","opponentId":{{Server.State.FindSession(of)!.UserId}}}""";

        await Request(ayla, Challenge(brak));
        await Request(cato, Challenge(ayla));
        // Three requests now wait and none fits another: Cato names Ayla, but Ayla names Brak, and
        // Brak's ranked request is no answer to a challenge.
        await Request(brak, Ranked);
        Assert.Equal(new[] { "-1", "-1", "-1" }, new[] { await GameIdOf(ayla), await GameIdOf(brak), await GameIdOf(cato) });

        // Ayla and Brak now name each other, which is what makes the pair; Cato goes on waiting.
        await Request(brak, Challenge(ayla));

        var gameId = await GameIdOf(ayla);
        Assert.Equal((gameId, "-1"), (await GameIdOf(brak), await GameIdOf(cato)));
        Assert.Equal(CardClient.Rules.VersusType.PVP_CASUAL, MatchOf(gameId).Play!.Read(g => g.gameState!.gameType));
    }

    [Fact]
    public async Task A_match_that_is_over_is_no_longer_the_sessions_current_one_and_a_new_request_gets_a_new_match()
    {
        await Start(TimeSpan.Zero);
        var session = NewSession("Ayla");
        await Request(session);
        var gameId = await GameIdOf(session);
        var match = MatchOf(gameId);

        // An empty list replaces no card but still counts as the swap, without which the first
        // turn does not start.
        await Post(session, gameId, """{"$type":"GameEventMulliganParams","playerIndex":0,"gameEvent":"DoInitialSwap","HandCardIdsToReplace":[]}""");
        // The surrender needs the first turn, which starts once the stand-in has swapped too.
        await Until(match.Play!, g => g.gameState!.playerTurn == 0);
        await Post(session, gameId, """{"$type":"GameEventParams","playerIndex":0,"gameEvent":"Surrender"}""");
        await match.StandIn!.Finished.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(match.Play!.IsOver);
        Assert.Empty(match.StandIn.Refusals);
        // The session no longer names it, so a client that reads its session state is not sent back into it.
        Assert.Equal("", await GameIdOf(session));

        await Request(session);

        var next = await GameIdOf(session);
        Assert.NotEqual(gameId, next);
        Assert.NotNull(MatchOf(next).StandIn);
    }

    [Fact]
    public async Task A_stand_in_left_without_an_event_past_its_idle_limit_surrenders_and_stops()
    {
        await Start(TimeSpan.Zero);
        var session = NewSession("Ayla");
        await Request(session);
        var gameId = await GameIdOf(session);
        var match = MatchOf(gameId);
        await Post(session, gameId, """{"$type":"GameEventMulliganParams","playerIndex":0,"gameEvent":"DoInitialSwap","HandCardIdsToReplace":[]}""");
        await Until(match.Play!, g => g.gameState!.playerTurn == 0);

        // A wait that the next event already made moot ends harmlessly; the stand-in then waits anew.
        for (var i = 0; i < 10 && !match.Play!.IsOver; i++)
        {
            Assert.True(SpinWait.SpinUntil(() => match.Play.IsOver || _delay.Held(StandInPlayer.IdleLimit) > 0, TimeSpan.FromSeconds(20)));
            if (!match.Play.IsOver)
                _delay.EndOldest(StandInPlayer.IdleLimit);
            await Task.WhenAny(match.StandIn!.Finished, Task.Delay(TimeSpan.FromMilliseconds(50)));
        }

        await match.StandIn!.Finished.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(match.Play!.Read(g => g.gameState!.players[1].surrender && g.gameState.IsGameOver()));
        Assert.Empty(match.StandIn.Refusals);
    }

    [Theory]
    [InlineData(new string[0], 5.0)]
    [InlineData(new[] { "--port", "5090" }, 5.0)]
    [InlineData(new[] { "--no-stand-in" }, null)]
    public void Run_by_hand_the_stand_in_comes_after_5_s_unless_switched_off(string[] args, double? seconds)
    {
        var options = LocalServerProgram.Parse(args, out var exitCode);

        Assert.Equal(0, exitCode);
        Assert.Equal(seconds, options!.StandInAfter?.TotalSeconds);
    }

    /// <summary>
    /// The one switch sets both options, and without it both stay off.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--debug-routes" }, true)]
    public void Run_by_hand_the_debug_operations_and_the_card_gift_answer_only_with_their_switch(string[] args, bool on)
    {
        var options = LocalServerProgram.Parse(args, out _)!;

        Assert.Equal(on, options.DebugRoutes);
        Assert.Equal(on, options.AllowCheats);
    }

    [Fact]
    public void In_process_the_stand_in_is_off_unless_a_test_asks_for_it() =>
        Assert.Null(new LocalServerOptions().StandInAfter);
}
