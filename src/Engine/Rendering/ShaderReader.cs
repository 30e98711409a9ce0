/*
 * Turns the text of one shader file into a Shader, collecting what is wrong with it in the
 * context's problem list. Read splits the text at its two marker lines, has ReadHead take the
 * queue, state and properties from the JSON before them, and runs CheckSource over both sources.
 * The helpers report a bad value and carry on with a fallback or without the entry, so one pass
 * can list several problems. Growth of that list during the pass is what marks the shader as
 * faulty, so a check that should make a shader unusable has to add a problem.
 */
using System.Numerics;
using CardClient.Engine.Content.Templates;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Rendering;

/// <summary>
/// Reads a shader file (".shader"): a JSON head with the render queue, the render state and the declared
/// properties, then the line "[vertex]" and the vertex source, then the line "[fragment]" and the
/// fragment source, both GLSL 330:
/// <code>
/// { "queue": 3000, "blend": "Alpha", "cull": "Off", "depthWrite": false,
///   "stencil": { "compare": "Equal", "pass": "Keep", "ref": "_StencilValue" },
///   "properties": [ { "name": "_Color", "kind": "Color", "default": [1, 1, 1, 1] },
///                   { "name": "_MainTex", "kind": "Texture", "default": "white" } ] }
/// [vertex]
/// #version 330
/// ...
/// </code>
/// Every fault is a problem with its line; a shader with faults is still made, with a <see cref="Shader.Fault"/>.
/// </summary>
public static class ShaderReader
{
    public const string VertexMarker = "[vertex]";
    public const string FragmentMarker = "[fragment]";

    /// <summary>
    /// Compared by exact case, so "Queue" is reported as unknown and the queue keeps its default. A
    /// new head key has to be added here as well as read in ReadHead.
    /// </summary>
    private static readonly HashSet<string> HeadKeys = new(StringComparer.Ordinal)
        { "queue", "blend", "cull", "depthWrite", "depthTest", "colorWrite", "stencil", "properties" };

    private static readonly HashSet<string> PropertyKeys = new(StringComparer.Ordinal) { "name", "kind", "default" };
    private static readonly HashSet<string> StencilKeys = new(StringComparer.Ordinal) { "compare", "pass", "ref" };

    public static Shader Read(string path, string text, NodeTreeContext context)
    {
        // The list may already hold problems from earlier reads; this count separates them from
        // the ones found here.
        var before = context.Problems.Count;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        // The whole line must be the marker, apart from surrounding blanks, and the first such
        // line counts.
        var vertexAt = Array.FindIndex(lines, l => l.Trim() == VertexMarker);
        var fragmentAt = Array.FindIndex(lines, l => l.Trim() == FragmentMarker);
        var properties = new List<ShaderProperty>();
        var queue = RenderQueue.Geometry;
        var state = RenderState.Opaque;
        // Without both markers in this order the ranges cut out below would be meaningless, so
        // reading stops with empty sources.
        if (vertexAt < 0 || fragmentAt < 0 || fragmentAt < vertexAt)
        {
            Problem(context, lines.Length, $"A shader has a JSON head, then a line \"{VertexMarker}\" with the vertex source, then a line \"{FragmentMarker}\" with the fragment source");
            return new Shader(path, string.Empty, string.Empty, null, queue, state, "its file could not be read", 1, 1);
        }
        // The head starts at the file's first line, so line positions in the JSON are also
        // positions in the file.
        var head = context.Parse(string.Join('\n', lines, 0, vertexAt));
        if (head is JObject obj)
            ReadHead(obj, context, properties, ref queue, ref state);
        else if (head is not null)
            context.Problem(head, "The head of a shader is a JSON object");
        var vertex = string.Join('\n', lines, vertexAt + 1, fragmentAt - vertexAt - 1);
        var fragment = string.Join('\n', lines, fragmentAt + 1, lines.Length - fragmentAt - 1);
        CheckSource(vertex, vertexAt + 2, "vertex", context);
        CheckSource(fragment, fragmentAt + 2, "fragment", context);
        // The first problem of this read becomes the fault: with 4 problems before and 6 now, it
        // is the one at index 4.
        var fault = context.Problems.Count > before ? context.Problems[before].Message : null;
        // The constructor throws when two properties share an id. The retry passes no properties,
        // so that check cannot throw again.
        try
        {
            return new Shader(path, vertex, fragment, properties, queue, state, fault, vertexAt + 2, fragmentAt + 2);
        }
        catch (ArgumentException e)
        {
            Problem(context, 1, e.Message);
            return new Shader(path, vertex, fragment, null, queue, state, e.Message, vertexAt + 2, fragmentAt + 2);
        }
    }

