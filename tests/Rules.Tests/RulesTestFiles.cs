using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules;

/// <summary>The hand-made rule set and fixtures of the rules tests.</summary>
internal static class RulesTestFiles
{
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "rules");

    public static string Read(string name) => File.ReadAllText(Path.Combine(Folder, name));

    /// <summary>
    /// A fresh copy of the test rule set: binding a rule set changes its templates, so no test shares one.
    /// It is "ruleset.json" with the cards, traits and effects of every "ruleset.*.json" beside it added, so
    /// that each area of the rules keeps its own test cards in a file of its own.
    /// </summary>
    public static Ruleset Ruleset() =>
        JsonMapper.Read<Ruleset>(RulesetJson()) ?? throw new InvalidOperationException("ruleset.json did not load");

    public static string RulesetJson()
    {
        var root = JObject.Parse(Read("ruleset.json"));
        foreach (var extra in Directory.GetFiles(Folder, "ruleset.*.json").OrderBy(f => f, StringComparer.Ordinal))
            AddTo(root, JObject.Parse(File.ReadAllText(extra)), Path.GetFileName(extra));
        return root.ToString(Newtonsoft.Json.Formatting.None);
    }

    private static void AddTo(JObject root, JObject extra, string file)
    {
        foreach (var (section, value) in extra)
        {
            if (value is not JObject additions)
                throw new InvalidOperationException($"{file}: \"{section}\" must be an object");
            if (root[section] is not JObject target)
            {
                root[section] = additions.DeepClone();
                continue;
            }
            foreach (var (key, item) in additions)
            {
                if (target[key] is JObject nested && item is JObject nestedAdditions)
                {
                    foreach (var (id, entry) in nestedAdditions)
                    {
                        if (nested.ContainsKey(id))
                            throw new InvalidOperationException($"{file}: {section}.{key}.{id} is already in the test rule set");
                        nested[id] = entry!.DeepClone();
                    }
                }
                else if (target.ContainsKey(key))
                {
                    throw new InvalidOperationException($"{file}: {section}.{key} is already in the test rule set");
                }
                else
                {
                    target[key] = item!.DeepClone();
                }
            }
        }
    }
}
