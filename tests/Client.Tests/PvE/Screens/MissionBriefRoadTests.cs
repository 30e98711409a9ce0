/*
 * Drives the mission list, the brief and the card picker by pointer clicks, against the local
 * server. Each test starts with ToList, opens a stage from its row and waits with RunUntil for a
 * state before going on, since a click may need several frames, or a server reply, to take effect.
 * The checks set what is on screen beside what the mission client holds, such as the card in a
 * slot. Tests that need a filled slot click it first and then call FillOverlayAndAccept, which
 * expects the picker to be opening.
 */
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.PvE;
using CardClient.Rules;

namespace CardClient.Tests.PvE.Screens;

/// <summary>The list's rows and the brief's slots and overlay against the local server, by the pointer.</summary>
public sealed class MissionBriefRoadTests : MissionRoadTest
{
    /// <summary>
    /// Gives the index of the first active root, or -1 when none is active, so a swapper showing
    /// nothing cannot pass for state 0.
    /// </summary>
    private static int ShownState(StateSwapper swapper) => Array.FindIndex(swapper.StateRoots, n => n.ActiveSelf);

    [Fact]
    public void A_row_shows_its_missions_chain_by_stage_state_and_no_rarity_for_a_story_mission()
    {
        ToList();

        var row = Menu!.MissionSelect!.Rows[0];
        Assert.True(Shown(RowPath(0) + "/RowChainBar"));
        // The chain has three stages: the first pip is in state 1 and the two after it in state 0.
        // Three pips need only two connectors between them.
        Assert.Equal(new[] { 1, 0, 0 }, row.ChainProgressBar!.Pips.Select(ShownState));
        Assert.Equal(new[] { 0, 0 }, row.ChainProgressBar.Connectors.Select(ShownState));
        Assert.False(Shown(RowPath(0) + "/RowRarity"));
        Assert.Equal("5m 0s", Reader.Text(RowPath(0) + "/RowAvailableRoot/RowTotalTime"));
    }

    [Fact]
    public void A_stage_of_one_required_and_two_bonus_slots_lays_them_out_apart_and_its_start_waits_for_the_required_one()
    {
        ToList();
        Reader.Click(Select + "/FactionBar/FactionTabRoot/VexarButton");
        // Waits for the side as well as the list, because the list is already on screen before the
        // click and would satisfy the wait by itself.
        RunUntil(() => IsListShown && Menu!.SelectedMissionKey.MyFaction == Faction.Vexar, "the Vexar missions");
        Reader.Click(RowPath(0) + "/RowAvailableRoot/AvailableButtonAttach/AvailableButtonRoot");
        RunUntil(() => Menu!.CurrentView == MissionRedirection.ViewState.Brief && Menu.MissionBrief!.Slots.Count == 3, "the brief");
        // Kept as a key of its own, since it is still needed at the end of the test, after Back
        // has left the brief.
        var key = new MissionKey(Menu!.SelectedMissionKey);

        Assert.NotNull(Reader.Find(Brief + "/SlotRoot/RequiredSlotAttach/Slot0"));
        Assert.NotNull(Reader.Find(Brief + "/SlotRoot/BonusSlotAttach/Slot1"));
        Assert.NotNull(Reader.Find(Brief + "/SlotRoot/BonusSlotAttach/Slot2"));
        Assert.True(Shown(Brief + "/SlotRoot/BonusSlotRoot"));
        var (one, two) = (Reader.Rect(Brief + "/SlotRoot/BonusSlotAttach/Slot1"), Reader.Rect(Brief + "/SlotRoot/BonusSlotAttach/Slot2"));
        // The second slot must begin at or beyond the right edge of the first: with a first slot
        // at 100 and 80 wide, the second may start at 180 but not at 179.
        Assert.True(two.X >= one.X + one.Width, "the bonus slots overlap");
        Assert.False(Shown(Brief + "/BriefLeft/PreviousStageButton"));
        Assert.True(Shown(Brief + "/BriefLeft/NextStageButton"));
        var start = Reader.Get(Brief + "/BriefLeft/AvailableRoot/StartButton").GetComponent<Button>()!;
        // With the required slot still empty, Start is shown but cannot be pressed. The same
        // button is read again after the slot is filled.
        Assert.False(start.Interactable);

        Reader.Click(Brief + "/SlotRoot/RequiredSlotAttach/Slot0");
        FillOverlayAndAccept(key, 0);
        Assert.True(PvEClientManager.CanStartWithSlots(Client.GetMissionStage(key)!));
        // CanStartWithSlots answers for the slots only. The button is compared with
        // CanStartMissionStage, so this line checks that the two agree and not that the stage can
        // start.
        Assert.Equal(Client.CanStartMissionStage(key), start.Interactable);
        Assert.Equal(MissionStageSlot.SlotState.Filled, Menu.MissionBrief!.Slots[0].State);
        Assert.Equal(MissionStageSlot.SlotState.Empty, Menu.MissionBrief.Slots[1].State);
        // Only the part before the first space is checked, so a text such as "65% chance" passes
        // whatever follows the figure.
        Assert.EndsWith("%", Reader.Text(Brief + "/SlotRoot/RequiredSlotAttach/Slot0/CardInfoRoot/SuccessChanceText")!.Split(' ')[0], StringComparison.Ordinal);

        Reader.Click(Canvas + "/Header/BackButton");
        RunUntil(() => IsListShown, "the list");
        // Leaving the brief by Back gives up the slotted card, although it had been accepted in
        // the picker.
        Assert.Null(Client.GetSlottedCard(key, 0));
    }

