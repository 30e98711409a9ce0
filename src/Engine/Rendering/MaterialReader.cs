using CardClient.Engine.Content.Templates;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Rendering;

/// <summary>
/// Reads a material file (".mat"): <c>{"shader": "name", "queue": 3000, "properties": {"_Color": "#FF8800"}}</c>.
/// The shader is a shader asset of the bundle (or of the loaded bundles), else one of the engine's
/// (<see cref="BuiltInShaders"/>); "queue" is optional (the shader's by default); every property must be
/// one the shader declares, with a value of its kind (see <see cref="PropertyValues"/>). Faults are problems
/// with their lines, and the material is still made, with a <see cref="Material.Fault"/>, so that its
/// renderers draw with the fallback material.
/// </summary>
public static class MaterialReader
{
    private static readonly HashSet<string> Keys = new(StringComparer.Ordinal) { "shader", "queue", "properties" };

    public static Material? Read(string path, string text, NodeTreeContext context)
    {
        var before = context.Problems.Count;
        var json = context.Parse(text);
        if (json is null)
            return new Material(path, BuiltInShaders.Error, "its file could not be read");
        if (json is not JObject obj)
        {
            context.Problem(json, "A material is a JSON object");
            return new Material(path, BuiltInShaders.Error, "its file could not be read");
        }
        foreach (var p in obj.Properties())
        {
            if (!Keys.Contains(p.Name))
                context.Problem(p, $"Unknown material key '{p.Name}'");
        }
        var shader = ReadShader(obj, context);
        var values = new List<(int Id, MaterialValue Value)>();
        if (obj["properties"] is { } properties)
        {
            if (properties is JObject bag)
            {
                foreach (var p in bag.Properties())
                {
                    if (shader?.FindProperty(p.Name) is not { } declared)
                    {
                        if (shader is not null)
                            context.Problem(p, $"The shader {shader.Name} has no property '{p.Name}'");
                        continue;
                    }
                    if (PropertyValues.TryRead(p.Value, declared.Kind, context.Assets, out var value, out var error))
                        values.Add((declared.Id, value));
                    else
                        context.Problem(p.Value, $"'{p.Name}': {error}");
                }
            }
            else
            {
                context.Problem(properties, "\"properties\" is an object of property names and values");
            }
        }
        int? queue = null;
        if (obj["queue"] is { } q)
        {
            if (q.Type == JTokenType.Integer && (int)q >= 0)
                queue = (int)q;
            else
                context.Problem(q, "\"queue\" is a whole number, 0 or more");
        }
        var fault = context.Problems.Count > before ? context.Problems[before].Message : null;
        var material = new Material(path, shader ?? BuiltInShaders.Error, fault);
        foreach (var (id, value) in values)
            material.Values.Set(id, value);
        if (queue is { } fixedQueue)
            material.RenderQueue = fixedQueue;
        return material;
    }

    private static Shader? ReadShader(JObject obj, NodeTreeContext context)
    {
        if (obj["shader"] is not { Type: JTokenType.String } token)
        {
            context.Problem((JToken?)obj["shader"] ?? obj, "A material names its \"shader\"");
            return null;
        }
        var name = (string)token!;
        if (context.Assets.FindAsset(name) is { } asset)
        {
            if (asset is Shader own)
                return own;
            context.Problem(token, $"The asset '{name}' is a {asset.GetType().Name}, not a shader");
            return null;
        }
        if (BuiltInShaders.Find(name) is { } builtIn)
            return builtIn;
        context.Problem(token, $"Missing shader '{name}'");
        return null;
    }
}
