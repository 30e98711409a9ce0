using System.Net.Security;
using CardClient.Engine.Xmpp;
using CardClient.Net;

namespace CardClient.Social;

/// <summary>
/// Where and how the chat client connects, beyond the configuration's domain: the chat domain at the port
/// the server-address file names (the standard client port when it names none), with the system's
/// certificate checks, unless a test or a developer build says otherwise.
/// </summary>
public sealed class MatrixTransport
{
    /// <summary>The host to connect to; null means the chat domain itself.</summary>
    public string? Host { get; set; }

    /// <summary>The port to connect to; null takes the server-address file's, else the standard client port.</summary>
    public int? Port { get; set; }

    /// <summary>The port a connection made now goes to.</summary>
    public int EffectivePort => Port ?? BaseAddresses.ChatPort ?? XmppClientOptions.DefaultPort;

    /// <summary>Null keeps the system's certificate checks.</summary>
    public RemoteCertificateValidationCallback? ServerCertificateValidation { get; set; }

    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(15);

    public TimeProvider Time { get; set; } = TimeProvider.System;
}
