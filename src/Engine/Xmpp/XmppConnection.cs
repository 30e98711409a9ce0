/*
 * Carries one XMPP stream over TCP, first in the clear and, after an upgrade, through TLS.
 * OpenAsync must come first, because reads and writes use the stream it sets; StartStreamAsync
 * then opens the XML stream and is called again after TLS and after authentication. Incoming bytes
 * pass through the splitter into a queue of frames, and ReadElementAsync turns a frame into an
 * element or an XmppSessionException. TransportPolicy decides which addresses count as loopback.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Text;
using System.Xml.Linq;

namespace CardClient.Engine.Xmpp;

/// <summary>
/// Carries an XmppError up the call stack, so a catcher can branch on Error.Kind instead of the
/// message.
/// </summary>
internal sealed class XmppSessionException(XmppError error) : Exception(error.Message)
{
    public XmppError Error { get; } = error;
}

/// <summary>
/// One TCP connection: the socket, the TLS layer once it is started, and the framing of what arrives.
/// Reads come from one task at a time; writes are serialised by a gate.
/// </summary>
internal sealed class XmppConnection : IAsyncDisposable
{
    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly XmppClientOptions _options;
    private readonly XmlStreamSplitter _splitter;
    private readonly Queue<XmlFrame> _frames = new();
    private readonly byte[] _readBuffer = new byte[16 * 1024];
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private TcpClient? _tcp;
    private Stream? _stream;

    public XmppConnection(XmppClientOptions options)
    {
        _options = options;
        _splitter = new XmlStreamSplitter(options.MaxElementBytes);
    }

    public bool IsSecure { get; private set; }

    /// <summary>The connection goes to this machine, where nobody can listen in between.</summary>
    public bool IsLoopback { get; private set; }

    public async Task OpenAsync(CancellationToken ct)
    {
        _tcp = new TcpClient { NoDelay = true };
        await _tcp.ConnectAsync(_options.Host ?? _options.Address.Domain, _options.Port, ct).ConfigureAwait(false);
        IsLoopback = TransportPolicy.IsLoopback(_tcp.Client.RemoteEndPoint);
        _stream = _tcp.GetStream();
    }

    /// <summary>Opens (or reopens) our stream and answers the server's features.</summary>
    public async Task<XElement> StartStreamAsync(CancellationToken ct)
    {
        // Leftovers of the previous stream must not be taken for the new one's; after a TLS
        // upgrade this also drops frames that arrived unencrypted.
        _splitter.Reset();
        _frames.Clear();
        // XAttribute quotes and escapes the domain. The header is built as text because its
        // element stays open for the whole session.
        var domain = new XAttribute("to", _options.Address.Domain).ToString();
        await WriteAsync("<?xml version='1.0'?><stream:stream " + domain + " version='1.0' xml:lang='en' "
            + "xmlns='jabber:client' xmlns:stream='http://etherx.jabber.org/streams'>", ct).ConfigureAwait(false);
        var header = await ReadFrameAsync(ct).ConfigureAwait(false);
        if (header.Kind != XmlFrameKind.StreamHeader)
            throw new XmppSessionException(new XmppError(XmppErrorKind.ParseError, "The server did not open a stream."));
        var root = StanzaXml.ParseHeader(header.Text);
        if (root.Name != XName.Get("stream", XmppNamespaces.Streams))
            throw new XmppSessionException(new XmppError(XmppErrorKind.ParseError, "The server's stream header is not a stream."));
        var version = (string?)root.Attribute("version");
        // Accepts '1.0' or '1.5'; a missing version or '2.0' fails with a kind that
        // XmppError.IsFinal counts as final.
        if (version is null || !version.StartsWith("1.", StringComparison.Ordinal))
            throw new XmppSessionException(new XmppError(XmppErrorKind.StreamVersionError, $"The server speaks stream version '{version}'."));
        var features = await ReadElementAsync(ct).ConfigureAwait(false);
        if (features.Name != XName.Get("features", XmppNamespaces.Streams))
            throw new XmppSessionException(new XmppError(XmppErrorKind.ParseError, "The server sent no stream features."));
        return features;
    }

    /// <summary>
    /// Runs the handshake over the current stream. The target name is the address's domain even
    /// when Host names another machine. _stream and IsSecure change only after success, so a failed
    /// handshake leaves both as they were.
    /// </summary>
    public async Task UpgradeToTlsAsync(CancellationToken ct)
    {
        var ssl = new SslStream(_stream!, leaveInnerStreamOpen: false);
        var options = new SslClientAuthenticationOptions
        {
            TargetHost = _options.Address.Domain,
            RemoteCertificateValidationCallback = _options.ServerCertificateValidation,
        };
        await ssl.AuthenticateAsClientAsync(options, ct).ConfigureAwait(false);
        _stream = ssl;
        IsSecure = true;
    }

    /// <summary>The next first-level element; a stream error or the end of the stream ends the session.</summary>
    public async Task<XElement> ReadElementAsync(CancellationToken ct)
    {
        var frame = await ReadFrameAsync(ct).ConfigureAwait(false);
        if (frame.Kind == XmlFrameKind.StreamEnd)
            throw new XmppSessionException(new XmppError(XmppErrorKind.StreamClosed, "The server closed the stream."));
        if (frame.Kind != XmlFrameKind.Element)
            throw new XmppSessionException(new XmppError(XmppErrorKind.ParseError, "A second stream header inside the stream."));
        var element = StanzaXml.ParseElement(frame.Text);
        if (element.Name == XName.Get("error", XmppNamespaces.Streams))
            throw new XmppSessionException(new XmppError(XmppErrorKind.StreamError, "Stream error: " + DescribeError(element)));
        return element;
    }

    /// <summary>
    /// Queued frames go out first; the socket is read only when none are left. A read that ends
    /// inside an element may add no frame, so the loop reads on, and zero bytes mean that the
    /// server closed the connection.
    /// </summary>
    public async Task<XmlFrame> ReadFrameAsync(CancellationToken ct)
    {
        while (_frames.Count == 0)
        {
            var n = await _stream!.ReadAsync(_readBuffer, ct).ConfigureAwait(false);
            if (n == 0)
                throw new XmppSessionException(new XmppError(XmppErrorKind.StreamClosed, "The server closed the connection."));
            _splitter.Feed(_readBuffer.AsSpan(0, n), _frames);
        }
        return _frames.Dequeue();
    }

    public async Task WriteAsync(string text, CancellationToken ct)
    {
        var bytes = Utf8.GetBytes(text);
        // Waits outside the try block, so a cancelled wait does not release a gate it never took.
        await _writeGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            await _stream!.WriteAsync(bytes, ct).ConfigureAwait(false);
            await _stream.FlushAsync(ct).ConfigureAwait(false);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>The defined condition of a stream or stanza error, with its text when there is one.</summary>
    public static string DescribeError(XElement error)
    {
        // Picks the first child not named 'text', so not-authorized with the text 'bad login'
        // gives 'not-authorized (bad login)'.
        var condition = error.Elements().FirstOrDefault(e => e.Name.LocalName != "text")?.Name.LocalName ?? "undefined-condition";
        var text = error.Elements().FirstOrDefault(e => e.Name.LocalName == "text")?.Value;
        return string.IsNullOrEmpty(text) ? condition : condition + " (" + text + ")";
    }

    /// <summary>
    /// Works before OpenAsync too, when both fields are null. An IOException while closing the
    /// stream is swallowed so that the TcpClient is still disposed.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
        }
        _tcp?.Dispose();
        return ValueTask.CompletedTask;
    }
}

/// <summary>Where credentials and stanzas may travel without encryption.</summary>
public static class TransportPolicy
{
    /// <summary>True for a loopback address (IPv4, IPv6, or IPv4 mapped into IPv6).</summary>
    public static bool IsLoopback(EndPoint? endPoint) => endPoint is IPEndPoint ip && IsLoopback(ip.Address);

    public static bool IsLoopback(IPAddress address) =>
        IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
}
