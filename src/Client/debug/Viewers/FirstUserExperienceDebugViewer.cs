/*
 * Builds a page of buttons that start or leave the tutorial game mode and clear or set tutorial
 * completion flags. The buttons hand their work to GameShell, TutorialManager or the key store,
 * and those that report do so through Say, which overwrites one text field. That field is created
 * last in BuildPage, so before the page is built Status is empty and Say does nothing.
 */
using CardClient.Shell;
using CardClient.Tutorial;

namespace CardClient.Debug;

/// <summary>"FUE Control": the scripted first match and the tutorial flags; its last line shows below the buttons.</summary>
public sealed class FirstUserExperienceDebugViewer : DebugViewer<FirstUserExperienceDebugViewer>
{
    public const string PAGE_NAME = "FUE Control";
    public const string NoScript = "No step script runs: there is no step to advance.";
    public const string NotInFirstMatch = "The first match is not running.";

    private DebugMenuTextField? statusField;

    public override string PageName => PAGE_NAME;

    protected override bool RemoveWithoutMenu => true;

    public string Status => statusField?.Text ?? string.Empty;

    protected override void BuildPage(DebugMenuPage page)
    {
        page.AddButton("Start FUE", () => GameShell.ChangeGameMode(GameShell.GameMode.Tutorial));
        page.AddButton("Clear FUE Flag", () => Clear(Tutorials.FirstUserExperience));
        page.AddButton("Clear Account Customize Flag", () => Clear(Tutorials.AccountSetup));
        page.AddButton("Clear Mulligan Flag", () => Clear(Tutorials.MulliganTip));
        page.AddButton("Advance FUE", () => Say(NoScript));
        page.AddButton("Exit FUE", ExitFirstMatch);
        // The three flags are joined with |, so one call to Clear resets them together and the
        // report covers the combined value.
        page.AddButton("Clear Main Menu Tutorial Flags", () => Clear(Tutorials.StoreTutorial | Tutorials.BattleTutorial | Tutorials.HangarTutorial));
        page.AddButton("Clear Hangar Tutorial Flags", () => Clear(Tutorials.ActiveDropship | Tutorials.EditDropship));
        page.AddButton("Mark All Tutorials Complete", () =>
        {
            TutorialManager.MarkAllTutorialsComplete();
            Say("Every tutorial is marked complete.");
        });
        page.AddButton("Clear Player Data", () =>
        {
            // Reaches past the tutorial flags: DeleteAll empties the whole store of the running
            // world.
            World!.Runtime.Store.DeleteAll();
            Say("Every stored key is deleted.");
        });
        statusField = page.AddTextField(0.08f, string.Empty);
    }

    /// <summary>The first match ends as a finished script ends it: its flag set, the popups dropped, the main screen.</summary>
    private void ExitFirstMatch()
    {
        // Outside the tutorial mode the method only reports and leaves flags, popups and game mode
        // untouched.
        if (!GameShell.IsTutorial())
        {
            Say(NotInFirstMatch);
            return;
        }
        TutorialManager.SetCompletedTutorial(Tutorials.FirstUserExperience);
        // The queue is emptied before the open popup closes, so no queued popup is left to follow
        // it.
        PopUpManager.ClearQueue();
        PopUpManager.CloseActivePopup();
        GameShell.CompleteTutorial();
        Say("The first match is finished.");
    }

    private void Clear(Tutorials flags)
    {
        TutorialManager.ClearCompletedTutorial(flags);
        Say("Cleared: " + flags);
    }

    private void Say(string line) => statusField?.SetText(line);
}
