/*
 * Checks what the mission client puts on the wire and how it reads the server's times. The
 * constructor points the mission base address at the local server, which is started with the debug
 * routes so that every operation in the table finds its route. Tests then send operations through
 * `PvEServerManager.Send` and read the server's journal of received requests.
 * `PvEServerManager.Init` has to be run to its end and a player signed in first, or the request
 * fails before it leaves the client.
 */
using System.Web;
using CardClient.Engine.Rest;
using CardClient.LocalServer;
using CardClient.Net;
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Tests.Support;

namespace CardClient.Tests.PvE;

public sealed class MissionProtocolTests : NetTest
{
    public MissionProtocolTests()
        : base(new LocalServerOptions { DebugRoutes = true })
    {
        BaseAddresses.SetRest(PvEServerManager.BASE_ADDRESS_KEY, Server.BaseAddress + "pve/");
    }

    /// <summary>
    /// The text is cut at its first dot, so "23:59:59.9.9" still reads as 23:59:59. What remains
    /// must match exactly: a one-digit month or day, a leading space or a "T" gives the minimum
    /// time instead of an exception, as do empty and null. The kind stays unspecified, so no time
    /// zone conversion is implied.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01 10:00:00.123", 2024, 5, 1, 10, 0, 0)]
    [InlineData("2024-05-01 10:00:00", 2024, 5, 1, 10, 0, 0)]
    [InlineData("2024-12-31 23:59:59.9.9", 2024, 12, 31, 23, 59, 59)]
    [InlineData("2024-5-01 10:00:00", 1, 1, 1, 0, 0, 0)]
    [InlineData("2024-05-1 10:00:00", 1, 1, 1, 0, 0, 0)]
    [InlineData(" 2024-05-01 10:00:00", 1, 1, 1, 0, 0, 0)]
    [InlineData("2024-05-01T10:00:00", 1, 1, 1, 0, 0, 0)]
    [InlineData("", 1, 1, 1, 0, 0, 0)]
    [InlineData(null, 1, 1, 1, 0, 0, 0)]
    public void A_server_time_is_read_exactly_up_to_its_fraction_or_is_the_minimum_time(string? text, int y, int mo, int d, int h, int mi, int s)
    {
        var time = PvEServerManager.ParseServerTime(text);

        Assert.Equal(new DateTime(y, mo, d, h, mi, s), time);
        Assert.Equal(DateTimeKind.Unspecified, time.Kind);
    }

    private static readonly MissionKey Key = new(eRegion.Velmora, Faction.Vexar, 12, 1);
    /// <summary>
    /// The key travels as JSON text in one query field. A key made by index has an empty stage
    /// name, which is still written out.
    /// </summary>
    private const string KeyJson = "{\"Region\":\"Velmora\",\"MyFaction\":\"Vexar\",\"MissionID\":12,\"MissionStageIndex\":1,\"MissionStageID\":\"\"}";

