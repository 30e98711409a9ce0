using Newtonsoft.Json.Serialization;

namespace CardClient.Rules;

/// <summary>
/// The only way a "$type" becomes a class: the short class name of one of our own record classes (the form
/// our server writes and reads). Any other name, an assembly-qualified one included, is refused, so data
/// from outside can never make the reader build an arbitrary class.
/// </summary>
public sealed class RecordTypeBinder : ISerializationBinder
{
    private readonly Dictionary<string, Type> _byName;
    private readonly Dictionary<Type, string> _byType;

    public RecordTypeBinder(IEnumerable<Type> recordTypes)
    {
        _byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        _byType = new Dictionary<Type, string>();
        foreach (var type in recordTypes)
        {
            if (!_byName.TryAdd(type.Name, type))
                throw new ArgumentException($"Two record classes are named {type.Name}", nameof(recordTypes));
            _byType.Add(type, type.Name);
        }
    }

    public IReadOnlyCollection<Type> Types => _byType.Keys;

    public bool IsAllowed(Type type) => _byType.ContainsKey(type);

    public Type BindToType(string? assemblyName, string typeName)
    {
        if (string.IsNullOrEmpty(assemblyName) && _byName.TryGetValue(typeName, out var type))
            return type;
        throw new RefusedRecordTypeException(string.IsNullOrEmpty(assemblyName) ? typeName : typeName + ", " + assemblyName);
    }

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        // Writing a class the reader would refuse is a programming error, not data: fail loudly.
        if (!_byType.TryGetValue(serializedType, out var name))
            throw new InvalidOperationException($"{serializedType.FullName} is not a record type and cannot carry \"$type\"");
        assemblyName = null;
        typeName = name;
    }
}
