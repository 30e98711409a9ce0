/*
 * Plays matches over HTTP as three accounts: one in seat 0, one in seat 1 and an outsider who has
 * a session but no seat. InitializeAsync calls Start, which opens the server, then the accounts
 * and sessions, then match G1. Send carries the requests, and Post, Events, GameFor and Hand build
 * on it. Tests also read the match directly through _match, to check that what the server holds
 * agrees with what it answered.
 */
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.State;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace CardClient.Tests.LocalServer;

/// <summary>
/// The matches the local server plays with the rules: the match and the event list each player reads,
/// and the events players post. Each match of these tests deals two hands of 3 from the default dropships
/// of 15 cards, shuffled by a fixed seed.
/// </summary>
public sealed class GameRoutesTests : IAsyncLifetime
{
    private const int Seed = 7;

    /// <summary>
    /// One client speaks for all the players. With cookies on, one kept from a player's answer
    /// could go out with another player's request; here the sessionId header alone says who asks.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private readonly ITestOutputHelper _output;
    private LocalGameServer _server = null!;
    private string _a = "";
    private string _b = "";
    private string _outsider = "";
    private ServerMatch _match = null!;

    public GameRoutesTests(ITestOutputHelper output) => _output = output;

    public async Task InitializeAsync() => await Start(allowCheats: false);

    /// <summary>
    /// Kept apart from InitializeAsync so that a test can dispose the server and start one with
    /// other options. It replaces the server, sessions and match together, since session ids belong
    /// to the server that issued them.
    /// </summary>
    private async Task Start(bool allowCheats)
    {
        _server = await LocalGameServer.StartAsync(new LocalServerOptions { MatchSeed = Seed, AllowCheats = allowCheats });
        var a = _server.State.AddAccount(name: "Ayla");
        var b = _server.State.AddAccount(name: "Brak");
        _a = _server.State.OpenSession(a.UserId).SessionId;
        _b = _server.State.OpenSession(b.UserId).SessionId;
        _outsider = _server.State.OpenSession(_server.State.AddAccount().UserId).SessionId;
        // The order of the ids sets the seats: Ayla gets seat 0 and Brak seat 1, which the seat
        // numbers in the tests rely on.
        _match = _server.Matches.Start("G1", new[] { a.UserId, b.UserId });
        _output.WriteLine($"match seed {_match.Play!.Seed}");
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
    }

    private static string Escaped(string json) => Uri.EscapeDataString(json);

