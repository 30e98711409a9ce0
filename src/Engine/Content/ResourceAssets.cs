using System.Text;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Content;

/// <summary>
/// The resource folder's files as assets, loaded by name: a relative path without its ending
/// ("Localization/English.terms") or with it. Each file becomes the same kind of object a bundle makes of
/// it, once; later loads give the same object. Templates here may name other resources by such names. A
/// sound description ("X.tone.json") is the sound it describes, rendered at its first load, as the content
/// tool renders those of the bundles.
/// </summary>
public sealed class ResourceAssets : IAssetResolver
{
    private readonly ResourceFolder _folder;
    private readonly Dictionary<string, Asset?> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _decoding = new(StringComparer.Ordinal);

    public ResourceAssets(ResourceFolder folder) => _folder = folder;

    /// <summary>The asset of that name, or null when no file has it (or it cannot be read).</summary>
    public Asset? Load(string name)
    {
        var file = FileOf(name);
        if (file is null)
            return null;
        if (_loaded.TryGetValue(file, out var asset))
            return asset;
        if (_folder.ReadBytes(file) is not { } bytes || !_decoding.Add(file))
            return null;
        try
        {
            var context = new NodeTreeContext(file, this);
            asset = file.EndsWith(ToneDescription.Ending, StringComparison.Ordinal) ? Tone(file, bytes) : AssetDecoder.Decode(file, bytes, context);
            foreach (var problem in context.Problems)
                PlatformLog.Error(problem.ToString(), "Content");
            _loaded[file] = asset;
            return asset;
        }
        finally
        {
            _decoding.Remove(file);
        }
    }

    public T? Load<T>(string name) where T : Asset => Load(name) as T;

    public TextAsset? LoadText(string name) => Load<TextAsset>(name);

    /// <summary>Every asset directly in a folder, in ordinal order of file names.</summary>
    public Asset[] LoadAll(string folder) => _folder.List(folder).Select(Load).OfType<Asset>().ToArray();

    Asset? IAssetResolver.FindAsset(string name) => Load(name);

    /// <summary>The clip a sound description renders; none (logged) for a faulty one.</summary>
    private static AudioClip? Tone(string file, byte[] bytes)
    {
        var faults = new List<string>();
        byte[]? wave = null;
        try
        {
            if (JToken.Parse(Encoding.UTF8.GetString(bytes)) is JObject root)
                wave = ToneDescription.Render(root, (_, message) => faults.Add(message));
            else
                faults.Add("A description is an object");
        }
        catch (JsonException e)
        {
            faults.Add(e.Message);
        }
        if (wave is null)
        {
            PlatformLog.Error($"The sound description {file} cannot be rendered: {string.Join("; ", faults)}", "Content");
            return null;
        }
        return new AudioClip(file[..^ToneDescription.Ending.Length] + ".wav", wave);
    }

    /// <summary>The name a stored file is loaded by: a description goes by the name of what it describes.</summary>
    private static string StemOf(string file) =>
        AssetNames.FromPath(file.EndsWith(ToneDescription.Ending, StringComparison.Ordinal) ? file[..^ToneDescription.Ending.Length] : file);

    private string? FileOf(string name)
    {
        var normal = name.Replace('\\', '/').Trim('/');
        if (normal.Length == 0)
            return null;
        if (_folder.Exists(normal))
            return normal;
        var slash = normal.LastIndexOf('/');
        var folder = slash < 0 ? string.Empty : normal[..slash];
        var stem = slash < 0 ? normal : normal[(slash + 1)..];
        return _folder.List(folder).FirstOrDefault(f => StemOf(f) == stem);
    }
}
