/*
 * Sends a table of requests through the client to the local server and compares method, address,
 * parameter and session header with what arrived. Cases() builds the table, and two theories run
 * it, one with a session and one without, where NeedsSession decides whether the request must
 * arrive or vanish. Prepare supplies the sign-in record and the match that some cases depend on.
 * Two further tests check that a session header does not carry over to a sign-in request and that
 * special characters survive the form encoding.
 */
using CardClient.Net;
using CardClient.Rules;
using CardClient.Tests.Support;
using R = CardClient.Net.ServerInterface.Request;

namespace CardClient.Tests.Net;

/// <summary>Every entry of the endpoint table as it arrives at the server, with and without a signed-in account.</summary>
public sealed class ServerInterfaceWireTests : NetTest
{
    /// <summary>
    /// The expected JSON is spelled out by hand, so a change in field order, enum spelling or null
    /// handling breaks the comparison.
    /// </summary>
    private const string PlatformParam = "{\"platform\":\"Linux\",\"lang\":\"English\"}";
    private const string Inventory = "{\"minItem\":0,\"maxItem\":50,\"type\":\"Card\",\"platform\":\"Linux\",\"lang\":\"English\"}";
    /// <summary>
    /// Contains characters that would otherwise split the path or open a query. In the escaped form
    /// the slashes become %2F, so the whole address stays one path segment and its dots do no harm.
    /// </summary>
    private const string Email = "a+b&c@x.io/../?q";
    private const string EscapedEmail = "a%2Bb%26c%40x.io%2F..%2F%3Fq";

    private const string LoginJson =
        "{\"type\":\"PELLIX\",\"authID\":\"\\\"member-1\\\"\",\"pass\":\"t&k+n%2\",\"deviceId\":\"dev 1\",\"deviceType\":\"Linux\"}";

    // Records of other subsystems, as they will be written: public fields.
    public sealed class InventoryRequest
    {
        /// <summary>
        /// The Inventory constant lists these fields in this order and with these defaults, so both
        /// must be changed together.
        /// </summary>
        public int minItem;
        public int maxItem = 50;
        public string type = "Card";
        public ClientPlatform platform = ClientPlatform.Linux;
        public ClientLanguage lang = ClientLanguage.English;
    }

    public sealed class ItemIds
    {
        public int[] instanceIds = { 11, 12 };
    }

    public sealed class GameEventsRequest
    {
        /// <summary>
        /// Field order and values reappear in the expected text of the GameEventLogGet case.
        /// </summary>
        public string gameId = "G1";
        public int fromEvent = 4;
    }

    /// <summary>
    /// The quotes are part of the id itself, which is why LoginJson shows them escaped.
    /// </summary>
    private static AccountAccess LoginRecord() => Record(AccountAccessType.PELLIX, "\"member-1\"", "t&k+n%2");

    /// <summary>
    /// The null id is left out of the JSON altogether, as the case for access by e-mail expects.
    /// </summary>
    private static AccountAccess EmailRecord() => Record(AccountAccessType.EmailLogin, null, "p&ss+w%rd");

