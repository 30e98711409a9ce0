using System.Globalization;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// Holds the local player's guild and runs the queued guild and gift requests: requests for one thing
/// are joined, every request's listeners run in the per-frame step after its operation answered, and
/// the guild notices of chat make it fetch the guild again. Main thread only.
/// </summary>
public sealed partial class GuildManager : SingletonComponent<GuildManager>
{
    public delegate void RequestCompleteHandler(GuildProfile? profile);

    public const string GUILD_CHANGED = ChatManager.ROOM_SYSTEM_MESSAGE;
    public const string GUILD_KICKED = ":::GUILD_KICKED:::";
    public const string PopupTitleKey = "Guild:Popup_Title";
    public const string KickedMessageKey = "Guild:Popup_KickedMessage";

    private readonly List<GuildRequest> pending = new();
    private readonly List<GuildRequest> processing = new();
    private readonly List<GuildRequest> completed = new();
    private GuildProfile? localGuild;
    private bool started;
    private bool listening;

    /// <summary>Fired with the new local guild (or none).</summary>
    public readonly SafeEvent<GuildProfile?> OnGuildChanged = new();

    /// <summary>No gift may be sent before this time (UTC); the minimum date until the gift service has answered.</summary>
    public DateTime UTCTimeTillCanSendGift { get; private set; } = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    public GuildProfile? LocalPlayerCurrentProfile => localGuild;

    /// <summary>Requests sent and not yet completed.</summary>
    public IReadOnlyList<GuildRequest> PendingRequests => pending;

    protected override void OnBegin()
    {
        started = true;
        Listen();
    }

    protected override void OnActivate()
    {
        if (started)
            Listen();
    }

    protected override void OnDeactivate()
    {
        CancelPending();
        if (!listening)
            return;
        listening = false;
        AccountManager.OnAccountUpdate.Unsubscribe(OnAccountUpdate);
        ChatManager.Instance?.onSystemMessageEvent.Unsubscribe(OnSystemMessage);
    }

    protected override void Tick() => CompleteRequests();

    private void Listen()
    {
        if (listening)
            return;
        listening = true;
        AccountManager.OnAccountUpdate.Subscribe(OnAccountUpdate);
        if (ChatManager.Instance is { } chat)
            chat.onSystemMessageEvent.Subscribe(OnSystemMessage);
        else
            GameDebug.Warning("GuildManager: there is no chat, so guild notices are not heard.");
    }

    /// <summary>Once per frame: every request whose operation has answered completes, in the order sent.</summary>
    public void CompleteRequests()
    {
        if (pending.Count == 0)
            return;
        processing.AddRange(pending);
        foreach (var request in processing)
        {
            if (request.isOpPending)
                continue;
            request.Complete();
            completed.Add(request);
        }
        foreach (var done in completed)
            pending.Remove(done);
        completed.Clear();
        processing.Clear();
    }

    /// <summary>The local player's guild; the caller's handler first, then it becomes the local guild.</summary>
    public void RequestCurrentGuild(RequestCompleteHandler? handler = null)
    {
        var request = JoinProfileRequest(OwnUserId(), null);
        if (handler is not null)
            request.OnProfileComplete.Add(handler);
        request.OnProfileComplete.Add(StoreLocalGuild);
    }

    /// <summary>
    /// The guild of any user. Only an answer about the player's own id can change the player's own guild;
    /// an answer about another user that names the player's guild refreshes it.
    /// </summary>
    public void RequestUserGuildProfile(string? userId, RequestCompleteHandler? handler)
    {
        var asked = userId ?? string.Empty;
        var request = JoinProfileRequest(asked, null);
        if (handler is not null)
            request.OnProfileComplete.Add(handler);
        var own = string.Equals(asked, OwnUserId(), StringComparison.Ordinal);
        request.OnProfileComplete.Add(profile => ApplyLocalGuildRule(profile, own));
    }

    /// <summary>A guild by its id; the local guild's id asks for the player's own guild instead.</summary>
    public void RequestGuildProfile(string? guildId, RequestCompleteHandler? handler)
    {
        if (!string.IsNullOrEmpty(guildId) && IsLocalPlayerGuild(guildId))
        {
            RequestCurrentGuild(handler);
            return;
        }
        var request = JoinProfileRequest(null, guildId ?? string.Empty);
        if (handler is not null)
            request.OnProfileComplete.Add(handler);
    }

    public bool IsLocalPlayerGuild(string? guildId) => localGuild is not null && string.Equals(localGuild.id, guildId, StringComparison.Ordinal);

    /// <summary>Forgets the player's guild and drops every request in flight; their listeners never run.</summary>
    public void Logout()
    {
        localGuild = null;
        CancelPending();
    }

    /// <summary>A listener that fails is logged; the others still run.</summary>
    internal static void CallListener(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            GameDebug.Error("A guild request's listener failed: {0}", e);
        }
    }

    private GuildProfileRequest JoinProfileRequest(string? userId, string? guildId)
    {
        foreach (var request in pending)
        {
            if (request is GuildProfileRequest profile && profile.Asks(userId, guildId))
                return profile;
        }
        var made = userId is not null ? GuildProfileRequest.ForUser(userId) : GuildProfileRequest.ForGuild(guildId!);
        pending.Add(made);
        return made;
    }

    private void StoreLocalGuild(GuildProfile? profile)
    {
        localGuild = profile;
        OnGuildChanged.Fire(profile);
    }

    private void ApplyLocalGuildRule(GuildProfile? profile, bool aboutOwnId)
    {
        if (aboutOwnId)
        {
            StoreLocalGuild(profile);
            return;
        }
        if (localGuild is not null && (profile is not null && string.Equals(profile.id, localGuild.id, StringComparison.Ordinal)))
            StoreLocalGuild(profile);
    }

    private void CancelPending()
    {
        foreach (var request in pending)
            request.Cancel();
        pending.Clear();
    }

    private void OnAccountUpdate() => RequestCurrentGuild();

    private static string OwnUserId() => AccountManager.profile?.userId.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
}
