using System.Collections;
using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Tutorial;

/// <summary>
/// The base of a scripted tutorial: its steps are routines run on the shell, one of them the current one;
/// a step that hands over early keeps running its own tail. The skip flag belongs to the current step.
/// </summary>
public class TutorialScript
{
    public delegate IEnumerator StepRoutine();

    public delegate IEnumerator StepRoutineWithNext(StepRoutine next);

    /// <summary>Set to end the current step's waits that may be skipped.</summary>
    protected bool cheat_AdvanceStep;

    protected Routine? currentStep;

    /// <summary>Cleared when a popup is shown, set when its button is pressed.</summary>
    protected bool popupClosed;

    /// <summary>The window the popups are shown in; none: the tutorial popup window (or, before it has loaded, the standard one).</summary>
    public Node? popupBlueprint;

    public bool IsStepSkipped => cheat_AdvanceStep;

    public bool IsPopupClosed => popupClosed;

    public virtual void Begin()
    {
    }

    public virtual void End()
    {
    }

    public virtual void GameUIReady()
    {
    }

    public virtual void GameUIInit()
    {
    }

    public virtual void Cheat_AdvanceStep()
    {
        cheat_AdvanceStep = true;
        PopUpManager.CloseActivePopup();
    }

    /// <summary>Stops the running step and ends the script with the tutorial manager, when there is one.</summary>
    public virtual void FinishTutorial()
    {
        StopCurrentStep();
        TutorialManager.Instance?.EndTutorial();
    }

    public virtual void OnPopupClosed() => popupClosed = true;

    /// <summary>A popup with the title, the body and one OK button, queued behind any shown one.</summary>
    public virtual void ShowTutorialPopup(string title, string body)
    {
        popupClosed = false;
        PopUpManager.QueuePopup(new GenericPopupWindow.PopupContext(title, body, null, UIServices.UIText("Popup:OK"), OnPopupClosed,
            popupBlueprint ?? TutorialManager.TutorialPopupWindow?.Node));
    }

    public virtual (string PlayerOne, string PlayerTwo, string Status) GetMatchMakingInfo() => (string.Empty, string.Empty, string.Empty);

    /// <summary>Starts the step on the shell and makes it the current one; none without a step or a shell.</summary>
    public Routine? StartStep(StepRoutine? step) => step is null ? null : Run(step());

    public Routine? StartStep(StepRoutineWithNext? step, StepRoutine? next) =>
        step is null || next is null ? null : Run(step(next));

    protected void StopCurrentStep()
    {
        if (currentStep is not null)
            GameShell.Instance?.StopRoutine(currentStep);
        currentStep = null;
    }

    private Routine? Run(IEnumerator routine)
    {
        if (GameShell.Instance is not { } shell)
            return null;
        cheat_AdvanceStep = false;
        currentStep = shell.StartRoutine(routine);
        return currentStep;
    }
}
