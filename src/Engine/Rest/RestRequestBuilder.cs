/*
 * Builds a request in a fixed order: the shape's fault check, the path, the base address, the
 * query, then headers, body and time-out. A known obstacle comes back as null with a reason in
 * refused, while an exception is left to Send, which catches it.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using CardClient.Engine.Web;

namespace CardClient.Engine.Rest;

/// <summary>Makes the web request of an operation from its declaration and its fields as they stand.</summary>
internal static class RestRequestBuilder
{
    /// <summary>The request, not yet sent; none (with the reason) when it cannot be made.</summary>
    public static EngineWebRequest? Build(RestOperation operation, RestOperationShape shape, Func<string, string?> baseAddresses, out string? refused)
    {
        refused = shape.Fault;
        if (refused is not null)
            return null;

        // Values are read at send time; one with Escape off goes in as it stands, so a "/" in it
        // still separates path parts.
        var path = RestOperationShape.Placeholder().Replace(shape.Template, m =>
        {
            var (field, escape) = shape.Segments[m.Groups[1].Value];
            var text = Text(field, operation);
            return escape ? WebEscape.Escape(text) : text;
        });

        var url = new StringBuilder();
        if (shape.BaseAddressKey is { } key)
        {
            var baseAddress = baseAddresses(key);
            if (string.IsNullOrEmpty(baseAddress))
            {
                refused = $"{operation.GetType().Name}: no base address is set for the key \"{key}\"";
                return null;
            }
            // Exactly one "/" between the base and the path, whichever of them brings it.
            url.Append(baseAddress.TrimEnd('/')).Append('/').Append(path.TrimStart('/'));
        }
        else
        {
            url.Append(path);
        }

        // The separator depends on the address so far: "/cards" gets "?page=2" and then "&size=5",
        // while "/cards?x=1" starts with "&". A null field is still sent, as "name=".
        foreach (var (name, field) in shape.Queries)
        {
            var text = url.ToString();
            if (!text.EndsWith('?') && !text.EndsWith('&'))
                url.Append(text.Contains('?') ? '&' : '?');
            url.Append(WebEscape.Escape(name)).Append('=').Append(WebEscape.Escape(Text(field, operation)));
        }

        var request = new EngineWebRequest(url.ToString(), shape.Method);
        if (shape.Accept is { } accept)
            request.SetRequestHeader("Accept", accept);
        foreach (var (name, field) in shape.Headers)
        {
            // Unlike a query value, a null header is left out entirely.
            if (field.GetValue(operation) is not null)
                request.SetRequestHeader(name, Text(field, operation));
        }
        // Only null means no body; an empty string is still passed to SetBody.
        if (shape.Body?.GetValue(operation) is string body)
            request.SetBody(body, shape.ContentType ?? string.Empty);
        if (shape.Timeout is { } timeout)
            request.Timeout = timeout;
        return request;
    }

    /// <summary>
    /// The invariant culture keeps numbers the same on every device: 1.5 is "1.5" even where the
    /// decimal sign is a comma.
    /// </summary>
    private static string Text(FieldInfo field, RestOperation operation) => field.GetValue(operation) switch
    {
        null => string.Empty,
        string s => s,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString() ?? string.Empty,
    };
}
