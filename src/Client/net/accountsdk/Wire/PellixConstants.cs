using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// The SDK's one JSON setting set, apart from the game's own mapper: camel-case member names (a name set
/// on a member is kept as it is), map keys unchanged, nulls written, compact, 64-bit members as strings.
/// </summary>
public static class PellixConstants
{
    public static readonly JsonSerializerSettings JsonSettings = new()
    {
        ContractResolver = new DefaultContractResolver
        {
            NamingStrategy = new CamelCaseNamingStrategy { ProcessDictionaryKeys = false, OverrideSpecifiedNames = false },
        },
        NullValueHandling = NullValueHandling.Include,
        Formatting = Formatting.None,
        TypeNameHandling = TypeNameHandling.None,
        Converters = { new LongAsStringJsonConverter() },
    };

    public static readonly JsonSerializer Serializer = JsonSerializer.Create(JsonSettings);

    public static string Write(object? value) => JsonConvert.SerializeObject(value, JsonSettings);
}
