using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// The chat of the main menu: signs in to the chat server, keeps the world room and the guild room,
/// logs room messages per channel, tracks who is in each room, learns nicknames and avatar ids, and
/// carries the system messages (subject beginning ":::") of challenges, guild notices and in-match
/// interaction notices. Main thread only; records from the chat client are handled once per frame.
/// </summary>
public sealed partial class ChatManager : SingletonComponent<ChatManager>
{
    public enum ChatState
    {
        OFFLINE = 0,
        CONNECTING = 1,
        CONNECTED = 2,
        NumChatStates = 3,
    }

    public enum ChannelType
    {
        GLOBAL = 0,
        GUILD = 1,
        FRIEND1 = 2,
        FRIEND2 = 3,
        FRIEND3 = 4,
        FRIEND4 = 5,
        NumChannelTypes = 6,
    }

    /// <summary>One channel: its room (empty for none), who is in it, and its logged messages.</summary>
    public sealed class ChannelData
    {
        public string RoomId = string.Empty;
        public List<string> OnlineMembers = new();
        public IChatHistory History = new ChatHistory();

        /// <summary>A new room starts with nobody known in it and nothing logged.</summary>
        public void SetRoomId(string? roomId)
        {
            RoomId = roomId ?? string.Empty;
            OnlineMembers.Clear();
            History.Clear();
        }
    }

    public const string WORLDWIDE_CHAT_ROOM_NAME = "worldwide";
    public const string GUILD_CHAT_ROOM_PREFIX = "guild";
    public const string SYSTEM_MESSAGE_PREFIX = ":::";
    public const string IMAGE_ATTRIBUTE_NAME = "img";
    public const string NICKNAME_ATTRIBUTE_NAME = "nck";
    public const int MAX_CHARACTERS = 140;

    /// <summary>The one system message a room may carry: it only asks every member to fetch the guild again.</summary>
    public const string ROOM_SYSTEM_MESSAGE = ":::GUILD_UPDATE:::";

    private const string OwnNickname = "You";
    private const float ReconnectDelaySeconds = 1f;

    /// <summary>
    /// Seconds a session must have lasted for its end to count as a fresh start: a server that accepts the
    /// sign-in and breaks the stream at once is waited for longer each time, like one that refuses.
    /// </summary>
    public const float StableSessionSeconds = 30f;
    // As long as the chat client itself waits at most between its own attempts.
    private static readonly TimeSpan MaxReconnectDelay = TimeSpan.FromSeconds(60);

    private IChatClient client = new MatrixClient();
    private readonly List<ChannelData> channels = new();
    private readonly Dictionary<string, string> nicknames = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> avatarIds = new(StringComparer.OrdinalIgnoreCase);
    private readonly ChatMessage outgoing = new();
    private readonly Dictionary<string, string> ownAttributes = new();
    private string ownNickname = string.Empty;
    private ChatState state = ChatState.OFFLINE;
    private ChannelType activeChannel = ChannelType.GLOBAL;
    private bool started;
    private string lastGuildRoomId = string.Empty;
    private uint reconnectTimer;
    private int failedConnectionsInRow;
    private bool saidChatIsOff;
    // When the current session was bound, on the runtime's real-time clock; none while there is none.
    private double? boundAt;

    public ChatManager() => StartChannelData();

    public ChatConfiguration Configuration { get; } = new();

    /// <summary>
    /// Where <see cref="Connect"/> takes the user id and session id from when it is set, so that a
    /// reconnection signs in with the session that is current then.
    /// </summary>
    public Func<ChatCredentials?>? CredentialsProvider { get; set; }

    public IChatClient Client => client;

    public readonly SafeEvent<ChatState> onChatStateChanged = new();
    public readonly SafeEvent<bool> onChatConnectEvent = new();
    public readonly SafeEvent<string, string, bool> onChatPresenceEvent = new();
    public readonly SafeEvent<string, string, string, DateTime> onChatMessageEvent = new();
    public readonly SafeEvent<string, string, string, string> onSystemMessageEvent = new();
    public readonly SafeEvent<ChatErrorType, string> onChatErrorEvent = new();
    public readonly SafeEvent<ChannelType> onChatChannelChanged = new();

