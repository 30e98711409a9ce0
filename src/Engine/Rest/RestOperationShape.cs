/*
 * Turns the attributes on a REST operation class into the description that Build makes requests
 * from and that Await uses to store the answer's text. Of looks the type up in a shared cache and
 * runs Read on a miss; Read takes the class attributes, walks the fields through FieldsOf and
 * checks the template against them. The problems it finds are gathered in Fault instead of thrown,
 * so a caller must test Fault before relying on the rest. A shape holds FieldInfo objects and no
 * field values, which lets one instance serve every operation of its class.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.RegularExpressions;
using CardClient.Engine.Web;

namespace CardClient.Engine.Rest;

/// <summary>
/// What an operation class declares, read once per class from its attributes. A declaration that cannot
/// make a request (no verb, a placeholder without its field, a body that is not text) keeps the reason in
/// <see cref="Fault"/>, and every operation of the class then fails when sent.
/// </summary>
internal sealed partial class RestOperationShape
{
    /// <summary>
    /// Concurrent because PrepareShape may fill it from another thread while Send reads it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RestOperationShape> Shapes = new();

    private RestOperationShape()
    {
    }

    public WebMethod Method { get; private init; }
    public string Template { get; private init; } = "";
    public string? BaseAddressKey { get; private init; }
    public TimeSpan? Timeout { get; private init; }
    public string? Accept { get; private init; }
    public string? ContentType { get; private init; }
    public IReadOnlyList<(string Name, FieldInfo Field)> Headers { get; private init; } = Array.Empty<(string, FieldInfo)>();
    public IReadOnlyList<(string Name, FieldInfo Field)> Queries { get; private init; } = Array.Empty<(string, FieldInfo)>();
    public IReadOnlyDictionary<string, (FieldInfo Field, bool Escape)> Segments { get; private init; } =
        new Dictionary<string, (FieldInfo, bool)>();
    public FieldInfo? Body { get; private init; }
    public FieldInfo? ResponseBody { get; private init; }
    public string? Fault { get; private init; }

    /// <summary>
    /// Group 1 is the bare name: "{$card_id}" gives "card_id", the key into Segments. Read and
    /// Build share the pattern, so the placeholders checked are the ones replaced.
    /// </summary>
    [GeneratedRegex(@"\{\$([A-Za-z0-9_]+)\}")]
    public static partial Regex Placeholder();

    /// <summary>
    /// Two threads that miss together may both run Read, but GetOrAdd stores one result and hands
    /// it to both.
    /// </summary>
    public static RestOperationShape Of(Type type) => Shapes.GetOrAdd(type, Read);

    private static RestOperationShape Read(Type type)
    {
        var method = type.GetCustomAttribute<RestMethodAttribute>(inherit: true);
        var headers = new List<(string, FieldInfo)>();
        var queries = new List<(string, FieldInfo)>();
        var segments = new Dictionary<string, (FieldInfo, bool)>(StringComparer.Ordinal);
        FieldInfo? body = null;
        FieldInfo? responseBody = null;
        var faults = new List<string>();

        foreach (var field in FieldsOf(type))
        {
            if (field.GetCustomAttribute<RestHeaderAttribute>() is { } header)
                headers.Add((header.Name ?? field.Name, field));
            if (field.GetCustomAttribute<RestQueryAttribute>() is { } query)
                queries.Add((query.Name ?? field.Name, field));
            // Dropping a leading "$" makes "$id" and "id" the same key, matching the placeholder's
            // group. If two fields share a key the later one wins, so a derived class overrides
            // its base.
            if (field.GetCustomAttribute<RestUriSegmentAttribute>() is { } segment)
                segments[(segment.Name ?? field.Name).TrimStart('$')] = (field, segment.Escape);
            if (field.GetCustomAttribute<RestBodyAttribute>() is not null)
            {
                // Build takes the body only if it is a string, so another type would otherwise be
                // left out without a word.
                if (field.FieldType != typeof(string))
                    faults.Add($"the body field {field.Name} is not text");
                body = field;
            }
            if (field.GetCustomAttribute<RestResponseBodyAttribute>() is not null)
            {
                // Await assigns the answer's text by reflection, which would throw on a field of
                // an unrelated type.
                if (field.FieldType != typeof(string))
                    faults.Add($"the response field {field.Name} is not text");
                responseBody = field;
            }
        }

        if (method is null)
        {
            faults.Add("no verb and address are declared");
        }
        else
        {
            // This check is what lets Build index Segments directly for each placeholder.
            foreach (Match m in Placeholder().Matches(method.Template))
            {
                if (!segments.ContainsKey(m.Groups[1].Value))
                    faults.Add($"the placeholder {m.Value} has no URI-segment field");
            }
        }

        var timeout = type.GetCustomAttribute<RestTimeoutAttribute>(inherit: true);
        // A time-out of zero or less becomes null, and Build then leaves the request's own setting
        // alone. The Get and empty-template fallbacks occur only together with a Fault.
        return new RestOperationShape
        {
            Method = method?.Method ?? WebMethod.Get,
            Template = method?.Template ?? "",
            BaseAddressKey = type.GetCustomAttribute<RestBaseAddressAttribute>(inherit: true)?.Key,
            Timeout = timeout is { Seconds: > 0 } ? TimeSpan.FromSeconds(timeout.Seconds) : null,
            Accept = type.GetCustomAttribute<RestAcceptAttribute>(inherit: true)?.MediaType,
            ContentType = type.GetCustomAttribute<RestContentTypeAttribute>(inherit: true)?.MediaType,
            Headers = headers,
            Queries = queries,
            Segments = segments,
            Body = body,
            ResponseBody = responseBody,
            Fault = faults.Count == 0 ? null : $"{type.Name}: {string.Join("; ", faults)}",
        };
    }

    // Base classes first, each in declaration order, so shared headers and query fields come first.
    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        // The walk goes from the derived class up and the stack reverses it: for C deriving from
        // B, C is pushed first and B comes out first.
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(RestOperation) && t != typeof(object); t = t.BaseType)
            chain.Push(t);
        foreach (var t in chain)
        {
            // DeclaredOnly yields each field once, at its own level, and reaches private base
            // fields, which reflection on the derived type omits. GetFields promises no order,
            // hence the sort by token.
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                         .OrderBy(f => f.MetadataToken))
                yield return field;
        }
    }
}
