using CardClient.Engine;
using Step = CardClient.PvE.MissionMenu.eTutorialStep;

namespace CardClient.PvE;

// The list's share of the mission tutorial: the tutorial missions' states set the step whenever the list is
// built, and the status-button overlay lifts one button of the first row above the dark layer.
public sealed partial class MissionSelectUI
{
    public Node? TutorialOverlay_MissionStatus;
    public Node? TutorialStatusButtonAttach;
    public Node? TutorialOverlay_Time;
    public Node? TutorialOverlay_Factions;

    private bool _tutorialMission1Complete;
    private readonly TutorialLift _lifted = new();

    public bool TutorialMission1Complete => _tutorialMission1Complete;

    public override void HideTutorialOverlays()
    {
        HideStatusOverlay();
        TutorialOverlay_Time?.SetActive(false);
        TutorialOverlay_Factions?.SetActive(false);
    }

    /// <summary>The step the rows' tutorial missions stand at (every filled row counts mission 1 as done unless it is mission 1).</summary>
    public static (Step Step, bool Mission1Complete) TutorialStepOf(Step step, MissionKey listKey, IEnumerable<Mission> rows)
    {
        var current = step;
        var (synced, done, byFirst) = StepOfRows(step, listKey, rows);
        // The first mission's state only ever moves the guide on within a visit: a list built again while the
        // player is on the way through its steps keeps the step reached, and once its first stage is collected
        // the next stage of its chain (open again, under way or done) does not start the guide over.
        if (byFirst && synced < current)
            synced = current;
        return (synced, done);
    }

    private static (Step Step, bool Mission1Complete, bool ByFirst) StepOfRows(Step step, MissionKey listKey, IEnumerable<Mission> rows)
    {
        var mission1Complete = false;
        var byFirst = false;
        var first = PvEUIProperties.TUTORIAL_MISSION_KEY_01;
        var second = PvEUIProperties.TUTORIAL_MISSION_KEY_02;
        foreach (var mission in rows)
        {
            mission1Complete = true;
            var state = mission.ActiveMissionStage?.State;
            if (listKey.Region == first.Region && listKey.MyFaction == first.MyFaction && mission.MissionID == first.MissionID)
            {
                byFirst = true;
                switch (state)
                {
                    case eMissionStageState.Available:
                        mission1Complete = false;
                        step = Step.Intro;
                        break;
                    case eMissionStageState.InProgress:
                        mission1Complete = false;
                        step = Step.MissionSelect_Time;
                        break;
                    // A stage already over when the list is built (a short stage, a slow answer) goes straight
                    // to its results: the timer step would show nothing and wait for ever.
                    case eMissionStageState.Finished or eMissionStageState.Rewarded or eMissionStageState.Finalized:
                        step = Step.MissionSelect_Results;
                        break;
                }
            }
            else if (listKey.Region == second.Region && listKey.MyFaction == second.MyFaction && mission.MissionID == second.MissionID)
            {
                byFirst = false;
                step = state == eMissionStageState.Available ? Step.MissionSelect_NextMission : Step.Certification;
            }
        }
        return (step, mission1Complete, byFirst);
    }

    private void SyncTutorial(MissionKey key, List<Mission> rows)
    {
        if (Menu is not { TutorialRunning: true } menu)
            return;
        var (step, done) = TutorialStepOf(menu.TutorialStep, key, rows);
        _tutorialMission1Complete = done;
        if (step != menu.TutorialStep)
            menu.TutorialStep = step;
    }

    private void ShowTutorialStep()
    {
        if (Menu is not { TutorialRunning: true } menu)
            return;
        switch (menu.TutorialStep)
        {
            case Step.Intro:
                menu.DisplayTutorial(true);
                break;
            case Step.MissionSelect_Time:
                if (!_tutorialMission1Complete)
                    menu.DisplayTutorial(true);
                break;
            case Step.MissionSelect_Results:
                menu.DisplayTutorial(false);
                TutorialOverlay_Time?.SetActive(false);
                ShowStatusOverlay();
                break;
            case Step.MissionSelect_NextMission:
                menu.DisplayTutorial(false);
                ShowStatusOverlay();
                break;
            case Step.Certification:
                menu.DisplayTutorial(true);
                break;
        }
    }

    public override void TutorialStepCompleted()
    {
        if (Menu is not { } menu)
            return;
        switch (menu.TutorialStep)
        {
            case Step.MissionSelect_Intro:
                menu.DisplayTutorial(false);
                ShowStatusOverlay();
                break;
            case Step.MissionSelect_Results:
                if (!_tutorialMission1Complete)
                {
                    TutorialOverlay_Time?.SetActive(true);
                    break;
                }
                TutorialOverlay_Time?.SetActive(false);
                menu.DisplayTutorial(false);
                ShowStatusOverlay();
                break;
        }
    }

    private void ShowStatusOverlay()
    {
        if (Menu is { } menu && _statusBlocks.Count > 0 && _statusBlocks[0] is { } row)
        {
            var lifted = menu.TutorialStep == Step.MissionSelect_Results ? row.CompletedButtonRoot : row.AvailableButtonRoot;
            _lifted.Lift(lifted, TutorialStatusButtonAttach);
        }
        TutorialOverlay_MissionStatus?.SetActive(true);
    }

    /// <summary>The lifted button goes back to its row.</summary>
    private void HideStatusOverlay()
    {
        _lifted.PutBack();
        TutorialOverlay_MissionStatus?.SetActive(false);
    }
}