    /// <summary>
    /// Sends param in the query string for GET and as a form field for other methods. A null
    /// sessionId leaves the header out, which is how a request without a session is made. The
    /// status is returned rather than checked, so tests of refusals call this directly or through
    /// Post.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Send(HttpMethod method, string path, string? sessionId, string? param = null)
    {
        var address = _server.BaseAddress + path;
        HttpContent? body = null;
        if (param is not null && method == HttpMethod.Get)
            address += "?param=" + Escaped(param);
        else if (param is not null)
            body = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("param", param) });
        var request = new HttpRequestMessage(method, address) { Content = body };
        if (sessionId is not null)
            request.Headers.Add("sessionId", sessionId);
        using var response = await _http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private Task<(HttpStatusCode Status, string Body)> Post(string sessionId, string gameEvent) =>
        Send(HttpMethod.Post, "gameserver/event/G1", sessionId, gameEvent);

    /// <summary>
    /// Asserts a 200, so a refused read has to go through Send. The endIndex of -1 leaves the end
    /// open, and the events run from startIndex to the last one.
    /// </summary>
    private async Task<JObject> Events(string sessionId, int startIndex = 0, int localPlayer = -1)
    {
        var (status, body) = await Send(HttpMethod.Get, "gameserver/event/G1", sessionId,
            $$"""{"localPlayer":{{localPlayer}},"startIndex":{{startIndex}},"endIndex":-1}""");
        Assert.Equal(HttpStatusCode.OK, status);
        return JObject.Parse(body);
    }

    private async Task<JObject> GameFor(string sessionId)
    {
        var (status, body) = await Send(HttpMethod.Get, "gameserver/G1", sessionId, """{"platform":"Linux","lang":"English"}""");
        Assert.Equal(HttpStatusCode.OK, status);
        return JObject.Parse(body);
    }

    /// <summary>
    /// Returns the instance ids in hand order. Swaps name cards by these ids, not by template ids.
    /// </summary>
    private async Task<int[]> Hand(string sessionId, int seat) =>
        (await GameFor(sessionId)).SelectTokens($"gameState.players[{seat}].hand.cards[*].instanceId").Select(t => (int)t).ToArray();

    /// <summary>
    /// With no ids the event is still valid and replaces nothing, so Swap(0) serves as the plainest
    /// event seat 0 can post.
    /// </summary>
    private static string Swap(int seat, params int[] ids) =>
        $$"""{"$type":"GameEventMulliganParams","playerIndex":{{seat}},"gameEvent":"DoInitialSwap","HandCardIdsToReplace":[{{string.Join(",", ids)}}]}""";

    [Fact]
    public async Task Each_player_reads_the_match_for_its_own_seat_with_the_other_hand_hidden_and_no_deck_lists()
    {
        var forA = await GameFor(_a);
        var forB = await GameFor(_b);

        Assert.Equal((0, 1), ((int)forA["gameState"]!["localPlayer"]!, (int)forB["gameState"]!["localPlayer"]!));
        // A template id of 0 marks a hidden card: each player sees real templates in its own hand
        // and zeros in the other.
        Assert.All(forA.SelectTokens("gameState.players[0].hand.cards[*].templateId"), t => Assert.NotEqual(0, (int)t));
        Assert.All(forA.SelectTokens("gameState.players[1].hand.cards[*].templateId"), t => Assert.Equal(0, (int)t));
        Assert.All(forB.SelectTokens("gameState.players[0].hand.cards[*].templateId"), t => Assert.Equal(0, (int)t));
        Assert.Empty(forA.SelectTokens("gameState.players[*].deck.cards[*]"));
        // The deck's size is sent even though its cards are not: 15 cards less the 3 dealt leaves
        // 12 for each player.
        Assert.Equal(new[] { 12, 12 }, forA.SelectTokens("gameState.players[*].deck.count").Select(t => (int)t));
        Assert.Equal((0, 0, "G1"), ((int)forA["currentEventCount"]!, (int)forA["gameChangeCounter"]!, (string)forA["gameState"]!["gameInstanceId"]!));
        Assert.EndsWith("rulesets/ruleset-1.json", (string)forA["rulesetPath"]!["uri"]!);
    }

    [Theory]
    [InlineData("GET", "gameserver/G1")]
    [InlineData("GET", "gameserver/event/G1")]
    [InlineData("POST", "gameserver/event/G1")]
    public async Task The_match_routes_refuse_a_missing_session_an_unknown_match_and_an_account_that_does_not_play(string method, string path)
    {
        var verb = new HttpMethod(method);
        // The body is one that a seated player could send, so each refusal must come from the
        // session, the match id or the account.
        var param = method == "POST" ? Swap(0) : """{"localPlayer":0,"startIndex":0,"endIndex":-1}""";

        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(verb, path, null, param)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await Send(verb, path.Replace("G1", "G9"), _a, param)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(verb, path, _outsider, param)).Status);
        // The refused posts must leave no event behind; for the GET rows this holds from the
        // start.
        Assert.Equal(0, _match.Play!.EventCount);
    }

    [Fact]
    public async Task A_posted_swap_is_applied_answered_with_its_place_and_listed_for_each_player_as_that_player_may_see_it()
    {
        var card = (await Hand(_a, 0))[0];

        var (status, body) = await Post(_a, Swap(0, card));

        Assert.Equal(HttpStatusCode.OK, status);
        var reply = JObject.Parse(body);
        // The place counts from 0, so the first event is number 0 while the change counter goes
        // from 0 to 1.
        Assert.Equal(0, (int)reply["sequenceNum"]!);
        Assert.Equal("InitialSwapEventResult", (string)reply["eventResult"]!["$type"]!);
        Assert.Equal(new[] { card }, reply["eventResult"]!["CardIdsRemovedFromHand"]!.Select(t => (int)t));
        // One card was given back, so exactly one deck index is expected for it.
        Assert.Single(reply["eventResult"]!["DeckReplacementIndices"]!);
        Assert.Equal(1, _server.State.Read(_match, m => m.ChangeCounter));

        var forA = (JObject)(await Events(_a))["events"]![0]!;
        var forB = (JObject)(await Events(_b))["events"]![0]!;
        Assert.Equal("GameEventMulliganParams", (string)forA["$type"]!);
        Assert.Equal("MulliganDrawCCGEvent", (string)forA["ccgEventsLog"]![0]!["$type"]!);
        // Both players get the same draw record, but only the one who drew sees the template. The
        // instance id matches in both lists, so the two views still speak of the same card.
        Assert.NotEqual(0, (int)forA["ccgEventsLog"]![0]!["CardsData"]![0]!["TemplateId"]!);
        Assert.Equal(0, (int)forB["ccgEventsLog"]![0]!["CardsData"]![0]!["TemplateId"]!);
        Assert.Equal((int)forA["ccgEventsLog"]![0]!["CardsData"]![0]!["InstanceId"]!, (int)forB["ccgEventsLog"]![0]!["CardsData"]![0]!["InstanceId"]!);
    }

    [Fact]
    public async Task A_request_naming_another_seat_still_reads_the_list_as_the_posters_own_seat_sees_it()
    {
        await Post(_a, Swap(0, (await Hand(_a, 0))[0]));

        // Brak asks for seat 0, whose owner may see the drawn card, and still gets template 0: the
        // view follows the session, not the localPlayer in the request.
        var asked = await Events(_b, localPlayer: 0);

        Assert.Equal(0, (int)asked["events"]![0]!["ccgEventsLog"]![0]!["CardsData"]![0]!["TemplateId"]!);
    }

    [Theory]
    [InlineData(1, HttpStatusCode.Forbidden)]
    [InlineData(0, HttpStatusCode.OK)]
    public async Task A_player_posts_only_events_of_its_own_seat(int seat, HttpStatusCode expected)
    {
        Assert.Equal(expected, (await Post(_a, Swap(seat))).Status);

        // The event count and the change counter must move together: both become 1 after an
        // accepted post and both stay 0 after a refused one.
        var listed = expected == HttpStatusCode.OK ? 1 : 0;
        Assert.Equal((listed, listed), (_match.Play!.EventCount, _server.State.Read(_match, m => m.ChangeCounter)));
    }

    /// <summary>
    /// The rows fail at different stages. Ending the turn before the initial swaps and swapping
    /// card 999 are readable events that the rules refuse; the other two fail in the reader, one as
    /// text that is not JSON and one by naming a .NET type in $type that is no game event.
    /// </summary>
    [Theory]
    [InlineData("""{"$type":"GameEventEndTurnParams","playerIndex":0,"gameEvent":"EndTurn","HandCardIdsToDiscard":[]}""")]
    [InlineData("""{"$type":"GameEventMulliganParams","playerIndex":0,"gameEvent":"DoInitialSwap","HandCardIdsToReplace":[999]}""")]
    [InlineData("not json")]
    [InlineData("""{"$type":"System.IO.FileInfo, System.IO.FileSystem","playerIndex":0}""")]
    public async Task An_event_the_rules_or_the_reader_refuse_is_answered_400_and_not_listed(string gameEvent)
    {
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(_a, gameEvent)).Status);

        Assert.Equal(0, _match.Play!.EventCount);
        Assert.Equal(0, _server.State.Read(_match, m => m.ChangeCounter));
    }

    [Fact]
    public async Task The_event_list_starts_at_the_asked_index_and_a_start_past_its_end_is_refused()
    {
        await Post(_a, Swap(0));
        await Post(_b, Swap(1));

        // Two events are listed, at 0 and 1. Starting at 1 gives one event, starting at 2 gives an
        // empty list with a 200, so a player who is up to date may keep asking, and starting at 3
        // is refused.
        var fromOne = await Events(_a, startIndex: 1);
        Assert.Equal((1, "GameEventMulliganParams"), ((int)fromOne["startIndex"]!, (string)Assert.Single(fromOne["events"]!)["$type"]!));
        Assert.Empty((await Events(_a, startIndex: 2))["events"]!);
        var (status, _) = await Send(HttpMethod.Get, "gameserver/event/G1", _a, """{"localPlayer":0,"startIndex":3,"endIndex":-1}""");
        Assert.Equal(HttpStatusCode.BadRequest, status);
    }

    [Theory]
    [InlineData(false, HttpStatusCode.Forbidden)]
    [InlineData(true, HttpStatusCode.OK)]
    public async Task The_gift_is_refused_unless_the_server_allows_cheats_and_then_lists_the_new_id_it_gave(bool allow, HttpStatusCode expected)
    {
        // Cheats are an option given at server start, so the server from InitializeAsync is
        // replaced. The client is kept, as each request carries its full address.
        await _server.DisposeAsync();
        await Start(allow);
        // Both swaps come first and take places 0 and 1, so the gift is at index 2, where the read
        // below starts.
        await Post(_a, Swap(0));
        await Post(_b, Swap(1));

        var (status, _) = await Post(_a, """{"$type":"GameEventCheat_GiveCardAndCmdPts","playerIndex":0,"gameEvent":"Cheat_GiveCardAndCmdPts","cardTemplateId":200,"cardRank":1,"commandPoints":0}""");

        Assert.Equal(expected, status);
        if (!allow)
            return;
        var gift = (JObject)(await Events(_b, startIndex: 2))["events"]![0]!;
        // The log may hold other records as well; exactly one must be the ServerDataEvent that
        // carries the new id.
        var newId = Assert.Single(gift["ccgEventsLog"]!, r => (string?)r["$type"] == "ServerDataEvent");
        Assert.Equal(("ServerNewID", -1), ((string)newId["dataType"]!, (int)newId["dataValue"]!));
    }

    [Fact]
    public async Task A_match_given_as_game_json_is_served_to_its_players_and_takes_their_events()
    {
        var json = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "rules", "match-board.json")));
        // The fixture's user ids are replaced seat by seat with the accounts of this server. A
        // player is matched to a seat by account, so with the old ids both sessions would be
        // refused as outsiders.
        var players = new[] { _server.State.FindSession(_a)!.UserId, _server.State.FindSession(_b)!.UserId };
        for (var seat = 0; seat < 2; seat++)
            json.SelectToken($"gameState.players[{seat}].userId")!.Replace(players[seat]);
        var fixture = _server.Matches.StartFromGame("F1", json.ToString());

        // Read before the post below, so this is Brak's view of the board as it was loaded.
        var (status, body) = await Send(HttpMethod.Get, "gameserver/F1", _b, """{"platform":"Linux","lang":"English"}""");
        var forB = JObject.Parse(body);
        var posted = await Send(HttpMethod.Post, "gameserver/event/F1", _a, """{"$type":"GameEventParams","playerIndex":0,"gameEvent":"TriggerEndTurnTraits"}""");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((1, "F1"), ((int)forB["gameState"]!["localPlayer"]!, (string)forB["gameState"]!["gameInstanceId"]!));
        Assert.All(forB.SelectTokens("gameState.players[0].hand.cards[*].templateId"), t => Assert.Equal(0, (int)t));
        Assert.Equal(HttpStatusCode.OK, posted.Status);
        // Looks into the live game, because a 200 alone would not show that the event had changed
        // it.
        Assert.True(fixture.Play!.Read(g => g.gameState!.players[0].EndTurnTraitsTriggered));
    }

    [Fact]
    public async Task Matches_with_the_same_seed_deal_the_same_hands()
    {
        await using var other = await LocalGameServer.StartAsync(new LocalServerOptions { MatchSeed = Seed });
        // These accounts have no names, unlike those of the first server, yet the hands must
        // match: the deal depends on the seed and not on who plays.
        var accounts = new[] { other.State.AddAccount().UserId, other.State.AddAccount().UserId };
        var twin = other.Matches.Start("G1", accounts);

        // ToArray runs inside Read, so the ids are copied out while the game is being read and no
        // lazy query outlives the call. The comparison covers seat 0 and includes the order of the
        // cards.
        int[] HandOf(ServerMatch m) => m.Play!.Read(g => g.gameState!.players[0].hand.cards.Select(c => c.instanceId).ToArray());

        Assert.Equal(HandOf(_match), HandOf(twin));
    }
}
