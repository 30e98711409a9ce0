namespace CardClient.Shell;

/// <summary>Name and value tables of an enumeration, built once per type.</summary>
public static class EnumUtility<T> where T : struct, Enum
{
    public static readonly T[] Values = Enum.GetValues<T>().OrderBy(v => Convert.ToInt64(v)).ToArray();
    public static readonly string[] Names = Values.Select(v => Enum.GetName(v)!).ToArray();
    public static readonly T DefaultValue = default;

    private static readonly IReadOnlyDictionary<T, string> ValueToName = BuildValueToName();
    private static readonly IReadOnlyDictionary<string, T> NameToValue = BuildNameToValue();

    private static Dictionary<T, string> BuildValueToName()
    {
        var map = new Dictionary<T, string>();
        var names = Enum.GetNames<T>();
        // In value order; for two names of one value the later one wins.
        foreach (var name in names.OrderBy(n => Convert.ToInt64(Enum.Parse<T>(n))))
            map[Enum.Parse<T>(name)] = name;
        return map;
    }

    private static Dictionary<string, T> BuildNameToValue()
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames<T>())
            map[name] = Enum.Parse<T>(name);
        return map;
    }

    /// <summary>The enumerator name of the value; null for a value without a name.</summary>
    public static string? ToString(T value) => ValueToName.TryGetValue(value, out var name) ? name : null;

    /// <summary>The value of an exact, case-sensitive name; <see cref="DefaultValue"/> (0) for any other text.
    /// 0 is a real value of most enumerations: callers that must tell a miss use <see cref="TryToEnum"/>.</summary>
    public static T ToEnum(string? name) => name is not null && NameToValue.TryGetValue(name, out var value) ? value : DefaultValue;

    /// <summary>Like <see cref="ToEnum"/>, but says whether the name was an enumerator.</summary>
    public static bool TryToEnum(string? name, out T value)
    {
        if (name is not null && NameToValue.TryGetValue(name, out value))
            return true;
        value = DefaultValue;
        return false;
    }
}
