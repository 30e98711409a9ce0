/*
 * Moves the mission screen between its list, brief and results, and ends it. A switch runs as a
 * chain of callbacks: SwitchToView closes the current view, CurrentViewClosed swaps the state and
 * opens the next, and CurrentViewOpened gives Back its function again. OnBack picks its action
 * from the slotting flag first and the current view second, while mission updates refresh whatever
 * is showing.
 */
using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tutorial;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient.PvE;

// Views: one at a time, each closed before the next opens; Back; the mission client's updates; the
// overlays over the views.
public sealed partial class MissionMenu
{
    /// <summary>
    /// The target while the current view closes. None at the end of a closing means that the screen
    /// itself should end.
    /// </summary>
    private ViewState _nextView = ViewState.None;
    private bool _isSlottingCard;

    /// <summary>The view shown now; the list until the screen's set-up says otherwise.</summary>
    public ViewState CurrentView { get; private set; } = ViewState.Select;

    public bool IsSlottingCard => _isSlottingCard;

    /// <summary>
    /// None has no view, so callers must take null as nothing to open or close.
    /// </summary>
    public BaseMissionUI? ViewOf(ViewState view) => view switch
    {
        ViewState.Select => MissionSelect,
        ViewState.Brief => MissionBrief,
        ViewState.Results => MissionResults,
        _ => null,
    };

    public void SwitchToView(ViewState view)
    {
        if (view == CurrentView)
            return;
        // Back stays off until CurrentViewOpened, so a press cannot start a second switch halfway
        // through this one.
        SetBackInteractable(false);
        // Must be set before Close: a view without an animation calls back before Close returns,
        // and the callback reads this field.
        _nextView = view;
        if (ViewOf(CurrentView) is { } current && current.Alive())
            current.Close(CurrentViewClosed);
        else
            CurrentViewClosed();
    }

    private void CurrentViewClosed()
    {
        if (_nextView == ViewState.None)
        {
            EndScreen();
            return;
        }
        HideAllViews();
        CurrentView = _nextView;
        _nextView = ViewState.None;
        // Covers switches to the list that do not come from OnBack, so the list never opens with a
        // mission still selected.
        if (CurrentView == ViewState.Select)
            ClearSelectedMission();
        if (ViewOf(CurrentView) is not { } view || !view.Alive())
        {
            // With no live view to open, the switch still has to finish here, or Back would stay
            // disabled.
            CurrentViewOpened();
            return;
        }
        // HideAllViews has just switched this node off, so it goes on again before its opening
        // starts.
        view.Node.SetActive(true);
        view.Open(CurrentViewOpened);
    }

    private void CurrentViewOpened()
    {
        SetBackInteractable(true);
        GameDebug.Log("View ready: " + CurrentView);
    }

    /// <summary>The screen ends: the loading screen it holds goes and the main screen follows, once.</summary>
    private void EndScreen()
    {
        if (_ended)
            return;
        // Set before the calls below, so a repeated or nested call returns at the check above.
        _ended = true;
        CurrentView = ViewState.None;
        ReleaseLoading();
        PvEClientManager.OnExitMissions();
        UIStateManager.Instance.SetState(UIState.State.Main);
    }

    private void SetBackInteractable(bool interactable)
    {
        if (BackButton.Alive())
            BackButton.Interactable = interactable;
    }

    private void HideAllViews()
    {
        foreach (var view in new BaseMissionUI?[] { MissionSelect, MissionBrief, MissionResults })
            view?.Node.SetActive(false);
        StageDetailsPanel?.Node.SetActive(false);
        MagnifiedRewardsWindow?.Node.SetActive(false);
        // Also lowers the slotting flag; otherwise the next Back would go to the hidden slotting
        // view instead of the current one.
        CloseCardSlottingView();
    }

    public void OnBack()
    {
        // The check can itself leave the tutorial: after 31 s on one step it returns false, and
        // this same press goes on to navigate.
        if (RefusesBack())
        {
            PlaySound(AUDIO_BUTTON_INVALID);
            return;
        }
        // Slotting is an overlay and not a ViewState, so Back closes it alone and the view beneath
        // stays current.
        if (_isSlottingCard)
        {
            PlaySound(AUDIO_BUTTON_BACK);
            CardSlottingView?.ForceClose();
            return;
        }
        switch (CurrentView)
        {
            case ViewState.Select:
                PlaySound(AUDIO_BUTTON_BACK);
                CloseMenu();
                break;
            case ViewState.Brief:
                PlaySound(AUDIO_BUTTON_BACK);
                // Has to come before ClearSelectedMission, because it finds the stage through the
                // selected key, which that call resets to -1.
                ClearUnusedSlots();
                ClearSelectedMission();
                SwitchToView(ViewState.Select);
                break;
            case ViewState.Results:
                PlaySound(AUDIO_BUTTON_BACK);
                ClearSelectedMission();
                SwitchToView(ViewState.Select);
                break;
        }
    }

    /// <summary>
    /// The mission client applied new stage states: a list of the selected region is rebuilt, and the brief
    /// or the results of the shown mission refresh; the region locks always.
    /// </summary>
    public void MissionUpdatedCallback(MissionResponseGroup group)
    {
        HideMagnifiedRewards();
        var stale = false;
        foreach (var response in group.Responses)
        {
            // Responses without a key or for another region change nothing that the views show.
            if (response?.Key is not { } key || key.Region != SelectedMissionKey.Region)
                continue;
            stale = true;
            if (CurrentView == ViewState.Select)
                break;
            // With mission 5 in the brief, a response for mission 3 of the region only marks the
            // list stale; one for 5 also refreshes the brief and ends the loop.
            if (key.MissionID != SelectedMissionKey.MissionID)
                continue;
            if (CurrentView == ViewState.Results)
            {
                MissionResults?.Refresh();
                break;
            }
            if (CurrentView == ViewState.Brief)
            {
                MissionBrief?.Refresh();
                break;
            }
        }
        // Done after the loop, so a group with several matching responses rebuilds the list once.
        if (stale)
            MissionSelect?.GenerateMissionList(false);
        MissionSelect?.RefreshRegions();
    }

    public void OpenCardSlottingView(MissionKey key, eMissionSlotID slotID, PieceAnchor? cardAttach, MissionCardSlotttingView.ChangeSlotDelegate changeCallback)
    {
        // Returns before the flag is raised, so Back is not routed to a view that cannot show.
        if (!CardSlottingView.Alive())
            return;
        _isSlottingCard = true;
        CardSlottingView.Node.SetActive(true);
        CardSlottingView.Open(key, slotID, cardAttach, changeCallback);
    }

    public void CloseCardSlottingView()
    {
        _isSlottingCard = false;
        if (CardSlottingView.Alive())
            CardSlottingView.Node.SetActive(false);
    }

    public void UpdateMissionDetailsPanel(bool detailedView)
    {
        if (!StageDetailsPanel.Alive())
            return;
        StageDetailsPanel.Node.SetActive(true);
        StageDetailsPanel.DisplayMissionInfo(detailedView);
    }

    public void HideMagnifiedRewards()
    {
        if (MagnifiedRewardsWindow.Alive())
            MagnifiedRewardsWindow.Node.SetActive(false);
        // Comes after the window is hidden, since it reads the window's active state: called
        // earlier, it would keep the views at zero opacity.
        UpdateViewsOpacity();
    }
}
