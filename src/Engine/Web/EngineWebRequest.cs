using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Web;

/// <summary>
/// One HTTP request, sent in the background and read by polling. Whatever the background learns (bytes,
/// status, headers, the end) is handed to the main thread and becomes visible only there, at the start of a
/// frame: game code that polls <see cref="IsDone"/> in its frame step never sees a half-finished request.
/// A status outside 200-299 sets <see cref="Error"/> (the body is still kept), so an error page is never
/// taken for good data; a transport failure reports status 0. An answer longer than
/// <see cref="MaxResponseBytes"/> is refused as such a failure, before more of it is read.
/// </summary>
public sealed class EngineWebRequest : IDownloadRequest
{
    /// <summary>
    /// The most an answer may hold unless the request says otherwise: 16 MiB, far above any answer of the
    /// game's servers (a whole match is some tens of KB), and small enough that a hostile one costs little.
    /// </summary>
    public const long DefaultMaxResponseBytes = 16L * 1024 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // Callers set "Cookie" themselves; a shared cookie jar would mix them.
        UseCookies = false,
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly object _gate = new();
    private byte[]? _body;
    private string? _contentType;
    private EngineRuntime? _runtime;
    private CancellationTokenSource? _cancel;
    private int _publishQueued;
    private volatile bool _disposed;
    private Snapshot _live = Snapshot.Empty;
    private Snapshot _seen = Snapshot.Empty;
    private string? _text;

