using CardClient.Shell;

namespace CardClient.Social;

public sealed partial class ChatManager
{
    /// <summary>Error kinds after which connecting again with the same settings cannot help.</summary>
    private static readonly IReadOnlySet<ChatErrorType> NoReconnectErrors = new HashSet<ChatErrorType>
    {
        ChatErrorType.NoError, ChatErrorType.StreamVersionError, ChatErrorType.ProxyAuthRequired,
        ChatErrorType.ProxyAuthFailed, ChatErrorType.ProxyNoSupportedAuth, ChatErrorType.OutOfMemory,
        ChatErrorType.NoSupportedAuth, ChatErrorType.TlsFailed, ChatErrorType.TlsNotAvailable,
        ChatErrorType.CompressionFailed, ChatErrorType.AuthenticationFailed, ChatErrorType.UserDisconnected,
    };

    /// <summary>Once per frame: handles every queued record of the chat client, oldest first.</summary>
    public void HandleChatEvents()
    {
        while (client.PopEvent() is { } record)
        {
            switch (record)
            {
                case IChatConnectEventArgs:
                    HandleConnectEvent();
                    break;
                case IChatErrorEventArgs error:
                    HandleErrorEvent(error);
                    break;
                case IChatPresenceEventArgs presence:
                    HandlePresenceEvent(presence.Presence);
                    break;
                case IChatMessageEventArgs message:
                    HandleMessageEvent(message.Message);
                    break;
                case IChatRosterEventArgs roster:
                    HandleRosterEvent(roster.RosterItem);
                    break;
            }
        }
    }

    /// <summary>Every bind, the first and each after a reconnection: publish the nickname again and enter every room.</summary>
    private void HandleConnectEvent()
    {
        GameDebug.Info("Chat connected as {0}@{1}", Configuration.UserId, Configuration.Domain);
        boundAt = Now;
        if (state != ChatState.CONNECTED)
            SetState(ChatState.CONNECTED);
        onChatConnectEvent.Fire(true);
        if (ownNickname.Length > 0)
            SetNickname(ownNickname);
        foreach (var channel in channels.ToArray())
        {
            var uri = ChatUtility.GetRoomURI(channel.RoomId, Configuration.UserId);
            if (uri.Length > 0)
                client.JoinRoom(uri);
        }
    }

    /// <summary>
    /// A failed sign-in or a lost connection: reported, and the chat goes offline; unless the kind says
    /// that trying again cannot help, it connects again after <see cref="ReconnectDelay"/>. Only a session
    /// that lasted <see cref="StableSessionSeconds"/> starts the count of failures afresh.
    /// </summary>
    private void HandleErrorEvent(IChatErrorEventArgs error)
    {
        GameDebug.Warning("Chat error {0}: {1}", error.Error, error.Message);
        if (boundAt is { } bound && Now - bound >= StableSessionSeconds)
            failedConnectionsInRow = 0;
        boundAt = null;
        onChatErrorEvent.Fire(error.Error, error.Message);
        Disconnect();
        if (NoReconnectErrors.Contains(error.Error))
            return;
        var delay = ReconnectDelay(failedConnectionsInRow++);
        GameDebug.Info("Chat connects again in {0} s", delay);
        reconnectTimer = TimerManager.Instance.AddTimer(delay, OnDisconnectReconnect);
    }

    /// <summary>
    /// The wait before the next connection after that many failures in a row: a second at first, doubled
    /// after each failure up to the chat client's own longest wait, so a server that stays down is not
    /// asked every second.
    /// </summary>
    public static float ReconnectDelay(int failuresInRow) =>
        (float)Math.Min(MaxReconnectDelay.TotalSeconds, ReconnectDelaySeconds * Math.Pow(2, Math.Min(failuresInRow, 16)));

    private double Now => World?.Runtime.Clock.RealtimeSinceStartup ?? 0;

    private void OnDisconnectReconnect(object? userData, string? tag)
    {
        reconnectTimer = 0;
        Connect();
    }

