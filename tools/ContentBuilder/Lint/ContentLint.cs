using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;

namespace CardClient.ContentBuilder.Lint;

/// <summary>
/// The checks every build runs before it writes a bundle: bundle settings and dependencies (known, no
/// cycles), asset names (one per bundle and one across bundles, since loads name assets without their
/// bundle), file endings the client knows, and every template and scene loaded as the client would load
/// it, with the assets of its own bundle and its dependencies only: unknown component types and fields,
/// values that do not fit, missing nodes and assets, node paths a component expects, and localisation keys.
/// </summary>
internal static class ContentLint
{
    private static readonly string[] KnownEndings =
        { "template", "png", "tif", "tga", "scene", "json", "txt", "xml", "mixer", "wav", "shader", "ttf", "otf", "mat", "asset", "anim", "controller", "curve" };

    public static void Check(IReadOnlyList<BundleSource> bundles, IReadOnlySet<string>? terms, BuildResult result)
    {
        var byName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        var dependenciesOk = CheckDependencies(bundles, byName, result);
        CheckNames(bundles, result);
        foreach (var bundle in bundles)
        {
            foreach (var entry in bundle.Entries.Where(e => !KnownEndings.Any(k => e.AssetPath.EndsWith(k, StringComparison.Ordinal))))
                result.Warnings.Add(new Finding(entry.SourceFile, 0, $"Unknown Asset Extension: {entry.AssetPath} (it is found by name only)"));
        }
        if (!dependenciesOk)
            return;
        foreach (var bundle in bundles)
        {
            LoadEverything(bundle, byName, terms, result);
            ClipPathLint.Check(bundle, byName, result);
            ClipEventReceiverLint.Check(bundle, byName, result);
        }
    }

    /// <summary>Each bundle in the order of its name and its dependencies, transitively (none twice).</summary>
    public static List<BundleSource> WithDependencies(BundleSource bundle, IReadOnlyDictionary<string, BundleSource> byName)
    {
        var seen = new List<BundleSource>();
        void Visit(BundleSource b)
        {
            if (seen.Contains(b))
                return;
            seen.Add(b);
            foreach (var (name, _) in b.Dependencies)
            {
                if (byName.TryGetValue(name, out var d))
                    Visit(d);
            }
        }
        Visit(bundle);
        return seen;
    }

    private static bool CheckDependencies(IReadOnlyList<BundleSource> bundles, Dictionary<string, BundleSource> byName, BuildResult result)
    {
        var ok = true;
        foreach (var bundle in bundles)
        {
            foreach (var (name, line) in bundle.Dependencies)
            {
                if (name == bundle.Name)
                {
                    result.Errors.Add(new Finding(bundle.SettingsPath, line, $"The bundle '{bundle.Name}' depends on itself"));
                    ok = false;
                }
                else if (!byName.ContainsKey(name))
                {
                    result.Errors.Add(new Finding(bundle.SettingsPath, line, $"Unknown dependency '{name}': there is no bundle of that name"));
                    ok = false;
                }
            }
        }
        if (!ok)
            return false;
        foreach (var bundle in bundles)
        {
            if (FindCycle(bundle, byName, new List<string>()) is { } cycle)
            {
                var line = bundle.Dependencies.First(d => d.Name == cycle[1]).Line;
                result.Errors.Add(new Finding(bundle.SettingsPath, line, "Circular dependencies: " + string.Join(" -> ", cycle)));
                ok = false;
            }
        }
        return ok;
    }

    private static List<string>? FindCycle(BundleSource bundle, Dictionary<string, BundleSource> byName, List<string> path)
    {
        if (path.Contains(bundle.Name))
            return path[0] == bundle.Name ? path.Append(bundle.Name).ToList() : null;
        path.Add(bundle.Name);
        foreach (var (name, _) in bundle.Dependencies)
        {
            if (FindCycle(byName[name], byName, path) is { } cycle)
                return cycle;
        }
        path.RemoveAt(path.Count - 1);
        return null;
    }

    private static void CheckNames(IReadOnlyList<BundleSource> bundles, BuildResult result)
    {
        var owners = new Dictionary<string, (string Bundle, string Source)>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            foreach (var entry in bundle.Entries)
            {
                var name = AssetNames.FromPath(entry.AssetPath);
                if (!owners.TryGetValue(name, out var first))
                {
                    owners[name] = (bundle.Name, entry.SourceFile);
                    continue;
                }
                var where = first.Bundle == bundle.Name ? "in this bundle" : $"in the bundle '{first.Bundle}'";
                result.Errors.Add(new Finding(entry.SourceFile, 0, $"The asset name '{name}' is taken {where} already ({first.Source})"));
            }
        }
    }

    private static void LoadEverything(BundleSource bundle, IReadOnlyDictionary<string, BundleSource> byName,
        IReadOnlySet<string>? terms, BuildResult result)
    {
        var registry = new BundleRegistry();
        var chain = WithDependencies(bundle, byName);
        foreach (var dependency in chain.Skip(1))
            _ = new AssetBundle(Contents(dependency), registry);
        var loaded = new AssetBundle(Contents(bundle), registry) { KnownTerms = terms };
        var problems = new List<ContentProblem>();
        foreach (var name in loaded.AssetNames)
            loaded.LoadAsset(name);
        foreach (var name in loaded.SceneNames)
            (loaded.LoadAsset(name) as SceneAsset)?.BuildRoots(problems, terms);
        var sources = bundle.Entries.ToDictionary(e => e.AssetPath, e => e.SourceFile, StringComparer.Ordinal);
        foreach (var problem in loaded.Problems.Concat(problems))
            result.Errors.Add(new Finding(sources.GetValueOrDefault(problem.File, problem.File), problem.Line, problem.Message));
    }

    internal static BundleFileContents Contents(BundleSource bundle) =>
        new(bundle.Name, bundle.Entries.Select(e => new BundleFileEntry(e.AssetPath, e.Data)).ToList());
}