    /// <summary>
    /// Each record is wrapped in a function, so it is built when its case runs and not when the
    /// table is listed.
    /// </summary>
    public static TheoryData<string, Func<BaseOperation>, string, string, string[]> Operations => new()
    {
        // name, the record, verb, path, its own query fields as "name=value"
        { "missions", () => new OperationGetMissionData { shaHash = "v1" }, "GET", "/pve/missions", new[] { "shaHash=v1" } },
        { "servertime", () => new OperationGetServerTime(), "GET", "/pve/servertime", Array.Empty<string>() },
        { "reputation", () => new OperationGetReputation(), "GET", "/pve/reputation", Array.Empty<string>() },
        { "activemissions", () => new OperationGetActiveMissions(), "GET", "/pve/activemissions", Array.Empty<string>() },
        { "start", () => new OperationMissionStart(Key, new CardId(200, 7), new CardId(201, 8), new CardId(202, 9)), "POST", "/pve/startmission",
            new[] { "Key=" + KeyJson, "RequiredCardTemplateId=200", "RequiredCardInstanceId=7", "BonusCard1TemplateId=201", "BonusCard1InstanceId=8", "BonusCard2TemplateId=202", "BonusCard2InstanceId=9" } },
        { "cancel", () => new OperationMissionCancel(Key), "POST", "/pve/cancelmission", new[] { "Key=" + KeyJson } },
        { "complete", () => new OperationMissionComplete(Key), "POST", "/pve/completemission", new[] { "Key=" + KeyJson } },
        { "revive", () => new OperationReviveCard { TemplateId = 203, InstanceId = 4 }, "POST", "/pve/revivecard", new[] { "TemplateId=203", "InstanceId=4" } },
        { "supply", () => new OperationSupplySync(), "POST", "/pve/supply", Array.Empty<string>() },
        { "reset", () => new Debug_OperationResetAllMissions(), "POST", "/pve/debug_resetallmissions", Array.Empty<string>() },
        { "completeall", () => new Debug_OperationCompleteAllMissions(), "POST", "/pve/debug_completeallmissions", Array.Empty<string>() },
        { "activate", () => new Debug_OperationActivateMission(Key), "POST", "/pve/debug_activatemission", new[] { "Key=" + KeyJson } },
        { "completeone", () => new Debug_OperationCompleteMission(Key), "POST", "/pve/debug_completemission", new[] { "Key=" + KeyJson } },
        { "currency", () => new Debug_OperationAddCurrency { Supply = 5, Tokens = 6, Credits = 7 }, "POST", "/pve/debug_addcurrency", new[] { "Supply=5", "Tokens=6", "Credits=7" } },
        { "electives", () => new Debug_OperationCalcElectiveMissions(), "POST", "/pve/debug_calcelectivemissions", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_sends_the_session_header_Accept_Game_and_Player_and_its_own_fields_without_a_body(string name, Func<BaseOperation> make, string verb, string path, string[] fields)
    {
        var session = SignIn();
        // Running the start-up routine to its end here leaves the client able to send at once.
        CardClient.PvE.PvEMissionsTemplateParser.RunToEnd(PvEServerManager.Init());
        var done = false;
        // Both callbacks end the wait, because only the request is under test: the server may well
        // refuse an operation, such as cancelling a mission that is not running, and it is
        // journalled all the same.
        PvEServerManager.Send(make(), (_, _) => done = true, (_, _) => done = true);

        RunUntil(() => done, name + " to be answered");

        // Exactly one entry also shows that the operation was not sent twice.
        var entry = Assert.Single(Server.Journal.For("pve/"));
        Assert.Equal((verb, path), (entry.Method, entry.Path));
        Assert.Equal(session, entry.Header("SessionId"));
        Assert.Equal("application/json", entry.Header("Accept"));
        Assert.Equal("", entry.Body);
        var query = HttpUtility.ParseQueryString(entry.Query);
        Assert.Equal("1", query["Game"]);
        Assert.Equal(AccountManager.profile!.userId.ToString(System.Globalization.CultureInfo.InvariantCulture), query["Player"]);
        // Game and Player go with every operation and are checked above, so they are taken out.
        // Both sides are then sorted, since the order of query fields does not matter, and an
        // extra or missing field fails the comparison.
        var own = query.AllKeys.Where(k => k is not "Game" and not "Player").Select(k => k + "=" + query[k]).ToArray();
        Assert.Equal(fields.OrderBy(f => f, StringComparer.Ordinal), own.OrderBy(f => f, StringComparer.Ordinal));
        // A declared content type goes only with a body, and no operation sends one.
        Assert.Null(entry.Header("Content-Type"));
    }

    /// <summary>
    /// The first empty slot ends the chain and later cards are dropped. With no bonus 1 the bonus 2
    /// card is not sent, and with no required card all six fields stay 0, even though two bonus
    /// cards were given.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, new[] { 200, 7, 0, 0, 0, 0 })]
    [InlineData(false, true, true, new[] { 0, 0, 0, 0, 0, 0 })]
    [InlineData(true, true, false, new[] { 200, 7, 201, 8, 0, 0 })]
    public void A_start_fills_its_card_fields_as_a_chain_in_slot_order(bool required, bool bonus1, bool bonus2, int[] fields)
    {
        var start = new OperationMissionStart(Key, required ? new CardId(200, 7) : null, bonus1 ? new CardId(201, 8) : null, bonus2 ? new CardId(202, 9) : null);

        Assert.Equal(fields, new[] { start.RequiredCardTemplateId, start.RequiredCardInstanceId, start.BonusCard1TemplateId, start.BonusCard1InstanceId, start.BonusCard2TemplateId, start.BonusCard2InstanceId });
        Assert.Equal(KeyJson, start.Key);
    }

    /// <summary>
    /// The two sends isolate one cause each: the first has a signed-in player but no running
    /// client, the second a running client but no profile. Both must fail through the callback and
    /// not throw.
    /// </summary>
    [Fact]
    public void A_request_that_cannot_go_out_reaches_no_server_and_fails_its_callback()
    {
        SignIn();
        var failures = new List<string?>();
        PvEServerManager.Send(new OperationGetServerTime(), null, (_, r) => failures.Add(r.Error));
        CardClient.PvE.PvEMissionsTemplateParser.RunToEnd(PvEServerManager.Init());
        AccountManager.profile = null;
        PvEServerManager.Send(new OperationGetServerTime(), null, (_, r) => failures.Add(r.Error));

        RunUntil(() => failures.Count == 2, "both failures");
        // The extra time lets a request that slipped out reach the journal before it is checked to
        // be empty.
        RunFor(TimeSpan.FromMilliseconds(200));

        Assert.Equal(new[] { "the mission client is not running", "no player is signed in" }, failures);
        Assert.Empty(Server.Journal.For("pve/"));
    }

    /// <summary>
    /// The plain server has a valid session too, so its 404 can only mean that the route is absent.
    /// On the debug server the answers separate the checks: 200 for the session's own player, 403
    /// for a known session naming another player, and 401 for an unknown session.
    /// </summary>
    [Fact]
    public async Task The_debug_operations_answer_only_on_a_server_started_with_them()
    {
        await using var plain = await LocalGameServer.StartAsync();
        var session = plain.State.OpenSession(plain.State.AddAccount().UserId);
        using var http = new HttpClient();
        async Task<System.Net.HttpStatusCode> Post(LocalGameServer server, string sessionId, int player) =>
            (await http.SendAsync(new HttpRequestMessage(HttpMethod.Post, $"{server.BaseAddress}pve/debug_addcurrency?Game=1&Player={player}&Supply=5")
            {
                Headers = { { "SessionId", sessionId } },
            })).StatusCode;

        Assert.Equal(System.Net.HttpStatusCode.NotFound, await Post(plain, session.SessionId, session.UserId));
        var own = Server.State.OpenSession(Server.State.AddAccount().UserId);
        Assert.Equal(System.Net.HttpStatusCode.OK, await Post(Server, own.SessionId, own.UserId));
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, await Post(Server, own.SessionId, own.UserId + 1));
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, await Post(Server, "nobody", own.UserId));
    }
}
