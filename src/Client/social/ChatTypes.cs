/*
 * Gives names to the numeric codes for chat messages, presence, roster subscriptions and errors.
 * ChatMessageType alone uses single bits that can be combined, so Chat | Groupchat is 5; the other
 * enums count up by one and must be compared whole.
 */
namespace CardClient.Social;

/// <summary>Message types of the chat protocol, as bits so that callers can test several at once.</summary>
[Flags]
public enum ChatMessageType
{
    Chat = 1,
    Error = 2,
    Groupchat = 4,
    Headline = 8,
    Normal = 16,
    Invalid = 32,
}

public enum ChatPresenceType
{
    Unknown = -1,
    Available = 0,
    Chat = 1,
    Away = 2,
    DND = 3,
    XA = 4,
    Unavailable = 5,
    Probe = 6,
    Error = 7,
    Invalid = 8,
}

public enum ChatSubscriptionType
{
    None = 0,
    To = 1,
    From = 2,
    Both = 3,
    Remove = 4,
}

/// <summary>
/// Zero is Subscribe here, so a value left at its default does not read as None.
/// </summary>
public enum ChatAskType
{
    None = -1,
    Subscribe = 0,
    Unsubscribe = 1,
}

public enum ChatErrorType
{
    NoError = 0,
    StreamError = 1,
    StreamVersionError = 2,
    StreamClosed = 3,
    ProxyAuthRequired = 4,
    ProxyAuthFailed = 5,
    ProxyNoSupportedAuth = 6,
    IoError = 7,
    ParseError = 8,
    ConnectionRefused = 9,
    DnsError = 10,
    OutOfMemory = 11,
    NoSupportedAuth = 12,
    TlsFailed = 13,
    TlsNotAvailable = 14,
    CompressionFailed = 15,
    AuthenticationFailed = 16,
    UserDisconnected = 17,
    NotConnected = 18,
    Error = 19,
}
