using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;

namespace CardClient.ContentBuilder.Lint;

/// <summary>
/// Every template and scene loaded as the client would load it, with the assets of its own bundle and its
/// dependencies only: unknown component types and fields, values that do not fit, missing nodes and
/// assets, node paths a component expects, and localisation keys.
/// </summary>
internal sealed class LoadCheck : LintCheck
{
    public override bool NeedsDependencies => true;

    public override void Run(LintInput input, BuildResult result)
    {
        foreach (var bundle in input.Bundles)
            Load(bundle, input, result);
    }

    /// <summary>The bundle and its dependencies, transitively, in order of first sight (none twice).</summary>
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

    private static void Load(BundleSource bundle, LintInput input, BuildResult result)
    {
        var registry = new BundleRegistry();
        var chain = WithDependencies(bundle, input.ByName);
        foreach (var dependency in chain.Skip(1))
            _ = new AssetBundle(Contents(dependency), registry);
        var loaded = new AssetBundle(Contents(bundle), registry) { KnownTerms = input.Terms };
        var problems = new List<ContentProblem>();
        foreach (var name in loaded.AssetNames)
            loaded.LoadAsset(name);
        foreach (var name in loaded.SceneNames)
            (loaded.LoadAsset(name) as SceneAsset)?.BuildRoots(problems, input.Terms);
        var sources = bundle.Entries.ToDictionary(e => e.AssetPath, e => e.SourceFile, StringComparer.Ordinal);
        foreach (var problem in loaded.Problems.Concat(problems))
            result.Errors.Add(new Finding(sources.GetValueOrDefault(problem.File, problem.File), problem.Line, problem.Message));
    }

    private static BundleFileContents Contents(BundleSource bundle) =>
        new(bundle.Name, bundle.Entries.Select(e => new BundleFileEntry(e.AssetPath, e.Data)).ToList());
}
