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
    };

    public static IResult Reply(object record) => Results.Text(JsonConvert.SerializeObject(record, Settings), "application/json");

    /// <summary>Reads the parameter as a record; none when it is missing or not valid JSON.</summary>
    public static T? Read<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        try
        {
            return JsonConvert.DeserializeObject<T>(json, Settings);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