    /// <summary>One request: how to send it, and what the server must receive ("{U}" is the signed-in user's id).</summary>
    public sealed record WireCase(string Name, Func<ServerInterface, ServerInterface.RequestCompleted, bool> Send,
        string Method, string Path, string? Param, bool NeedsSession, string Query = "")
    {
        /// <summary>
        /// A record would otherwise print all its members; the short name keeps a case readable
        /// wherever it is shown as text.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Builds a GET case that calls StartRequest directly on the session channel, with no
    /// parameter. The lambda returns true by itself, so a refusal would show only as a missing
    /// reply.
    /// </summary>
    private static WireCase Raw(R kind, string? addressId, string method, string path, string query = "") =>
        new(kind.ToString(), (api, cb) =>
        {
            api.StartRequest(ServerInterface.Channel.Session, addressId, null, cb, (int)kind);
            return true;
        }, method, path, null, true, query);

    /// <summary>
    /// A null Param means that no parameter is sent, an empty one that "param=" is sent with
    /// nothing behind it. POST cases need a non-null Param, and a GET case with a Param must leave
    /// Query empty, because the check builds the query from one or the other. The counters 5 and 3
    /// in the polling cases come from SignIn and Prepare.
    /// </summary>
    public static TheoryData<WireCase> Cases() => new()
    {
        new("Init", (api, cb) => { api.ClientInit(ClientPlatform.Linux, ClientLanguage.English, cb, true); return true; },
            "GET", "/init/", PlatformParam, false),
        new("PlayerInfoAccess", (api, cb) => api.GetProfileInfo(cb), "GET", "/session/info", null, true),
        Raw(R.BundleURIs, "b 1", "GET", "/session/bundles/b%201"),
        new("RulesetURI", (api, cb) => api.GetRulesetURI(3, cb), "GET", "/session/rulesets/3", null, true),
        new("InventoryGet", (api, cb) => api.GetInventory(new InventoryRequest(), cb), "GET", "/session/inventory/", Inventory, true),
        Raw(R.DropshipGet, "7", "GET", "/session/dropship/7"),
        new("DropshipSave", (api, cb) => api.SaveDropship(7, new ItemIds(), cb),
            "POST", "/session/dropship/7", "{\"instanceIds\":[11,12]}", true),
        Raw(R.LeaderboardGet, "pvp", "GET", "/session/leaderboard/pvp"),
        new("LoadGame", (api, cb) => api.LoadGame("G 1/x", ClientPlatform.Linux, ClientLanguage.English, cb),
            "GET", "/gameserver/G%201%2Fx", PlatformParam, true),
        new("GameEventLogGet", (api, cb) => api.GetGameEvents("G1", new GameEventsRequest(), cb),
            "GET", "/gameserver/event/G1", "{\"gameId\":\"G1\",\"fromEvent\":4}", true),
        new("GameEventLogUpdate", (api, cb) => api.LogGameEvent("G1", new GameEventCardParams { playerIndex = 1, gameEvent = GameEvent.Disembark, actingCardId = 3 }, cb),
            "POST", "/gameserver/event/G1",
            "{\"$type\":\"GameEventCardParams\",\"playerIndex\":1,\"gameEvent\":\"Disembark\",\"actingCardId\":3}", true),
        new("AcctAccess", (api, cb) => api.AuthAccountAccess(cb), "POST", "/virtu/accts/", LoginJson, false),
        new("AcctAccess by e-mail", (api, cb) => api.AccessAccountByEmail(Email, EmailRecord(), cb), "POST", "/virtu/accts/" + EscapedEmail,
            "{\"type\":\"EmailLogin\",\"pass\":\"p&ss+w%rd\",\"deviceId\":\"dev 1\",\"deviceType\":\"Linux\"}", false),
        new("GuestAccess", (api, cb) => api.GuestAccountAccess(cb), "POST", "/virtu/token/guest", LoginJson, false),
        new("CardUpgrade", (api, cb) => api.CardUpgrade(42, cb), "POST", "/session/upgrade/42", "", true),
        new("AcctDetails", (api, cb) => api.GetPrivateAccountDetails(cb), "GET", "/profile/virtu2/profiles/{U}/private/", null, true),
        new("PublicAcctDetails", (api, cb) => api.GetPublicAccountDetails(77, cb), "GET", "/profile/virtu2/profiles/77/public/", null, true),
        new("BoosterPacksGet", (api, cb) => api.GetBoosterPacks(new InventoryRequest(), cb), "GET", "/session/booster/", Inventory, true),
        new("BoosterPackOpen", (api, cb) => api.OpenBoosterPack(5, cb), "POST", "/session/booster/5", "", true),
        new("Dropships", (api, cb) => api.GetDropships(new InventoryRequest(), cb), "GET", "/session/dropships/", Inventory, true),
        Raw(R.CombinedInventory, null, "GET", "/virtu2/inventories/{U}", "?size=10000"),
        new("RetireForCredits", (api, cb) => api.RetireForCredits(42, cb), "POST", "/session/consume/42", "", true,
            "?retireFor=CREDITS&instanceType=Card&game=QZCCG"),
        new("RetireForXP", (api, cb) => api.RetireForXP(42, 7, cb), "POST", "/session/consume/42", "", true,
            "?retireFor=XP&instanceType=Card&game=QZCCG&targetId=7"),
        new("ApplyXPBoost", (api, cb) => api.ApplyXPBoost(9, 7, cb), "POST", "/session/consume/9", "", true,
            "?instanceType=CardXPBoost&game=QZCCG&targetId=7&targetTypeId=Card"),
        new("SessionChanged", (api, cb) => api.SessionPoll(cb), "GET", "/session/polling/", "{\"changeCounter\":5}", true),
        new("GameChanged", (api, cb) => api.GamePoll(cb), "GET", "/gameserver/polling/G1", "{\"changeCounter\":3}", true),
    };

    private void Prepare()
    {
        AccountManager.loginInfo = LoginRecord();
        // Without a match GamePoll would return false, and both theories expect Send to return
        // true.
        HoldMatch("G1", 3);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void With_a_session_the_request_arrives_exactly_as_the_table_gives_it_with_the_session_header(WireCase c)
    {
        var sessionId = SignIn(userChangeCounter: 5);
        Prepare();
        var (callback, calls) = Recorder();

        Assert.True(c.Send(Api, callback));
        RunUntil(() => calls.Count == 1, c.Name);

        // Signing in leaves nothing in the journal, so the single entry is the request under test.
        var entry = Assert.Single(Server.Journal.Entries);
        Assert.Equal(c.Method, entry.Method);
        // The user id is known only after signing in, so the table carries a placeholder.
        var expectedPath = c.Path.Replace("{U}", Session.UserId.ToString());
        if (c.Method == "GET")
        {
            // For the session poll this gives ?param=%7B%22changeCounter%22%3A5%7D.
            var query = c.Param is null ? c.Query : "?param=" + Uri.EscapeDataString(c.Param);
            Assert.Equal(expectedPath + query, entry.Target);
            Assert.Equal("", entry.Body);
        }
        else
        {
            Assert.Equal(expectedPath + c.Query, entry.Target);
            // The parameter of a POST travels in the form body, while extra query values stay in
            // the address.
            Assert.Equal("param=" + Uri.EscapeDataString(c.Param!), entry.Body);
            Assert.Equal("application/x-www-form-urlencoded", entry.Header("Content-Type"));
        }
        Assert.Equal(c.Param, entry.Param);
        // Sign-in requests must go out without the header even though a session is held.
        Assert.Equal(c.NeedsSession ? sessionId : null, entry.Header("sessionId"));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Without_a_session_only_the_sign_in_requests_are_sent_and_the_rest_are_dropped_without_a_callback(WireCase c)
    {
        Prepare();
        var (callback, calls) = Recorder();

        // Returns true even for a request that will be dropped, because the missing session is
        // noticed only when it is about to be sent.
        Assert.True(c.Send(Api, callback));
        if (c.NeedsSession)
        {
            // There is no callback to wait for, so the test runs for a fixed time and then checks
            // that nothing happened.
            RunFor(TimeSpan.FromMilliseconds(200));
            Assert.Empty(Server.Journal.Entries);
            Assert.Empty(calls);
            // These are the idle values of the three channels; checking all of them covers the
            // polling cases as well.
            Assert.Equal((int)R.NumRequests, Api.GetActiveChannelRequestType(ServerInterface.Channel.Session));
            Assert.Equal(1, Api.GetActiveChannelRequestType(ServerInterface.Channel.SessionPolling));
            Assert.Equal(1, Api.GetActiveChannelRequestType(ServerInterface.Channel.GamePolling));
            return;
        }
        RunUntil(() => calls.Count == 1, c.Name);
        var entry = Assert.Single(Server.Journal.Entries);
        Assert.Equal(c.Method, entry.Method);
        // Only the beginning of the path is compared here; the exact target is checked in the
        // theory that has a session.
        Assert.StartsWith(c.Path, entry.Path);
        Assert.Equal(c.Param, entry.Param);
        Assert.False(entry.HasHeader("sessionId"));
    }

    [Fact]
    public void A_sign_in_request_after_a_session_request_carries_no_session_header()
    {
        SignIn();
        AccountManager.loginInfo = LoginRecord();
        var (callback, calls) = Recorder();

        // Sent first on the same channel, so a header kept from this request would show up on the
        // next one.
        Assert.True(Api.GetProfileInfo(callback));
        RunUntil(() => calls.Count == 1, "session/info");
        Assert.True(Api.AuthAccountAccess(callback));
        RunUntil(() => calls.Count == 2, "virtu/accts/");

        var entries = Server.Journal.Entries;
        Assert.True(entries[0].HasHeader("sessionId"));
        Assert.Equal("/virtu/accts/", entries[1].Path);
        Assert.False(entries[1].HasHeader("sessionId"));
    }

    [Fact]
    public void Characters_that_a_form_decoder_reads_as_syntax_arrive_intact_at_the_server()
    {
        // Sent unescaped, the & would end the value, the + and the %20 would turn into spaces, and
        // the last % would be a broken escape.
        AccountManager.loginInfo = Record(AccountAccessType.PELLIX, "42", "a&b=c+d%20e%", "d");
        var (callback, calls) = Recorder();

        Assert.True(Api.AuthAccountAccess(callback));
        RunUntil(() => calls.Count == 1, "account access");

        Assert.Equal(ServerRequestStatusCode.OK, calls[0].Status);
        Assert.NotNull(Server.State.FindByAuthId("42"));
        // The server compares the password it received, so a single altered character fails here.
        Assert.True(Server.State.FindByAuthId("42")!.HasPassword("a&b=c+d%20e%"));
    }
}
