namespace CardClient.Engine.Content;

/// <summary>How a stored path names its asset, and which file endings stand for templates and scenes.</summary>
public static class AssetNames
{
    /// <summary>The ending of a template of a node tree.</summary>
    public const string TemplateExtension = ".template";

    /// <summary>The ending of a scene.</summary>
    public const string SceneExtension = ".scene";

    /// <summary>The part after the last "/", up to the last "." that follows it (all of it when there is none).</summary>
    public static string FromPath(string path)
    {
        var slash = path.LastIndexOf('/');
        var file = slash < 0 ? path : path[(slash + 1)..];
        var dot = file.LastIndexOf('.');
        return dot < 0 ? file : file[..dot];
    }

    /// <summary>The object type a stored file becomes when loaded.</summary>
    public static Type TypeForPath(string path)
    {
        var ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        if (Animation.AnimationAssets.TypeForExtension(ext) is { } animation)
            return animation;
        return ext switch
        {
            TemplateExtension => typeof(Template),
            SceneExtension => typeof(SceneAsset),
            ".json" or ".txt" or ".xml" => typeof(TextAsset),
            ".png" or ".tga" or ".tif" => typeof(Texture),
            ".wav" => typeof(AudioClip),
            ".mixer" => typeof(Audio.AudioMixer),
            ".shader" => typeof(Rendering.Shader),
            ".mat" => typeof(Rendering.Material),
            ".ttf" or ".otf" => typeof(FontAsset),
            _ => typeof(BinaryAsset),
        };
    }
}
