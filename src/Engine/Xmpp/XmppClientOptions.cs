using System.Net.Security;

namespace CardClient.Engine.Xmpp;

public sealed class XmppClientOptions
{
    public const int DefaultPort = 5222;

    /// <summary>The account: user@domain. The domain is also the name the server's certificate must carry.</summary>
    public required Jid Address { get; init; }

    public required string Password { get; init; }

    /// <summary>The host to connect to when it is not the address's domain.</summary>
    public string? Host { get; init; }

    public int Port { get; init; } = DefaultPort;

    /// <summary>The resource to ask for; null lets the server choose one.</summary>
    public string? Resource { get; init; }

    /// <summary>
    /// Checks the server's certificate in place of the system's checks. Null (the default) means the system's
    /// chain and name checks; tests pin their own loopback certificate with it.
    /// </summary>
    public RemoteCertificateValidationCallback? ServerCertificateValidation { get; init; }

    /// <summary>Connect again after a lost connection or a failed attempt that trying again can cure.</summary>
    public bool AutoReconnect { get; init; } = true;

    /// <summary>The first wait before connecting again; each failed attempt in a row doubles it, up to the maximum.</summary>
    public TimeSpan ReconnectDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxReconnectDelay { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How long the connection and stream set-up (TLS, authentication, binding) may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Send an available presence at every bind, so that messages to the bare address reach this session.</summary>
    public bool SendInitialPresence { get; init; } = true;

    /// <summary>Mechanisms to use, best first; PLAIN is used only over TLS or to a loopback address.</summary>
    public IReadOnlyList<string> Mechanisms { get; init; } = SaslMechanism.Supported;

    /// <summary>The largest element accepted from the server; a larger one ends the session.</summary>
    public int MaxElementBytes { get; init; } = 256 * 1024;

    public TimeProvider Time { get; init; } = TimeProvider.System;
}
