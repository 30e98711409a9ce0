using CardClient.Engine;
using CardClient.Engine.Bundles;

namespace CardClient.Fx;

/// <summary>
/// Opens a bundle straight from its source folder shipped beside the program ("SampleBundles/{name}"), for
/// the sample screens that are shown without a content host. Only bundles whose files need no generating
/// (shaders, materials, templates) can be opened so.
/// </summary>
internal static class SampleBundle
{
    public const string Folder = "SampleBundles";

    public static AssetBundle? Open(EngineRuntime runtime, string name)
    {
        if (runtime.Bundles.Loaded.FirstOrDefault(b => b.Name == name) is { } loaded)
            return loaded;
        var root = Path.Combine(AppContext.BaseDirectory, Folder, name);
        if (!Directory.Exists(root))
            return null;
        var entries = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => f != "bundle.json")
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => new BundleFileEntry($"Assets/{name}/{f}", File.ReadAllBytes(Path.Combine(root, f))))
            .ToList();
        return new AssetBundle(new BundleFileContents(name, entries), runtime.Bundles);
    }
}
