namespace CardClient.Rules;

/// <summary>A "$type" that names no record class of ours; the record that carries it is left out.</summary>
public sealed class RefusedRecordTypeException : Exception
{
    public RefusedRecordTypeException(string typeName)
        : base($"\"{typeName}\" is not a record type")
    {
        TypeName = typeName;
    }

    public string TypeName { get; }
}
