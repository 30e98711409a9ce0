/*
 * Starts a local server per test, with one match "G1" between two accounts, and sends it malformed
 * or misdirected HTTP requests, checking the status and often the reason text. InitializeAsync
 * opens a session for the first player and another for an account outside the match; Send turns a
 * test's arguments into a request under one of those sessions. Tests on the event route finish
 * with AssertUnchanged, which looks into the server's own match object rather than asking over
 * HTTP. The last test covers polling, where the first player must be answered and the outsider
 * turned away.
 */
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.State;

namespace CardClient.Tests.LocalServer;

/// <summary>
/// Requests no client of ours sends, against a match the server plays: each is refused with a 4xx and a
/// reason, and none changes the match, its event list or its change counter.
/// </summary>
public sealed class HostileGameRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Both the player's and the outsider's requests go through this one client, so cookies are
    /// off: nothing set by one answer can travel with the next request.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private LocalGameServer _server = null!;
    private string _a = "";
    private string _outsider = "";
    private ServerMatch _match = null!;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and awaits this before the case
    /// runs, so every row of a theory gets a fresh server and an untouched match. The fields set
    /// here are therefore never shared between cases.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await LocalGameServer.StartAsync(new LocalServerOptions { MatchSeed = 7 });
        var a = _server.State.AddAccount();
        var b = _server.State.AddAccount();
        // Sessions are opened straight in the server's state, without a sign-in request. The
        // second player gets an account only, because no test here sends anything in that player's
        // name.
        _a = _server.State.OpenSession(a.UserId).SessionId;
        _outsider = _server.State.OpenSession(_server.State.AddAccount().UserId).SessionId;
        _match = _server.Matches.Start("G1", new[] { a.UserId, b.UserId });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
    }

    /// <summary>
    /// Sends one request and returns its status with the whole body as text, so a test can compare
    /// both at once. The path is appended directly to the base address and so must not begin with a
    /// slash. The session travels in the "sessionId" header.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Send(HttpMethod method, string path, string sessionId, string? param = null)
    {
        var address = _server.BaseAddress + path;
        HttpContent? body = null;
        // A GET carries the parameter in the query, escaped because the JSON holds quotes and
        // braces; any other method carries it as a form field, which FormUrlEncodedContent escapes
        // itself. With a null parameter, as in the polling test, neither is sent.
        if (param is not null && method == HttpMethod.Get)
            address += "?param=" + Uri.EscapeDataString(param);
        else if (param is not null)
            body = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("param", param) });
        using var request = new HttpRequestMessage(method, address) { Content = body };
        request.Headers.Add("sessionId", sessionId);
        using var response = await _http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Compares with zero instead of values remembered beforehand, which works only because the
    /// match has just been started and has taken no event. A test that first sends an accepted
    /// event cannot use this check as it stands.
    /// </summary>
    private void AssertUnchanged()
    {
        Assert.Equal(0, _match.Play!.EventCount);
        Assert.Equal(0, _server.State.Read(_match, m => m.ChangeCounter));
    }

    /// <summary>
    /// The rows break the reading of the record in three ways: a "$type" that is null or an object
    /// instead of a string, a number too large for a 64-bit integer, and an "eventResult" whose
    /// "$ref" points back to the object that contains it. The same path serves GET and POST, so
    /// both ways of passing the parameter are covered.
    /// </summary>
    [Theory]
    [InlineData("GET", """{"$type":null}""")]
    [InlineData("GET", """{"$type":{}}""")]
    [InlineData("GET", """{"startIndex":99999999999999999999999}""")]
    [InlineData("POST", """{"$type":null,"playerIndex":0}""")]
    [InlineData("POST", """{"$type":{},"playerIndex":0}""")]
    [InlineData("POST", """{"$type":"GameEventCardParams","playerIndex":0,"gameEvent":"Disembark","actingCardId":99999999999999999999999}""")]
    [InlineData("POST", """{"$id":"1","playerIndex":0,"gameEvent":"Surrender","eventResult":{"$ref":"1"}}""")]
    public async Task An_unreadable_parameter_on_either_event_route_is_answered_400(string method, string param)
    {
        var (status, _) = await Send(new HttpMethod(method), "gameserver/event/G1", _a, param);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        AssertUnchanged();
    }

    [Theory]
    [InlineData("virtu/accts/", """{"$type":null,"authID":"m"}""", HttpStatusCode.BadRequest)]
    [InlineData("virtu/accts/", """{"$type":{},"authID":"m"}""", HttpStatusCode.BadRequest)]
    [InlineData("virtu/accts/a%40b.c", """{"$type":null,"pass":"p"}""", HttpStatusCode.NotFound)]
    [InlineData("session/game/", """{"$type":null,"gameType":1}""", HttpStatusCode.BadRequest)]
    [InlineData("session/game/", """{"$id":"1","gameType":1,"x":{"$ref":"1"}}""", HttpStatusCode.BadRequest)]
    public async Task An_unreadable_record_on_the_account_and_matchmaking_routes_is_refused_not_answered_500(string path, string param, HttpStatusCode expected)
    {
        Assert.Equal(expected, (await Send(HttpMethod.Post, path, _a, param)).Status);
    }

    /// <summary>
    /// These records are readable, but the event does not belong to the record type that carries
    /// it. The reason repeats both: the row with "Attack" in a GameEventCardParams must answer "A
    /// GameEventCardParams does not carry out Attack". An event given as the bare number 200 is
    /// repeated as that number.
    /// </summary>
    [Theory]
    [InlineData("""{"$type":"GameEventParams","playerIndex":0,"gameEvent":200}""", "A GameEventParams does not carry out 200")]
    [InlineData("""{"$type":"GameEventParams","playerIndex":0,"gameEvent":"NumEvents"}""", "A GameEventParams does not carry out NumEvents")]
    [InlineData("""{"$type":"GameEventParams","playerIndex":0,"gameEvent":"Deploy"}""", "A GameEventParams does not carry out Deploy")]
    [InlineData("""{"$type":"GameEventCardParams","playerIndex":0,"gameEvent":"Attack","actingCardId":1}""", "A GameEventCardParams does not carry out Attack")]
    [InlineData("""{"$type":"GameEventRegionTarget","playerIndex":0,"gameEvent":"Surrender","actingCardId":1}""", "A GameEventRegionTarget does not carry out Surrender")]
    [InlineData("""{"$type":"GameEventMulliganParams","playerIndex":0,"gameEvent":"EndTurn","HandCardIdsToReplace":[]}""", "A GameEventMulliganParams does not carry out EndTurn")]
    public async Task An_event_its_record_does_not_carry_out_is_answered_400_and_not_listed(string gameEvent, string reason)
    {
        var (status, body) = await Send(HttpMethod.Post, "gameserver/event/G1", _a, gameEvent);

        Assert.Equal((HttpStatusCode.BadRequest, reason), (status, body));
        AssertUnchanged();
    }

    [Fact]
    public async Task A_form_value_over_the_servers_limit_is_answered_413_with_the_reason()
    {
        // The value is 5,242,880 characters of "x", which form encoding leaves at one byte each.
        // It is not JSON either, so the 413 shows that the size is judged before the content would
        // be refused as unreadable.
        var (status, body) = await Send(HttpMethod.Post, "gameserver/event/G1", _a, new string('x', 5 * 1024 * 1024));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.StartsWith("The form is over the server's limits: ", body);
        AssertUnchanged();
    }

    [Fact]
    public async Task The_match_poll_answers_its_players_and_refuses_a_session_that_does_not_play_the_match()
    {
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Get, "gameserver/polling/G1", _a)).Status);
        Assert.Equal((HttpStatusCode.Forbidden, "Not a player of this match"), await Send(HttpMethod.Get, "gameserver/polling/G1", _outsider));

        // This second match is put into the state directly, with a counter of 3 and the first
        // player's user id. Reading 3 again at the end shows that neither the answered nor the
        // refused poll moved the counter.
        var polled = _server.State.AddMatch("P1", 3, _server.State.FindSession(_a)!.UserId);
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Get, "gameserver/polling/P1", _a)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(HttpMethod.Get, "gameserver/polling/P1", _outsider)).Status);
        Assert.Equal(3, polled.ChangeCounter);
    }
}
