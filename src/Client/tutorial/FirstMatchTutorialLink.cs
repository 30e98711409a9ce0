using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tutorial;

/// <summary>
/// The shell's road into the first match, over the scene's tutorial manager: its flag, its two assets and a
/// new script for each first match. Without the manager in the scene there is no match to read.
/// </summary>
public sealed class FirstMatchTutorialLink : IFirstMatchTutorial
{
    public bool HasCompletedFirstMatch => TutorialManager.HasCompletedTutorial(Tutorials.FirstUserExperience);

    /// <summary>The tutorial popup window loads once the start-up's preload has brought its bundle.</summary>
    public void Init() => TutorialManager.Instance?.Init();

    public (Game? Match, Ruleset? Rules) GetFirstMatchData()
    {
        if (TutorialManager.Instance is not { } manager)
        {
            GameDebug.Error("There is no tutorial manager in the scene: the first match cannot be read");
            return (null, null);
        }
        manager.GetFUEData(out var match, out var rules);
        return (match, rules);
    }

    public void BeginTutorial() => TutorialManager.Instance?.BeginTutorial(new FUE_Script());

    public void TeardownServer() => FirstMatchServer.Teardown();
}
