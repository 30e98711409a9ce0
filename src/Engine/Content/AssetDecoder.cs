using CardClient.Engine.Content.Templates;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Content;

/// <summary>Makes the loaded object of a stored file, by its ending (see <see cref="AssetNames.TypeForPath"/>).</summary>
public static class AssetDecoder
{
    /// <summary>
    /// The asset, or null when a template or scene cannot be read at all. Faults go to the context's
    /// problems; a template with faults is built without its faulty parts.
    /// </summary>
    public static Asset? Decode(string path, byte[] bytes, NodeTreeContext context)
    {
        var type = AssetNames.TypeForPath(path);
        if (type == typeof(TextAsset))
            return new TextAsset(path, bytes);
        if (type == typeof(Texture))
            return new Texture(path, bytes);
        if (type == typeof(AudioClip))
            return new AudioClip(path, bytes);
        if (type == typeof(Audio.AudioMixer))
            return Audio.AudioMixer.Read(path, bytes, context);
        if (type == typeof(FontAsset))
            return new FontAsset(path, bytes);
        if (type == typeof(BinaryAsset))
            return new BinaryAsset(path, bytes);
        if (type == typeof(Rendering.Shader))
            return Rendering.ShaderReader.Read(path, new TextAsset(path, bytes).Text, context);
        if (type == typeof(Rendering.Material))
            return Rendering.MaterialReader.Read(path, new TextAsset(path, bytes).Text, context);
        if (Animation.AnimationAssets.Handles(type))
            return Animation.AnimationAssets.Decode(type, path, bytes, context);
        var json = ReadJson(path, bytes, context);
        if (json is null)
            return null;
        // A scene's trees are built at each load (faults are logged then); lint builds them through BuildRoots.
        if (type == typeof(SceneAsset))
            return new SceneAsset(path, json, context.Assets);
        var root = NodeTreeReader.BuildTemplate(json, context);
        return root is null ? null : new Template(path, root);
    }

    /// <summary>A template is read in two parts: its text (safe on any thread), then its tree, built a step at a time.</summary>
    public static bool IsTemplate(string path) => AssetNames.TypeForPath(path) == typeof(Template);

    /// <summary>The JSON of a template or scene; touches nothing but the context's problems.</summary>
    public static JToken? ReadJson(string path, byte[] bytes, NodeTreeContext context) => context.Parse(new TextAsset(path, bytes).Text);
}
