using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Serialization;

namespace CardClient.Rules;

/// <summary>
/// Maps a record's public instance fields, and nothing else, to JSON keys under their own names. Properties
/// are computed views and private or protected fields are rebuilt after loading, so neither travels. Base
/// class fields come first, each class in declaration order, so records read the way their classes do.
/// </summary>
internal sealed class PublicFieldsContractResolver : DefaultContractResolver
{
    private readonly JsonConverter _enumNames = new EnumNameConverter();

    /// <summary>
    /// Enumerations travel by their names. The converter sits on the enumeration's contract rather than in
    /// the settings, so the reader does not ask a list of converters about every value it reads.
    /// </summary>
    protected override JsonContract CreateContract(Type objectType)
    {
        var contract = base.CreateContract(objectType);
        if ((Nullable.GetUnderlyingType(objectType) ?? objectType).IsEnum)
            contract.Converter = _enumNames;
        return contract;
    }

    protected override List<MemberInfo> GetSerializableMembers(Type objectType)
    {
        var chain = new Stack<Type>();
        for (var t = objectType; t is not null && t != typeof(object); t = t.BaseType)
            chain.Push(t);

        var members = new List<MemberInfo>();
        foreach (var type in chain)
        {
            members.AddRange(type
                .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken));
        }
        return members;
    }
}
