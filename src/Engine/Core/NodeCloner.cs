using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;

namespace CardClient.Engine;

/// <summary>
/// Copies node trees. A component's data fields (public fields and fields marked
/// <see cref="SerializedFieldAttribute"/>) are copied into a freshly constructed component; references to
/// nodes and components inside the copied tree are pointed at their copies, lists and arrays are new, and so
/// are plain data objects of our own (their public fields copied the same way), so a copy never shares them.
/// Everything else a component holds starts as its constructor leaves it.
/// </summary>
public static class NodeCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> DataFields = new();

    /// <summary>The data fields of a component type, base class first.</summary>
    public static IReadOnlyList<FieldInfo> DataFieldsOf(Type type) => DataFields.GetOrAdd(type, static t =>
    {
        var chain = new Stack<Type>();
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            chain.Push(x);
        var fields = new List<FieldInfo>();
        foreach (var x in chain)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotSerializedAttribute)))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedFieldAttribute)))
                    fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    public static Node Clone(Node source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneNodes(source, map);
        foreach (var (from, to) in map.ToArray())
        {
            if (from is Component fc && to is Component tc)
            {
                foreach (var f in DataFieldsOf(fc.GetType()))
                    f.SetValue(tc, CopyValue(f.GetValue(fc), f.FieldType, map));
            }
        }
        return copy;
    }

    private static Node CloneNodes(Node source, Dictionary<object, object> map)
    {
        var copy = new Node(source.Name) { Layer = source.Layer };
        if (!source.ActiveSelf)
            copy.SetActive(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed)
                continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Enabled = c.Enabled;
            copy.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Children)
            CloneNodes(child, map).SetParent(copy);
        return copy;
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Array array:
            {
                var element = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(element, array.Length);
                for (var i = 0; i < array.Length; i++)
                    copy.SetValue(CopyValue(array.GetValue(i), element, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var element = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    copy.Add(CopyValue(item, element, map));
                return copy;
            }
            default:
                return IsPlainData(value.GetType()) ? CopyPlainData(value, map) : value;
        }
    }

    private static readonly ConcurrentDictionary<Type, bool> PlainData = new();

    /// <summary>A class of our own whose whole state is its public fields (as content sets them); anything else is shared.</summary>
    private static bool IsPlainData(Type type) => PlainData.GetOrAdd(type, static t =>
        t.IsClass && !t.IsAbstract && ComponentTypes.IsOwnAssembly(t.Assembly) &&
        !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t) &&
        t.GetConstructor(Type.EmptyTypes) is not null &&
        t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Length == 0);

    private static object CopyPlainData(object value, Dictionary<object, object> map)
    {
        var type = value.GetType();
        var copy = Activator.CreateInstance(type)!;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!f.IsInitOnly)
                f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map));
        }
        return copy;
    }
}
