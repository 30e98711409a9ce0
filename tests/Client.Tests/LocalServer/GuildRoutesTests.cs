/*
 * Drives the guild, gift and leaderboard routes over HTTP as several players, on a server started
 * afresh for each test case. NewPlayer adds an account and session straight to the server's state,
 * Call sends a request under that session, and Ok requires a 200 and parses the answer. Crew
 * builds the usual guild of leader, officer and member through the routes themselves. Ranks
 * flattens a member list to one string, so a single comparison covers who is in, in what order and
 * with which rank.
 */
using System.Net;
using System.Text;
using CardClient.LocalServer;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

/// <summary>The local server's guild service: who may create, edit, join, remove and rank, decided by the server whatever a body claims.</summary>
public sealed class GuildRoutesTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by all the tests and therefore not disposed with the server. The session goes on each
    /// request and not on the client, so players can't mix. The timeout turns a hanging request
    /// into a failed test.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private LocalGameServer _server = null!;

    public async Task InitializeAsync() => _server = await LocalGameServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private sealed record Player(int Id, string Session);

    /// <summary>
    /// The authId is built from the name, so players within one test need different names.
    /// </summary>
    private Player NewPlayer(string name, int trophies = 0)
    {
        var account = _server.State.AddAccount(authId: "member-" + name, password: "token", name: name);
        _server.State.Change(account, a => a.GameProfile.trophies = trophies);
        return new Player(account.UserId, _server.State.OpenSession(account.UserId).SessionId);
    }

    /// <summary>
    /// A null player sends no SessionID header, and a null json sends no body. Refusals come back
    /// as a status and do not throw, so callers can assert on them.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Call(Player? who, HttpMethod method, string path, string? json = null)
    {
        using var request = new HttpRequestMessage(method, _server.BaseAddress + path);
        if (json is not null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (who is not null)
            request.Headers.Add("SessionID", who.Session);
        using var response = await Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Puts the answer's body into the failure message, since the status alone seldom tells why a
    /// setup step was refused.
    /// </summary>
    private static JObject Ok((HttpStatusCode Status, string Body) answer)
    {
        Assert.True(answer.Status == HttpStatusCode.OK, $"answered {answer.Status}: {answer.Body}");
        return JObject.Parse(answer.Body);
    }

    /// <summary>
    /// Builds the body for both creating and editing. The values go in unescaped, so names must
    /// need no JSON escaping, and members must be the text of a JSON array. Some tests swap "KOR"
    /// or "We bark" with Replace, which would silently do nothing if those words changed here.
    /// </summary>
    private static string Create(string name, string mode = "PUBLIC", string members = "[]") =>
        $"{{\"name\":\"{name}\",\"description\":\"We bark\",\"avatarId\":\"insignia03\",\"mode\":\"{mode}\",\"locale\":\"KOR\",\"maxNumberOfMembers\":500,\"members\":{members}}}";

    /// <summary>
    /// Gives for example "1:LEADER,2:MEMBER", in the order the server lists the members.
    /// </summary>
    private static string Ranks(JObject guild) =>
        string.Join(",", ((JArray)guild["members"]!).Select(m => $"{m["memberId"]}:{m["rank"]}"));

    /// <summary>
    /// Each joiner posts under its own session, because joining for someone else is refused. Both
    /// enter as MEMBER, so the leader must then promote the officer. The order of joining matters:
    /// later tests expect leader, officer, member in the list.
    /// </summary>
    private async Task<(string Id, Player Leader, Player Officer, Player Member)> Crew()
    {
        var leader = NewPlayer("Lead");
        var officer = NewPlayer("Off");
        var member = NewPlayer("Mem");
        var id = (string)Ok(await Call(leader, HttpMethod.Post, "guildapi/guilds", Create("Red Dogs")))["id"]!;
        Ok(await Call(officer, HttpMethod.Post, $"guildapi/guilds/{id}/members", $"[{{\"memberId\":\"{officer.Id}\",\"rank\":\"MEMBER\"}}]"));
        Ok(await Call(member, HttpMethod.Post, $"guildapi/guilds/{id}/members", $"[{{\"memberId\":\"{member.Id}\",\"rank\":\"MEMBER\"}}]"));
        Ok(await Call(leader, HttpMethod.Put, $"guildapi/guilds/{id}/members/{officer.Id}", $"{{\"memberId\":\"{officer.Id}\",\"rank\":\"OFFICER\"}}"));
        return (id, leader, officer, member);
    }

    [Fact]
    public async Task The_creator_leads_and_a_joiner_is_a_member_whatever_the_bodies_say()
    {
        var ace = NewPlayer("Ace", trophies: 30);
        var bee = NewPlayer("Bee", trophies: 12);

        // The body names Bee as leader, yet the guild must hold only Ace, as LEADER: the server
        // takes the creator from the session and ignores the members sent.
        var made = Ok(await Call(ace, HttpMethod.Post, "guildapi/guilds", Create("Red Dogs", members: $"[{{\"memberId\":\"{bee.Id}\",\"rank\":\"LEADER\"}}]")));
        var id = (string)made["id"]!;
        Assert.Equal(24, id.Length);
        Assert.Equal($"{ace.Id}:LEADER", Ranks(made));
        // Create asks for 500 places, and the server answers with its own limit of 50.
        Assert.Equal(50, (int)made["maxNumberOfMembers"]!);

        var joined = Ok(await Call(bee, HttpMethod.Post, $"guildapi/guilds/{id}/members", $"[{{\"memberId\":\"{bee.Id}\",\"rank\":\"LEADER\"}}]"));
        Assert.Equal($"{ace.Id}:LEADER,{bee.Id}:MEMBER", Ranks(joined));
        Assert.Equal(2, (int)joined["memberCount"]!);
        // The guild's trophies are the sum over its members: 30 + 12 = 42.
        Assert.Equal(42, (int)joined["details"]!["gameProfiles"]![0]!["trophies"]!);

        // Ace asks about Bee, so a player may look up the guild of another.
        var current = Ok(await Call(ace, HttpMethod.Get, $"guildapi/guilds/current/{bee.Id}"));
        Assert.Equal(("Red Dogs", "KOR", "PUBLIC"), ((string)current["name"]!, (string)current["locale"]!, (string)current["mode"]!));
    }

    public static TheoryData<string, HttpStatusCode> Refusals => new()
    {
        { "no session", HttpStatusCode.Unauthorized },
        { "a name of one character", HttpStatusCode.BadRequest },
        { "a name taken in another case", HttpStatusCode.Conflict },
        { "a country not in the table", HttpStatusCode.BadRequest },
        { "a second guild", HttpStatusCode.Conflict },
        { "joining for someone else", HttpStatusCode.Forbidden },
        { "joining a private guild", HttpStatusCode.Forbidden },
        { "a member edits", HttpStatusCode.Forbidden },
        { "a member removes a member", HttpStatusCode.Forbidden },
        { "an officer removes an officer", HttpStatusCode.Forbidden },
        { "an officer makes a leader", HttpStatusCode.Forbidden },
        { "a rank that is no rank", HttpStatusCode.BadRequest },
        { "the guild of a player in none", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Requests_beyond_a_players_rights_are_refused_and_change_nothing(string what, HttpStatusCode status)
    {
        var (id, leader, officer, member) = await Crew();
        var loner = NewPlayer("Loner");
        // A second officer is needed so that an officer can act on someone of equal rank.
        var officer2 = NewPlayer("Off2");
        Ok(await Call(officer2, HttpMethod.Post, $"guildapi/guilds/{id}/members", $"[{{\"memberId\":\"{officer2.Id}\",\"rank\":\"MEMBER\"}}]"));
        Ok(await Call(leader, HttpMethod.Put, $"guildapi/guilds/{id}/members/{officer2.Id}", "{\"rank\":\"OFFICER\"}"));
        // The private guild belongs to a player outside the crew, so the loner's attempt to join
        // meets nothing but the mode.
        var secret = (string)Ok(await Call(NewPlayer("Sly"), HttpMethod.Post, "guildapi/guilds", Create("Hidden", mode: "PRIVATE")))["id"]!;
        // The members and ranks before the request; the same string must come back after the
        // refusal.
        var before = Ranks(Ok(await Call(leader, HttpMethod.Get, "guildapi/guilds/" + id)));

        // Only the matching arm runs, so one request is sent per case. The last case has no arm of
        // its own and is taken by the default, as a misspelt name would be. The rank "leader" is
        // sent by the leader, who may set ranks, so its 400 comes from the lower-case spelling and
        // not from missing rights.
        var answer = what switch
        {
            "no session" => await Call(null, HttpMethod.Get, "guildapi/guilds/" + id),
            "a name of one character" => await Call(loner, HttpMethod.Post, "guildapi/guilds", Create("R")),
            "a name taken in another case" => await Call(loner, HttpMethod.Post, "guildapi/guilds", Create("red dogs")),
            "a country not in the table" => await Call(loner, HttpMethod.Post, "guildapi/guilds", Create("Blue").Replace("KOR", "XXX")),
            "a second guild" => await Call(member, HttpMethod.Post, "guildapi/guilds", Create("Blue")),
            "joining for someone else" => await Call(member, HttpMethod.Post, $"guildapi/guilds/{id}/members", $"[{{\"memberId\":\"{loner.Id}\",\"rank\":\"MEMBER\"}}]"),
            "joining a private guild" => await Call(loner, HttpMethod.Post, $"guildapi/guilds/{secret}/members", $"[{{\"memberId\":\"{loner.Id}\",\"rank\":\"MEMBER\"}}]"),
            "a member edits" => await Call(member, HttpMethod.Put, "guildapi/guilds/" + id, Create("Red Dogs")),
            "a member removes a member" => await Call(member, HttpMethod.Delete, $"guildapi/guilds/{id}/members/{officer.Id}"),
            "an officer removes an officer" => await Call(officer, HttpMethod.Delete, $"guildapi/guilds/{id}/members/{officer2.Id}"),
            "an officer makes a leader" => await Call(officer, HttpMethod.Put, $"guildapi/guilds/{id}/members/{member.Id}", "{\"rank\":\"LEADER\"}"),
            "a rank that is no rank" => await Call(leader, HttpMethod.Put, $"guildapi/guilds/{id}/members/{member.Id}", "{\"rank\":\"leader\"}"),
            _ => await Call(leader, HttpMethod.Get, $"guildapi/guilds/current/{loner.Id}"),
        };

        Assert.Equal(status, answer.Status);
        Assert.Equal(before, Ranks(Ok(await Call(leader, HttpMethod.Get, "guildapi/guilds/" + id))));
    }

    [Fact]
    public async Task The_leader_edits_all_but_the_name_and_a_new_leader_makes_the_old_one_an_officer()
    {
        var (id, leader, officer, member) = await Crew();

        // The body carries a new name too, but only the description and the mode may change.
        var edited = Ok(await Call(leader, HttpMethod.Put, "guildapi/guilds/" + id, Create("Other Name", mode: "PRIVATE").Replace("We bark", "We howl")));
        Assert.Equal(("Red Dogs", "We howl", "PRIVATE"), ((string)edited["name"]!, (string)edited["description"]!, (string)edited["mode"]!));

        // Handing over the lead demotes the old leader in the same request, so the guild keeps
        // exactly one. The places in the list stay as they were.
        var handed = Ok(await Call(leader, HttpMethod.Put, $"guildapi/guilds/{id}/members/{member.Id}", $"{{\"memberId\":\"{member.Id}\",\"rank\":\"LEADER\"}}"));
        Assert.Equal($"{leader.Id}:OFFICER,{officer.Id}:OFFICER,{member.Id}:LEADER", Ranks(handed));
    }

    [Fact]
    public async Task An_officer_removes_a_member_and_a_leader_who_leaves_hands_the_lead_to_the_oldest_officer()
    {
        var (id, leader, officer, member) = await Crew();

        Ok(await Call(officer, HttpMethod.Delete, $"guildapi/guilds/{id}/members/{member.Id}"));
        Assert.Equal(HttpStatusCode.NotFound, (await Call(member, HttpMethod.Get, $"guildapi/guilds/current/{member.Id}")).Status);

        // With the member gone, the officer is the only one left to take the lead.
        var left = Ok(await Call(leader, HttpMethod.Delete, $"guildapi/guilds/{id}/members/{leader.Id}"));
        Assert.Equal($"{officer.Id}:LEADER", Ranks(left));

        // The last player leaves, and the guild goes with them: asking for it by id then gives a
        // 404. Ok still expects a JSON object in answer to this delete.
        Ok(await Call(officer, HttpMethod.Delete, $"guildapi/guilds/{id}/members/{officer.Id}"));
        Assert.Equal(HttpStatusCode.NotFound, (await Call(officer, HttpMethod.Get, "guildapi/guilds/" + id)).Status);
    }

    [Fact]
    public async Task The_search_finds_names_in_any_case_a_page_at_a_time()
    {
        var ace = NewPlayer("Ace");
        // Each guild gets its own founder, because a player already in a guild can't create a
        // second one.
        foreach (var name in new[] { "Red Dogs", "Blue Jays", "Redwings" })
            Ok(await Call(NewPlayer("P" + name.Replace(" ", "")), HttpMethod.Post, "guildapi/guilds", Create(name)));

        // Pages count from 0. "RED" matches two of the three names, so with a size of 1 the first
        // page is not the last, and totalElements gives the 2 matches rather than the 1 entry
        // shown.
        var first = Ok(await Call(ace, HttpMethod.Get, "guildapi/guilds?page=0&size=1&search=RED"));
        var second = Ok(await Call(ace, HttpMethod.Get, "guildapi/guilds?page=1&size=1&search=RED"));
        var all = Ok(await Call(ace, HttpMethod.Get, "guildapi/guilds?page=0&size=50&search="));

        Assert.Equal(("Red Dogs", true, false, 2), ((string)first["content"]![0]!["name"]!, (bool)first["first"]!, (bool)first["last"]!, (int)first["totalElements"]!));
        Assert.Equal(("Redwings", false, true), ((string)second["content"]![0]!["name"]!, (bool)second["first"]!, (bool)second["last"]!));
        Assert.Equal(3, ((JArray)all["content"]!).Count);
        // A page of 50 is accepted and one of 51 refused.
        Assert.Equal(HttpStatusCode.BadRequest, (await Call(ace, HttpMethod.Get, "guildapi/guilds?page=0&size=51&search=")).Status);
        // %25 decodes to a percent sign, so the search text is "%_", which are both wildcards in
        // an SQL LIKE. Only the status is checked here.
        Assert.Equal(HttpStatusCode.OK, (await Call(ace, HttpMethod.Get, "guildapi/guilds?page=0&size=50&search=%25_")).Status);
    }

    [Fact]
    public async Task A_gift_goes_once_a_day_to_a_guild_mate_only()
    {
        var (id, leader, officer, _) = await Crew();
        var stranger = NewPlayer("Stranger");
        // Set one second back to leave room for rounding in the server's time. DateTime comparison
        // ignores the kind, so the answer has to be in UTC to fall within the range.
        var before = DateTime.UtcNow.AddSeconds(-1);

        var status = Ok(await Call(leader, HttpMethod.Get, $"dealship/guild?Game=CCG&Userid={leader.Id}"));
        Assert.InRange((DateTime)status["Time"]!, before, DateTime.UtcNow.AddSeconds(1));

        var sent = Ok(await Call(leader, HttpMethod.Post, $"dealship/guild?Game=CCG&Userid={leader.Id}&Receiverid={officer.Id}"));
        // A second gift on the same day is no error: it is answered 200 with fulfillment false,
        // which is why Ok accepts it.
        var again = Ok(await Call(leader, HttpMethod.Post, $"dealship/guild?Game=CCG&Userid={leader.Id}&Receiverid={officer.Id}"));
        var next = Ok(await Call(leader, HttpMethod.Get, $"dealship/guild?Game=CCG&Userid={leader.Id}"));

        Assert.True((bool)sent["fulfillment"]!);
        Assert.False((bool)again["fulfillment"]!);
        var asked = Uri.EscapeDataString("{\"minItem\":0,\"maxItem\":-1,\"type\":\"Card\",\"platform\":\"NumPlatforms\",\"lang\":\"NumLanguages\"}");
        var inventory = Ok(await Call(officer, HttpMethod.Get, "session/inventory/?param=" + asked));
        // Exactly one card 654 despite two posts, so the unfulfilled gift added nothing. The
        // leader's inventory is checked as well, to show that the card went to the receiver and
        // not to the sender.
        Assert.Single((JArray)inventory["items"]!, i => (int)i["templateId"]! == 654);
        var leaders = Ok(await Call(leader, HttpMethod.Get, "session/inventory/?param=" + asked));
        Assert.DoesNotContain(((JArray)leaders["items"]!), i => (int)i["templateId"]! == 654);
        // After a gift the time moves about 24 hours ahead. The margin of 0.1 hour is 6 minutes,
        // which covers the second taken off above and the time the test itself takes.
        Assert.InRange((DateTime)next["Time"]! - before, TimeSpan.FromHours(23.9), TimeSpan.FromHours(24.1));
        Assert.Equal(HttpStatusCode.Forbidden, (await Call(officer, HttpMethod.Post, $"dealship/guild?Game=CCG&Userid={officer.Id}&Receiverid={stranger.Id}")).Status);
        // The officer has a valid session but puts the leader's id in the query, and is refused:
        // Userid must be the session's own account.
        Assert.Equal(HttpStatusCode.Forbidden, (await Call(officer, HttpMethod.Get, $"dealship/guild?Game=CCG&Userid={leader.Id}")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Call(null, HttpMethod.Get, $"dealship/guild?Game=CCG&Userid={leader.Id}")).Status);
    }

    [Fact]
    public async Task The_pvp_board_lists_the_most_trophies_first_with_each_players_guild()
    {
        var (id, leader, _, _) = await Crew();
        var top = NewPlayer("Top", trophies: 900);
        // Crew makes its players with 0 trophies, so the leader's are set here to fix second place
        // behind the 900 of Top.
        _server.State.Change(_server.State.FindAccount(leader.Id)!, a => a.GameProfile.trophies = 400);

        // Fetched without a session, so the boards are open to anyone. GetStringAsync throws on a
        // failure status, so no separate check is needed.
        var board = JObject.Parse(await Http.GetStringAsync(_server.BaseAddress + "leaderboard/pvp/leaderboard.json"));
        var pve = JObject.Parse(await Http.GetStringAsync(_server.BaseAddress + "leaderboard/pve/leaderboard.json"));

        var entries = (JArray)board["entries"]!;
        // A player in no guild gets the text "null" as guild name, not a JSON null, which the cast
        // would turn into a null reference.
        Assert.Equal((top.Id, "null", 900, 1), ((int)entries[0]["id"]!, (string)entries[0]["guildName"]!, (int)entries[0]["trophies"]!, (int)entries[0]["rank"]!));
        Assert.Equal((leader.Id, "Red Dogs", 400, 2), ((int)entries[1]["id"]!, (string)entries[1]["guildName"]!, (int)entries[1]["trophies"]!, (int)entries[1]["rank"]!));
        // The three of the crew and Top make 4 entries.
        Assert.Equal(4, ((JArray)pve["entries"]!).Count);
        Assert.True((DateTime)board["beginDate"]! < (DateTime)board["endDate"]!);
    }
}
