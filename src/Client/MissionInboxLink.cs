using CardClient.PvE;
using CardClient.Social;

namespace CardClient;

/// <summary>The inbox as the mission client posts its notices to it.</summary>
public sealed class MissionInboxLink : IMissionInbox
{
    public string PublishLocalMessage(string messageType, string payloadJson) =>
        MessagesManager.Instance?.PublishLocalMessage(messageType, payloadJson) ?? string.Empty;

    public void RemoveLocalMessage(string messageId) => MessagesManager.Instance?.RemoveLocalMessage(messageId);
}
