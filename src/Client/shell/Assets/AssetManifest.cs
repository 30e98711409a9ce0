using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Rendering;

namespace CardClient.Shell;

/// <summary>One asset a bundle manifest lists: its name (file name without folder and ending) and kind.</summary>
public sealed class AssetManifest
{
    /// <summary>The kind of an asset, from the ending of its path.</summary>
    public enum Type
    {
        Unknown = 0,
        Audio = 1,
        Texture = 2,
        Scene = 3,
        Blueprint = 4,
        Text = 5,
        Font = 6,
        Shader = 7,
        Material = 8,
        Asset = 9,
    }

    // Tested in this order on the end of the whole path, case-sensitive.
    private static readonly (Type Kind, string[] Endings)[] EndingOrder =
    {
        (Type.Blueprint, new[] { AssetNames.TemplateExtension[1..] }),
        (Type.Texture, new[] { "png", "tif", "tga" }),
        (Type.Scene, new[] { AssetNames.SceneExtension[1..] }),
        (Type.Text, new[] { "json", "txt", "xml" }),
        (Type.Audio, new[] { "mixer", "wav" }),
        (Type.Shader, new[] { "shader" }),
        (Type.Font, new[] { "ttf", "otf" }),
        (Type.Material, new[] { "mat" }),
        // The engine's own data assets: animation clips, controllers and curves among them.
        (Type.Asset, new[] { "asset", "anim", "controller", "curve" }),
    };

    public AssetManifest(string name, Type assetType)
    {
        Name = name;
        AssetType = assetType;
    }

    public string Name { get; }
    public Type AssetType { get; }

    public bool IsEqual(string name, Type kind) => Name == name && AssetType == kind;

    /// <summary>The kind of a path by its ending; an unknown ending is warned about and gives <see cref="Type.Unknown"/>.</summary>
    public static Type FromPath(string path)
    {
        foreach (var (kind, endings) in EndingOrder)
        {
            if (endings.Any(e => path.EndsWith(e, StringComparison.Ordinal)))
                return kind;
        }
        GameDebug.Warning("Unknown Asset Extension: {0}", path);
        return Type.Unknown;
    }

    /// <summary>The kind of a loaded object's type (none and types without a kind give <see cref="Type.Unknown"/>).</summary>
    public static Type FromType(System.Type? type)
    {
        if (type is null)
            return Type.Unknown;
        if (typeof(AudioClip).IsAssignableFrom(type) || typeof(Engine.Audio.AudioMixer).IsAssignableFrom(type)) return Type.Audio;
        if (typeof(Texture).IsAssignableFrom(type)) return Type.Texture;
        if (typeof(SceneAsset).IsAssignableFrom(type)) return Type.Scene;
        if (typeof(Template).IsAssignableFrom(type)) return Type.Blueprint;
        if (typeof(TextAsset).IsAssignableFrom(type)) return Type.Text;
        if (typeof(FontAsset).IsAssignableFrom(type)) return Type.Font;
        if (typeof(Shader).IsAssignableFrom(type)) return Type.Shader;
        if (typeof(Material).IsAssignableFrom(type)) return Type.Material;
        return Type.Unknown;
    }

    /// <summary>The object type of a kind; kinds the engine keeps as bytes (unknown, asset) give none.</summary>
    public static System.Type? ToType(Type kind) => kind switch
    {
        Type.Audio => typeof(AudioClip),
        Type.Texture => typeof(Texture),
        Type.Scene => typeof(SceneAsset),
        Type.Blueprint => typeof(Template),
        Type.Text => typeof(TextAsset),
        Type.Font => typeof(FontAsset),
        Type.Shader => typeof(Shader),
        Type.Material => typeof(Material),
        _ => null,
    };

    public override string ToString() => $"{Name} ({AssetType})";
}
