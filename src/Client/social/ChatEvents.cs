/*
 * Records queued by the chat client are popped once per frame by ChatManager.HandleChatEvents,
 * which picks the handler by interface, so a record implementing two of them reaches only the
 * first matching case.
 */
namespace CardClient.Social;

/// <summary>Marks the records the chat client queues for the main thread.</summary>
public interface IChatEventArgs
{
}

/// <summary>The session is bound.</summary>
public interface IChatConnectEventArgs : IChatEventArgs
{
}

/// <summary>
/// Handling one takes the chat offline; a reconnect is then timed unless Error is among the
/// manager's NoReconnectErrors.
/// </summary>
public interface IChatErrorEventArgs : IChatEventArgs
{
    ChatErrorType Error { get; }
    string Message { get; }
}

public interface IChatPresenceEventArgs : IChatEventArgs
{
    IChatPresence Presence { get; }
}

public interface IChatMessageEventArgs : IChatEventArgs
{
    IChatMessage Message { get; }
}

/// <summary>
/// The manager learns a nickname from the item only when both its address and name are non-empty.
/// </summary>
public interface IChatRosterEventArgs : IChatEventArgs
{
    IChatRosterItem RosterItem { get; }
}

public sealed class MatrixConnectEventArgs : IChatConnectEventArgs
{
}

public sealed record MatrixErrorEventArgs(ChatErrorType Error, string Message) : IChatErrorEventArgs;

public sealed record MatrixPresenceEventArgs(IChatPresence Presence) : IChatPresenceEventArgs;

public sealed record MatrixMessageEventArgs(IChatMessage Message) : IChatMessageEventArgs;

public sealed record MatrixRosterEventArgs(IChatRosterItem RosterItem) : IChatRosterEventArgs;
