using System.Globalization;
using CardClient.Engine.Rest;
using CardClient.Engine.Web;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// What every guild and gift operation shares: a 10 s time-out and the signed-in session id, as it was
/// when the operation was made, in the "SessionID" header.
/// </summary>
[RestTimeout(10)]
public abstract class GuildRestOperation : RestOperation
{
    [RestHeader("SessionID")] public string? SessionID = AccountManager.profile?.sessionId;

    [RestResponseBody] public string? ResultAsJson;

    protected static string OwnUserId() => AccountManager.profile?.userId.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
}

/// <summary>A guild operation under the game server's base address.</summary>
public abstract class GuildServiceOperation : GuildRestOperation
{
    [RestUriSegment("$serverAddress", Escape = false)] public string ServerAddress = ServerInterface.serverAddress;
}

/// <summary>A guild operation that answers with one guild, read when first asked for and kept until cleared.</summary>
public abstract class GuildProfileOperation : GuildServiceOperation
{
    private GuildProfile? profile;

    /// <summary>The answer's guild; an answer that is no guild gives an empty record (no id, 50 places), logged.</summary>
    public GuildProfile GetProfile()
    {
        if (profile is not null)
            return profile;
        try
        {
            profile = JsonMapper.Read<GuildProfile>(ResultAsJson ?? string.Empty);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            GameDebug.Warning("The guild answer could not be read: {0}", e.Message);
        }
        return profile ??= new GuildProfile();
    }

    public void ClearProfile() => profile = null;
}

[RestMethod(WebMethod.Get, "{$serverAddress}guildapi/guilds/current/{$playerId}")]
public sealed class CurrentGuildRequestOp : GuildProfileOperation
{
    [RestUriSegment("$playerId")] public string PlayerId;

    public CurrentGuildRequestOp(string? userId = null) => PlayerId = userId ?? OwnUserId();
}

[RestMethod(WebMethod.Get, "{$serverAddress}guildapi/guilds/{$guildId}")]
public sealed class GuildProfileRequestOp : GuildProfileOperation
{
    [RestUriSegment("$guildId")] public string GuildId;

    public GuildProfileRequestOp(string guildId) => GuildId = guildId;
}

/// <summary>One page of a search by name, 50 guilds a page, counted from 0.</summary>
[RestMethod(WebMethod.Get, "{$serverAddress}guildapi/guilds?page={$pageNumber}&size={$size}&search={$nameFilter}")]
public sealed class FindGuildRequestOp : GuildServiceOperation
{
    public const string PageSize = "50";

    /// <summary>The page record of a search; the client reads <see cref="content"/>, <see cref="first"/> and <see cref="last"/>.</summary>
    public new sealed class Response
    {
        public List<GuildProfile>? content;
        public bool first;
        public bool last;
        public int totalPages;
        public int totalElements;
        public int size;
        public int number;
        public string? sort;
        public int numberOfElements;
    }

    [RestUriSegment("$size")] public string MaxResultCount = PageSize;
    [RestUriSegment("$pageNumber")] public int PageNumber;
    [RestUriSegment("$nameFilter")] public string NameFilter = string.Empty;

    private Response? response;

    /// <summary>The answer's page; an answer that is no page gives an empty one, logged.</summary>
    public Response GetResponse()
    {
        if (response is not null)
            return response;
        try
        {
            response = JsonMapper.Read<Response>(ResultAsJson ?? string.Empty);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            GameDebug.Warning("The guild search answer could not be read: {0}", e.Message);
        }
        return response ??= new Response();
    }

    public List<GuildProfile> GetGuilds() => GetResponse().content ?? new List<GuildProfile>();

    public void ClearResponse() => response = null;
}

/// <summary>A new guild led by its creator.</summary>
[RestMethod(WebMethod.Post, "{$serverAddress}guildapi/guilds")]
[RestContentType("application/json")]
public sealed class GuildProfileCreateOp : GuildServiceOperation
{
    [RestBody] public string RequestAsJson;

    public GuildProfileCreateOp(int userId, string? name, string? description, string? insigniaId, string? countryCode)
    {
        var guild = new GuildProfile
        {
            name = name,
            description = description,
            avatarId = insigniaId,
            mode = GuildProfile.PublicMode,
            locale = countryCode,
            maxNumberOfMembers = GuildProfile.DefaultMaxMembers,
            members = new List<GuildProfile.GuildMember>
            {
                new() { memberId = userId.ToString(CultureInfo.InvariantCulture), rank = nameof(GuildProfile.Rank.LEADER) },
            },
        };
        RequestAsJson = JsonMapper.Write(guild);
    }
}

/// <summary>The whole edited guild.</summary>
[RestMethod(WebMethod.Put, "{$serverAddress}guildapi/guilds/{$guild_id}")]
[RestContentType("application/json")]
public sealed class GuildProfileUpdateOp : GuildServiceOperation
{
    [RestUriSegment("$guild_id")] public string GuildId;
    [RestBody] public string RequestAsJson;

