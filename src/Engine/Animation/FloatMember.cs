using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace CardClient.Engine.Animation;

/// <summary>
/// A public float field or read-write property of a component type, read and written through compiled
/// delegates so that sampling a clip every frame neither boxes nor reflects.
/// </summary>
public sealed class FloatMember
{
    private static readonly ConcurrentDictionary<(Type, string), FloatMember?> Cache = new();

    private FloatMember(Type type, string name, Func<Component, float> get, Action<Component, float> set)
    {
        ComponentType = type;
        Name = name;
        Get = get;
        Set = set;
    }

    public Type ComponentType { get; }
    public string Name { get; }
    internal Func<Component, float> Get { get; }
    internal Action<Component, float> Set { get; }

    /// <summary>The member, or null when the type has no public float field or read-write property of that name.</summary>
    public static FloatMember? Find(Type componentType, string name) =>
        Cache.GetOrAdd((componentType, name), static key => Build(key.Item1, key.Item2));

    private static FloatMember? Build(Type type, string name)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            return null;
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(float), "v");
        var typed = Expression.Convert(c, type);
        MemberExpression member;
        if (type.GetField(name, BindingFlags.Instance | BindingFlags.Public) is { } field && field.FieldType == typeof(float) && !field.IsInitOnly)
            member = Expression.Field(typed, field);
        else if (type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public) is { } property &&
                 property.PropertyType == typeof(float) && property.GetGetMethod() is not null && property.GetSetMethod() is not null &&
                 property.GetIndexParameters().Length == 0)
            member = Expression.Property(typed, property);
        else
            return null;
        var get = Expression.Lambda<Func<Component, float>>(member, c).Compile();
        var set = Expression.Lambda<Action<Component, float>>(Expression.Assign(member, v), c, v).Compile();
        return new FloatMember(type, name, get, set);
    }
}
