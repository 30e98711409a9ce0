/*
 * Sends each guild and gift operation through the client to the test server and compares the one
 * request the server records with literal expected values. The rows of Cases hold a factory
 * instead of a finished operation, so the operation is built inside the test, after
 * OpenDealership. The theory then sends it, waits for its callback and reads the server's journal.
 * A separate fact reads a join's JSON straight from the operation, without sending it.
 */
using CardClient.Engine.Rest;
using CardClient.Social;

namespace CardClient.Tests.Social.Guilds;

/// <summary>Every guild and gift operation as it reaches the wire: verb, address, body, content type and the session header.</summary>
public sealed class GuildOperationWireTests : SocialTest
{
    /// <summary>
    /// A null Body means the request must arrive with an empty body, and its content type is then
    /// left unchecked.
    /// </summary>
    public sealed record Case(string Name, Func<RestOperation> Make, string Method, string Target, string? Body)
    {
        /// <summary>
        /// Names the row in the test runner's output; the same Name labels the wait for the
        /// callback.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Leaves maxNumberOfMembers unset, yet the edit row expects 50 in the body, so that row also
    /// pins the record's default.
    /// </summary>
    private static readonly GuildProfile Edited = new()
    {
        id = "G1",
        name = "Red Dogs",
        description = "We bark",
        avatarId = "insignia03",
        mode = "PRIVATE",
        locale = "DEU",
        createdOn = 1700000000000,
        memberCount = 2,
        members = new() { new() { memberId = "42", rank = "LEADER" } },
    };

    /// <summary>
    /// Bodies are compared as whole strings, so property order matters and so does what is left
    /// out: the create body has no id and no memberCount. Addresses are expected in escaped form;
    /// "g 1/x" must become "g%201%2Fx", or its slash would split the path, and the "&amp;" in
    /// "a&amp;b" must become "%26", or it would start a new query parameter.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("current guild", () => new CurrentGuildRequestOp("42"), "GET", "/guildapi/guilds/current/42", null),
        new Case("guild by id", () => new GuildProfileRequestOp("g 1/x"), "GET", "/guildapi/guilds/g%201%2Fx", null),
        new Case("search", () => new FindGuildRequestOp { PageNumber = 0, NameFilter = "red dogs" }, "GET", "/guildapi/guilds?page=0&size=50&search=red%20dogs", null),
        new Case("search, page 3", () => new FindGuildRequestOp { PageNumber = 3, NameFilter = "a&b" }, "GET", "/guildapi/guilds?page=3&size=50&search=a%26b", null),
        new Case("create", () => new GuildProfileCreateOp(42, "Red Dogs", "We bark", "insignia03", "KOR"), "POST", "/guildapi/guilds",
            "{\"name\":\"Red Dogs\",\"description\":\"We bark\",\"avatarId\":\"insignia03\",\"mode\":\"PUBLIC\",\"locale\":\"KOR\",\"createdOn\":0,\"maxNumberOfMembers\":50,\"members\":[{\"memberId\":\"42\",\"rank\":\"LEADER\"}]}"),
        new Case("edit", () => new GuildProfileUpdateOp(Edited), "PUT", "/guildapi/guilds/G1",
            "{\"id\":\"G1\",\"name\":\"Red Dogs\",\"description\":\"We bark\",\"avatarId\":\"insignia03\",\"mode\":\"PRIVATE\",\"locale\":\"DEU\",\"createdOn\":1700000000000,\"memberCount\":2,\"maxNumberOfMembers\":50,\"members\":[{\"memberId\":\"42\",\"rank\":\"LEADER\"}]}"),
        new Case("join", () => Join("G1", 42), "POST", "/guildapi/guilds/G1/members", "[{\"memberId\":\"42\",\"rank\":\"MEMBER\"}]"),
        new Case("kick or leave", () => new GuildKickLeaveRequestOp("G1", "42"), "DELETE", "/guildapi/guilds/G1/members/42", null),
        new Case("rank", () => new GuildMemberModifyRankOp("G1", "42", "OFFICER"), "PUT", "/guildapi/guilds/G1/members/42", "{\"memberId\":\"42\",\"rank\":\"OFFICER\"}"),
        new Case("gift status", () => new GuildXPGiftStatusOp { PlayerId = "42" }, "GET", "/dealship/guild?Game=CCG&Userid=42", null),
        new Case("gift", () => new GuildXPGiftSendOp("43") { PlayerId = "42" }, "POST", "/dealship/guild?Game=CCG&Userid=42&Receiverid=43", null),
    };

    /// <summary>
    /// Members are added after construction, so the join row needs this helper. The number 42 must
    /// come out as the string "42".
    /// </summary>
    private static GuildJoinRequestOp Join(string guildId, int userId)
    {
        var op = new GuildJoinRequestOp(guildId);
        op.AddMember(userId);
        return op;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_operation_reaches_the_wire_as_declared(Case c)
    {
        OpenDealership();
        var op = c.Make();
        var done = false;

        // The callback ignores its arguments, so done tells only that the operation has finished,
        // not that the server accepted it.
        op.Send(null, null, (_, _) => done = true);
        RunUntil(() => done, c.Name);

        // Requests to other addresses are filtered out. Single also fails if an operation is sent
        // twice.
        var sent = Assert.Single(Server.Journal.Entries, e => e.Path.StartsWith("/guildapi", StringComparison.Ordinal) || e.Path.StartsWith("/dealship", StringComparison.Ordinal));
        Assert.Equal(c.Method, sent.Method);
        Assert.Equal(c.Target, sent.Target);
        Assert.Equal(SessionId, sent.Header("SessionID"));
        Assert.Equal(c.Body ?? string.Empty, sent.Body);
        if (c.Body is not null)
            Assert.StartsWith("application/json", sent.Header("Content-Type"));
    }

    /// <summary>
    /// Goes through both AddMember overloads, number and string. Both must give string ids with the
    /// rank MEMBER, in the order they were added.
    /// </summary>
    [Fact]
    public void A_join_lists_every_added_member_as_a_member()
    {
        var op = new GuildJoinRequestOp("G1");
        op.AddMember(42);
        op.AddMember("43");

        Assert.Equal("[{\"memberId\":\"42\",\"rank\":\"MEMBER\"},{\"memberId\":\"43\",\"rank\":\"MEMBER\"}]", op.RequestAsJson);
    }
}
