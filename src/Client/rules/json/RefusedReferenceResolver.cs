using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace CardClient.Rules;

/// <summary>
/// Refuses "$id" and "$ref" when reading. Nothing we write carries them, and honouring them lets outside
/// data put one object in two places (a card among its own secrets), which no rule expects.
/// </summary>
public sealed class RefusedReferenceResolver : IReferenceResolver
{
    public const string Refusal = "References (\"$id\", \"$ref\") are not accepted";

    public object ResolveReference(object context, string reference) => throw new JsonSerializationException(Refusal);

    public string GetReference(object context, object value) => throw new JsonSerializationException(Refusal);

    public bool IsReferenced(object context, object value) => false;

    public void AddReference(object context, string reference, object value) => throw new JsonSerializationException(Refusal);
}