    public EngineWebRequest(string url, WebMethod method = WebMethod.Get)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Method = method;
    }

    public string Url { get; }
    public WebMethod Method { get; }

    /// <summary>How long the whole request may take; none waits as long as the server keeps the line open.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>The most the answer's body may hold (after decompression); a longer one fails the request.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    public bool IsSent { get; private set; }

    /// <summary>Raised once, on the main thread, when the request is seen done (not after disposal).</summary>
    public event Action<EngineWebRequest>? Finished;

    /// <summary>The request has ended: answered, failed or timed out.</summary>
    public bool IsDone => _seen.Done;

    /// <summary>The HTTP status, or 0 while none (or no complete answer) has arrived.</summary>
    public long ResponseCode => _seen.Code;

    /// <summary>Why the request failed: a transport error, a time-out or an HTTP status outside 200-299.</summary>
    public string? Error => _seen.Error;

    public ulong DownloadedBytes => _seen.Bytes;

    /// <summary>0 to 1: the share of the body received; 0 until the end when the server gave no length.</summary>
    public float Progress
    {
        get
        {
            var s = _seen;
            if (s.Done)
                return 1f;
            if (s.Length is > 0 and var length)
                return Math.Clamp((float)s.Bytes / length, 0f, 1f);
            return 0f;
        }
    }

    /// <summary>The response headers (names compared without case); empty until they arrive.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _seen.Headers;

    public string? GetResponseHeader(string name) => _seen.Headers.TryGetValue(name, out var v) ? v : null;

    /// <summary>The body once the request is done; none before and after disposal.</summary>
    public byte[]? Data => _seen.Done && !_disposed ? _seen.Data : null;

    /// <summary>The body as UTF-8 text once the request is done; none before and after disposal.</summary>
    public string? Text
    {
        get
        {
            var data = Data;
            if (data is null)
                return null;
            return _text ??= Decode(data);
        }
    }

    public void SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new KeyValuePair<string, string>(name, value));
    }

    public void SetBody(byte[] body, string contentType)
    {
        ThrowIfSent();
        _body = body;
        _contentType = contentType;
    }

    public void SetBody(string body, string contentType) => SetBody(Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>
    /// Starts the request. Its progress is handed to <paramref name="runtime"/> (the current one when none
    /// is given), whose frames make it visible.
    /// </summary>
    public void Send(EngineRuntime? runtime = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ThrowIfSent();
        IsSent = true;
        _runtime = runtime ?? EngineRuntime.Current;
        _cancel = new CancellationTokenSource();
        HttpRequestMessage message;
        try
        {
            message = BuildMessage();
        }
        catch (Exception e) when (e is UriFormatException or FormatException or ArgumentException or InvalidOperationException)
        {
            // A malformed address or header is a failed request like any other, seen at the next frame.
            Fail(e.Message);
            return;
        }
        var token = _cancel.Token;
        _ = Task.Run(() => RunAsync(message, token));
    }

    /// <summary>Abandons the request; nothing about it changes any more.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void ThrowIfSent()
    {
        if (IsSent)
            throw new InvalidOperationException("The request has been sent already.");
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(ToHttpMethod(Method), Url);
        if (_body is not null)
        {
            message.Content = new ByteArrayContent(_body);
            if (!string.IsNullOrEmpty(_contentType))
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_contentType);
        }
        foreach (var (name, value) in _headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase) && message.Content is not null)
            {
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                continue;
            }
            if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private async Task RunAsync(HttpRequestMessage message, CancellationToken disposeToken)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(disposeToken);
        if (Timeout is { } timeout)
            deadline.CancelAfter(timeout);
        var token = deadline.Token;
        try
        {
            using (message)
            using (var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                var limit = MaxResponseBytes;
                if (response.Content.Headers.ContentLength is { } announced && announced > limit)
                {
                    RefuseTooLarge(announced, limit);
                    return;
                }
                Update(s => s with
                {
                    Code = (long)response.StatusCode,
                    Headers = CollectHeaders(response),
                    Length = response.Content.Headers.ContentLength,
                });
                // A body of announced length is read into one array of that length, handed on as it is.
                var body = response.Content.Headers.ContentLength is { } known and > 0 and <= int.MaxValue ? new MemoryStream((int)known) : new MemoryStream();
                await using (var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
                {
                    var buffer = new byte[16 * 1024];
                    int read;
                    while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                    {
                        if (body.Length + read > limit)
                        {
                            RefuseTooLarge(null, limit);
                            return;
                        }
                        body.Write(buffer, 0, read);
                        var total = (ulong)body.Length;
                        Update(s => s with { Bytes = total });
                    }
                }
                var status = (int)response.StatusCode;
                var error = status is >= 200 and <= 299
                    ? null
                    : $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd();
                var data = body.TryGetBuffer(out var filled) && filled.Offset == 0 && filled.Count == filled.Array!.Length ? filled.Array : body.ToArray();
                Update(s => s with { Done = true, Data = data, Bytes = (ulong)data.Length, Error = error });
            }
        }
        catch (OperationCanceledException) when (disposeToken.IsCancellationRequested)
        {
            // Disposed: nobody is reading any more.
        }
        catch (OperationCanceledException)
        {
            Fail("Request timeout");
        }
        catch (Exception e)
        {
            Fail(e is HttpRequestException && e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
        finally
        {
            _cancel?.Dispose();
        }
    }

    private void RefuseTooLarge(long? announced, long limit)
    {
        var error = string.Format(CultureInfo.InvariantCulture, "The answer is larger than the {0:N0} bytes allowed{1}",
            limit, announced is { } length ? string.Format(CultureInfo.InvariantCulture, " ({0:N0} bytes)", length) : "");
        PlatformLog.Warning($"{Url}: {error}; it was refused", "Web");
        Fail(error);
    }

    // No complete answer arrived: whatever status and headers came first are withdrawn, so callers see
    // status 0 and the error text, never a partial body under a good status.
    private void Fail(string error) =>
        Update(_ => Snapshot.Empty with { Done = true, Error = string.IsNullOrEmpty(error) ? "Request failed" : error });

    private void Update(Func<Snapshot, Snapshot> change)
    {
        if (_disposed)
            return;
        lock (_gate)
            _live = change(_live);
        if (Interlocked.Exchange(ref _publishQueued, 1) == 0)
            _runtime?.Post(Publish);
    }

    // Runs on the main thread at the start of a frame.
    private void Publish()
    {
        Interlocked.Exchange(ref _publishQueued, 0);
        if (_disposed)
            return;
        bool finishedNow;
        lock (_gate)
        {
            finishedNow = _live.Done && !_seen.Done;
            _seen = _live;
        }
        if (finishedNow)
            Finished?.Invoke(this);
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers)
            headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers)
            headers[name] = string.Join(", ", values);
        return headers;
    }

    private static string Decode(byte[] data)
    {
        using var reader = new StreamReader(new MemoryStream(data), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static HttpMethod ToHttpMethod(WebMethod method) => method switch
    {
        WebMethod.Get => HttpMethod.Get,
        WebMethod.Post => HttpMethod.Post,
        WebMethod.Put => HttpMethod.Put,
        WebMethod.Delete => HttpMethod.Delete,
        _ => throw new ArgumentOutOfRangeException(nameof(method), method, null),
    };

    private sealed record Snapshot(bool Done, long Code, IReadOnlyDictionary<string, string> Headers, long? Length,
        ulong Bytes, string? Error, byte[]? Data)
    {
        public static readonly Snapshot Empty = new(false, 0, new Dictionary<string, string>(), null, 0, null, null);
    }
}
