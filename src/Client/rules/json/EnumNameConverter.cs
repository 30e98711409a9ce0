using System.Collections.Concurrent;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace CardClient.Rules;

/// <summary>
/// Enumerations by the names of their values. A name spelled exactly as declared is looked up in a table
/// per enumeration; anything else (another case, a number, a list of flags, an unknown name, null) is
/// read, and every value written, by <see cref="StringEnumConverter"/>, so the two agree on every text.
/// </summary>
internal sealed class EnumNameConverter : StringEnumConverter
{
    private readonly ConcurrentDictionary<Type, Dictionary<string, object>> _byName = new();

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.String && reader.Value is string name)
        {
            var type = Nullable.GetUnderlyingType(objectType) ?? objectType;
            if (_byName.GetOrAdd(type, Names).TryGetValue(name, out var value))
                return value;
        }
        return base.ReadJson(reader, objectType, existingValue, serializer);
    }

    private static Dictionary<string, object> Names(Type type)
    {
        var names = new Dictionary<string, object>(StringComparer.Ordinal);
        // A name that an attribute renames, or that two values share, is left to the base reader.
        foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            if (field.IsDefined(typeof(System.Runtime.Serialization.EnumMemberAttribute), false))
                return new Dictionary<string, object>();
            names.TryAdd(field.Name, field.GetValue(null)!);
        }
        return names;
    }
}
