using CardClient.Rules;

namespace CardClient.Tests.Rules;

/// <summary>The hand-made rule set and fixtures of the rules tests.</summary>
internal static class RulesTestFiles
{
    public static string Read(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "rules", name));

    /// <summary>A fresh copy of the test rule set: binding a rule set changes its templates, so no test shares one.</summary>
    public static Ruleset Ruleset() =>
        JsonMapper.Read<Ruleset>(Read("ruleset.json")) ?? throw new InvalidOperationException("ruleset.json did not load");
}
