/*
 * Sends console commands to prosody over a Unix domain socket and returns the answer to each.
 * RunAsync takes a semaphore, reuses or opens the connection, writes the command and reads until a
 * closing result tag has arrived. Answers carry no id that is checked here, so matching them to
 * commands rests on one command being in flight at a time. After a failed exchange the connection
 * and its buffered text are discarded, and the next command connects anew. Callers pass values
 * through Quote before building the command.
 */
using System.Net.Sockets;
using System.Security;
using System.Text;

namespace CardClient.LocalServer.Chat;

/// <summary>
/// prosody's admin console over its admin socket: one command at a time, each answered by one
/// "repl-result" element (type "error" when it failed). Commands are console lines; every value goes into
/// them quoted as a Lua string, so no value can become code.
/// </summary>
public sealed class ProsodyAdmin : IDisposable
{
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(5);
    private const string Opening = "<?xml version='1.0'?><stream:stream xmlns:stream='http://etherx.jabber.org/streams' xmlns='xmpp:prosody.im/admin' version='1.0'>";
    private const string ResultEnd = "</repl-result>";

    private readonly string _path;
    private readonly SemaphoreSlim _one = new(1, 1);
    private Socket? _socket;
    private readonly StringBuilder _received = new();

    public ProsodyAdmin(string path) => _path = path;

    public readonly record struct Result(bool Ok, string Text);

    /// <summary>A Lua string literal of the text, with XML's special characters escaped for the stream.</summary>
    public static string Quote(string text)
    {
        // Lua escaping comes first and XML escaping last, since the stream parser undoes the outer
        // layer before Lua sees the text: a"b becomes "a\"b" and then &quot;a\&quot;b&quot;.
        // Control characters take three decimal digits, so a newline followed by 1 gives \0101,
        // which Lua reads as \010 and then 1.
        var lua = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (c is '"' or '\\')
                lua.Append('\\').Append(c);
            else if (c < ' ' || c == 127)
                lua.Append('\\').Append(((int)c).ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            else
                lua.Append(c);
        }
        return SecurityElement.Escape(lua.Append('"').ToString());
    }

    public async Task<Result> RunAsync(string command, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(AnswerLimit);
        // Waiting stays outside the try: a cancelled wait never took the semaphore, so the finally
        // must not release it. The time limit is already running here and covers the queueing too.
        await _one.WaitAsync(limit.Token).ConfigureAwait(false);
        try
        {
            var socket = await ConnectedAsync(limit.Token).ConfigureAwait(false);
            await socket.SendAsync(Encoding.UTF8.GetBytes("<repl-input>" + command + "</repl-input>"), limit.Token).ConfigureAwait(false);
            return await ReadResultAsync(socket, limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // A late answer on this connection would otherwise be read as the answer to the next
            // command.
            Drop();
            throw new TimeoutException("the chat server's admin console did not answer");
        }
        catch
        {
            Drop();
            throw;
        }
        finally
        {
            _one.Release();
        }
    }

    private async Task<Socket> ConnectedAsync(CancellationToken cancel)
    {
        if (_socket is { Connected: true } open)
            return open;
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        await socket.ConnectAsync(new UnixDomainSocketEndPoint(_path), cancel).ConfigureAwait(false);
        await socket.SendAsync(Encoding.UTF8.GetBytes(Opening), cancel).ConfigureAwait(false);
        // Stored only once the stream opening is sent, so a later command never reuses a
        // connection without its header.
        _socket = socket;
        _received.Clear();
        return socket;
    }

    private async Task<Result> ReadResultAsync(Socket socket, CancellationToken cancel)
    {
        var buffer = new byte[4096];
        while (true)
        {
            var text = _received.ToString();
            var end = text.IndexOf(ResultEnd, StringComparison.Ordinal);
            if (end >= 0)
            {
                // Searching backwards from the closing tag skips whatever came before the result,
                // such as the server's stream header. Text after the tag stays buffered.
                var start = text.LastIndexOf("<repl-result", end, StringComparison.Ordinal);
                _received.Remove(0, end + ResultEnd.Length);
                if (start < 0)
                    throw new InvalidDataException("the admin console's answer does not read");
                // For <repl-result type='error'>No user, head is the part before the first > and
                // the text is No user.
                var element = text[start..end];
                var close = element.IndexOf('>');
                var head = element[..close];
                return new Result(!head.Contains("type='error'", StringComparison.Ordinal) && !head.Contains("type=\"error\"", StringComparison.Ordinal),
                    System.Net.WebUtility.HtmlDecode(element[(close + 1)..]));
            }
            var read = await socket.ReceiveAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0)
                throw new IOException("the chat server closed its admin console");
            _received.Append(Encoding.UTF8.GetString(buffer, 0, read));
            // Caps the unanswered text at 1,048,576 characters.
            if (_received.Length > 1 << 20)
                throw new InvalidDataException("the admin console's answer is too long");
        }
    }

    private void Drop()
    {
        _socket?.Dispose();
        _socket = null;
        _received.Clear();
    }

    public void Dispose()
    {
        Drop();
        _one.Dispose();
    }
}
