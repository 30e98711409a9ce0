using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;

namespace CardClient.Engine.Animation;

/// <summary>The animation kinds of content: clips (".anim"), controllers (".controller") and curves (".curve"), all JSON.</summary>
public static class AnimationAssets
{
    public const string ClipExtension = ".anim";
    public const string ControllerExtension = ".controller";
    public const string CurveExtension = ".curve";

    /// <summary>The asset type of a file ending, or null when it is none of these.</summary>
    public static Type? TypeForExtension(string extension) => extension switch
    {
        ClipExtension => typeof(AnimationClip),
        ControllerExtension => typeof(AnimationController),
        CurveExtension => typeof(CurveAsset),
        _ => null,
    };

    public static bool Handles(Type assetType) =>
        assetType == typeof(AnimationClip) || assetType == typeof(AnimationController) || assetType == typeof(CurveAsset);

    /// <summary>The asset, or null when its JSON cannot be read at all; faults go to the context's problems.</summary>
    public static Asset? Decode(Type assetType, string path, byte[] bytes, NodeTreeContext context)
    {
        var json = context.Parse(new TextAsset(path, bytes).Text);
        if (json is null)
            return null;
        if (assetType == typeof(AnimationClip))
            return ClipReader.Read(path, json, context);
        if (assetType == typeof(AnimationController))
            return ControllerReader.Read(path, json, context);
        return CurveReader.Read(json, context) is { } curve ? new CurveAsset(path, curve) : null;
    }
}
