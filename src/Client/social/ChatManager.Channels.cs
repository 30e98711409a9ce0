using CardClient.Net;

namespace CardClient.Social;

public sealed partial class ChatManager
{
    /// <summary>Six empty channels, one per channel type.</summary>
    private void StartChannelData()
    {
        channels.Clear();
        for (var i = 0; i < (int)ChannelType.NumChannelTypes; i++)
            channels.Add(new ChannelData());
    }

    /// <summary>
    /// Every start and every later activation begins with empty channels: the world room, and the guild
    /// room of the last guild change, so that a reactivated chat keeps its guild.
    /// </summary>
    private void OnStartAndEnable()
    {
        StartChannelData();
        channels[(int)ChannelType.GLOBAL].SetRoomId(WORLDWIDE_CHAT_ROOM_NAME);
        channels[(int)ChannelType.GUILD].SetRoomId(lastGuildRoomId);
    }

    public void SetActiveChannel(ChannelType channel)
    {
        activeChannel = channel;
        onChatChannelChanged.Fire(channel);
    }

    public ChannelData GetChannelData(ChannelType channel) => channels[(int)channel];

    public string GetChannelRoomId(ChannelType channel) => channels[(int)channel].RoomId;

    public List<string> GetOnlineMembers(ChannelType channel) => channels[(int)channel].OnlineMembers;

    public bool IsMemberOnline(ChannelType channel, string? userId) =>
        !string.IsNullOrEmpty(userId) && channels[(int)channel].OnlineMembers.Contains(userId);

    /// <summary>While connected, leaves the old room and enters the new one; an id differing only in case changes nothing.</summary>
    public void SetChannelRoomId(ChannelType channel, string? roomId)
    {
        roomId ??= string.Empty;
        var data = channels[(int)channel];
        if (state != ChatState.CONNECTED)
        {
            data.SetRoomId(roomId);
            return;
        }
        if (string.Equals(data.RoomId, roomId, StringComparison.OrdinalIgnoreCase))
            return;
        var oldUri = ChatUtility.GetRoomURI(data.RoomId, Configuration.UserId);
        if (oldUri.Length > 0)
            client.LeaveRoom(oldUri);
        data.SetRoomId(roomId);
        var newUri = ChatUtility.GetRoomURI(roomId, Configuration.UserId);
        if (newUri.Length > 0)
            client.JoinRoom(newUri);
    }

    /// <summary>The guild room follows the player's guild: none, or "guild" + the guild's id.</summary>
    public void HandleGuildChanged(string? guildId)
    {
        lastGuildRoomId = string.IsNullOrEmpty(guildId) ? string.Empty : GUILD_CHAT_ROOM_PREFIX + guildId;
        SetChannelRoomId(ChannelType.GUILD, lastGuildRoomId);
    }

    /// <summary>Plays the active channel's history, oldest first.</summary>
    public void PlaybackMessageHistory(Action<string, string, string, DateTime>? callback) =>
        PlaybackMessageHistory(activeChannel, callback);

    public void PlaybackMessageHistory(ChannelType channel, Action<string, string, string, DateTime>? callback)
    {
        if (callback is null)
            return;
        foreach (var message in channels[(int)channel].History.ToArray())
        {
            var uri = message.From.Full;
            callback(uri, NicknameOf(ChatUtility.GetUserID(uri), message), message.Body, message.Time);
        }
    }

    /// <summary>
    /// A direct message's sender: "You" for the player, else the name of the sender's public profile. What
    /// a message says of its sender is only the sender's claim, so its "nck" is not shown; until the
    /// profile has been fetched (it is asked for now) the sender shows as its user id.
    /// </summary>
    private string DirectNicknameOf(string userId)
    {
        if (string.Equals(userId, Configuration.UserId, StringComparison.OrdinalIgnoreCase))
            return OwnNickname;
        if (PublicProfileManager.Instance is not { } profiles)
            return userId;
        if (profiles.TryGetProfile(userId, out var profile) && !string.IsNullOrEmpty(profile?.displayName))
            return profile.displayName;
        profiles.RequestProfile(userId, null);
        return userId;
    }

    /// <summary>In a room: "You" for the player; else the sender's own "nck", the learned nickname, or the user id.</summary>
    private string NicknameOf(string userId, IChatMessage message)
    {
        if (string.Equals(userId, Configuration.UserId, StringComparison.OrdinalIgnoreCase))
            return OwnNickname;
        var nck = message.GetAttribute(NICKNAME_ATTRIBUTE_NAME);
        if (!string.IsNullOrEmpty(nck))
            return nck;
        return nicknames.TryGetValue(userId, out var known) ? known : userId;
    }
}
