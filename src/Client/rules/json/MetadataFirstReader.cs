using Newtonsoft.Json;

namespace CardClient.Rules;

/// <summary>
/// A text reader for the fast read of JSON this mapper wrote, where every metadata member ("$type", and
/// "$values" after it) opens its object. The serializer then reads "$type" as it goes instead of looking
/// ahead through each object. A metadata member anywhere else (a peer's order, or "$id" and "$ref", which
/// are refused) stops the read with <see cref="Misplaced"/>, and the mapper reads the text again the slow way.
/// </summary>
internal sealed class MetadataFirstReader : JsonTextReader
{
    // One flag per open object, for the objects nested inside the current one: whether a plain member came.
    private readonly Stack<bool> _outer = new();
    private bool _plainMemberSeen;

    public MetadataFirstReader(TextReader reader)
        : base(reader)
    {
    }

    public override bool Read()
    {
        if (!base.Read())
            return false;
        switch (TokenType)
        {
            case JsonToken.StartObject:
                _outer.Push(_plainMemberSeen);
                _plainMemberSeen = false;
                break;
            case JsonToken.EndObject:
                _plainMemberSeen = _outer.Count > 0 && _outer.Pop();
                break;
            case JsonToken.PropertyName when Value is string name:
                if (name.Length > 0 && name[0] == '$')
                {
                    if (_plainMemberSeen || name is not ("$type" or "$values"))
                        throw new Misplaced();
                }
                else
                {
                    _plainMemberSeen = true;
                }
                break;
        }
        return true;
    }

    /// <summary>The text is not one the fast read can take.</summary>
    internal sealed class Misplaced : Exception;
}
