namespace CardClient.Social;

/// <summary>
/// What the chat manager needs of a chat connection. Every address is a full chat address built by
/// <see cref="ChatUtility"/>. Called on the main thread; the records come back through <see cref="PopEvent"/>.
/// </summary>
public interface IChatClient
{
    bool Connect(ChatConfiguration? configuration);
    void Disconnect();
    bool ChangeNickname(string nickname);

    /// <summary>The oldest queued record, or null when none is waiting.</summary>
    IChatEventArgs? PopEvent();

    bool JoinSession(string userId);
    void LeaveSession(string userId);
    bool SendToSession(string userId, ChatMessage message);
    bool JoinRoom(string roomId);
    void LeaveRoom(string roomId);
    bool SendToRoom(string roomId, ChatMessage message);
}