    public GuildProfileUpdateOp(GuildProfile profile)
    {
        GuildId = profile.id ?? string.Empty;
        RequestAsJson = JsonMapper.Write(profile);
    }
}

/// <summary>Joins players to a guild as members; the guild screen adds exactly one, the player.</summary>
[RestMethod(WebMethod.Post, "{$serverAddress}guildapi/guilds/{$guild_id}/members")]
[RestContentType("application/json")]
public sealed class GuildJoinRequestOp : GuildServiceOperation
{
    private readonly List<GuildProfile.GuildMember> added = new();

    [RestUriSegment("$guild_id")] public string GuildId;
    [RestBody] public string RequestAsJson = "[]";

    public GuildJoinRequestOp(string guildId) => GuildId = guildId;

    public void AddMember(int userId) => AddMember(userId.ToString(CultureInfo.InvariantCulture));

    public void AddMember(string userId)
    {
        added.Add(new GuildProfile.GuildMember { memberId = userId, rank = nameof(GuildProfile.Rank.MEMBER) });
        RequestAsJson = JsonMapper.Write(added);
    }
}

/// <summary>Leaving (the own id) and kicking (a member's id) are one request.</summary>
[RestMethod(WebMethod.Delete, "{$serverAddress}guildapi/guilds/{$guild_id}/members/{$user_id}")]
[RestContentType("application/json")]
public sealed class GuildKickLeaveRequestOp : GuildServiceOperation
{
    [RestUriSegment("$guild_id")] public string GuildId;
    [RestUriSegment("$user_id")] public string UserId;

    public GuildKickLeaveRequestOp(string guildId, string userId)
    {
        GuildId = guildId;
        UserId = userId;
    }
}

[RestMethod(WebMethod.Put, "{$serverAddress}guildapi/guilds/{$guild_id}/members/{$user_Id}")]
[RestContentType("application/json")]
public sealed class GuildMemberModifyRankOp : GuildServiceOperation
{
    [RestUriSegment("$guild_id")] public string GuildId;
    [RestUriSegment("$user_Id")] public string UserId;
    [RestBody] public string RequestAsJson;

    public GuildMemberModifyRankOp(string guildId, string userId, string rank)
    {
        GuildId = guildId;
        UserId = userId;
        RequestAsJson = JsonMapper.Write(new GuildProfile.GuildMember { memberId = userId, rank = rank });
    }
}

/// <summary>When the player may next send an XP gift to a guild mate; the answer is read as it arrives, whatever its status.</summary>
[RestMethod(WebMethod.Get, "/guild?Game=CCG&Userid={$playerId}")]
[RestBaseAddress(ServerInterface.DEALERSHIP_SERVER_URI_KEY)]
public sealed class GuildXPGiftStatusOp : GuildRestOperation
{
    public sealed class Data
    {
        public DateTime Time;
    }

    [RestUriSegment("$playerId")] public string PlayerId = OwnUserId();

    /// <summary>The minimum date until an answer says otherwise.</summary>
    public DateTime UtcTime { get; private set; } = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    protected override void OnRequestComplete(RestResponse response)
    {
        if (string.IsNullOrEmpty(ResultAsJson))
            return;
        try
        {
            if (JsonMapper.Read<Data>(ResultAsJson) is { } data)
                UtcTime = data.Time.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(data.Time, DateTimeKind.Utc) : data.Time.ToUniversalTime();
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            GameDebug.Warning("Caught exception deserializing GuildXPGiftStatusOp timer: {0}", e.Message);
        }
    }
}

/// <summary>One XP gift to a guild mate; the answer says whether it was fulfilled.</summary>
[RestMethod(WebMethod.Post, "/guild?Game=CCG&Userid={$playerId}&Receiverid={$receiverId}")]
[RestBaseAddress(ServerInterface.DEALERSHIP_SERVER_URI_KEY)]
public sealed class GuildXPGiftSendOp : GuildRestOperation
{
    public sealed class Data
    {
        public bool fulfillment;
    }

    [RestUriSegment("$playerId")] public string PlayerId = OwnUserId();
    [RestUriSegment("$receiverId")] public string ReceiverId;

    public GuildXPGiftSendOp(string receiverId) => ReceiverId = receiverId;

    public bool Fulfilled { get; private set; }

    protected override void OnRequestComplete(RestResponse response)
    {
        if (string.IsNullOrEmpty(ResultAsJson))
            return;
        try
        {
            Fulfilled = JsonMapper.Read<Data>(ResultAsJson)?.fulfillment ?? false;
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            GameDebug.Warning("Caught exception deserializing GuildXPGiftSendOp answer: {0}", e.Message);
        }
    }
}
