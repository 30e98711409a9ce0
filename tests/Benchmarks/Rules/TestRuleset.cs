using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Benchmarks.Rules;

/// <summary>
/// The hand-made rule set of the rules tests, read from the repository: "ruleset.json" with the cards,
/// traits and effects of every "ruleset.*.json" beside it added, as the tests read it.
/// </summary>
internal static class TestRuleset
{
    /// <summary>A fresh copy: binding a rule set to a match changes its templates.</summary>
    public static Ruleset Load() =>
        JsonMapper.Read<Ruleset>(Json) ?? throw new InvalidOperationException("the test rule set did not load");

    /// <summary>The merged rule set's JSON.</summary>
    public static string Json => Merged.Value;

    private static readonly Lazy<string> Merged = new(Merge);

    private static string Merge()
    {
        var folder = Folder();
        var root = JObject.Parse(File.ReadAllText(Path.Combine(folder, "ruleset.json")));
        foreach (var extra in Directory.GetFiles(folder, "ruleset.*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            foreach (var (section, value) in JObject.Parse(File.ReadAllText(extra)))
            {
                if (root[section] is not JObject target || value is not JObject additions)
                {
                    root[section] = value!.DeepClone();
                    continue;
                }
                foreach (var (key, item) in additions)
                {
                    if (target[key] is JObject nested && item is JObject entries)
                        foreach (var (id, entry) in entries)
                            nested[id] = entry!.DeepClone();
                    else
                        target[key] = item!.DeepClone();
                }
            }
        }
        return root.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>The fixture folder "Fixtures/rules" of a test project, found from the program's folder up to the repository.</summary>
    private static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var tests = Path.Combine(dir.FullName, "tests");
            if (!File.Exists(Path.Combine(dir.FullName, "CardClient.sln")) || !Directory.Exists(tests))
                continue;
            foreach (var file in Directory.EnumerateFiles(tests, "ruleset.json", SearchOption.AllDirectories))
            {
                var folder = Path.GetDirectoryName(file)!;
                if (folder.EndsWith(Path.Combine("Fixtures", "rules"), StringComparison.Ordinal)
                    && !folder.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    return folder;
            }
        }
        throw new DirectoryNotFoundException("no tests/*/Fixtures/rules/ruleset.json above " + AppContext.BaseDirectory);
    }
}
