/*
 * Fills a local server with sample social data over HTTP, one awaited request after another, since
 * later steps need the ids and sessions of earlier ones. SeedAsync signs in each sample player,
 * then finds or creates each guild and joins its members, and last moves the given player into the
 * first guild. The two tables drive this and are tied together by position. The helpers build the
 * requests, and all but the sign-in go through SendAsync, which decides whether a refusal throws
 * or yields null.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json.Linq;

namespace CardClient;

/// <summary>
/// The players and guilds the social sample screens show, made on the local server through its ordinary
/// routes: fifteen sample players, the guild "Iron Wardens" of eleven of them (its leader one of them),
/// two smaller guilds, and the signed-in player in the Iron Wardens as an officer. Running it again finds
/// what an earlier run made. Loopback servers only.
/// </summary>
public static class SocialSampleWorld
{
    public const string GuildName = "Iron Wardens";
    private const string Password = "sample-players";

    /// <summary>
    /// Position matters: Guilds refers to these entries by zero-based index, and the sign-in name
    /// is built from index + 1. Reordering the rows changes who leads or joins which guild, and
    /// gives existing accounts another name and avatar.
    /// </summary>
    private static readonly (string Name, string Avatar)[] Players =
    {
        ("Raven", "avatar_03"), ("Kestrel", "avatar_04"), ("Bastion", "avatar_05"), ("Mara Vex", "avatar_06"),
        ("Ironjaw", "avatar_07"), ("Sola", "avatar_08"), ("Drift", "avatar_02"), ("Halberd", "avatar_01"),
        ("Quill", "avatar_03"), ("Tamsin", "avatar_04"), ("Okoro", "avatar_05"), ("Night Owl", "avatar_06"),
        ("Brannoc", "avatar_07"), ("Ember", "avatar_08"), ("Lys", "avatar_02"),
    };

    /// <summary>
    /// Leader and Members are indexes into Players. The first row has Raven (0) as leader and 1 to
    /// 10 as members, eleven in all, so the signed-in player makes twelve. SeedAsync takes row 0 as
    /// the guild the player joins, so it must stay first.
    /// </summary>
    private static readonly (string Name, string Description, string Insignia, string Country, string Mode, int Leader, int[] Members)[] Guilds =
    {
        (GuildName, "We hold the Vanmark line. Matches every evening, officers who answer.", "insignia_02", "DEU", "PUBLIC", 0, Enumerable.Range(1, 10).ToArray()),
        ("Night Foxes", "Quiet raids, loud victories.", "insignia_05", "KOR", "PUBLIC", 11, new[] { 12 }),
        ("Ember Tide", "By invitation of our officers.", "insignia_07", "USA", "PRIVATE", 13, new[] { 14 }),
    };

    private sealed record Account(int UserId, string SessionId);

    /// <summary>Makes the sample players and guilds and puts the player into the Iron Wardens as an officer; the user ids of the sample players, in order.</summary>
    public static async Task<IReadOnlyList<int>> SeedAsync(Uri server, int playerId, string playerSession, CancellationToken cancel)
    {
        if (!server.IsLoopback)
            throw new InvalidOperationException("The sample players are made on a local server only, not on " + server);
        // The timeout holds for each request, not for the whole run; one that runs out surfaces as
        // a TaskCanceledException.
        using var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(10) };
        var accounts = new List<Account>();
        for (var i = 0; i < Players.Length; i++)
        {
            // Index 0 signs in as "sample-player-1". The name is the same on each run, so it leads
            // back to the same account.
            var account = await SignInAsync(http, "sample-player-" + (i + 1).ToString(CultureInfo.InvariantCulture), cancel);
            // Sent on each run, so a changed name or avatar in the table reaches accounts made
            // earlier.
            await SendAsync(http, HttpMethod.Put, $"virtu2/profiles/{account.UserId}/private/", account.SessionId,
                new JObject { ["displayName"] = Players[i].Name, ["avatarId"] = Players[i].Avatar }, cancel);
            accounts.Add(account);
        }
        var ids = new List<string>();
        foreach (var guild in Guilds)
        {
            var leader = accounts[guild.Leader];
            // Looked up by name first, so that a second run reuses the guild instead of creating
            // another.
            var id = await FindGuildAsync(http, leader.SessionId, guild.Name, cancel)
                ?? await CreateGuildAsync(http, leader, guild.Name, guild.Description, guild.Insignia, guild.Country, guild.Mode, cancel);
            foreach (var member in guild.Members)
                await JoinAsync(http, id, accounts[member], cancel);
            ids.Add(id);
        }
        var wardens = ids[0];
        // The leader's session makes the change, and the member must have joined before. Index 1
        // is Kestrel, the second officer beside the player.
        await SendAsync(http, HttpMethod.Put, $"guildapi/guilds/{wardens}/members/{accounts[1].UserId}", accounts[Guilds[0].Leader].SessionId,
            Member(accounts[1].UserId, "OFFICER"), cancel);
        var player = new Account(playerId, playerSession);
        // Null here means a refused request or an answer without a JSON object; both are taken as
        // the player having no guild to leave.
        var current = await SendAsync(http, HttpMethod.Get, $"guildapi/guilds/current/{playerId}", playerSession, null, cancel, allowFailure: true);
        // Membership of another guild is ended with the player's own session before joining. If
        // the player is already in the Iron Wardens, nothing is removed and the join below may
        // simply be refused.
        if (current?["id"]?.ToString() is { Length: > 0 } other && other != wardens)
            await SendAsync(http, HttpMethod.Delete, $"guildapi/guilds/{other}/members/{playerId}", playerSession, null, cancel);
        await JoinAsync(http, wardens, player, cancel);
        await SendAsync(http, HttpMethod.Put, $"guildapi/guilds/{wardens}/members/{playerId}", accounts[Guilds[0].Leader].SessionId,
            Member(playerId, "OFFICER"), cancel);
        // Same order as Players, which callers may index: entry 5 is Sola, a member of the Iron
        // Wardens.
        return accounts.Select(a => a.UserId).ToList();
    }

    private static JObject Member(int userId, string rank) => new() { ["memberId"] = userId.ToString(CultureInfo.InvariantCulture), ["rank"] = rank };

    private static async Task<Account> SignInAsync(HttpClient http, string authId, CancellationToken cancel)
    {
        // The sign-in name doubles as the device id, so each sample player has a device of its
        // own.
        var access = new JObject { ["type"] = "PELLIX", ["authID"] = authId, ["pass"] = Password, ["deviceId"] = authId };
        // This route takes a form whose single field holds the JSON as text, unlike the JSON
        // bodies SendAsync sends.
        using var body = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("param", access.ToString(Newtonsoft.Json.Formatting.None)) });
        using var answer = await http.PostAsync("virtu/accts/", body, cancel);
        answer.EnsureSuccessStatusCode();
        var record = JObject.Parse(await answer.Content.ReadAsStringAsync(cancel));
        return new Account((int)record["userId"]!, (string)record["sessionId"]!);
    }

    private static async Task<string?> FindGuildAsync(HttpClient http, string session, string name, CancellationToken cancel)
    {
        var page = await SendAsync(http, HttpMethod.Get, "guildapi/guilds?page=0&size=50&search=" + Uri.EscapeDataString(name), session, null, cancel);
        // The search may return other names too, so only an equal name, ignoring case, counts.
        // Just the first page of 50 is examined; no match gives null, and the caller then creates
        // the guild.
        return page?["content"]?.FirstOrDefault(g => string.Equals((string?)g["name"], name, StringComparison.OrdinalIgnoreCase))?["id"]?.ToString();
    }

    private static async Task<string> CreateGuildAsync(HttpClient http, Account leader, string name, string description, string insignia, string country, string mode,
        CancellationToken cancel)
    {
        // The leader is entered as a member at creation, which is why the Members lists in Guilds
        // leave the leader out.
        var guild = new JObject
        {
            ["name"] = name, ["description"] = description, ["avatarId"] = insignia, ["mode"] = mode, ["locale"] = country,
            ["maxNumberOfMembers"] = 50, ["members"] = new JArray(Member(leader.UserId, "LEADER")),
        };
        var made = await SendAsync(http, HttpMethod.Post, "guildapi/guilds", leader.SessionId, guild, cancel);
        return made?["id"]?.ToString() ?? throw new InvalidOperationException("The sample guild " + name + " was not made");
    }

    // A member already in the guild is refused as a conflict, which is what a second run meets.
    private static Task JoinAsync(HttpClient http, string guildId, Account member, CancellationToken cancel) =>
        SendAsync(http, HttpMethod.Post, $"guildapi/guilds/{guildId}/members", member.SessionId, new JArray(Member(member.UserId, "MEMBER")), cancel, allowFailure: true);

    /// <summary>
    /// Returns the answer's JSON object, or null if the body is anything else. A failure status
    /// throws with the server's text, unless allowFailure turns it into null; connection errors,
    /// timeouts and cancellation throw either way.
    /// </summary>
    private static async Task<JToken?> SendAsync(HttpClient http, HttpMethod method, string path, string session, JToken? body, CancellationToken cancel,
        bool allowFailure = false)
    {
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Add("sessionId", session);
        if (body is not null)
            request.Content = new StringContent(body.ToString(Newtonsoft.Json.Formatting.None), Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        using var answer = await http.SendAsync(request, cancel);
        var text = await answer.Content.ReadAsStringAsync(cancel);
        if (!answer.IsSuccessStatusCode)
        {
            if (allowFailure)
                return null;
            throw new InvalidOperationException($"{method} {path} answered {(int)answer.StatusCode}: {text}");
        }
        // Only text starting with a brace is parsed, so an empty body, a bare array or plain text
        // gives null instead of a parse error.
        return text.Length > 0 && text.TrimStart().StartsWith('{') ? JToken.Parse(text) : null;
    }
}
