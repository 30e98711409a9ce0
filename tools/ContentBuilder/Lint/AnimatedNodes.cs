/*
 * Finds the animation controllers in a bundle and the line that declares each, so that checks can
 * point at the source. The bundle is loaded after its dependencies, its templates and scenes are
 * turned into node trees, and the same JSON is read a second time for line numbers. The two
 * readings meet on the node path, so the paths built from the JSON must have the form of
 * Node.Path. Results are kept per bundle, and callers share the list they get.
 */
using System.Runtime.CompilerServices;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.ContentBuilder.Lint;

/// <summary>
/// The animation controllers placed in a bundle's templates and scenes, built as the client builds them
/// (with the bundle's dependencies), each with the file and line of its component. Faults of the files
/// themselves are the loading check's to report.
/// </summary>
internal static class AnimatedNodes
{
    /// <summary>
    /// Line is 0 when no line was found for the component; messages then name the file alone.
    /// </summary>
    public sealed record Placed(string SourceFile, int Line, Node Node, AnimationController Controller)
    {
        public string Where(string message) => Line > 0 ? $"{SourceFile}({Line}): {message}" : $"{SourceFile}: {message}";
    }

    // Each check asks for the same bundle: it is built once.
    private static readonly ConditionalWeakTable<BundleSource, List<Placed>> Built = new();

    /// <summary>
    /// The cache is keyed by the bundle object alone, so the input of the first call decides which
    /// dependencies are loaded. Callers need dependencies that resolve, as the checks using this
    /// demand through NeedsDependencies.
    /// </summary>
    public static List<Placed> Of(BundleSource bundle, LintInput input) =>
        Built.GetValue(bundle, b => Build(b, input.ByName));

    private static List<Placed> Build(BundleSource bundle, IReadOnlyDictionary<string, BundleSource> byName)
    {
        var registry = new BundleRegistry();
        // WithDependencies puts the bundle itself first, so Skip(1) leaves just the dependencies.
        // They are built for their effect on the shared registry, which the bundle loaded next is
        // given too.
        foreach (var dependency in LoadCheck.WithDependencies(bundle, byName).Skip(1))
            _ = new AssetBundle(Contents(dependency), registry);
        var loaded = new AssetBundle(Contents(bundle), registry);
        var placed = new List<Placed>();
        foreach (var entry in bundle.Entries)
        {
            var type = AssetNames.TypeForPath(entry.AssetPath);
            List<Node> roots;
            if (type == typeof(Template))
                roots = loaded.LoadAsset(AssetNames.FromPath(entry.AssetPath)) is Template t ? new List<Node> { t.Root } : new List<Node>();
            else if (type == typeof(SceneAsset))
                roots = (loaded.LoadAsset(AssetNames.FromPath(entry.AssetPath)) as SceneAsset)?.BuildRoots(new()) ?? new List<Node>();
            else
                continue;
            // Lines come from the raw bytes because the loaded nodes are not asked for any; a
            // scene holds its nodes under "roots", while a template is itself the root node.
            var lines = ComponentLines(entry.Data, type == typeof(SceneAsset));
            foreach (var node in roots.SelectMany(r => r.DescendantsAndSelf()))
            {
                if (node.GetComponent<AnimController>() is { Controller: { } controller })
                    placed.Add(new Placed(entry.SourceFile, lines.GetValueOrDefault(node.Path), node, controller));
            }
        }
        return placed;
    }

    private static BundleFileContents Contents(BundleSource bundle) =>
        new(bundle.Name, bundle.Entries.Select(e => new BundleFileEntry(e.AssetPath, e.Data)).ToList());

    // The line of the first controller component of each node path, read from the file itself.
    private static Dictionary<string, int> ComponentLines(byte[] data, bool scene)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        JToken json;
        try
        {
            using var reader = new JsonTextReader(new StringReader(System.Text.Encoding.UTF8.GetString(data)));
            json = JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load });
        }
        catch (JsonReaderException)
        {
            return lines;
        }
        var roots = scene ? (json["roots"] as JArray)?.ToList() ?? new List<JToken>() : new List<JToken> { json };
        foreach (var root in roots)
            Walk(root, null, lines);
        return lines;
    }

    /// <summary>
    /// Adds the lines of a node and its descendants, joining names with slashes: a child "Icon" of
    /// the root "Card" is stored as "Card/Icon". A node without a string name ends the walk there,
    /// children included, as no path can be formed for them.
    /// </summary>
    private static void Walk(JToken node, string? parent, Dictionary<string, int> lines)
    {
        if (node is not JObject obj || obj["name"] is not { Type: JTokenType.String } name)
            return;
        var path = parent is null ? (string)name! : $"{parent}/{(string)name!}";
        var controller = (obj["components"] as JArray)?.FirstOrDefault(c => (string?)c["type"] == typeof(AnimController).FullName);
        // TryAdd keeps the first line when siblings share a name and so a path.
        if (controller is IJsonLineInfo info && info.HasLineInfo())
            lines.TryAdd(path, info.LineNumber);
        foreach (var child in (obj["children"] as JArray) ?? new JArray())
            Walk(child, path, lines);
    }
}