    /// <summary>
    /// The order of steps matters: the queue picks the base state, the single state keys then
    /// override it, and the stencil comes after the properties because it may refer to one.
    /// </summary>
    private static void ReadHead(JObject head, NodeTreeContext context, List<ShaderProperty> properties, ref int queue, ref RenderState state)
    {
        foreach (var p in head.Properties())
        {
            if (!HeadKeys.Contains(p.Name))
                context.Problem(p, $"Unknown shader key '{p.Name}'");
        }
        if (head["queue"] is { } q)
        {
            if (q.Type == JTokenType.Integer && (int)q >= 0)
                queue = (int)q;
            else
                context.Problem(q, "\"queue\" is a whole number, 0 or more");
        }
        // Transparent queues blend and leave depth alone unless the head says otherwise.
        if (RenderQueue.IsTransparent(queue))
            state = RenderState.Transparent;
        // Each key falls back to the value already in the state, so a transparent queue with only
        // "depthWrite": true keeps the other transparent settings.
        state = state with
        {
            Blend = Enum<BlendMode>(head, "blend", state.Blend, context),
            Cull = Enum<CullMode>(head, "cull", state.Cull, context),
            DepthTest = Enum<DepthTest>(head, "depthTest", state.DepthTest, context),
            DepthWrite = Flag(head, "depthWrite", state.DepthWrite, context),
            ColorWrite = Flag(head, "colorWrite", state.ColorWrite, context),
        };
        // Entries that are faulty or repeat a name are reported and left out; the first
        // declaration of a name stays.
        if (head["properties"] is { } list)
        {
            if (list is JArray array)
            {
                foreach (var item in array)
                {
                    if (ReadProperty(item, context) is { } property)
                    {
                        if (properties.Exists(x => x.Name == property.Name))
                            context.Problem(item, $"The property '{property.Name}' is declared twice");
                        else
                            properties.Add(property);
                    }
                }
            }
            else
            {
                context.Problem(list, "\"properties\" is a list");
            }
        }
        if (head["stencil"] is { } stencil)
            state = state with { Stencil = ReadStencil(stencil, properties, context) };
    }

    /// <summary>
    /// Gives null when no property can be made from the item. An unknown key is reported, but the
    /// property is still made.
    /// </summary>
    private static ShaderProperty? ReadProperty(JToken item, NodeTreeContext context)
    {
        if (item is not JObject obj || obj["name"] is not { Type: JTokenType.String } nameToken || obj["kind"] is not { Type: JTokenType.String } kindToken)
        {
            context.Problem(item, "A property is {\"name\": text, \"kind\": Float, Int, Color, Vector or Texture, \"default\": value}");
            return null;
        }
        foreach (var p in obj.Properties())
        {
            if (!PropertyKeys.Contains(p.Name))
                context.Problem(p, $"Unknown property key '{p.Name}'");
        }
        var name = (string)nameToken!;
        // TryParse also accepts numbers as text, so "7" would parse; IsDefined turns it down
        // because no kind has that value.
        if (!System.Enum.TryParse<ShaderPropertyKind>((string)kindToken!, false, out var kind) || !System.Enum.IsDefined(kind))
        {
            context.Problem(kindToken, $"'{kindToken}' is not a property kind (Float, Int, Color, Vector, Texture)");
            return null;
        }
        var token = obj["default"];
        // A colour without a default is opaque white and other kinds are zero; for a texture the
        // ShaderProperty constructor puts in the white texture.
        if (token is null)
            return new ShaderProperty(name, kind, kind == ShaderPropertyKind.Color ? Vector4.One : Vector4.Zero);
        if (!PropertyValues.TryRead(token, kind, context.Assets, out var value, out var error))
        {
            context.Problem(token, $"The default of '{name}': {error}");
            return null;
        }
        return new ShaderProperty(name, kind, value.Vector, value.Texture);
    }

