/*
 * Tests the consume route, which retires a card for credits or XP or uses up an XP boost, and the
 * profile route that sets the active dropship. Small helpers build the paths and read the account
 * and collection straight from the server, so each test can compare the answer with the stored
 * state. The refusal tests hold credits and cards, or the active dropship, against what they were
 * before. The rules' prices are worked out beside the assertions.
 */
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.Collection;
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

/// <summary>Cards that leave the collection (retired for credits or XP, XP boosts applied) and the active dropship of the game profile.</summary>
public sealed class ConsumeRoutesTests : IAsyncLifetime
{
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private LocalGameServer _server = null!;
    private PlayerCalls _player = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalGameServer.StartAsync();
        _player = await PlayerCalls.SignIn(_http, _server.BaseAddress, "member-1", "token");
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so a test has to keep the value in a local before its request to
    /// compare afterwards.
    /// </summary>
    private int Credits => _server.State.FindAccount(_player.UserId)!.GameProfile.credits;

    /// <summary>
    /// Fails on a card that is gone; Owns is the one to ask after a card was consumed.
    /// </summary>
    private int Xp(int card) => _server.Collections.Card(_player.UserId, card)!.Xp;

    private bool Owns(int card) => _server.Collections.Card(_player.UserId, card) is not null;

    /// <summary>
    /// Relies on the player holding exactly one boost. Once it is used up Single throws, so the id
    /// has to be taken before the request.
    /// </summary>
    private int Boost => _server.Collections.Cards(_player.UserId).Single(c => c.TemplateId == StarterCollection.XpBoostTemplateId).InstanceId;

    // The first pilot of the first starter.
    private int Slotted => _server.Collections.Dropships(_player.UserId)[0].Slots[20];

    private static string Credit(int id) => $"session/consume/{id}?retireFor=CREDITS&instanceType=Card&game=QZCCG";

    /// <summary>
    /// The card in the path is lost and the one in targetId gains the XP.
    /// </summary>
    private static string ForXp(int id, int target) => $"session/consume/{id}?retireFor=XP&instanceType=Card&game=QZCCG&targetId={target}";

    private static string Boosting(int id, int target) => $"session/consume/{id}?instanceType=CardXPBoost&game=QZCCG&targetId={target}&targetTypeId=Card";

    [Fact]
    public async Task A_card_retired_for_credits_leaves_the_collection_and_pays_the_rules_price()
    {
        var card = _server.Collections.GiveCard(_player.UserId, 210, xp: 100).InstanceId;
        var credits = Credits;

        var answer = PlayerCalls.Json(await _player.Post(Credit(card)));

        // A Rare Colossar of 100 XP: floor((20 + 25) x 1.25).
        Assert.Equal("56", (string)answer["credits"]!);
        // The amount in the answer must also be what was paid into the account.
        Assert.Equal(credits + 56, Credits);
        Assert.False(Owns(card));
    }

    [Fact]
    public async Task A_copy_retired_for_xp_gives_its_xp_to_the_other_copy()
    {
        var retired = _server.Collections.GiveCard(_player.UserId, 210, xp: 300).InstanceId;
        var kept = _server.Collections.GiveCard(_player.UserId, 210, xp: 20).InstanceId;

        var answer = PlayerCalls.Json(await _player.Post(ForXp(retired, kept)));

        // floor(300 x 0.5) + 50, times 1.25 for a Rare.
        Assert.Equal("250", (string)answer["xp"]!);
        // The copy keeps its own 20 XP and gains 250, making 270.
        Assert.Equal(270, Xp(kept));
        Assert.False(Owns(retired));
    }

    [Fact]
    public async Task An_xp_boost_gives_its_amount_to_a_pilot_and_is_used_up()
    {
        var boost = Boost;
        // A pilot standing in a dropship can be boosted, although it could not be retired. It
        // starts with 0 XP, so the boost's 100 is also its new total.
        var pilot = Slotted;

        var answer = PlayerCalls.Json(await _player.Post(Boosting(boost, pilot)));

        Assert.Equal("100", (string)answer["xp"]!);
        Assert.Equal(100, Xp(pilot));
        Assert.False(Owns(boost));
    }