    /// <summary>
    /// When the system message being handed to <see cref="onSystemMessageEvent"/>'s listeners was sent
    /// (its delay stamp when the server kept it), in UTC; listeners read it while they are called.
    /// </summary>
    public DateTime SystemMessageTimeUtc { get; private set; }

    public ChatState State => state;
    public bool IsConnected => state == ChatState.CONNECTED;
    public ChannelType ActiveChannel => activeChannel;

    /// <summary>Replaces the chat client; for tests that script what the server says.</summary>
    internal void UseClient(IChatClient replacement) => client = replacement;

    protected override void OnBegin()
    {
        started = true;
        OnStartAndEnable();
        // The guild manager, once it exists, reports guild changes to HandleGuildChanged.
    }

    protected override void OnActivate()
    {
        if (started)
            OnStartAndEnable();
    }

    protected override void OnDeactivate() => Disconnect();

    protected override void OnRemove() => Disconnect();

    protected override void Tick() => HandleChatEvents();

    public void Connect()
    {
        if (state != ChatState.OFFLINE)
            return;
        if (Net.BaseAddresses.NoChatServer)
        {
            if (!saidChatIsOff)
                GameDebug.Warning("Chat is off: the local server runs no chat server (install prosody to chat)");
            saidChatIsOff = true;
            return;
        }
        if (CredentialsProvider?.Invoke() is { } credentials)
        {
            Configuration.UserId = credentials.UserId;
            Configuration.Password = credentials.SessionId;
            Configuration.Domain = ChatUtility.ChatAddress;
        }
        if (!client.Connect(Configuration))
            return;
        SetState(ChatState.CONNECTING);
    }

    public void Disconnect()
    {
        CancelReconnect();
        foreach (var channel in channels)
        {
            var uri = ChatUtility.GetRoomURI(channel.RoomId, Configuration.UserId);
            if (uri.Length > 0)
                client.LeaveRoom(uri);
            // Offline nobody is known to be anywhere; rooms announce their members again on the next join.
            channel.OnlineMembers.Clear();
        }
        client.Disconnect();
        if (state != ChatState.OFFLINE)
            SetState(ChatState.OFFLINE);
    }

    public bool SetNickname(string? nickname)
    {
        ownNickname = nickname ?? string.Empty;
        ownAttributes[NICKNAME_ATTRIBUTE_NAME] = ownNickname;
        return state == ChatState.CONNECTED && client.ChangeNickname(ownNickname);
    }

    public void SetAvatar(string? avatarId)
    {
        if (!string.IsNullOrEmpty(avatarId))
            ownAttributes[IMAGE_ATTRIBUTE_NAME] = avatarId;
    }

    public bool TryGetNickname(string? userId, out string nickname) => TryLookUp(nicknames, userId, out nickname);

    public bool TryGetAvatarId(string? userId, out string avatarId) => TryLookUp(avatarIds, userId, out avatarId);

    /// <summary>The text trimmed and cut to <see cref="MAX_CHARACTERS"/>.</summary>
    public static string ApplyTextRules(string? text)
    {
        var trimmed = (text ?? string.Empty).Trim();
        return trimmed.Length > MAX_CHARACTERS ? trimmed[..MAX_CHARACTERS] : trimmed;
    }

    private static bool TryLookUp(Dictionary<string, string> map, string? userId, out string value)
    {
        if (!string.IsNullOrEmpty(userId) && map.TryGetValue(userId, out var found))
        {
            value = found;
            return true;
        }
        value = string.Empty;
        return false;
    }

    private void SetState(ChatState next)
    {
        state = next;
        onChatStateChanged.Fire(next);
    }

    private void CancelReconnect()
    {
        if (reconnectTimer == 0)
            return;
        TimerManager.Instance.RemoveTimer(reconnectTimer);
        reconnectTimer = 0;
    }
}