    /// <summary>
    /// Gives null, and so a state without a stencil, when the token is no object or its reference
    /// is unusable.
    /// </summary>
    private static StencilState? ReadStencil(JToken token, List<ShaderProperty> properties, NodeTreeContext context)
    {
        if (token is not JObject obj)
        {
            context.Problem(token, "\"stencil\" is {\"compare\", \"pass\", \"ref\"}");
            return null;
        }
        foreach (var p in obj.Properties())
        {
            if (!StencilKeys.Contains(p.Name))
                context.Problem(p, $"Unknown stencil key '{p.Name}'");
        }
        var compare = Enum<StencilCompare>(obj, "compare", StencilCompare.Always, context);
        var pass = Enum<StencilOperation>(obj, "pass", StencilOperation.Keep, context);
        // A missing "ref" is the null case. A JSON null is a token of its own and lands in the
        // last case, as do 256 and -1.
        switch (obj["ref"])
        {
            case null:
                return new StencilState(compare, pass);
            case { Type: JTokenType.Integer } number when (int)number is >= 0 and <= 255:
                return new StencilState(compare, pass, (int)number);
            case { Type: JTokenType.String } named:
                var name = (string)named!;
                // An undeclared name is only reported: the stencil state still carries it, and the
                // added problem gives the shader its fault.
                if (!properties.Exists(x => x.Name == name && x.Kind == ShaderPropertyKind.Int))
                    context.Problem(named, $"The stencil reference '{name}' is not a declared Int property");
                return new StencilState(compare, pass, 0, name);
            case var other:
                context.Problem(other, "The stencil \"ref\" is a number from 0 to 255 or the name of an Int property");
                return null;
        }
    }

    /// <summary>
    /// Looks at the text alone and compiles nothing. firstLine is the file line, counted from 1, on
    /// which the source starts.
    /// </summary>
    private static void CheckSource(string source, int firstLine, string stage, NodeTreeContext context)
    {
        var lines = source.Split('\n');
        var first = Array.FindIndex(lines, l => l.Trim().Length > 0);
        if (first < 0)
        {
            Problem(context, firstLine, $"The {stage} source is empty");
            return;
        }
        if (!lines[first].Trim().StartsWith("#version 330", StringComparison.Ordinal))
            Problem(context, firstLine + first, $"The {stage} source starts with \"#version 330\"");
        if (!source.Contains("void main", StringComparison.Ordinal))
            Problem(context, firstLine, $"The {stage} source has no main function");
    }

    /// <summary>
    /// Gives the fallback when the key is missing, and also, after reporting it, when the value is
    /// not the exact name of a member. The method hides the type's name in this class, hence
    /// System.Enum inside it.
    /// </summary>
    private static T Enum<T>(JObject obj, string key, T fallback, NodeTreeContext context) where T : struct, Enum
    {
        if (obj[key] is not { } token)
            return fallback;
        if (token.Type == JTokenType.String && System.Enum.TryParse<T>((string)token!, false, out var value) && System.Enum.IsDefined(value))
            return value;
        context.Problem(token, $"\"{key}\" is one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return fallback;
    }

    /// <summary>
    /// Takes JSON booleans only: the text "true" or the number 1 is reported and the fallback kept.
    /// </summary>
    private static bool Flag(JObject obj, string key, bool fallback, NodeTreeContext context)
    {
        if (obj[key] is not { } token)
            return fallback;
        if (token.Type == JTokenType.Boolean)
            return (bool)token;
        context.Problem(token, $"\"{key}\" is true or false");
        return fallback;
    }

    /// <summary>
    /// For problems that have no JSON token to take a line from; line counts from 1 in the whole
    /// file, not within a source.
    /// </summary>
    private static void Problem(NodeTreeContext context, int line, string message) =>
        context.Problems.Add(new Content.Templates.ContentProblem(context.File, line, message));
}
