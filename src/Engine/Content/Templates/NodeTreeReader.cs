using System.Numerics;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Content.Templates;

/// <summary>
/// Builds node trees from template and scene data. A node is
/// <c>{"name", "active", "layer", "position", "rotation", "scale", "components", "children"}</c>; a component
/// is <c>{"type": full type name, "enabled", "fields": {name: value}}</c> (values as <see cref="FieldValues"/>
/// reads them). A template is one node; a scene is <c>{"roots": [nodes]}</c>. Node references inside a
/// template are paths from its root ("" for the root itself); inside a scene they start with a root's name.
/// Every fault is recorded with its line and the faulty part is left out; the rest is still built.
/// The trees come out detached (in no scene), so nothing runs until they are placed in one.
/// </summary>
public static class NodeTreeReader
{
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
        { "name", "active", "layer", "position", "rotation", "scale", "components", "children" };

    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "enabled", "fields" };

    private sealed record Pending(Component Component, JObject? Fields, JToken At);

    public static Node? BuildTemplate(JToken json, NodeTreeContext context)
    {
        var pending = new List<Pending>();
        var root = ReadNode(json, null, context, pending);
        if (root is null)
            return null;
        Finish(pending, context, path => path is "" or "." ? root : root.FindChild(path));
        return root;
    }

    /// <summary>
    /// A template built one step at a time: a node with its components, then one component's fields, so
    /// that a large template can be spread over frames. Run to its end it builds what
    /// <see cref="BuildTemplate"/> builds, in the same order, with the same problems.
    /// </summary>
    public sealed class TemplateBuild
    {
        private readonly IEnumerator<bool> _steps;

        public TemplateBuild(JToken json, NodeTreeContext context) => _steps = Steps(json, context).GetEnumerator();

        public bool IsDone { get; private set; }

        /// <summary>The built tree once done; null when its root could not be read.</summary>
        public Node? Root { get; private set; }

        /// <summary>Does one step; false once the build has ended.</summary>
        public bool Step()
        {
            if (IsDone)
                return false;
            if (_steps.MoveNext())
                return true;
            IsDone = true;
            return false;
        }

        private IEnumerable<bool> Steps(JToken json, NodeTreeContext context)
        {
            var pending = new List<Pending>();
            var (root, rootChildren) = ReadOne(json, null, context, pending);
            if (root is null)
                yield break;
            // Depth first, each node's children in order: the order the nodes would be read in one go.
            var stack = new Stack<(JToken Json, Node Parent)>();
            PushChildren(stack, rootChildren, root);
            yield return true;
            while (stack.Count > 0)
            {
                var (item, parent) = stack.Pop();
                var (node, children) = ReadOne(item, parent, context, pending);
                if (node is not null)
                    PushChildren(stack, children, node);
                yield return true;
            }
            var values = new FieldValues(context, path => path is "" or "." ? root : root.FindChild(path));
            foreach (var item in pending)
            {
                FinishOne(item, values, context);
                yield return true;
            }
            Root = root;
        }

        private static void PushChildren(Stack<(JToken, Node)> stack, JArray? children, Node parent)
        {
            if (children is null)
                return;
            for (var i = children.Count - 1; i >= 0; i--)
                stack.Push((children[i], parent));
        }
    }

    public static List<Node> BuildScene(JToken json, NodeTreeContext context)
    {
        var roots = new List<Node>();
        if (json is not JObject obj || obj["roots"] is not JArray array)
        {
            context.Problem(json, "A scene is an object with a list \"roots\"");
            return roots;
        }
        foreach (var property in obj.Properties().Where(p => p.Name != "roots"))
            context.Problem(property, $"Unknown scene key '{property.Name}'");
        var pending = new List<Pending>();
        foreach (var item in array)
        {
            if (ReadNode(item, null, context, pending) is { } root)
                roots.Add(root);
        }
        Finish(pending, context, path =>
        {
            var parts = path.Split('/', 2);
            var root = roots.FirstOrDefault(r => r.Name == parts[0]);
            return root is null || parts.Length == 1 ? root : root.FindChild(parts[1]);
        });
        return roots;
    }

    private static Node? ReadNode(JToken json, Node? parent, NodeTreeContext context, List<Pending> pending)
    {
        var (node, children) = ReadOne(json, parent, context, pending);
        if (node is not null && children is not null)
        {
            foreach (var child in children)
                ReadNode(child, node, context, pending);
        }
        return node;
    }

    /// <summary>One node with its components, under its parent; its children's data is handed back unread.</summary>
    private static (Node? Node, JArray? Children) ReadOne(JToken json, Node? parent, NodeTreeContext context, List<Pending> pending)
    {
        if (json is not JObject obj)
        {
            context.Problem(json, "A node is an object");
            return (null, null);
        }
        foreach (var property in obj.Properties().Where(p => !NodeKeys.Contains(p.Name)))
            context.Problem(property, $"Unknown node key '{property.Name}'");
        if (obj["name"] is not { Type: JTokenType.String } nameToken || string.IsNullOrEmpty((string?)nameToken))
        {
            context.Problem(obj, "A node needs a \"name\"");
            return (null, null);
        }
        var node = new Node((string)nameToken!);
        var values = new FieldValues(context, _ => null);
        if (Read<bool>(obj, "active", values) is { } active)
            node.SetActive(active);
        if (Read<int>(obj, "layer", values) is { } layer)
            node.Layer = layer;
        if (Read<Vector3>(obj, "position", values) is { } position)
            node.Transform.LocalPosition = position;
        if (Read<Quaternion>(obj, "rotation", values) is { } rotation)
            node.Transform.LocalRotation = rotation;
        if (Read<Vector3>(obj, "scale", values) is { } scale)
            node.Transform.LocalScale = scale;
        if (parent is not null)
            node.SetParent(parent);
        if (obj["components"] is { } components)
            ReadComponents(components, node, context, pending);
        if (obj["children"] is { } children)
        {
            if (children is JArray list)
                return (node, list);
            context.Problem(children, "\"children\" is a list of nodes");
        }
        return (node, null);
    }

    private static T? Read<T>(JObject obj, string key, FieldValues values) where T : struct =>
        obj[key] is { } token && values.TryConvert(token, typeof(T), out var value) ? (T?)value : null;

    private static void ReadComponents(JToken components, Node node, NodeTreeContext context, List<Pending> pending)
    {
        if (components is not JArray list)
        {
            context.Problem(components, "\"components\" is a list");
            return;
        }
        foreach (var item in list)
        {
            if (item is not JObject obj)
            {
                context.Problem(item, "A component is an object");
                continue;
            }
            foreach (var property in obj.Properties().Where(p => !ComponentKeys.Contains(p.Name)))
                context.Problem(property, $"Unknown component key '{property.Name}'");
            var typeName = obj["type"]?.Type == JTokenType.String ? (string)obj["type"]! : string.Empty;
            var type = ComponentTypes.Find(typeName, out var problem);
            if (type is null)
            {
                context.Problem(obj["type"] ?? obj, problem!);
                continue;
            }
            var component = node.AddComponent(type);
            if (obj["enabled"] is { } enabled)
            {
                if (enabled.Type == JTokenType.Boolean)
                    component.Enabled = (bool)enabled;
                else
                    context.Problem(enabled, "Expected true or false");
            }
            var fields = obj["fields"];
            if (fields is not null and not JObject)
            {
                context.Problem(fields, "\"fields\" is an object");
                fields = null;
            }
            pending.Add(new Pending(component, (JObject?)fields, obj));
        }
    }

    // Fields are set once every node exists, so references may point anywhere in the tree.
    private static void Finish(List<Pending> pending, NodeTreeContext context, Func<string, Node?> findNode)
    {
        var values = new FieldValues(context, findNode);
        foreach (var item in pending)
            FinishOne(item, values, context);
    }

    private static void FinishOne(Pending item, FieldValues values, NodeTreeContext context)
    {
        var (component, fields, at) = item;
        var type = component.GetType();
        if (fields is not null)
            values.SetFields(component, fields, NodeCloner.DataFieldsOf(type), type.FullName!);
        CheckExpectations(component, fields, at, context);
    }

    private static void CheckExpectations(Component component, JObject? fields, JToken at, NodeTreeContext context)
    {
        var node = component.Node;
        var type = component.GetType();
        foreach (var required in type.GetCustomAttributes<RequiresNodesAttribute>(inherit: true))
        {
            foreach (var path in required.Paths)
            {
                if (node.FindChild(path) is null)
                    context.Problem(at, $"{type.Name} on '{node.Path}' expects a node '{path}' below it");
            }
        }
        foreach (var field in NodeCloner.DataFieldsOf(type))
        {
            if (field.FieldType != typeof(string) || field.GetValue(component) is not string { Length: > 0 } text)
                continue;
            var where = (JToken?)fields?.Property(field.Name) ?? at;
            if (field.IsDefined(typeof(NodePathAttribute)) && node.FindChild(text) is null)
                context.Problem(where, $"{type.Name}.{field.Name} names '{text}', which is no node below '{node.Path}'");
            if (field.IsDefined(typeof(LocalizationKeyAttribute)) && context.KnownTerms is { } terms && !terms.Contains(text))
                context.Problem(where, $"{type.Name}.{field.Name}: missing localisation key '{text}'");
        }
    }
}
