using CardClient.Menu;
using CardClient.Social;

namespace CardClient;

/// <summary>The main menu's view of the inbox: its count of new notices and a word when one arrives.</summary>
public sealed class MenuInboxLink : IMenuInbox
{
    private readonly Dictionary<Action, Action<MessageData>> listeners = new();

    public int NumberOfNewMessages
    {
        get => MessagesManager.Instance?.GetNumberNewMessages() ?? 0;
        set
        {
            // The menu only ever resets the count; the inbox counts up by itself.
            if (value == 0)
                MessagesManager.Instance?.ClearNumberOfNewMessages();
        }
    }

    public void Subscribe(Action onNewMessage)
    {
        if (MessagesManager.Instance is not { } inbox || listeners.ContainsKey(onNewMessage))
            return;
        Action<MessageData> listener = _ => onNewMessage();
        listeners[onNewMessage] = listener;
        inbox.Subscribe(listener);
    }

    public void Unsubscribe(Action onNewMessage)
    {
        if (!listeners.Remove(onNewMessage, out var listener))
            return;
        MessagesManager.Instance?.Unsubscribe(listener);
    }
}
