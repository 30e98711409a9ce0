namespace CardClient.Engine.Xmpp;

/// <summary>Where the client's connection stands.</summary>
public enum XmppSessionState
{
    Disconnected = 0,
    Connecting = 1,
    Securing = 2,
    Authenticating = 3,
    Binding = 4,
    /// <summary>The resource is bound: stanzas can be sent and received.</summary>
    Bound = 5,
    /// <summary>Lost the connection; waiting to connect again.</summary>
    WaitingToReconnect = 6,
}

public enum XmppErrorKind
{
    /// <summary>The server ended the stream with a stream error.</summary>
    StreamError,
    /// <summary>The server does not speak stream version 1.0.</summary>
    StreamVersionError,
    /// <summary>The server closed the stream or the connection.</summary>
    StreamClosed,
    IoError,
    /// <summary>The server sent something that is not well-formed, restricted XML.</summary>
    ParseError,
    ConnectionRefused,
    DnsError,
    /// <summary>No mechanism that the server offers may be used on this connection.</summary>
    NoSupportedAuth,
    TlsFailed,
    /// <summary>The server offers no TLS and the address is not a loopback one.</summary>
    TlsNotAvailable,
    AuthenticationFailed,
    /// <summary>The server did not finish the stream set-up in time.</summary>
    Timeout,
}

/// <summary>Why a connection attempt or a session ended.</summary>
public sealed record XmppError(XmppErrorKind Kind, string Message)
{
    /// <summary>Errors that trying again with the same settings cannot cure.</summary>
    public bool IsFinal => Kind is XmppErrorKind.AuthenticationFailed or XmppErrorKind.NoSupportedAuth
        or XmppErrorKind.TlsFailed or XmppErrorKind.TlsNotAvailable or XmppErrorKind.StreamVersionError;
}
