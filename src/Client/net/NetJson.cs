using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace CardClient.Net;

/// <summary>
/// How the server interface writes the records it carries in "param=": public members by their own
/// names, nulls left out, enumerations by name; type names only when asked (a posted game event).
/// </summary>
internal static class NetJson
{
    private static readonly JsonSerializerSettings Plain = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        Converters = { new StringEnumConverter() },
        TypeNameHandling = TypeNameHandling.None,
    };

    private static readonly JsonSerializerSettings WithTypeNames = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        Converters = { new StringEnumConverter() },
        TypeNameHandling = TypeNameHandling.Objects,
    };

    public static string Write(object? record, bool withTypeNames = false) =>
        JsonConvert.SerializeObject(record, Formatting.None, withTypeNames ? WithTypeNames : Plain);

    public static T? Read<T>(string json) => JsonConvert.DeserializeObject<T>(json, Plain);
}