    /// <summary>
    /// The first word chooses the kind of request and the letters after it the cards, card before
    /// target. The same letters in braces stand for those cards' ids in the reason.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        // the request (s: a slotted pilot, b: the XP boost, c: a loose Colossar, d: another loose card, u: a burn card,
        // w: a Colossar wounded on a mission, m: one away on a mission), the reason
        { "credits s", "Card {s} stands in a dropship: take it out first" },
        { "credits b", "Card {b} is a resource: it is not retired" },
        { "credits 99", "No card 99 in your collection" },
        { "xp c d", "Card {d} is no copy of card {c}" },
        { "xp c c", "Card {c} is not another card of your collection" },
        { "boost b u", "Card {u} is no pilot or Colossar of your collection" },
        { "boost c s", "No XP boost {c} in your collection" },
        { "credits w", "Card {w} is away on a mission or wounded" },
        { "credits m", "Card {m} is away on a mission or wounded" },
        { "xp w c", "Card {w} is away on a mission or wounded" },
        { "boost b m", "Card {m} is away on a mission or wounded" },
        { "nogame c", "game=QZCCG expected" },
        { "odd c", "instanceType=Card with retireFor=CREDITS, or retireFor=XP and a targetId; or instanceType=CardXPBoost with a targetId and targetTypeId=Card" },
        { "badid", "A card instance id expected" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_consumption_the_rules_do_not_allow_is_refused_with_the_reason_and_nothing_changes(string asked, string reason)
    {
        // The cards are made for each row, whether it uses them or not, so the rows differ only in
        // the request. "w" and "m" share the template of "c": their state is what gets them
        // refused, not their kind. "99" maps to itself, so an id nobody holds goes through the
        // same lookup.
        var ids = new Dictionary<string, int>
        {
            ["s"] = Slotted,
            ["b"] = Boost,
            ["c"] = _server.Collections.GiveCard(_player.UserId, 210).InstanceId,
            ["d"] = _server.Collections.GiveCard(_player.UserId, 211).InstanceId,
            ["u"] = _server.Collections.GiveCard(_player.UserId, 300).InstanceId,
            ["w"] = _server.Collections.GiveCard(_player.UserId, 210, availability: new CardAvailability { PvECardState = ePvECardState.Casualty }).InstanceId,
            ["m"] = _server.Collections.GiveCard(_player.UserId, 210, availability: new CardAvailability { PvECardState = ePvECardState.OnMission }).InstanceId,
            ["99"] = 99,
        };
        var words = asked.Split(' ');
        // Looked up only in the arm that is chosen, so "badid", which names no card, does not fail
        // on a missing word.
        int Id(int word) => ids[words[word]];
        var path = words[0] switch
        {
            "credits" => Credit(Id(1)),
            "xp" => ForXp(Id(1), Id(2)),
            "boost" => Boosting(Id(1), Id(2)),
            "nogame" => $"session/consume/{Id(1)}?retireFor=CREDITS&instanceType=Card",
            "odd" => $"session/consume/{Id(1)}?retireFor=GOLD&instanceType=Card&game=QZCCG",
            _ => "session/consume/12x?retireFor=CREDITS&instanceType=Card&game=QZCCG",
        };
        // Taken after the gifts above, so that only the request could make a difference.
        var before = (JsonMapperText(), Credits);

        var answer = await _player.Post(path);

        // Puts the real ids into the reason. For "xp c d", {d} and {c} are replaced; keys that do
        // not occur in the text change nothing.
        var expected = ids.Aggregate(reason, (text, id) => text.Replace("{" + id.Key + "}", id.Value.ToString()));
        Assert.Equal((HttpStatusCode.BadRequest, expected), answer);
        Assert.Equal(before, (JsonMapperText(), Credits));
    }

    /// <summary>
    /// The whole collection as text, so a change of XP, rank or state on any card counts, not just
    /// a missing card.
    /// </summary>
    private string JsonMapperText() => Newtonsoft.Json.JsonConvert.SerializeObject(_server.Collections.Cards(_player.UserId));

    /// <summary>
    /// The row also carries credits and a high XP that the server must ignore; only activeDeckId
    /// may be taken from it.
    /// </summary>
    private Task<(HttpStatusCode Status, string Body)> SetActive(int dropship, int credits = 0) =>
        _player.Put($"virtu2/profiles/{_player.UserId}/private/game", $"{{\"gameType\":\"QZCCG\",\"activeDeckId\":{dropship},\"credits\":{credits},\"xp\":99999}}");

    [Fact]
    public async Task The_game_profile_takes_only_the_active_dropship_of_the_row_and_the_session_reports_it()
    {
        var account = _server.State.FindAccount(_player.UserId)!;
        // Dropship 1 is not open at 0 XP, so the account needs this before the request.
        _server.State.Change(account, a => a.GameProfile.xp = 500);

        var answer = await SetActive(1, credits: 999_999);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var info = PlayerCalls.Json(await _player.Get("session/info"));
        // The credits are still the starting ones, not the 999,999 that were sent.
        Assert.Equal((1, StarterCollection.Credits), ((int)info["currentDeckId"]!, (int)info["credits"]!));
        var details = (JObject)PlayerCalls.Json(await _player.Get($"virtu2/profiles/{_player.UserId}/private/"))["gameProfiles"]![0]!;
        // The XP remains the 500 set on the server, although the row said 99,999.
        Assert.Equal((1, 500), ((int)details["activeDeckId"]!, (int)details["xp"]!));
    }

    /// <summary>
    /// The XP decides the level: at 500 dropship 1 is open and 2 is not, and at 1125 dropship 3 is
    /// open. The last two rows have that XP as well, so they are refused for the empty slot and the
    /// unknown id, not for the level.
    /// </summary>
    public static TheoryData<int, int, string?> ActiveDropships => new()
    {
        // profile XP, dropship, refusal (none: taken)
        { 0, 0, null },
        { 0, 1, "Dropship 1 is not open at your level" },
        { 500, 1, null },
        { 500, 2, "Dropship 2 is not open at your level" },
        { 1125, 3, null },
        { 1125, 10, "Dropship 10 has an empty slot" },
        { 1125, 99, "No dropship 99 of yours" },
    };

    [Theory]
    [MemberData(nameof(ActiveDropships))]
    public async Task A_dropship_becomes_the_active_one_only_when_it_is_the_players_complete_and_open_at_the_players_level(int xp, int dropship, string? refusal)
    {
        _server.State.Change(_server.State.FindAccount(_player.UserId)!, a => a.GameProfile.xp = xp);

        var answer = await SetActive(dropship);

        Assert.Equal(refusal is null ? (HttpStatusCode.OK, "") : (HttpStatusCode.BadRequest, refusal), answer);
        // After a refusal the active dropship is still 0, the one a new account starts with.
        Assert.Equal(refusal is null ? dropship : 0, _server.State.FindAccount(_player.UserId)!.GameProfile.activeDeckId);
    }
}