    private void HandlePresenceEvent(IChatPresence presence)
    {
        // Only our own chat domain and its rooms can vouch for the ids their presences name.
        if (!IsFromRoom(presence.From) && !IsFromOwnUser(presence.From))
            return;
        var uri = presence.From.Full;
        var userId = ChatUtility.GetUserID(uri);
        if (presence.Nick.Length > 0 && userId.Length > 0)
            nicknames[userId] = presence.Nick;
        if (!ChatUtility.IsRoomURI(uri))
            return;
        if (presence.Type == ChatPresenceType.Error)
            GameDebug.Warning("Chat: room {0} refused {1}.", presence.From.Bare, userId);
        var channel = FindRoomChannel(presence.From.Username);
        if (channel is not null)
        {
            if (presence.Type == ChatPresenceType.Available)
            {
                if (!channel.OnlineMembers.Contains(userId))
                    channel.OnlineMembers.Add(userId);
            }
            else
                channel.OnlineMembers.Remove(userId);
        }
        if (!string.Equals(userId, Configuration.UserId, StringComparison.OrdinalIgnoreCase))
            onChatPresenceEvent.Fire(uri, userId, presence.Type == ChatPresenceType.Available);
    }

    private void HandleMessageEvent(IChatMessage message)
    {
        var body = message.Body.Trim();
        var subject = message.Subject;
        var uri = message.From.Full;
        var time = message.Time;
        if (body.Length == 0 && subject.Length == 0)
            return;

        var fromRoom = IsFromRoom(message.From);
        if (!fromRoom && !IsFromOwnUser(message.From))
        {
            GameDebug.Warning("Chat: a message from '{0}' ignored: only users of {1} and its rooms are heard.", uri, ChatUtility.ChatAddress);
            return;
        }
        var userId = ChatUtility.GetUserID(uri);
        var nickname = fromRoom ? NicknameOf(userId, message) : DirectNicknameOf(userId);
        var img = message.GetAttribute(IMAGE_ATTRIBUTE_NAME);
        if (img.Length > 0 && userId.Length > 0)
            avatarIds[userId] = img;

        if (subject.StartsWith(SYSTEM_MESSAGE_PREFIX, StringComparison.Ordinal))
        {
            // Room occupants choose their own nicknames, so a room cannot vouch for who sent something:
            // from a room only the guild refresh is honoured, and the rest must come straight from a user.
            if (!fromRoom || subject.StartsWith(ROOM_SYSTEM_MESSAGE, StringComparison.Ordinal))
            {
                SystemMessageTimeUtc = time;
                onSystemMessageEvent.Fire(uri, nickname, subject, body);
            }
            else
                GameDebug.Warning("Chat: system message '{0}' from {1} ignored: its sender cannot be vouched for.", subject, uri);
            return;
        }
        // A subject without text is a room's topic, not something anyone said.
        if (body.Length == 0)
            return;

        if (fromRoom)
        {
            var channel = FindRoomChannel(message.From.Username);
            if (channel is null || channel.History.Contains(message))
                return;
            channel.History.Log(message);
            if (!ReferenceEquals(channel, channels[(int)activeChannel]))
                return;
        }
        onChatMessageEvent.Fire(uri, nickname, body, time);
    }

    /// <summary>A room of our conference domain (its exact name, not a text that merely holds it).</summary>
    private static bool IsFromRoom(IChatJID from) =>
        from.Username.Length > 0 && string.Equals(from.Server, ChatUtility.RoomAddress, StringComparison.OrdinalIgnoreCase);

    /// <summary>A user of our own chat domain, whose address the server vouches for; not another domain, and not a stanza without a sender.</summary>
    private static bool IsFromOwnUser(IChatJID from) =>
        from.Username.Length > 0 && string.Equals(from.Server, ChatUtility.ChatAddress, StringComparison.OrdinalIgnoreCase);

    private void HandleRosterEvent(IChatRosterItem item)
    {
        var address = item.Jid.Full;
        if (address.Length > 0 && item.Name.Length > 0)
            nicknames[ChatUtility.GetUserID(address)] = item.Name;
    }

    /// <summary>The channel whose room is the sender's room (by local part, ignoring case); null for none.</summary>
    private ChannelData? FindRoomChannel(string roomLocalPart)
    {
        if (roomLocalPart.Length == 0)
            return null;
        foreach (var channel in channels)
        {
            if (channel.RoomId.Length > 0 && string.Equals(channel.RoomId, roomLocalPart, StringComparison.OrdinalIgnoreCase))
                return channel;
        }
        return null;
    }
}
