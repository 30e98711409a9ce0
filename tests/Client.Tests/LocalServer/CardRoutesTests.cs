/*
 * Drives the upgrade route of a running local server over HTTP and then looks into the server's
 * own state. Setup gives one account a session, 120 credits and a match "G1", and picks a pilot
 * from that player's hand. Each test sets the pilot's XP in the match, posts the upgrade and
 * compares three places: the answer, the account's credits and the kept card of the collection.
 * The match's card and the collection's card share an instance id but hold their ranks separately.
 */
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.State;
using CardClient.Rules;

namespace CardClient.Tests.LocalServer;

/// <summary>The card upgrade: a card of the player's collection, played in the current match, that has the XP of its next rank is ranked up for the fusion price.</summary>
public sealed class CardRoutesTests : IAsyncLifetime
{
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private LocalGameServer _server = null!;
    private PlayerSession _session = null!;
    private ServerAccount _account = null!;
    private ServerMatch _match = null!;
    private int _pilot;

    public async Task InitializeAsync()
    {
        _server = await LocalGameServer.StartAsync(new LocalServerOptions { MatchSeed = 7, Quiet = true });
        var a = _server.State.AddAccount(name: "Ayla");
        var b = _server.State.AddAccount(name: "Brak");
        _account = a;
        _session = _server.State.OpenSession(a.UserId);
        // The session must name the same game id the match is started under below, or the two
        // would not belong together.
        _server.State.Change(_session, s => s.CurrentGameInstance = "G1");
        _server.State.Change(a, a => a.GameProfile.credits = 120);
        var players = new[] { a.UserId, b.UserId };
        _match = _server.Matches.Start("G1", players, _server.Matches.DropshipsFor(players), shuffle: false);
        // With no shuffle the hand follows from the dropship's order. First throws when the hand
        // holds no pilot, so a changed starter fails here and not in a test.
        _pilot = _match.Play!.Read(g => g.gameState!.players[0].hand.cards.First(c => c.GetTemplate()!.type == CardType.Pilot).instanceId);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
    }

    /// <summary>
    /// Writes to the match's card only. The collection's card is left alone, so the XP asserted
    /// there after an upgrade has come over from the match.
    /// </summary>
    private void GiveXp(int xp) => _match.Play!.Read(g => g.gameState!.players[0].hand.FindCard(_pilot)!.xp = xp);

    private async Task<(HttpStatusCode Status, string Body)> Upgrade(string id, string? sessionId)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseAddress + "session/upgrade/" + id)
        {
            Content = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("param", "") }),
        };
        // A null id leaves the header out altogether, which is how the unauthorized case is made.
        if (sessionId is not null)
            request.Headers.Add("sessionId", sessionId);
        using var response = await _http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_card_with_the_xp_of_its_next_rank_is_ranked_up_for_the_fusion_price_and_the_match_keeps_its_own()
    {
        GiveXp(100);

        var (status, body) = await Upgrade(_pilot.ToString(), _session.SessionId);

        Assert.Equal(HttpStatusCode.OK, status);
        var card = JsonMapper.Read<Card>(body)!;
        Assert.Equal((_pilot, 2, 100), (card.instanceId, (int)card.rank, card.xp));
        Assert.Null(card.activeData);
        // The fusion costs 50: 120 - 50 = 70.
        Assert.Equal(70, _server.State.Read(_account, a => a.GameProfile.credits));
        // The match still shows rank 1 while the collection below already has rank 2.
        Assert.Equal(1, _match.Play!.Read(g => (int)g.gameState!.players[0].hand.FindCard(_pilot)!.rank));
        Assert.Equal((2, 100), (_server.Collections.Card(_account.UserId, _pilot)!.Rank, _server.Collections.Card(_account.UserId, _pilot)!.Xp));

        // The kept card is rank 2 now: rank 3 asks for more XP.
        Assert.Equal(HttpStatusCode.BadRequest, (await Upgrade(_pilot.ToString(), _session.SessionId)).Status);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others good: 49 credits is one short of the
    /// price of 50, and 40 XP is below the 100 that the successful upgrade has.
    /// </summary>
    public static TheoryData<string, int, int, HttpStatusCode, string> Refusals => new()
    {
        // card (own pilot "p", else the text), XP, credits, status, reason
        { "p", 40, 120, HttpStatusCode.BadRequest, "The card is not ready for fusion" },
        { "p", 100, 49, HttpStatusCode.BadRequest, "Not enough credits for the fusion" },
        { "191", 100, 120, HttpStatusCode.NotFound, "No such card" },
        { "x12", 100, 120, HttpStatusCode.BadRequest, "A card instance id expected" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_card_that_cannot_be_ranked_up_is_refused_with_the_reason_and_nothing_is_paid(string card, int xp, int credits, HttpStatusCode expected, string reason)
    {
        GiveXp(xp);
        _server.State.Change(_account, a => a.GameProfile.credits = credits);

        var (status, body) = await Upgrade(card == "p" ? _pilot.ToString() : card, _session.SessionId);

        // A text answer may come as a quoted JSON string, so the quotes are trimmed before the
        // comparison.
        Assert.Equal((expected, reason), (status, body.Trim('"')));
        Assert.Equal(credits, _server.State.Read(_account, a => a.GameProfile.credits));
    }

    [Fact]
    public async Task Without_a_session_the_upgrade_is_unauthorized()
    {
        // XP and credits would do for an upgrade, so the missing session is the only ground for
        // refusal.
        GiveXp(100);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Upgrade(_pilot.ToString(), null)).Status);
    }
}
