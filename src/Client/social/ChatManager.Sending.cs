namespace CardClient.Social;

public sealed partial class ChatManager
{
    /// <summary>Sends the trimmed text to the channel's room; false when offline, empty, roomless or not handed over.</summary>
    public bool SendRoomMessage(string? messageToSend, string? subject, ChannelType targetChannel)
    {
        if (state != ChatState.CONNECTED)
            return false;
        var text = (messageToSend ?? string.Empty).Trim();
        if (text.Length == 0)
            return false;
        var room = ChatUtility.GetRoomURI(channels[(int)targetChannel].RoomId, Configuration.UserId);
        if (room.Length == 0)
            return false;
        Fill(text, subject);
        return client.SendToRoom(room, outgoing);
    }

    /// <summary>Sends to one player's address; a subject alone (a system message) is enough.</summary>
    public bool SendDirectMessage(string? targetJID, string? subject, string? messageToSend)
    {
        var text = (messageToSend ?? string.Empty).Trim();
        if (state != ChatState.CONNECTED || (string.IsNullOrEmpty(subject) && text.Length == 0) || string.IsNullOrEmpty(targetJID))
            return false;
        if (!client.JoinSession(targetJID))
            return false;
        Fill(text, subject);
        return client.SendToSession(targetJID, outgoing);
    }

    private void Fill(string body, string? subject)
    {
        outgoing.Body = body;
        outgoing.Subject = subject ?? string.Empty;
        outgoing.Thread = string.Empty;
        outgoing.Attributes = ownAttributes;
    }
}
