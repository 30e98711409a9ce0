/*
 * Runs the ruleset route of an in-process server over HTTP: a request without a session is
 * refused, and with a session it answers by the version in the path. xUnit builds the class anew
 * for each row and awaits InitializeAsync before it and DisposeAsync after it, so each row has its
 * own server and account.
 */
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.Matches;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

public sealed class RulesetRoutesTests : IAsyncLifetime
{
    private readonly HttpClient _http = new();
    private LocalGameServer _server = null!;

    public async Task InitializeAsync() => _server = await LocalGameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
    }

    private Task<HttpResponseMessage> Get(string path, string? session)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, _server.BaseAddress + path);
        if (session is not null)
            request.Headers.Add("sessionId", session);
        return _http.SendAsync(request);
    }

    [Theory]
    [InlineData("0", HttpStatusCode.OK)]
    [InlineData("1", HttpStatusCode.OK)]
    [InlineData("7", HttpStatusCode.NotFound)]
    [InlineData("x", HttpStatusCode.NotFound)]
    public async Task The_address_of_a_hosted_rule_set_is_given_to_a_live_session_only(string version, HttpStatusCode status)
    {
        var account = _server.State.AddAccount(authId: "m", password: "p");
        var session = _server.State.OpenSession(account.UserId).SessionId;

        Assert.Equal(HttpStatusCode.Unauthorized, (await Get("session/rulesets/" + version, null)).StatusCode);
        var reply = await Get("session/rulesets/" + version, session);

        Assert.Equal(status, reply.StatusCode);
        if (status != HttpStatusCode.OK)
            return;
        var path = JObject.Parse(await reply.Content.ReadAsStringAsync());
        // Paths 0 and 1 both have to lead to the one hosted version, since the reply is compared
        // with the host's constant and not with the number asked for.
        Assert.Equal(MatchHost.RulesetVersion, (int)path["version"]!);
        // Fetched as given and without the sessionId header, so the address has to be absolute.
        var ruleset = await _http.GetAsync((string)path["uri"]!);
        Assert.Equal(HttpStatusCode.OK, ruleset.StatusCode);
    }
}
