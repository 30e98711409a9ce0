/*
 * Boots the client and runs one frame before asking the tutorial manager for the first match. The
 * game's template id must then lead to a template in the rule set, and two log lines must report
 * that both texts parsed.
 */
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Tutorial;

/// <summary>The start-up scene as the client boots it holds the first match's data.</summary>
public sealed class FirstMatchSceneTests : ShellRoadTest
{
    [Fact]
    public void The_booted_client_s_tutorial_manager_reads_the_first_match_and_its_rule_set()
    {
        Boot();
        Host.RunFrames(1);

        Assert.NotNull(TutorialManager.Instance);
        TutorialManager.Instance.GetFUEData(out var match, out var rules);

        Assert.Equal("first-match", match?.gameState?.gameInstanceId);
        Assert.NotNull(rules?.gamesRuleset?.GetGameTemplate(match!.gameState!.gameTemplateId));
        Assert.Contains(Logs.Lines, l => l.Message == "GetFUEData FUE game parse success");
        Assert.Contains(Logs.Lines, l => l.Message == "GetFUEData FUE ruleset parse success");
    }
}
