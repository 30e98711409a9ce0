/*
 * Drives a running LocalGameServer over HTTP and checks what its routes answer, from sign-in and
 * sessions to match requests, the request journal and scripted faults. xUnit creates a new
 * instance of the class for each test case, so InitializeAsync starts a fresh server before the
 * case and DisposeAsync stops it afterwards; accounts, sessions and faults do not carry over.
 * Tests usually arrange state directly through _server.State or _server.Faults, send a request
 * with Send, and then check the status or pass the response to Json for its fields.
 */
using System.Diagnostics;
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.Faults;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

public sealed class LocalGameServerTests : IAsyncLifetime
{
    /// <summary>
    /// With cookies off, the handler does not send the cookie of a match request back on later
    /// requests, so a player is known to the server by the sessionId header that a test passes.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits after the constructor and before the test, hence
    /// the null! here.
    /// </summary>
    private LocalGameServer _server = null!;

    public async Task InitializeAsync() => _server = await LocalGameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
    }

    /// <summary>
    /// Form encoding keeps special characters whole: "t+k&amp;n" travels as "t%2Bk%26n". Unescaped,
    /// the plus would be read as a space and the ampersand would end the field.
    /// </summary>
    private static FormUrlEncodedContent Param(string json) => new(new[] { new KeyValuePair<string, string>("param", json) });

    /// <summary>
    /// Appends the path to the base address as it stands, so callers pass it without a leading
    /// slash and already escaped. Leaving out sessionId sends no such header at all, which is how
    /// the tests produce a request with a missing session.
    /// </summary>
    private async Task<HttpResponseMessage> Send(HttpMethod method, string path, HttpContent? body = null, string? sessionId = null)
    {
        var request = new HttpRequestMessage(method, _server.BaseAddress + path) { Content = body };
        if (sessionId is not null)
            request.Headers.Add("sessionId", sessionId);
        return await _http.SendAsync(request);
    }

    /// <summary>
    /// The status is checked before parsing, so a refused request fails as a status mismatch and
    /// not as a JSON error.
    /// </summary>
    private async Task<JObject> Json(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JObject.Parse(await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(CardClient.Shell.GameShell.UpdatePagePath, "<title>Update the client</title>")]
    [InlineData(CardClient.Menu.SettingsMenuUI.HelpPath, "<title>Help</title>")]
    public async Task The_pages_of_the_web_site_that_the_client_opens_are_served(string path, string title)
    {
        var page = await Send(HttpMethod.Get, path);

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        // MediaType leaves out parameters such as the charset, so only the type itself is
        // compared.
        Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
        Assert.Contains(title, await page.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Each_server_takes_its_own_free_port_on_the_loopback_address()
    {
        // The second server runs while the first is still up; once a server has stopped, its port
        // could be handed out again and the comparison would prove nothing.
        await using var second = await LocalGameServer.StartAsync();

        Assert.StartsWith("http://127.0.0.1:", _server.BaseAddress);
        Assert.NotEqual(0, _server.Port);
        Assert.NotEqual(_server.Port, second.Port);
    }

    [Fact]
    public async Task Account_access_opens_a_session_that_session_info_and_polling_accept_until_it_is_revoked()
    {
        // No account was added beforehand, so this access has to create the one for member 77;
        // FindByAuthId must then give the same user id as the answer.
        var profile = await Json(await Send(HttpMethod.Post, "virtu/accts/", Param("{\"type\":\"PELLIX\",\"authID\":\"77\",\"pass\":\"t+k&n\"}")));
        var sessionId = (string)profile["sessionId"]!;
        Assert.Equal(_server.State.FindByAuthId("77")!.UserId, (int)profile["userId"]!);

        var info = await Json(await Send(HttpMethod.Get, "session/info", sessionId: sessionId));
        Assert.Equal(0, (int)info["userChangeCounter"]!);
        Assert.Equal("", (string)info["currentGameInstance"]!);

        // The poll sends a counter of 1 while the session stands at 4, so an answer of 4 has to
        // come from the session and cannot be an echo of the parameter.
        _server.State.Change(_server.State.FindSession(sessionId)!, s => s.ChangeCounter = 4);
        var poll = await Json(await Send(HttpMethod.Get, "session/polling/?param=%7B%22changeCounter%22%3A1%7D", sessionId: sessionId));
        Assert.Equal(4, (int)poll["changeCounter"]!);

        _server.State.Revoke(sessionId);
        // The first request carries the revoked id, the second no id at all; both must get 401.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, "session/info", sessionId: sessionId)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, "session/polling/")).StatusCode);
    }

    [Theory]
    [InlineData("t+k&n", HttpStatusCode.OK)]
    [InlineData("t k&n", HttpStatusCode.NotFound)]
    public async Task A_known_member_is_let_in_only_with_its_token(string pass, HttpStatusCode expected)
    {
        // "t k&n" is what the token becomes if its plus is decoded to a space, so the second case
        // fails should the server accept a wrongly decoded token.
        _server.State.AddAccount(authId: "77", password: "t+k&n");

        var response = await Send(HttpMethod.Post, "virtu/accts/", Param("{\"authID\":\"77\",\"pass\":\"" + pass + "\"}"));

        Assert.Equal(expected, response.StatusCode);
    }

    [Theory]
    [InlineData("a%2Bb%40x.io", "p&w", HttpStatusCode.OK)]
    [InlineData("a%2Bb%40x.io", "wrong", HttpStatusCode.NotFound)]
    [InlineData("nobody%40x.io", "p&w", HttpStatusCode.NotFound)]
    public async Task E_mail_access_needs_a_registered_address_and_its_password(string escapedEmail, string pass, HttpStatusCode expected)
    {
        // The escaped path segment "a%2Bb%40x.io" has to be decoded to this address before the
        // lookup. A wrong password and an unknown address both answer 404.
        _server.State.AddAccount(email: "a+b@x.io", password: "p&w");

        var response = await Send(HttpMethod.Post, "virtu/accts/" + escapedEmail, Param("{\"type\":\"EmailLogin\",\"pass\":\"" + pass + "\"}"));

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task Guest_access_from_the_same_device_finds_the_same_account()
    {
        var first = await Json(await Send(HttpMethod.Post, "virtu/token/guest", Param("{\"deviceId\":\"d-1\"}")));
        var second = await Json(await Send(HttpMethod.Post, "virtu/token/guest", Param("{\"deviceId\":\"d-1\"}")));
        var other = await Json(await Send(HttpMethod.Post, "virtu/token/guest", Param("{\"deviceId\":\"d-2\"}")));

        // The device id decides the account, while each access opens a session of its own: d-1
        // gives one user id with two session ids, and d-2 gives another user id.
        Assert.Equal((int)first["userId"]!, (int)second["userId"]!);
        Assert.NotEqual((string)first["sessionId"]!, (string)second["sessionId"]!);
        Assert.NotEqual((int)first["userId"]!, (int)other["userId"]!);
    }

    /// <summary>
    /// {U} marks the place of the user id. The rows are static data, read without a server
    /// instance, so the test fills in the id after it has added an account.
    /// </summary>
    public static TheoryData<string, string> SessionRoutes() => new()
    {
        { "GET", "session/info" },
        { "GET", "session/polling/" },
        { "GET", "virtu2/profiles/{U}/private/" },
        { "GET", "profile/virtu2/profiles/{U}/private/" },
        { "GET", "profile/virtu2/profiles/{U}/public/" },
        { "PUT", "virtu2/profiles/{U}/private/" },
        { "PUT", "virtu2/profiles/{U}/private/game" },
        { "POST", "session/game/?param=%7B%22gameType%22%3A%22PVP_RANKED%22%7D" },
        { "DELETE", "session/game/" },
    };

    [Theory]
    [MemberData(nameof(SessionRoutes))]
    public async Task A_session_route_answers_401_to_a_missing_or_unknown_session_id(string method, string path)
    {
        var userId = _server.State.AddAccount().UserId;
        // The user has an open session, so the 401 answers cannot be explained by an account
        // without one. The unknown id sent below has the right form, 32 hex digits, and must be
        // refused because no session bears it.
        _server.State.OpenSession(userId);
        var target = path.Replace("{U}", userId.ToString());

        var missing = await Send(new HttpMethod(method), target, new StringContent("{}"));
        var unknown = await Send(new HttpMethod(method), target, new StringContent("{}"), sessionId: "00112233445566778899aabbccddeeff");

        Assert.Equal(HttpStatusCode.Unauthorized, missing.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.StatusCode);
    }

    [Fact]
    public async Task Session_ids_are_random_and_never_repeat()
    {
        var userId = _server.State.AddAccount().UserId;

        // ToArray runs the query once. Left lazy, each pass over it would open 50 further
        // sessions, and the checks below would look at different ids.
        var ids = Enumerable.Range(0, 50).Select(_ => _server.State.OpenSession(userId).SessionId).ToArray();

        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
    }

    [Theory]
    [InlineData("%7B%22gameType%22%3A%22PVP_RANKED%22%2C%22opponentId%22%3A0%7D", HttpStatusCode.OK)]
    [InlineData("%7B%22gameType%22%3A%22PVP_CASUAL%22%2C%22opponentId%22%3A5%7D", HttpStatusCode.OK)]
    [InlineData("%7B%22gameType%22%3A%22PVP_CASUAL%22%2C%22opponentId%22%3A0%7D", HttpStatusCode.BadRequest)]
    [InlineData("%7B%22gameType%22%3A%22Spectator%22%7D", HttpStatusCode.BadRequest)]
    [InlineData("not-json", HttpStatusCode.BadRequest)]
    public async Task A_match_request_needs_a_ranked_or_a_challenged_casual_match_and_sets_the_cookie(string param, HttpStatusCode expected)
    {
        var sessionId = _server.State.OpenSession(_server.State.AddAccount().UserId).SessionId;

        var response = await Send(HttpMethod.Post, "session/game/?param=" + param, sessionId: sessionId);

        Assert.Equal(expected, response.StatusCode);
        // A refused request must leave no cookie on the session, so the session is checked as well
        // as the response. The accepted cases are a ranked match with opponentId 0 and a casual
        // one with opponentId 5; a casual match with opponentId 0 is refused.
        var cookie = _server.State.FindSession(sessionId)!.MatchCookie;
        if (expected == HttpStatusCode.OK)
            Assert.Equal($"mm={cookie}; Path=/", Assert.Single(response.Headers.GetValues("Set-Cookie")));
        else
            Assert.Null(cookie);
    }

    [Fact]
    public async Task A_pending_match_request_reads_as_minus_one_until_its_match_starts()
    {
        var session = _server.State.OpenSession(_server.State.AddAccount().UserId);
        await Send(HttpMethod.Post, "session/game/?param=%7B%22gameType%22%3A%22PVP_RANKED%22%7D", sessionId: session.SessionId);

        var pending = await Json(await Send(HttpMethod.Get, "session/info", sessionId: session.SessionId));
        // Starting the match replaces the "-1" with its id and raises the session's change counter
        // from 0 to 1, which is how a polling client can notice the start.
        _server.State.StartPendingMatch(session, "G1");
        var started = await Json(await Send(HttpMethod.Get, "session/info", sessionId: session.SessionId));

        Assert.Equal("-1", (string)pending["currentGameInstance"]!);
        Assert.Equal(("G1", 1), ((string)started["currentGameInstance"]!, (int)started["userChangeCounter"]!));
    }

    [Fact]
    public async Task A_match_poll_answers_the_match_counter_and_404_for_an_unknown_match()
    {
        var player = _server.State.AddAccount().UserId;
        var sessionId = _server.State.OpenSession(player).SessionId;
        // The space in the id checks that the path is decoded: "G%201" in the request has to find
        // "G 1".
        _server.State.AddMatch("G 1", 7, player);

        var poll = await Json(await Send(HttpMethod.Get, "gameserver/polling/G%201", sessionId: sessionId));
        Assert.Equal(7, (int)poll["changeCounter"]!);
        Assert.Equal(HttpStatusCode.NotFound, (await Send(HttpMethod.Get, "gameserver/polling/G2", sessionId: sessionId)).StatusCode);
    }

    [Fact]
    public async Task The_journal_keeps_method_target_headers_body_and_the_decoded_parameter_as_they_arrived()
    {
        await Send(HttpMethod.Post, "virtu/accts/a%40b.c?x=1", Param("{\"pass\":\"a&b+c%\"}"), sessionId: "S-9");
        await Send(HttpMethod.Get, "init/?param=%7B%22lang%22%3A%22English%22%7D");

        // The requests were awaited one after the other, so the entries stand in that order. Path,
        // query and body are kept as sent, still escaped, while Param holds the decoded value:
        // "%25" in the body is "%" in Param.
        var entries = _server.Journal.Entries;
        Assert.Equal("POST", entries[0].Method);
        Assert.Equal("/virtu/accts/a%40b.c", entries[0].Path);
        Assert.Equal("?x=1", entries[0].Query);
        // The header was sent as "sessionId"; finding it under another casing shows that the
        // lookup ignores case.
        Assert.Equal("S-9", entries[0].Header("SESSIONID"));
        Assert.Equal("param=%7B%22pass%22%3A%22a%26b%2Bc%25%22%7D", entries[0].Body);
        Assert.Equal("{\"pass\":\"a&b+c%\"}", entries[0].Param);
        // Param is taken from the query for this GET and from the form body for the POST above,
        // whose own query held only x=1.
        Assert.Equal("{\"lang\":\"English\"}", entries[1].Param);
        Assert.Equal("", entries[1].Body);
    }

    [Fact]
    public async Task A_scripted_answer_applies_as_many_times_as_asked_and_then_the_route_answers_normally()
    {
        // Times counts the requests the fault still applies to: the first two get 503 and use it
        // up, so the third reaches the route and gets "pong".
        _server.Faults.Set("session/ping", new RouteFault { Status = 503, Body = "later", Times = 2 });

        var answers = new List<(HttpStatusCode, string)>();
        for (var i = 0; i < 3; i++)
        {
            var response = await Send(HttpMethod.Get, "session/ping");
            answers.Add((response.StatusCode, await response.Content.ReadAsStringAsync()));
        }

        Assert.Equal(new[] { (HttpStatusCode.ServiceUnavailable, "later"), (HttpStatusCode.ServiceUnavailable, "later"), (HttpStatusCode.OK, "pong") }, answers);
    }

    [Theory]
    [InlineData("gameserver/polling/", "gameserver/polling/G1", "GET", true)]
    [InlineData("gameserver/polling", "gameserver/polling/G1", "GET", false)]
    [InlineData("session/info", "session/info/", "GET", true)]
    [InlineData("session/", "session/ping", "GET", true)]
    [InlineData("session/ping", "session/ping", "POST", false)]
    public async Task A_route_matches_its_own_path_and_when_it_ends_in_a_slash_every_path_below(string route, string path, string method, bool matches)
    {
        // Status 418 marks the fault's answer. The test asks only whether that mark came back, so
        // a case that must not match may get whatever its route answers. A final slash in the
        // requested path does not prevent a match, as "session/info/" shows.
        _server.Faults.Set(route, RouteFault.Answer(418), method: "GET");

        var response = await Send(new HttpMethod(method), path);

        Assert.Equal(matches, response.StatusCode == (HttpStatusCode)418);
    }

    [Fact]
    public async Task A_delay_holds_the_answer_back_and_a_drop_closes_the_connection()
    {
        _server.Faults.Set("session/ping", new RouteFault { Delay = TimeSpan.FromMilliseconds(300), Times = 1 });
        var watch = Stopwatch.StartNew();
        var delayed = await Send(HttpMethod.Get, "session/ping");
        Assert.Equal(HttpStatusCode.OK, delayed.StatusCode);
        // The limit lies 10 ms under the delay to allow for small differences between the timer
        // and the stopwatch.
        Assert.True(watch.ElapsedMilliseconds >= 290);

        _server.Faults.Set("session/ping", new RouteFault { Drop = true });
        // A connection closed without a response reaches the caller as an HttpRequestException, so
        // there is no status to compare.
        await Assert.ThrowsAsync<HttpRequestException>(() => Send(HttpMethod.Get, "session/ping"));
    }

    [Fact]
    public async Task Held_requests_wait_until_released_and_stopping_the_server_ends_them()
    {
        // Neither request is awaited yet, as neither ends while held. Waiting until the server
        // counts two makes sure that both have arrived before Release is called.
        _server.Faults.Set("session/ping", new RouteFault { Hold = true });
        var first = Send(HttpMethod.Get, "session/ping");
        var second = Send(HttpMethod.Get, "session/ping");
        Assert.True(SpinWait.SpinUntil(() => _server.Faults.Held("session/ping") == 2, TimeSpan.FromSeconds(10)));

        _server.Faults.Release("session/ping");
        // One Release lets a single request go, and which of the two is not fixed, hence WhenAny
        // and a remaining count of 1.
        var released = await Task.WhenAny(first, second);
        Assert.Equal(HttpStatusCode.OK, (await released).StatusCode);
        Assert.Equal(1, _server.Faults.Held("session/ping"));

        // The other request is still held here. If stopping waited for it, the five-second delay
        // would finish first and Assert.Same would fail.
        var stop = _server.StopAsync();
        Assert.Same(stop, await Task.WhenAny(stop, Task.Delay(TimeSpan.FromSeconds(5))));
    }

    [Fact]
    public async Task Init_names_the_oldest_client_version_and_the_bundle_address()
    {
        var init = await Json(await Send(HttpMethod.Get, "init/?param=%7B%7D"));

        Assert.Equal(_server.Options.MinClientVersion, (string)init["minClientVersion"]!);
        // The port differs from server to server, so the bundle address has to be built from the
        // running server's own base address.
        Assert.Equal(_server.BaseAddress + "content/bundles.json", (string)init["assetBundleInfo"]![0]!["uri"]!);
    }
}
