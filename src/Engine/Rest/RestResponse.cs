namespace CardClient.Engine.Rest;

/// <summary>
/// The answer to an operation: the HTTP status (0 when no complete answer arrived: a transport failure, a
/// time-out or a request that could not be made), the headers, the body and, on failure, why.
/// </summary>
public sealed class RestResponse
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    internal RestResponse(long statusCode, IReadOnlyDictionary<string, string>? headers, byte[]? data, string? text, string? error)
    {
        StatusCode = statusCode;
        Headers = headers ?? NoHeaders;
        Data = data;
        Text = text;
        Error = error;
    }

    public long StatusCode { get; }

    /// <summary>The response headers; names are compared without case.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    public byte[]? Data { get; }

    /// <summary>The body as UTF-8 text; none when no answer arrived.</summary>
    public string? Text { get; }

    /// <summary>Why the operation failed: a status outside 200-299, a time-out, a transport error.</summary>
    public string? Error { get; }

    public bool IsSuccess => Error is null && StatusCode is >= 200 and <= 299;

    public string? GetHeader(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>An answer that never came: status 0 and the reason (a request refused before it was sent).</summary>
    public static RestResponse Failed(string error) => new(0, null, null, null, error);
}
