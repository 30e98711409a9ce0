/*
 * Plays the mission screen as a player does, from the menu button through list, brief, card picker
 * and results, against the local server. The tests share StartWithACardInTheRequiredSlot, which
 * begins at the list and ends at the list with the mission under way, so ToList must come first.
 * Mission time passes only when a test moves the clocks, while frames are run separately to let
 * the screen catch up. The checks cover what the player sees as well as what is left behind:
 * bundle references, server calls and logged errors.
 */
using System.Numerics;
using CardClient.Engine.UI;
using CardClient.PvE;
using CardClient.Shell;

namespace CardClient.Tests.PvE.Screens;

/// <summary>The mission screen against the local server, driven by the pointer through its own input path.</summary>
public sealed class MissionRoadTests : MissionRoadTest
{
    /// <summary>
    /// The two cases leave by different inputs, the Escape key and the header's Back button, and
    /// must end in the same state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_missions_button_opens_the_list_of_the_regions_missions_and_back_returns_to_the_menu_with_the_bundles_it_found(bool byKey)
    {
        ToMenu();
        // Bundles and their reference counts are recorded before the screen opens. Comparing both
        // afterwards catches a bundle left loaded and also one still loaded for the menu but held
        // once too often.
        var bundles = LoadedBundles();
        var references = Assets.BundleReferences.Values.ToDictionary(r => r.Manifest.Name, r => r.References);
        PressMissions();
        RunUntil(() => IsListShown, "the mission list");

        Assert.Equal("Velmora", Reader.Text(Select + "/RegionBar/RegionNameText"));
        Assert.True(Shown(RowPath(0)));
        Assert.Equal("Patrol", Reader.Text(RowPath(0) + "/RowNameText"));
        Assert.True(Shown(RowPath(0) + "/RowAvailableRoot"));

        if (byKey)
            Reader.PressKey(CardClient.Engine.Input.Key.Escape);
        else
            Reader.Click(Canvas + "/Header/BackButton");
        RunUntil(() => IsOnMainScreen && MenuShown && !States.LoadingScreenVisible, "the menu again");
        Assert.Null(Reader.Find(MenuRoot));
        Assert.Equal(bundles, LoadedBundles());
        Assert.Equal(references, Assets.BundleReferences.Values.ToDictionary(r => r.Manifest.Name, r => r.References));
    }

    [Fact]
    public void A_whole_campaign_loop_runs_by_the_pointer_from_the_list_through_slotting_start_and_results_to_the_collected_rewards()
    {
        ToList();
        var key = MissionKey.FromStageName("Velmora-Harrowan-1-A");
        var stage = Client.GetMissionStage(key)!;
        var cardsBefore = Client.GetCards().Count;

        var card = StartWithACardInTheRequiredSlot(key, stage);
        Assert.True(Shown(RowPath(0) + "/RowInProgressRoot"));
        var timeBefore = Reader.Text(RowPath(0) + "/RowInProgressRoot/RowTimerText");

        // Half the duration keeps the stage running, so its timer text must change. The full
        // duration added below brings the total to one and a half, well past the end: a 600 s
        // stage would stand at 300 s, then at 900 s.
        PassTime(TimeSpan.FromSeconds(stage.Data.Duration / 2));
        RunSeconds(1f);
        Assert.NotEqual(timeBefore, Reader.Text(RowPath(0) + "/RowInProgressRoot/RowTimerText"));
        PassTime(TimeSpan.FromSeconds(stage.Data.Duration));
        RunUntil(() => stage.State == eMissionStageState.Finished && Shown(RowPath(0) + "/RowCompletedRoot"), "the stage's end on the server's clock");

        Reader.Click(RowPath(0) + "/RowCompletedRoot/CompletedButtonAttach/CompletedButtonRoot");
        RunUntil(() => Menu!.CurrentView == MissionRedirection.ViewState.Results, "the results");
        var results = Menu!.MissionResults!;
        // The outcome is not forced in this test, so it is read here and the later checks follow
        // it: the success banner must match it, and a reward card is awaited only on success.
        var success = results.Result.MissionSuccess;
        // The number of Continue steps is not fixed. Each round waits until Continue or Accept
        // shows and clicks only Continue; ten rounds bound the loop if Accept does not come.
        for (var taps = 0; taps < 10 && !Shown(Results + "/AcceptRoot"); taps++)
        {
            RunUntil(() => Shown(Results + "/ContinueRoot") || Shown(Results + "/AcceptRoot"), "the next step of the results");
            if (Shown(Results + "/ContinueRoot"))
                Reader.Click(Results + "/ContinueRoot/ContinueButton");
        }
        Assert.True(Shown(Results + "/AcceptRoot"));
        Assert.Equal(success, Shown(Results + "/ResultsOverlay/MissionSuccessRoot"));

        Reader.Click(Results + "/AcceptRoot/AcceptButton");
        RunUntil(() => IsListShown && stage.State != eMissionStageState.Finished, "the list after collecting");
        Assert.Contains("completemission", MissionCalls());
        if (success)
            RunUntil(() => Client.GetCards().Count > cardsBefore, "the reward card in the collection");
        // The card is looked up afresh by template and instance id, so the check reads the
        // collection's present entry and not the object held since the picker.
        RunUntil(() => Client.GetCard(card.templateId, card.instanceId)?.PvEIsOnMission() == false, "the card back from its mission");
    }