    [Fact]
    public void The_overlay_on_a_filled_slot_selects_its_card_a_second_tap_empties_it_and_accept_answers_changed_at_once()
    {
        ToList();
        Reader.Click(RowPath(0) + "/RowAvailableRoot/AvailableButtonAttach/AvailableButtonRoot");
        RunUntil(() => Menu!.CurrentView == MissionRedirection.ViewState.Brief && Menu.MissionBrief!.Slots.Count > 0, "the brief");
        var key = new MissionKey(Menu!.SelectedMissionKey);
        Reader.Click(Brief + "/SlotRoot/RequiredSlotAttach/Slot0");
        var card = FillOverlayAndAccept(key, 0);

        Reader.Click(Brief + "/SlotRoot/RequiredSlotAttach/Slot0");
        var overlay = Menu.CardSlottingView!;
        RunUntil(() => Menu.IsSlottingCard && overlay.CurrentState == MissionCardSlotttingView.MenuState.Idle && overlay.Entries.Count > 0, "the picker again");
        // Reopening the picker on a filled slot starts with that slot's card selected, which is
        // what makes the next tap on it a removal.
        Assert.True(overlay.SelectedCard!.EqualsTo(card));
        Host.RunFrames(60);
        var entry = overlay.Entries.First(e => e.Token!.GetCard()!.EqualsTo(card));
        Reader.ClickAt(Over(entry.Token!));
        // The tap empties the slot in the client at once, before Accept is pressed.
        Assert.Null(Client.GetSlottedCard(key, 0));
        Assert.Null(overlay.SelectedCard);

        // Accept also works with nothing selected: it closes the picker and leaves the slot empty,
        // which turns Start off again.
        Reader.Click(Overlay + "/SlottingPanel/SlottingAcceptButton");
        RunUntil(() => !Menu.IsSlottingCard, "the overlay closed");
        Assert.Equal(MissionStageSlot.SlotState.Empty, Menu.MissionBrief!.Slots[0].State);
        Assert.False(Reader.Get(Brief + "/BriefLeft/AvailableRoot/StartButton").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_card_the_slot_refuses_shows_its_marker_once_the_filter_lets_it_in_and_a_tap_on_it_glows_red_for_a_second()
    {
        ToList();
        Reader.Click(RowPath(0) + "/RowAvailableRoot/AvailableButtonAttach/AvailableButtonRoot");
        RunUntil(() => Menu!.CurrentView == MissionRedirection.ViewState.Brief && Menu.MissionBrief!.Slots.Count > 0, "the brief");
        var key = new MissionKey(Menu!.SelectedMissionKey);
        Reader.Click(Brief + "/SlotRoot/RequiredSlotAttach/Slot0");
        var overlay = Menu.CardSlottingView!;
        RunUntil(() => overlay.CurrentState == MissionCardSlotttingView.MenuState.Idle && overlay.Entries.Count > 0, "the picker");
        // Before the filter is touched, the picker offers only cards this slot accepts. The
        // refused cards looked for below therefore have to come from the toggle.
        Assert.All(overlay.Entries, e => Assert.True(Client.CanSlotCard(key, 0, e.Token!.GetCard())));

        Reader.Click(Canvas + "/SlottingOverlay/SlottingFilterAttach/MissionCardFilter(Clone)/ValidToggle");
        RunUntil(() => overlay.Entries.Any(e => !Client.CanSlotCard(key, 0, e.Token!.GetCard())), "the refused cards offered");
        Host.RunFrames(60);
        // Besides being refused, the token must be active and have its tap point inside this part
        // of the screen, because the click goes to a screen position and not to the token object.
        var refused = overlay.Entries.First(e => !Client.CanSlotCard(key, 0, e.Token!.GetCard()) && e.Token!.Node.ActiveInHierarchy
            && Over(e.Token) is { X: > 360f and < 1260f, Y: > 90f and < 700f });
        Assert.True(refused.Token!.Node.GetComponentInChildren<CardClient.Pieces.CardView>(includeInactive: true)!.discardMarker!.ActiveSelf);
        // Loosening the filter does not bring in everything: cards on a mission or in a dropship
        // stay out of the picker.
        Assert.DoesNotContain(overlay.Entries, e => e.Token!.GetCard()!.availability?.PvECardState is ePvECardState.OnMission or ePvECardState.InDropship);

        Reader.ClickAt(Over(refused.Token!));
        Assert.Null(Client.GetSlottedCard(key, 0));
        Assert.Single(overlay.InvalidSelections);
        // The two waits bracket the one second glow: the mark is still there after 0.5 seconds and
        // gone after 1.1.
        RunSeconds(0.5f);
        Assert.Single(overlay.InvalidSelections);
        RunSeconds(0.6f);
        Assert.Empty(overlay.InvalidSelections);
    }

    [Fact]
    public void Abort_asks_first_and_on_yes_the_service_cancels_the_stage_which_shows_available_again()
    {
        ToList();
        var key = MissionKey.FromStageName("Velmora-Harrowan-1-A");
        // This one stage object is read through the whole test. The waits on IsInProgress and
        // IsAvailable rely on the client updating it in place; if it were replaced by a new
        // object, they would run out.
        var stage = Client.GetMissionStage(key)!;
        Reader.Click(RowPath(0) + "/RowAvailableRoot/AvailableButtonAttach/AvailableButtonRoot");
        RunUntil(() => Menu!.CurrentView == MissionRedirection.ViewState.Brief && Menu.MissionBrief!.Slots.Count > 0, "the brief");
        Reader.Click(Brief + "/SlotRoot/RequiredSlotAttach/Slot0");
        FillOverlayAndAccept(key, 0);
        Reader.Click(Brief + "/BriefLeft/AvailableRoot/StartButton");
        RunUntil(() => IsListShown && stage.IsInProgress, "the list with the stage under way");
        Reader.Click(RowPath(0) + "/RowInProgressRoot/InProgressButton");
        RunUntil(() => Menu!.CurrentView == MissionRedirection.ViewState.Brief && Shown(Brief + "/BriefLeft/InProgressRoot"), "the running stage's brief");

        Reader.Click(Brief + "/BriefLeft/InProgressRoot/AbortButton");
        RunUntil(() => PopupTitle is not null, "the question");
        Assert.Equal(CardClient.Shell.Loc.PvEUI("Confirmation_AbortMission_Title"), PopupTitle);
        // Pressing Abort only opens the question, so no cancel request may have reached the
        // service yet.
        Assert.DoesNotContain("cancelmission", MissionCalls());
        Host.RunFrames(30);
        Assert.NotNull(PopupTitle);
        // The button is found by its translated label and then by walking up to the Button that
        // holds it, so the test does not depend on the order of the popup's buttons.
        var yes = Reader.Get(PopupPath).GetComponentsInChildren<Label>().First(l => l.Text == CardClient.Shell.Loc.UITexts("Popup:YES")).Node.GetComponentInParent<Button>()!;
        Reader.ClickAt(yes.GetComponent<RectTransform>()!.ScreenRect.Center);

        // The waits follow the order of events: the request arrives, the stage becomes available,
        // the brief redraws, and the loading screen goes away. The final checks then see a settled
        // screen.
        RunUntil(() => MissionCalls().Contains("cancelmission"), "the cancel request");
        RunUntil(() => stage.IsAvailable, "the stage available again");
        RunUntil(() => Shown(Brief + "/BriefLeft/AvailableRoot"), "the brief of the available stage");
        RunUntil(() => !States.LoadingScreenVisible, "the loading screen gone");
        Assert.Contains("cancelmission", MissionCalls());
        Assert.Equal(MissionRedirection.ViewState.Brief, Menu!.CurrentView);
    }

    /// <summary>Picks the first card shown that the slot takes, by a tap, and accepts; the card once in the slot.</summary>
    private Card FillOverlayAndAccept(MissionKey key, int slot)
    {
        var overlay = Menu!.CardSlottingView!;
        // Waits for Idle with entries present, since IsSlottingCard alone does not show that there
        // are cards to tap.
        RunUntil(() => Menu.IsSlottingCard && overlay.CurrentState == MissionCardSlotttingView.MenuState.Idle && overlay.Entries.Count > 0, "the picker");
        Host.RunFrames(60);
        var entry = ShownEntryFor(overlay, key, slot);
        var card = entry.Token!.GetCard()!;
        Reader.ClickAt(Over(entry.Token));
        // The tap itself puts the card in the client's slot, and it is the same instance the token
        // shows. Accept then only has to close the picker.
        Assert.Same(card, Client.GetSlottedCard(key, slot));
        Reader.Click(Overlay + "/SlottingPanel/SlottingAcceptButton");
        RunUntil(() => !Menu.IsSlottingCard, "the card in its slot");
        return card;
    }
}
