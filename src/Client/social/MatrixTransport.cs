using System.Net.Security;
using CardClient.Engine.Xmpp;

namespace CardClient.Social;

/// <summary>
/// Where and how the chat client connects, beyond the configuration's domain: the standard client port
/// on the chat domain, with the system's certificate checks, unless a test or a developer build says otherwise.
/// </summary>
public sealed class MatrixTransport
{
    /// <summary>The host to connect to; null means the chat domain itself.</summary>
    public string? Host { get; set; }

    public int Port { get; set; } = XmppClientOptions.DefaultPort;

    /// <summary>Null keeps the system's certificate checks.</summary>
    public RemoteCertificateValidationCallback? ServerCertificateValidation { get; set; }

    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(15);

    public TimeProvider Time { get; set; } = TimeProvider.System;
}
