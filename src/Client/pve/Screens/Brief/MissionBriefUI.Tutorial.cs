using CardClient.Engine;
using Step = CardClient.PvE.MissionMenu.eTutorialStep;

namespace CardClient.PvE;

// The brief's share of the mission tutorial: the first slot lifted above the dark layer while the player is
// asked to tap it, the start button's overlay, the bonus slots' overlay, and the guide's last tip after them.
public sealed partial class MissionBriefUI
{
    public Node? TutorialOverlay_Slot;
    public Node? TutorialSlotAttach;
    public Node? TutorialOverlay_Accept;
    public Node? TutorialOverlay_BonusSlot;

    private readonly TutorialLift _lift = new();

    public override void HideTutorialOverlays()
    {
        _lift.PutBack();
        TutorialOverlay_Slot?.SetActive(false);
        TutorialOverlay_Accept?.SetActive(false);
        TutorialOverlay_BonusSlot?.SetActive(false);
    }

    public override void TutorialStepCompleted()
    {
        if (Menu is not { } menu)
            return;
        switch (menu.TutorialStep)
        {
            case Step.MissionBrief_Slot:
                menu.DisplayTutorial(false);
                TutorialOverlay_Slot?.SetActive(true);
                if (_stageSlots.Count > 0)
                    _lift.Lift(_stageSlots[0].Node, TutorialSlotAttach);
                break;
            case Step.MissionSlotting_Intro:
                _lift.PutBack();
                TutorialOverlay_Slot?.SetActive(false);
                break;
            case Step.BonusSlots_Success:
                TutorialOverlay_BonusSlot?.SetActive(false);
                menu.DisplayTutorial(true);
                break;
            // The guide's last tip comes where its step is reached: otherwise the brief would stand with no tip
            // and Back refused until the player guessed to start the mission. Its tap ends the guide, and Back goes.
            case Step.Certification:
                menu.DisplayTutorial(true);
                break;
        }
    }
}
