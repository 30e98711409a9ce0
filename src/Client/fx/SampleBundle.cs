using CardClient.Engine;
using System.Text;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace CardClient.Fx;

/// <summary>
/// Opens a bundle straight from its source folder shipped beside the program ("SampleBundles/{name}"), for
/// the sample screens that are shown without a content host. Image and sound descriptions are made into
/// their PNG and WAV as the content tool makes them.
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

    /// <summary>
    /// The stored entry of a source file: an image description becomes its PNG and a sound description its
    /// WAV, as the content tool makes them; a faulty one is left out (logged).
    /// </summary>
    private static BundleFileEntry? Entry(string bundle, string file, byte[] bytes)
    {
        if (file.EndsWith(ImageDescription.Ending, StringComparison.Ordinal))
        {
            return Generated(bundle, file, bytes, ImageDescription.Ending, ".png", "image description", "drawn",
                (root, fault) => ImageDescription.Draw(root, fault) is { } image ? PngEncoder.Encode(image.Width, image.Height, image.Pixels) : null);
        }
        if (file.EndsWith(ToneDescription.Ending, StringComparison.Ordinal))
            return Generated(bundle, file, bytes, ToneDescription.Ending, ".wav", "sound description", "rendered", ToneDescription.Render);
        return new BundleFileEntry($"Assets/{bundle}/{file}", bytes);
    }

    private static BundleFileEntry? Generated(string bundle, string file, byte[] bytes, string ending, string madeEnding, string what, string made,
        Func<JObject, Action<JToken, string>, byte[]?> make)
    {
        var faults = new List<string>();
        byte[]? output = null;
        try
        {
            if (JToken.Parse(Encoding.UTF8.GetString(bytes)) is JObject root)
                output = make(root, (_, message) => faults.Add(message));
            else
                faults.Add("A description is an object");
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            faults.Add(e.Message);
        }
        if (output is null)
        {
            PlatformLog.Error($"The {what} {bundle}/{file} cannot be {made}: {string.Join("; ", faults)}", "Content");
            return null;
        }
        return new BundleFileEntry($"Assets/{bundle}/{file[..^ending.Length]}{madeEnding}", output);
    }
}
