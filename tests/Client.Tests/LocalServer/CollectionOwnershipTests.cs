/*
 * Signs two players in to one server and lets the stranger send requests that name the owner's
 * cards, pack, dropship cards or profile. Each row of the table names one such request; the test
 * turns the name into a call, checks the status and compares a snapshot of the owner's holdings
 * from before and after. The cards are prepared so that ownership is what stands in the way, not
 * some other rule of the route. The snapshot has to be taken after that preparation, which itself
 * adds cards to the owner.
 */
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.Collection;
using CardClient.Rules;

namespace CardClient.Tests.LocalServer;

/// <summary>Every collection route answers only for the session's own account: another player's session or ids change nothing.</summary>
public sealed class CollectionOwnershipTests : IAsyncLifetime
{
    /// <summary>
    /// Both players share this client. Without a cookie store, nothing set for one of them can
    /// travel with the other's request.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private LocalGameServer _server = null!;
    private PlayerCalls _owner = null!;
    private PlayerCalls _stranger = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalGameServer.StartAsync();
        _owner = await PlayerCalls.SignIn(_http, _server.BaseAddress, "owner", "token");
        _stranger = await PlayerCalls.SignIn(_http, _server.BaseAddress, "stranger", "token");
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
    }

    /// <summary>Everything the world holds of the owner.</summary>
    private string OwnersWorld()
    {
        var collections = _server.Collections;
        // Serialized to text at once, so the two snapshots compare by content, down to XP, ranks
        // and order, and not by object reference.
        return Newtonsoft.Json.JsonConvert.SerializeObject(new object[]
        {
            collections.Cards(_owner.UserId), collections.BoosterPacks(_owner.UserId), collections.Dropships(_owner.UserId),
            _server.State.FindAccount(_owner.UserId)!.GameProfile,
        });
    }

    /// <summary>
    /// The text is also the key of the switch in the test. A new row needs its own arm there, or it
    /// falls to the last one and asks for an upgrade. The statuses differ by route: 403 for a
    /// profile path with another user's id, 404 for the upgrade and 400 for the others.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Requests => new()
    {
        // what the stranger asks with the owner's ids, the answer
        { "open the owner's pack", HttpStatusCode.BadRequest },
        { "retire the owner's card for credits", HttpStatusCode.BadRequest },
        { "retire the owner's card for xp onto the owner's copy", HttpStatusCode.BadRequest },
        { "retire an own card for xp onto the owner's copy", HttpStatusCode.BadRequest },
        { "boost the owner's card with the owner's boost", HttpStatusCode.BadRequest },
        { "boost the owner's card with an own boost", HttpStatusCode.BadRequest },
        { "save an own dropship of the owner's cards", HttpStatusCode.BadRequest },
        { "set the owner's active dropship", HttpStatusCode.Forbidden },
        { "rank up the owner's card", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_request_with_another_players_session_or_card_ids_is_refused_and_changes_nothing(string what, HttpStatusCode expected)
    {
        var owners = _server.Collections.Cards(_owner.UserId);
        var ownCard = _server.Collections.GiveCard(_owner.UserId, 210, xp: 100).InstanceId;
        // A second card of template 210, because XP goes only to a copy of the retired card.
        var ownCopy = _server.Collections.GiveCard(_owner.UserId, 210).InstanceId;
        var ownBoost = owners.Single(c => c.TemplateId == StarterCollection.XpBoostTemplateId).InstanceId;
        // The same template again, so the stranger's own card would be a fitting copy if the
        // target were not the owner's.
        var strangersCard = _server.Collections.GiveCard(_stranger.UserId, 210).InstanceId;
        var strangersBoost = _server.Collections.Cards(_stranger.UserId).Single(c => c.TemplateId == StarterCollection.XpBoostTemplateId).InstanceId;
        // A full starter makes a dropship that keeps the template's rules, which leaves the
        // foreign cards as its only fault.
        var ownersStarter = _server.Collections.Dropships(_owner.UserId)[0].Slots;
        // Taken after the gifts above; taken earlier, the snapshots would differ without any
        // request.
        var before = OwnersWorld();

        var answer = what switch
        {
            "open the owner's pack" => await _stranger.Post($"session/booster/{_server.Collections.BoosterPacks(_owner.UserId)[0]}"),
            "retire the owner's card for credits" => await _stranger.Post($"session/consume/{ownCard}?retireFor=CREDITS&instanceType=Card&game=QZCCG"),
            "retire the owner's card for xp onto the owner's copy" => await _stranger.Post($"session/consume/{ownCard}?retireFor=XP&instanceType=Card&game=QZCCG&targetId={ownCopy}"),
            "retire an own card for xp onto the owner's copy" => await _stranger.Post($"session/consume/{strangersCard}?retireFor=XP&instanceType=Card&game=QZCCG&targetId={ownCopy}"),
            "boost the owner's card with the owner's boost" => await _stranger.Post($"session/consume/{ownBoost}?instanceType=CardXPBoost&game=QZCCG&targetId={ownCard}&targetTypeId=Card"),
            "boost the owner's card with an own boost" => await _stranger.Post($"session/consume/{strangersBoost}?instanceType=CardXPBoost&game=QZCCG&targetId={ownCard}&targetTypeId=Card"),
            "save an own dropship of the owner's cards" => await _stranger.Post("session/dropship/10", JsonMapper.Write(new ItemIds { instanceIds = ownersStarter })),
            "set the owner's active dropship" => await _stranger.Put($"virtu2/profiles/{_owner.UserId}/private/game", "{\"activeDeckId\":0,\"credits\":5}"),
            _ => await _stranger.Post($"session/upgrade/{ownCard}"),
        };

        Assert.Equal(expected, answer.Status);
        // The status alone would not show a request that was refused after part of it had been
        // carried out.
        Assert.Equal(before, OwnersWorld());
    }
}
