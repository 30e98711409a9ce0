using CardClient.Engine;
using System.Text;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace CardClient.Fx;

/// <summary>
/// Opens a bundle straight from its source folder shipped beside the program ("SampleBundles/{name}"), for
/// the sample screens that are shown without a content host. Image descriptions are drawn as the content
/// tool draws them; sounds are not generated, so bundles with tones cannot be opened so.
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
            .Select(f => Entry(name, f, File.ReadAllBytes(Path.Combine(root, f))))
            .OfType<BundleFileEntry>()
            .ToList();
        return new AssetBundle(new BundleFileContents(name, entries), runtime.Bundles);
    }

    /// <summary>The stored entry of a source file: an image description becomes its PNG; a faulty one is left out (logged).</summary>
    private static BundleFileEntry? Entry(string bundle, string file, byte[] bytes)
    {
        if (!file.EndsWith(ImageDescription.Ending, StringComparison.Ordinal))
            return new BundleFileEntry($"Assets/{bundle}/{file}", bytes);
        var faults = new List<string>();
        DrawnImage? image = null;
        try
        {
            if (JToken.Parse(Encoding.UTF8.GetString(bytes)) is JObject root)
                image = ImageDescription.Draw(root, (_, message) => faults.Add(message));
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            faults.Add(e.Message);
        }
        if (image is null)
        {
            PlatformLog.Error($"The image description {bundle}/{file} cannot be drawn: {string.Join("; ", faults)}", "Content");
            return null;
        }
        return new BundleFileEntry($"Assets/{bundle}/{file[..^ImageDescription.Ending.Length]}.png", PngEncoder.Encode(image.Width, image.Height, image.Pixels));
    }
}
