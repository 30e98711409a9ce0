using CardClient.LocalServer.Matches;
using CardClient.Tests.Rules;

namespace CardClient.Tests.Match;

/// <summary>A content folder beside the tests whose hosted rule set is the rules tests' one, written once per run.</summary>
internal static class TestRulesetContent
{
    private static readonly Lazy<string> Content = new(Write);

    public static string Folder => Content.Value;

    private static string Write()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "test-ruleset-content");
        Directory.CreateDirectory(Path.Combine(folder, "rulesets"));
        File.WriteAllText(Path.Combine(folder, "rulesets", MatchHost.RulesetFile), RulesTestFiles.RulesetJson());
        return folder;
    }
}
