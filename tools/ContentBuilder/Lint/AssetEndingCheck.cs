namespace CardClient.ContentBuilder.Lint;

/// <summary>File endings the client knows; any other is only a warning, since such a file is still found by name.</summary>
internal sealed class AssetEndingCheck : LintCheck
{
    private static readonly string[] KnownEndings =
        { "template", "png", "tif", "tga", "scene", "json", "txt", "xml", "mixer", "wav", "shader", "ttf", "otf", "mat", "asset", "anim", "controller", "curve" };

    public override void Run(LintInput input, BuildResult result)
    {
        foreach (var bundle in input.Bundles)
        {
            foreach (var entry in bundle.Entries.Where(e => !KnownEndings.Any(k => e.AssetPath.EndsWith(k, StringComparison.Ordinal))))
                result.Warnings.Add(new Finding(entry.SourceFile, 0, $"Unknown Asset Extension: {entry.AssetPath} (it is found by name only)"));
        }
    }
}
