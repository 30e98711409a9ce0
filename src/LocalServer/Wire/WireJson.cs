using CardClient.Rules;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace CardClient.LocalServer.Wire;

/// <summary>The JSON form the client reads: members by their own names, nulls left out, enums by name.</summary>
internal static class WireJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        Converters = { new StringEnumConverter() },
        ReferenceResolverProvider = () => new RefusedReferenceResolver(),
    };

    public static IResult Reply(object record) => Results.Text(JsonConvert.SerializeObject(record, Settings), "application/json");

    /// <summary>Reads the parameter as a record; none when it is missing or not a readable record.</summary>
    public static T? Read<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        try
        {
            return JsonConvert.DeserializeObject<T>(json, Settings);
        }
        // The reader lets some hostile texts fail with other exceptions ({"$type":null}): none is a record.
        catch (Exception e) when (e is JsonException or NullReferenceException or ArgumentException or OverflowException or InvalidCastException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }
}
