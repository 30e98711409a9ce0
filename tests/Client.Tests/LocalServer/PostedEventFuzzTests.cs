/*
 * Posts 200 original or mutated game events to two matches on one server and checks that the
 * answers stay within a fixed set of statuses. InitializeAsync opens a session for each of two
 * players, starts match G1 and loads the board fixture as F1. The cases share both matches, so an
 * accepted event changes what later ones meet. For each case the test picks a match, an event and
 * a seat, posts with Send, and after an accepted event, or at every 20th index, has AssertReadable
 * fetch the match and its event list for both players.
 */
using System.Net;
using CardClient.LocalServer;
using CardClient.Rules;
using CardClient.Tests.Rules.Hostile;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace CardClient.Tests.LocalServer;

/// <summary>
/// Mutated game events posted to the matches the server plays (a new match and the board fixture): each
/// is answered 200 or refused with a 4xx, never 500, and both players can still read their match and
/// its event list afterwards.
/// </summary>
public sealed class PostedEventFuzzTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// Any status outside this list fails the case, including other refusals such as 404 or 409.
    /// </summary>
    private static readonly HttpStatusCode[] Answers =
        { HttpStatusCode.OK, HttpStatusCode.BadRequest, HttpStatusCode.Forbidden, HttpStatusCode.RequestEntityTooLarge };

    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private LocalGameServer _server = null!;
    /// <summary>
    /// Session ids indexed by seat: entry 0 belongs to the player in seat 0 of both matches.
    /// </summary>
    private string[] _sessions = Array.Empty<string>();

    public async Task InitializeAsync()
    {
        _server = await LocalGameServer.StartAsync(new LocalServerOptions { MatchSeed = 7, Journal = false });
        var players = new[] { _server.State.AddAccount().UserId, _server.State.AddAccount().UserId };
        _sessions = players.Select(p => _server.State.OpenSession(p).SessionId).ToArray();
        _server.Matches.Start("G1", players);
        var board = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "rules", "match-board.json")));
        // The fixture names its own users. Putting the new accounts in their seats lets the same
        // two sessions play and read F1 as well as G1.
        for (var seat = 0; seat < 2; seat++)
            board.SelectToken($"gameState.players[{seat}].userId")!.Replace(players[seat]);
        _server.Matches.StartFromGame("F1", board.ToString());
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
    }

    /// <summary>The fixture's events as a client posts them (no result, no log), and the plain steps any match takes.</summary>
    private static List<JToken> Events()
    {
        var events = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "rules", "game-events.json")))["events"]!
            .Select(e => (JToken)e.DeepClone()).ToList();
        foreach (var e in events.OfType<JObject>())
        {
            e.Remove("eventResult");
            e.Remove("ccgEventsLog");
        }
        // Each step is added for both seats, so the pool holds a fitting one whichever player is
        // to act.
        for (var seat = 0; seat < 2; seat++)
        {
            events.Add(JObject.Parse($$"""{"$type":"GameEventMulliganParams","playerIndex":{{seat}},"gameEvent":"DoInitialSwap","HandCardIdsToReplace":[]}"""));
            events.Add(JObject.Parse($$"""{"$type":"GameEventParams","playerIndex":{{seat}},"gameEvent":"TriggerEndTurnTraits"}"""));
            events.Add(JObject.Parse($$"""{"$type":"GameEventEndTurnParams","playerIndex":{{seat}},"gameEvent":"EndTurn","HandCardIdsToDiscard":[]}"""));
        }
        return events;
    }

    private HttpStatusCode Send(HttpMethod method, string path, int seat, string param)
    {
        var address = _server.BaseAddress + path;
        HttpContent? body = null;
        if (method == HttpMethod.Get)
            address += "?param=" + Uri.EscapeDataString(param);
        else
            body = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("param", param) });
        using var request = new HttpRequestMessage(method, address) { Content = body };
        request.Headers.Add("sessionId", _sessions[seat]);
        // Sent synchronously because the case body given to FuzzRun.Cases is a plain lambda that
        // awaits nothing.
        using var response = _http.Send(request);
        return response.StatusCode;
    }

    /// <summary>
    /// Unlike Send, which returns the status for the caller to judge, this demands a 200 and
    /// returns the body.
    /// </summary>
    private string Read(string path, int seat, string param)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.BaseAddress + path + "?param=" + Uri.EscapeDataString(param));
        request.Headers.Add("sessionId", _sessions[seat]);
        using var response = _http.Send(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    [Fact]
    public void A_mutated_posted_event_is_answered_200_or_refused_and_the_match_stays_readable_for_both_players()
    {
        var events = Events();
        var accepted = 0;
        FuzzRun.Cases(200, output, c =>
        {
            var gameId = c.Random.Next(2) == 0 ? "G1" : "F1";
            var original = events[c.Random.Next(events.Count)];
            // Some events go as they are, so the matches move on and later mutations meet other states.
            var (param, what) = c.Random.Next(3) == 0 ? (original.ToString(Newtonsoft.Json.Formatting.None), "as it is")
                : new JsonMutator(c.Random).Mutate(original);
            // One case in five draws a random seat, and half of those draws hit the other player,
            // so roughly one event in ten is posted by the wrong player. Otherwise the seat comes
            // from the original event, not the mutated one, with 0 where it names none.
            var seat = c.Random.Next(5) == 0 ? c.Random.Next(2) : (int?)original["playerIndex"] ?? 0;
            // Noted before sending, so that a case failing during the request is already
            // described.
            c.Note($"{gameId} seat {seat}: {what}");

            var status = Send(HttpMethod.Post, "gameserver/event/" + gameId, seat, param);
            c.Note(status.ToString());

            Assert.Contains(status, Answers);
            if (status == HttpStatusCode.OK || c.Index % 20 == 0)
            {
                // Refused events also enter this block at every 20th index, so the status is
                // tested again before counting.
                accepted += status == HttpStatusCode.OK ? 1 : 0;
                AssertReadable(gameId);
            }
        });
        output.WriteLine($"{accepted} of 200 posted events were accepted");
    }

    private void AssertReadable(string gameId)
    {
        for (var reader = 0; reader < 2; reader++)
        {
            // Reading the body into Game and GameEventList shows that the answer is well formed
            // and not merely a 200; the mapper's error becomes the message of a failed assertion.
            Assert.True(JsonMapper.TryRead<Game>(Read("gameserver/" + gameId, reader, """{"platform":"Linux","lang":"English"}"""), out _, out var gameError), gameError);
            var list = Read("gameserver/event/" + gameId, reader, """{"localPlayer":0,"startIndex":0,"endIndex":-1}""");
            Assert.True(JsonMapper.TryRead<GameEventList>(list, out _, out var listError), listError);
        }
    }
}