    [Fact]
    public void Leaving_for_the_menu_after_a_start_hands_each_card_piece_back_to_the_pool_once()
    {
        ToList();
        var key = MissionKey.FromStageName("Velmora-Harrowan-1-A");
        StartWithACardInTheRequiredSlot(key, Client.GetMissionStage(key)!);

        Reader.Click(Canvas + "/Header/BackButton");
        RunUntil(() => IsOnMainScreen && MenuShown && !States.LoadingScreenVisible, "the menu again");

        // The pool is not asked directly: the test rests on the log holding no line at Error or at
        // a level of lower value once the screen has gone.
        Assert.Empty(Logs.Lines.Where(l => l.Level <= LogLevel.Error).Select(l => l.Message));
    }

    // The first row's Available, its required slot filled with a card of the picker dragged down, Accept, Start.
    private CardClient.Rules.Card StartWithACardInTheRequiredSlot(MissionKey key, MissionStage stage)
    {
        // Start must be disabled while the required slot is empty and enabled once it is filled,
        // so it is checked on both sides of the picker.
        Reader.Click(RowPath(0) + "/RowAvailableRoot/AvailableButtonAttach/AvailableButtonRoot");
        RunUntil(() => Menu!.CurrentView == MissionRedirection.ViewState.Brief && Shown(Brief + "/SlotRoot/RequiredSlotAttach/Slot0"), "the brief");
        Assert.False(Reader.Get(Brief + "/BriefLeft/AvailableRoot/StartButton").GetComponent<Button>()!.Interactable);

        Reader.Click(Brief + "/SlotRoot/RequiredSlotAttach/Slot0");
        var overlay = Menu!.CardSlottingView!;
        RunUntil(() => Menu.IsSlottingCard && overlay.CurrentState == MissionCardSlotttingView.MenuState.Idle && overlay.Entries.Count > 0, "the card picker");
        // A second of frames lets the carousel settle, because the entry is chosen and dragged by
        // its position on the screen.
        Host.RunFrames(60);
        var entry = ShownEntryFor(overlay, key);
        var card = entry.Token!.GetCard()!;
        var from = Over(entry.Token);
        // The drag is 260 units along y in 8 steps, so the pointer passes through points between
        // the picker and the slot instead of jumping.
        Reader.Drag(from, from + new Vector2(0f, 260f), steps: 8);

        // The client holds the card as soon as it is dropped; Accept then closes the picker, and
        // the slot counts as Filled only after the flight.
        Assert.Same(card, Client.GetSlottedCard(key, 0));
        Reader.Click(Overlay + "/SlottingPanel/SlottingAcceptButton");
        RunUntil(() => !Menu.IsSlottingCard, "the card's flight into the slot");
        Assert.Equal(MissionStageSlot.SlotState.Filled, Menu.MissionBrief!.Slots[0].State);
        Assert.True(Reader.Get(Brief + "/BriefLeft/AvailableRoot/StartButton").GetComponent<Button>()!.Interactable);

        Reader.Click(Brief + "/BriefLeft/AvailableRoot/StartButton");
        RunUntil(() => IsListShown && stage.State == eMissionStageState.InProgress, "the list after the start");
        var calls = MissionCalls();
        // The last occurrences are compared, so an earlier supply call in the journal cannot stand
        // in for the order of this start.
        Assert.True(calls.ToList().LastIndexOf("supply") < calls.ToList().LastIndexOf("startmission"));
        var start = Server.Journal.Entries.Last(e => e.Path == "/pve/startmission");
        // The id is formatted with the invariant culture so that its text does not depend on the
        // machine's regional settings.
        Assert.Contains("RequiredCardInstanceId=" + card.instanceId.ToString(System.Globalization.CultureInfo.InvariantCulture), start.Query, StringComparison.Ordinal);
        return card;
    }
}
