using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CardClient.Tests.Xmpp;

/// <summary>
/// A scripted stand-in for a chat server on 127.0.0.1, for what a real server will not do on cue: fail
/// a sign-in, stay silent, drop the connection mid-stanza, push a roster, stamp odd times. Each accepted
/// connection runs the script; plain TCP only, which the client allows to loopback.
/// </summary>
public sealed class ScriptedXmppPeer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<PeerConnection, Task> _script;
    private readonly Task _accepting;
    private int _connections;

    public ScriptedXmppPeer(Func<PeerConnection, Task> script)
    {
        _script = script;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>How many connections the client has made so far.</summary>
    public int Connections => Volatile.Read(ref _connections);

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient tcp;
            try
            {
                tcp = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            var index = Interlocked.Increment(ref _connections);
            _ = Task.Run(async () =>
            {
                using var connection = new PeerConnection(tcp, index, _stop.Token);
                try
                {
                    await _script(connection);
                }
                catch (Exception)
                {
                    // The client hung up, or the test ended: the script simply stops.
                }
            });
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        await _accepting;
    }
}

/// <summary>One accepted connection, read as text.</summary>
public sealed class PeerConnection : IDisposable
{
    public const string Jid = "41@localhost/peer";

    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly CancellationToken _stop;
    private readonly StringBuilder _received = new();
    private readonly byte[] _buffer = new byte[8192];

    public PeerConnection(TcpClient tcp, int index, CancellationToken stop)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
        _stop = stop;
        Index = index;
    }

    /// <summary>1 for the client's first connection, 2 for its second, ...</summary>
    public int Index { get; }

    /// <summary>Everything read since the last <see cref="ReadUntilAsync"/> returned.</summary>
    public async Task<string> ReadUntilAsync(string fragment)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop);
        limit.CancelAfter(TimeSpan.FromSeconds(10));
        while (true)
        {
            var text = _received.ToString();
            var at = text.IndexOf(fragment, StringComparison.Ordinal);
            if (at >= 0)
            {
                _received.Remove(0, at + fragment.Length);
                return text[..(at + fragment.Length)];
            }
            var n = await _stream.ReadAsync(_buffer, limit.Token);
            if (n == 0)
                throw new IOException("The client closed the connection.");
            _received.Append(Encoding.UTF8.GetString(_buffer, 0, n));
        }
    }

    public async Task SendAsync(string text)
    {
        await _stream.WriteAsync(Encoding.UTF8.GetBytes(text), _stop);
        await _stream.FlushAsync(_stop);
    }

    /// <summary>Answers the client's stream header with ours and the given features.</summary>
    public async Task OpenStreamAsync(string features)
    {
        await ReadUntilAsync(">");
        await ReadUntilAsync("etherx.jabber.org/streams'>");
        await SendAsync("<?xml version='1.0'?><stream:stream xmlns='jabber:client' xmlns:stream='http://etherx.jabber.org/streams' "
            + "from='localhost' id='s1' version='1.0'><stream:features>" + features + "</stream:features>");
    }

    public const string PlainOnly = "<mechanisms xmlns='urn:ietf:params:xml:ns:xmpp-sasl'><mechanism>PLAIN</mechanism></mechanisms>";
    public const string BindFeature = "<bind xmlns='urn:ietf:params:xml:ns:xmpp-bind'/>";

    /// <summary>Takes the client through PLAIN (accepting any password) and binding; answers what the client sent to authenticate.</summary>
    public async Task<string> SignInAsync()
    {
        await OpenStreamAsync(PlainOnly);
        var auth = await ReadUntilAsync("</auth>");
        await SendAsync("<success xmlns='urn:ietf:params:xml:ns:xmpp-sasl'/>");
        await OpenStreamAsync(BindFeature);
        var bind = await ReadUntilAsync("</iq>");
        var id = IdOf(bind);
        await SendAsync($"<iq type='result' id='{id}'><bind xmlns='urn:ietf:params:xml:ns:xmpp-bind'><jid>{Jid}</jid></bind></iq>");
        return auth;
    }

    /// <summary>Keeps reading until the client hangs up or the test ends.</summary>
    public async Task DrainAsync()
    {
        while (await _stream.ReadAsync(_buffer, _stop) > 0)
        {
        }
    }

    /// <summary>Resets the connection at once.</summary>
    public void Abort()
    {
        _tcp.Client.LingerState = new LingerOption(true, 0);
        _tcp.Close();
    }

    private static string IdOf(string stanza)
    {
        var at = stanza.IndexOf("id=", StringComparison.Ordinal);
        var quote = stanza[at + 3];
        var end = stanza.IndexOf(quote, at + 4);
        return stanza[(at + 4)..end];
    }

    public void Dispose() => _tcp.Dispose();
}
