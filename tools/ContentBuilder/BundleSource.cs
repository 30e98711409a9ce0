/*
 * Turns one bundle folder into a list of asset entries and declared dependencies for the content
 * build. Read checks the folder name, has ReadSettings parse the optional settings, then loads the
 * remaining files, replacing descriptions with their generated assets. Content faults are
 * collected in the shared BuildResult instead of thrown, so one run can report many, and
 * ContentBuild writes nothing once any error is there.
 */
using System.Text.RegularExpressions;
using CardClient.ContentBuilder.Generators;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.ContentBuilder;

/// <summary>
/// The sources of one bundle: the folder bundles/{name}/ with an optional "bundle.json"
/// (<c>{"dependencies": ["common"]}</c>) and every other file below it, in ordinal order of paths. Files
/// ending in ".image.json" and ".tone.json" are descriptions from which a PNG or a WAV is generated.
/// </summary>
internal sealed partial class BundleSource
{
    public const string SettingsFile = "bundle.json";

    private BundleSource(string name, string folder)
    {
        Name = name;
        Folder = folder;
    }

    public string Name { get; }
    public string Folder { get; }
    /// <summary>
    /// Each name keeps its line in the settings file, so a finding about it can point there.
    /// </summary>
    public List<(string Name, int Line)> Dependencies { get; } = new();
    public List<SourceEntry> Entries { get; } = new();

    /// <summary>The settings file (relative to the content folder), for messages.</summary>
    public string SettingsPath => $"bundles/{Name}/{SettingsFile}";

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex BundleName();

    /// <summary>
    /// Returns null only for a bad folder name, which the caller filters out. After a settings
    /// fault it still returns a source, so the files are read and checked too.
    /// </summary>
    public static BundleSource? Read(string contentRoot, string folder, BuildResult result)
    {
        var name = Path.GetFileName(folder);
        var relative = $"bundles/{name}";
        if (!BundleName().IsMatch(name))
        {
            result.Errors.Add(new Finding(relative, 0, $"A bundle name is lower-case letters, digits and '_': '{name}'"));
            return null;
        }
        var source = new BundleSource(name, folder);
        source.ReadSettings(result);
        // Separators become '/' before sorting, so order and asset paths are the same on every
        // platform. Only the top-level settings file is left out; a "bundle.json" in a subfolder
        // is an ordinary asset.
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => f != SettingsFile)
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var sourceFile = $"{relative}/{file}";
            var data = File.ReadAllBytes(Path.Combine(folder, file));
            // A generated asset takes the path the generator gives it but keeps the description as
            // its source file. A description that yields nothing adds no entry, so its JSON is
            // never packed as an asset. Other files go in unchanged: icons/a.png in bundle ui
            // becomes Assets/ui/icons/a.png.
            var generated = GeneratedAssets.TryGenerate(file, data, sourceFile, result);
            if (generated is { } made)
                source.Entries.Add(new SourceEntry($"Assets/{name}/{made.Path}", made.Data, sourceFile));
            else if (!GeneratedAssets.IsDescription(file))
                source.Entries.Add(new SourceEntry($"Assets/{name}/{file}", data, sourceFile));
        }
        return source;
    }

    private void ReadSettings(BuildResult result)
    {
        var path = Path.Combine(Folder, SettingsFile);
        if (!File.Exists(path))
            return;
        JToken token;
        try
        {
            using var reader = new JsonTextReader(new StringReader(File.ReadAllText(path)));
            token = JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load });
        }
        catch (JsonReaderException e)
        {
            result.Errors.Add(new Finding(SettingsPath, e.LineNumber, e.Message));
            return;
        }
        if (token is not JObject settings)
        {
            result.Errors.Add(new Finding(SettingsPath, Line(token), "The bundle settings are an object"));
            return;
        }
        // Unknown settings are each reported without stopping, so the dependencies are still read.
        foreach (var property in settings.Properties().Where(p => p.Name != "dependencies"))
            result.Errors.Add(new Finding(SettingsPath, Line(property), $"Unknown bundle setting '{property.Name}'"));
        if (settings["dependencies"] is not { } dependencies)
            return;
        // An explicit null is a JSON token, not a missing key, so it is reported here. One entry
        // that is not a string rejects the whole list.
        if (dependencies is not JArray list || list.Any(d => d.Type != JTokenType.String))
        {
            result.Errors.Add(new Finding(SettingsPath, Line(dependencies), "\"dependencies\" is a list of bundle names"));
            return;
        }
        foreach (var dependency in list)
            Dependencies.Add(((string)dependency!, Line(dependency)));
    }

    /// <summary>
    /// Gives 0 for a null token or one without line information, and Finding then shows the file
    /// name alone.
    /// </summary>
    internal static int Line(JToken? token) => token is IJsonLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;
}
