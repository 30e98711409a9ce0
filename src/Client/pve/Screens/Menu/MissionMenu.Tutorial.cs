using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tutorial;

namespace CardClient.PvE;

// The mission tutorial: seventeen steps over the two tutorial missions, each shown in the talk bubble and
// completed by a tap or by the player's own move; the views react to each new step. It never traps the
// player: without its missions it is left for later at once, and a step that waits too long lets Back go.
public sealed partial class MissionMenu
{
    public enum eTutorialStep
    {
        None = -1,
        Intro = 0,
        MissionSelect_Intro = 1,
        MissionBrief_Intro = 2,
        MissionBrief_Slot = 3,
        MissionSlotting_Intro = 4,
        MissionSlotting_CardSelection = 5,
        MissionSlotting_Accept = 6,
        MissionBrief_Accept = 7,
        MissionSelect_Time = 8,
        MissionSelect_Results = 9,
        MissionResults_Intro = 10,
        MissionResults_Accept = 11,
        MissionSelect_NextMission = 12,
        BonusSlots_Intro = 13,
        BonusSlots_Success = 14,
        Certification = 15,
        Complete = 16,
    }

    public const string TUTORIAL_TEXT_PREFIX = "PvETutorial_";

    /// <summary>How long a tutorial step may wait for the player before Back leaves the tutorial for later.</summary>
    public const float TUTORIAL_STUCK_LIMIT = 30f;

    private eTutorialStep _tutorialStep = eTutorialStep.None;
    private float _timeAtStep;
    private bool _tutorialLeft;

    public eTutorialStep TutorialStep
    {
        get => _tutorialStep;
        set
        {
            _tutorialStep = value;
            _timeAtStep = 0f;
        }
    }

    /// <summary>The player has been through the mission tutorial on this device.</summary>
    public static bool TutorialComplete => TutorialManager.HasCompletedTutorial(Tutorials.MissionTutorial);

    /// <summary>The tutorial is shown on this visit.</summary>
    public bool TutorialRunning => !TutorialComplete && _tutorialStep is > eTutorialStep.None and < eTutorialStep.Complete;

    /// <summary>
    /// Whether Back only sounds its refusal: the tutorial is neither completed nor left on this visit. A
    /// step that has waited past the limit leaves the tutorial here, and Back goes on.
    /// </summary>
    public bool RefusesBack() => !TutorialComplete && !_tutorialLeft && !LeaveTutorialIfStuck();

    public int LastCompletedTutorialStep => _tutorialStep == eTutorialStep.None ? -1 : (int)_tutorialStep - 1;

    private void InitTutorial()
    {
        if (TutorialComplete)
        {
            TutorialStep = eTutorialStep.Complete;
            return;
        }
        TutorialStep = eTutorialStep.Intro;
        if (!HasTutorialMissions())
            LeaveTutorial("the tutorial missions are not in the campaign");
    }

    private static bool HasTutorialMissions()
    {
        var found = false;
        PvEClientManager.Me?.ForAllMissions<object?>((stage, _) =>
        {
            var d = stage.Data;
            found |= IsMission(d, PvEUIProperties.TUTORIAL_MISSION_KEY_01) || IsMission(d, PvEUIProperties.TUTORIAL_MISSION_KEY_02);
        }, null);
        return found;
    }

    private static bool IsMission(MissionStageData d, MissionKey key) => d.Region == key.Region && d.MyFaction == key.MyFaction && d.MissionID == key.MissionID;

    public bool DisplayTutorial(eTutorialStep step, bool tapAnywhere)
    {
        if (step != _tutorialStep || !TutorialRunning)
            return false;
        GameDebug.Log("----> Show Tutorial Step: " + step);
        // A step that waits for the player's own move takes down the tap catcher a step before it left up.
        if (TutorialBlocker.Alive())
            TutorialBlocker.Node.SetActive(tapAnywhere);
        if (TutorialRoot.Alive())
            TutorialRoot.SetActive(true);
        if (TutorialTalkBubble.Alive())
            TutorialTalkBubble.SetLocalizedText(Loc.PvEUI(TUTORIAL_TEXT_PREFIX + step), 0f, -1);
        return true;
    }

    public bool DisplayTutorial(bool tapAnywhere) => DisplayTutorial(_tutorialStep, tapAnywhere);

    public bool CompleteTutorialStep(eTutorialStep step)
    {
        if (step != _tutorialStep || !TutorialRunning)
            return false;
        GameDebug.Log("---------> Tutorial Step Complete: " + step);
        HideTutorial();
        TutorialStep = step + 1;
        if (step == eTutorialStep.Certification)
        {
            TutorialManager.SetCompletedTutorial(Tutorials.MissionTutorial);
            return true;
        }
        MissionSelect?.TutorialStepCompleted();
        MissionBrief?.TutorialStepCompleted();
        MissionResults?.TutorialStepCompleted();
        CardSlottingView?.TutorialStepCompleted();
        return true;
    }

    public bool CompleteTutorialStep() => CompleteTutorialStep(_tutorialStep);

    public void OnTutorialTap() => CompleteTutorialStep();

    private void HideTutorial()
    {
        if (TutorialBlocker.Alive())
            TutorialBlocker.Node.SetActive(false);
        if (TutorialRoot.Alive())
            TutorialRoot.SetActive(false);
    }

    private void StepTutorialClock()
    {
        if (TutorialRunning)
            _timeAtStep += World!.Runtime.Clock.UnscaledDeltaTime;
    }

    /// <summary>True (the tutorial left for this visit) when the current step has waited longer than the limit.</summary>
    private bool LeaveTutorialIfStuck()
    {
        if (!TutorialRunning || _timeAtStep <= TUTORIAL_STUCK_LIMIT)
            return false;
        LeaveTutorial($"step {_tutorialStep} waited {_timeAtStep:0} s");
        return true;
    }

    /// <summary>The tutorial stops for this visit without its flag, so the next visit offers it again.</summary>
    private void LeaveTutorial(string why)
    {
        GameDebug.Warning("The mission tutorial is left for later: {0}", why);
        _tutorialLeft = true;
        _tutorialStep = eTutorialStep.Complete;
        HideTutorial();
        foreach (var view in new BaseMissionUI?[] { MissionSelect, MissionBrief, MissionResults })
            view?.HideTutorialOverlays();
        CardSlottingView?.HideTutorialOverlays();
    }
}
