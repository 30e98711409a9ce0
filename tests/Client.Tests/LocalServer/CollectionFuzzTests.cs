/*
 * Sends 300 random requests to one server as one signed-in player and checks how each is answered.
 * A case picks a route, builds its ids, query or JSON body from the case's own random source, and
 * notes what it did. The requests share one collection, so cards and packs used up by one case are
 * gone for the next. After the last case the player's dropships are checked once, against
 * ownership and the template's rules.
 */
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.Collection;
using CardClient.Rules;
using CardClient.Tests.Rules.Hostile;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace CardClient.Tests.LocalServer;

/// <summary>
/// Mutated requests to the collection routes (the list requests, dropship saves, the game profile, pack,
/// card and target ids, the consume query): each is answered 200 or refused with a 4xx, never 500, and
/// afterwards every dropship the player holds is empty or keeps its template's rules.
/// </summary>
public sealed class CollectionFuzzTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// Unauthorized is left out on purpose of the list: the player is signed in throughout, so a
    /// 401 would be a failure just as a 500 is.
    /// </summary>
    private static readonly HttpStatusCode[] Answers =
        { HttpStatusCode.OK, HttpStatusCode.BadRequest, HttpStatusCode.Forbidden, HttpStatusCode.NotFound, HttpStatusCode.RequestEntityTooLarge };

    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private LocalGameServer _server = null!;
    private PlayerCalls _player = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalGameServer.StartAsync(new LocalServerOptions { Journal = false });
        _player = await PlayerCalls.SignIn(_http, _server.BaseAddress, "fuzzed", "token");
        // Extra packs with seeds 0 to 19, so that opening a pack can succeed many times before
        // none are left.
        for (var i = 0; i < 20; i++)
            _server.Collections.GiveBoosterPack(_player.UserId, i);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
    }

    /// <summary>
    /// Gives an id as text: one time in six a card held now, one in six the first pack (1 when none
    /// is left), one in six an odd text, and otherwise a held card's id moved by -3 to 3, which may
    /// hit a neighbour or nothing. The player must hold at least one card.
    /// </summary>
    private string Id(FuzzCase c)
    {
        // Read anew for each id, because earlier cases may have added or consumed cards.
        var cards = _server.Collections.Cards(_player.UserId);
        return c.Random.Next(6) switch
        {
            0 => cards[c.Random.Next(cards.Count)].InstanceId.ToString(),
            1 => _server.Collections.BoosterPacks(_player.UserId).DefaultIfEmpty(1).First().ToString(),
            2 => new[] { "-1", "0", "10", "11", "2147483648", "1e3", "%20", "0x10" }[c.Random.Next(8)],
            _ => (cards[c.Random.Next(cards.Count)].InstanceId + c.Random.Next(-3, 4)).ToString(),
        };
    }

    [Fact]
    public void A_mutated_collection_request_is_answered_200_or_refused_and_the_players_dropships_stay_valid()
    {
        // A starter's slots make a valid save, so the mutations start from a body the route would
        // accept.
        var saved = JsonMapper.Write(new ItemIds { instanceIds = _server.Collections.Dropships(_player.UserId)[1].Slots });
        var list = """{"minItem":0,"maxItem":768,"type":"Card","platform":"NumPlatforms","lang":"NumLanguages"}""";
        var row = """{"gameType":"QZCCG","activeDeckId":0,"credits":5,"xp":0}""";
        var accepted = 0;
        var cases = new List<Func<FuzzCase, Task<(HttpStatusCode Status, string Body)>>>
        {
            c => _player.Get(new[] { "session/inventory/", "session/booster/", "session/dropships/" }[c.Random.Next(3)], Mutated(c, list)),
            c => _player.Post("session/dropship/" + (c.Random.Next(3) == 0 ? Id(c) : "10"), Mutated(c, saved)),
            c => _player.Put($"virtu2/profiles/{_player.UserId}/private/game", Mutated(c, row)),
            c => _player.Post("session/booster/" + Id(c)),
            c => _player.Post("session/upgrade/" + Id(c)),
            c => _player.Post($"session/consume/{Id(c)}?{Query(c)}"),
        };
        var outcomes = new List<(string, HttpStatusCode)>();
        FuzzRun.Cases(300, output, c =>
        {
            // The callback is synchronous, so the request is waited for here; GetResult also
            // rethrows a failure as it is, without an AggregateException.
            var answer = cases[c.Random.Next(cases.Count)](c).GetAwaiter().GetResult();
            // Noted before the assertion, so that the answer is on record when the assertion
            // fails.
            c.Note(answer.Status + ": " + answer.Body);
            Assert.Contains(answer.Status, Answers);
            accepted += answer.Status == HttpStatusCode.OK ? 1 : 0;
        });
        output.WriteLine($"{accepted} of 300 requests were accepted");

        var rules = _server.Collection;
        var template = rules.Ruleset.dropshipsRuleset!.GetDropshipTemplate(StarterCollection.DropshipTemplateId)!;
        foreach (var dropship in _server.Collections.Dropships(_player.UserId))
        {
            // A dropship of zeros only is empty and allowed. One that is partly filled goes on,
            // and a zero among its slots then counts as a card not owned.
            if (dropship.Slots.All(id => id == 0))
                continue;
            var cards = dropship.Slots.Select(id => _server.Collections.Card(_player.UserId, id) is { } card ? (Card?)rules.CardOf(card) : null).ToArray();
            Assert.True(cards.All(c => c is not null), $"dropship {dropship.InstanceId} holds a card the player does not own");
            Assert.Null(template.MembersFault(cards, rules.Cards));
        }
    }

    private static string Mutated(FuzzCase c, string json)
    {
        // One request in four goes out unchanged, so that valid ones reach the code behind the
        // parsing and change the collection.
        if (c.Random.Next(4) == 0)
            return json;
        var (text, what) = new JsonMutator(c.Random).Mutate(JsonMutator.Parse(json));
        c.Note(what);
        return text;
    }

    private string Query(FuzzCase c)
    {
        var parts = new List<string>
        {
            "retireFor=" + new[] { "CREDITS", "XP", "credits", "", "GOLD" }[c.Random.Next(5)],
            "instanceType=" + new[] { "Card", "CardXPBoost", "Dropship", "" }[c.Random.Next(4)],
            "game=" + new[] { "QZCCG", "QZCCG", "OTHER" }[c.Random.Next(3)],
            "targetId=" + Id(c),
            "targetTypeId=" + new[] { "Card", "Item" }[c.Random.Next(2)],
        };
        // Each parameter is dropped one time in five and the rest are shuffled, so all five are
        // present in about a third of the queries (0.8 to the fifth power is 0.33).
        return string.Join("&", parts.Where(_ => c.Random.Next(5) != 0).OrderBy(_ => c.Random.Next()));
    }
}
