/*
 * Drives the stage view from the menu's selected key: ShowStage writes the index and stage id into
 * that key, and the state, slot and start button updates read the stage back through it. OnCreate
 * wires the buttons, OpenTransition shows the mission's active stage and then lets the loading
 * screens go, Tick moves the timer while the stage runs, and OnDeactivate destroys the slot
 * widgets. Those widgets are reused from stage to stage. A tap on one opens the menu's slotting
 * overlay, which answers through ChangeSlotCb.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Shell;
using Step = CardClient.PvE.MissionMenu.eTutorialStep;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient.PvE;

/// <summary>
/// A stage before, during and after its run: its header, cost and duration or timer, its required and
/// bonus slots, and the buttons that start it, abort it or open its results (partial: <c>.Requests</c>
/// the start and abort, <c>.Tutorial</c> its tutorial steps).
/// </summary>
public sealed partial class MissionBriefUI : BaseMissionUI
{
    public const string AUDIO_BUTTON_PRESS = "UI_press";

    public Button? PreviousStageButton;
    public Button? NextStageButton;
    public Node? AvailableRoot;
    public Node? InProgressRoot;
    public Node? CompletedRoot;
    public Button? StartButton;
    public Button? AbortButton;
    public Button? CompleteButton;
    public RectTransform? StartTextRoot;
    public Vector2 StartTextPosition;
    public Vector2 StartTextCostPosition;
    public CurrencyBar? StartCurrencyBar;
    public Node? TotalTimeRoot;
    public Label? TotalTimeText;
    public Node? TimerRoot;
    public RectTransform? TimerTransform;
    public Label? TimerText;
    public Template? SlotBlueprint;
    public Node? RequiredSlotAttach;
    public Node? BonusSlotAttach;
    public Node? BonusSlotRoot;
    public RectTransform? SlotRoot;
    public float SlotRootHeight;
    public float SlotHeight;

    /// <summary>
    /// The widget at index i shows slot id i. UpdateSlots adds and removes only at the end, so the
    /// id bound to each click in MakeSlot keeps matching its position.
    /// </summary>
    private readonly List<MissionStageSlot> _stageSlots = new();

    public IReadOnlyList<MissionStageSlot> Slots => _stageSlots;

    private static MissionKey? Key => Menu?.SelectedMissionKey;

    private static MissionStage? Stage => Menu?.SelectedMissionStage;

    protected override void OnCreate()
    {
        HideTutorialOverlays();
        PreviousStageButton?.OnClick.AddListener(OnPreviousStage);
        NextStageButton?.OnClick.AddListener(OnNextStage);
        StartButton?.OnClick.AddListener(OnStartMission);
        AbortButton?.OnClick.AddListener(OnAbortMission);
        CompleteButton?.OnClick.AddListener(OnCompleteMission);
    }

    protected override void OpenTransition()
    {
        if (Menu?.SelectedMission is { } mission)
            ShowStage(mission.ActiveMissionIndex);
        // Each tip belongs to one tutorial step; the bonus overlay comes up only if
        // DisplayTutorial returned true for its step.
        if (Menu is { } menu)
        {
            if (menu.TutorialStep == Step.MissionBrief_Intro)
                menu.DisplayTutorial(true);
            else if (menu.TutorialStep == Step.BonusSlots_Intro && menu.DisplayTutorial(true))
                TutorialOverlay_BonusSlot?.SetActive(true);
        }
        // The loading holds go after the stage has been filled in, so the player doesn't see the
        // previous content.
        ReleaseLoading();
        Menu?.ReleaseEntryLoading();
        OpenComplete();
    }

    protected override void OnDeactivate() => DestroySlots();

    protected override void Tick()
    {
        // Only a running stage needs the timer redrawn; a completed one keeps what UpdateState
        // wrote once.
        if (Stage is { IsInProgress: true })
            UpdateTimer();
    }

    /// <summary>
    /// An index outside the mission is ignored, so callers may step past either end. With 3 stages,
    /// a next from index 2 asks for 3 and leaves the shown stage alone.
    /// </summary>
    public void ShowStage(int index)
    {
        if (Menu is not { } menu || menu.SelectedMission is not { } mission || index < 0 || index >= mission.StageCount)
            return;
        // The key must be written before the calls below, because they find the stage through it.
        menu.SelectedMissionKey.MissionStageIndex = index;
        menu.SelectedMissionKey.MissionStageID = mission.GetMissionStage(index)?.Data.MissionNameID ?? string.Empty;
        menu.UpdateMissionDetailsPanel(true);
        // With 3 stages, index 0 hides the previous button, index 2 hides the next one, and index
        // 1 shows both.
        PreviousStageButton?.Node.SetActive(index > 0);
        NextStageButton?.Node.SetActive(index < mission.StageCount - 1);
        UpdateState();
        UpdateSlots();
    }

    /// <summary>
    /// Without a key the fallback asks for stage 0 (-1 + 1), as the one in OnPreviousStage does (1
    /// - 1).
    /// </summary>
    public void OnNextStage() => ShowStage((Key?.MissionStageIndex ?? -1) + 1);

    public void OnPreviousStage() => ShowStage((Key?.MissionStageIndex ?? 1) - 1);

    /// <summary>The shown mission changed on the server: the stage shows again, and a pending abort question goes.</summary>
    public void Refresh()
    {
        // The fallback of -1 fails the range check in ShowStage, so without a key nothing is
        // redrawn, but the popup still closes.
        ShowStage(Key?.MissionStageIndex ?? -1);
        PopUpManager.CloseActivePopup();
    }

    /// <summary>
    /// The three roots are turned off first, so a missing stage, or one that is in none of the
    /// three states, leaves them hidden.
    /// </summary>
    public void UpdateState()
    {
        AvailableRoot?.SetActive(false);
        InProgressRoot?.SetActive(false);
        CompletedRoot?.SetActive(false);
        if (Stage is not { } stage)
            return;
        if (stage.IsAvailable)
        {
            AvailableRoot?.SetActive(true);
            TotalTimeRoot?.SetActive(true);
            if (TotalTimeText.Alive())
                TotalTimeText.Text = UIUtils.ConvertSecondsToDisplayString(stage.Data.Duration);
            TimerRoot?.SetActive(false);
            UpdateStart();
        }
        else if (stage.IsInProgress || stage.IsCompleted)
        {
            (stage.IsInProgress ? InProgressRoot : CompletedRoot)?.SetActive(true);
            TotalTimeRoot?.SetActive(false);
            TimerRoot?.SetActive(true);
            // Called at once because Tick skips completed stages, whose timer would otherwise keep
            // the text of the stage shown before.
            UpdateTimer();
        }
    }

    public void UpdateTimer()
    {
        if (Stage is not { } stage)
            return;
        // The bar is stretched along X only: a PercentComplete of 0.25 gives a scale of 0.25, and
        // no active stage gives 0.
        if (TimerTransform.Alive())
            TimerTransform.Transform.LocalScale = new Vector3(Menu?.SelectedMission?.ActiveMissionStage?.PercentComplete ?? 0f, 1f, 1f);
        if (TimerText.Alive())
            TimerText.Text = UIUtils.ConvertTimeSpanToDisplayString(stage.TimeRemaining);
    }

    /// <summary>
    /// Fits the widgets to the stage, required slots first and bonus slots after. With 2 required
    /// slots out of 3, indexes 0 and 1 go under the required attach and index 2 under the bonus
    /// one.
    /// </summary>
    public void UpdateSlots()
    {
        if (Stage is not { } stage || Key is not { } key)
            return;
        var count = stage.TotalSlotCount;
        for (var i = 0; i < count; i++)
        {
            if (i >= _stageSlots.Count)
            {
                // Without a widget the update ends here; the bonus root and the panel's height are
                // then left as they were.
                if (MakeSlot(i) is not { } made)
                    return;
                _stageSlots.Add(made);
            }
            var slot = _stageSlots[i];
            var attach = i < stage.Data.NumReqSlots ? RequiredSlotAttach : BonusSlotAttach;
            // A reused widget may be required on one stage and bonus on the next, so its parent is
            // checked each time. While the tutorial holds a slot above the dark layer no widget is
            // moved, or the lifted one would be pulled back under it.
            if (attach is not null && !ReferenceEquals(slot.Node.Parent, attach) && !_lift.IsLifted)
                slot.Node.SetParent(attach);
            // The false keeps the slot out of its Used state, so a completed stage still shows its
            // cards as filled here.
            slot.SetSlot(key, (eMissionSlotID)i, false);
            slot.EnableButton(stage.IsAvailable);
        }
        // Widgets left from a stage with more slots go from the end, which keeps the remaining
        // indexes equal to their slot ids.
        while (_stageSlots.Count > count)
        {
            var surplus = _stageSlots[^1];
            _stageSlots.RemoveAt(_stageSlots.Count - 1);
            surplus.DestroySlot();
        }
        BonusSlotRoot?.SetActive(stage.BonusSlotCount > 0);
        // Only required slots add height: a base of 100 and a slot height of 80 give 260 for two
        // of them. The width is kept.
        if (SlotRoot.Alive())
            SlotRoot.SizeDelta = new Vector2(SlotRoot.SizeDelta.X, SlotRootHeight + SlotHeight * stage.Data.NumReqSlots);
    }

    /// <summary>
    /// Makes one widget from the template and binds its button to the slot id; null when there is
    /// no template or it lacks the component. The node starts under the required attach, and
    /// UpdateSlots moves it if it is a bonus slot.
    /// </summary>
    private MissionStageSlot? MakeSlot(int index)
    {
        if (SlotBlueprint is null)
            return null;
        var made = SlotBlueprint.Instantiate(World!, RequiredSlotAttach ?? Node);
        made.Name = "Slot" + index;
        made.SetActive(true);
        if (made.GetComponent<MissionStageSlot>() is not { } slot)
        {
            GameDebug.Error("The slot template {0} has no MissionStageSlot", SlotBlueprint.Name);
            // The instance is already in the world, so it has to be destroyed or it would stay
            // there without an owner.
            World!.Destroy(made);
            return null;
        }
        var id = (eMissionSlotID)index;
        slot.SlotButton?.OnClick.AddListener(() => OnSelectSlot(id));
        return slot;
    }

    private void DestroySlots()
    {
        // The lifted slot is put back first, so the lift doesn't hold on to a node that is about
        // to be destroyed.
        _lift.PutBack();
        foreach (var slot in _stageSlots)
        {
            if (slot.Alive())
                slot.DestroySlot();
        }
        _stageSlots.Clear();
    }

    /// <summary>The start button takes a press only when the stage's costs and required slots are met; the costs show beside it.</summary>
    public void UpdateStart()
    {
        // Runs before the stage check, so the button's lock is refreshed even when no stage is
        // selected.
        UpdateStartLockState();
        if (Stage is not { } stage)
            return;
        var d = stage.Data;
        // A cost of zero or less is passed as -1. Credits 100 with no supply or token cost give
        // (100, -1, -1, -1, -1). The block's count of used currencies then decides which of the
        // two positions the start text takes.
        var block = new CurrencyBlock(d.CreditCost > 0 ? d.CreditCost : -1, d.SupplyCost > 0 ? d.SupplyCost : -1, d.TokenCost > 0 ? d.TokenCost : -1, -1, -1);
        StartCurrencyBar?.ShowCurrency(block);
        if (StartTextRoot.Alive())
            StartTextRoot.AnchoredPosition = block.NumUsedCurrencies() > 0 ? StartTextCostPosition : StartTextPosition;
    }

    public void UpdateStartLockState()
    {
        // Comparing with true makes a missing client lock the button.
        if (StartButton.Alive())
            StartButton.Interactable = PvEClientManager.Me?.CanStartMissionStage(Key) == true;
    }

    public void OnCompleteMission()
    {
        MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
        Menu?.SwitchToView(ViewState.Results);
    }

    public void OnSelectSlot(eMissionSlotID slotID)
    {
        if (Menu is not { } menu || Key is not { } key)
            return;
        MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
        menu.CompleteTutorialStep(Step.MissionBrief_Slot);
        // An id without a widget gives a null slot, and the overlay then opens without an anchor
        // for the chosen card.
        var slot = (int)slotID < _stageSlots.Count ? _stageSlots[(int)slotID] : null;
        menu.OpenCardSlottingView(key, slotID, slot?.CardAttach, ChangeSlotCb);
    }

    /// <summary>The overlay's answer: a changed slot redraws the slots and the start button; the overlay closes.</summary>
    public void ChangeSlotCb(eMissionSlotID slotID, bool changed)
    {
        if (changed)
        {
            // Each widget rereads its card from the client, so the redraw doesn't depend on
            // slotID.
            foreach (var slot in _stageSlots)
                slot.UpdateState();
            UpdateStart();
        }
        Menu?.CloseCardSlottingView();
        // The start button's overlay waits until the slotting overlay has been closed, and comes
        // whether or not the slot changed.
        if (Menu is { TutorialStep: Step.MissionBrief_Accept } menu && menu.DisplayTutorial(false))
            TutorialOverlay_Accept?.SetActive(true);
    }

    public void OnFillDropship()
    {
    }

    public void OnDropshipFilled()
    {
    }

    public void OnDropshipCancelled()
    {
    }
}
