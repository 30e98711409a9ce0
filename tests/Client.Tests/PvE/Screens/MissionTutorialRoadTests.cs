/*
 * Walks a fresh player's guide from its first bubble to the tip whose tap records it as completed,
 * and down its side roads: a mission over early, a failed mission, and a step left waiting too
 * long. Each test enters through ToList with the tutorial undone, directly or by way of
 * ToFirstMissionStart. AssertShows waits for a step and checks its bubble, Tap answers the steps
 * that take a tap anywhere, and the others need their own button or card. A start's outcome hangs
 * on the second it falls in, so where it matters the clocks are set just before Start is clicked.
 */
using CardClient.PvE;
using CardClient.Shell;
using CardClient.Tutorial;
using Step = CardClient.PvE.MissionMenu.eTutorialStep;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient.Tests.PvE.Screens;

/// <summary>A fresh account's mission tutorial over the two tutorial missions, every step taken by the pointer.</summary>
public sealed class MissionTutorialRoadTests : MissionRoadTest
{
    private const string Blocker = Canvas + "/TutorialBlocker";
    private const string Bubble = Canvas + "/TutorialRoot/TutorialBubble/TutorialBubbleText";

    [Fact]
    public void The_tutorial_leads_through_the_first_mission_to_the_seconds_brief_ends_there_with_its_last_tip_refuses_back_until_then_and_is_not_shown_again()
    {
        ToList(tutorialDone: false);
        var menu = Menu!;
        AssertShows(Step.Intro, tapAnywhere: true);
        // Escape is tried here and the header's Back button at the next step, so both ways of
        // leaving are shown to be refused while the guide leads.
        Reader.PressKey(CardClient.Engine.Input.Key.Escape);
        Assert.Equal(Step.Intro, menu.TutorialStep);

        Tap();
        AssertShows(Step.MissionSelect_Intro, tapAnywhere: false);
        Reader.Click(Canvas + "/Header/BackButton");
        Host.RunFrames(30);
        Assert.True(menu.IsReady);
        Assert.Equal(ViewState.Select, menu.CurrentView);
        Assert.True(Shown(Select + "/SelectTutorialDark"));
        Reader.Click(Select + "/TutorialStatusButtonAttach/AvailableButtonRoot");
        RunUntil(() => menu.CurrentView == ViewState.Brief, "the first mission's brief");
        AssertShows(Step.MissionBrief_Intro, tapAnywhere: true);
        // The guide offered this button under TutorialStatusButtonAttach. It must be back under
        // its row by now, because the list is later used through the row's own path.
        Assert.NotNull(Reader.Find(RowPath(0) + "/RowAvailableRoot/AvailableButtonAttach/AvailableButtonRoot"));

        Tap();
        AssertShows(Step.MissionBrief_Slot, tapAnywhere: false);
        Reader.Click(Brief + "/BriefTutorialSlotAttach/Slot0");
        var overlay = menu.CardSlottingView!;
        RunUntil(() => menu.TutorialStep == Step.MissionSlotting_Intro && overlay.Entries.Count > 0 && Shown(Blocker), "the card picker's first step");
        // The slot clicked under BriefTutorialSlotAttach must likewise be back at its usual place,
        // where the second mission's slot is clicked further on.
        Assert.NotNull(Reader.Find(Brief + "/SlotRoot/RequiredSlotAttach/Slot0"));
        Tap();
        AssertShows(Step.MissionSlotting_CardSelection, tapAnywhere: false);
        Host.RunFrames(60);
        PickCard(overlay, MissionKey.FromStageName("Velmora-Harrowan-1-A"));
        AssertShows(Step.MissionSlotting_Accept, tapAnywhere: false);
        Assert.True(Shown(Overlay + "/SlottingTutorialAccept"));
        Reader.Click(Overlay + "/SlottingPanel/SlottingAcceptButton");
        RunUntil(() => !menu.IsSlottingCard, "the card in its slot");
        AssertShows(Step.MissionBrief_Accept, tapAnywhere: false);
        // The server's draw is seeded by player, stage and start time. The clocks move to a second
        // that draws below 0.5, and no time may pass between here and the click on Start, or
        // another draw would count.
        PassTimeToASuccessfulStart("Velmora-Harrowan-1-A");
        Reader.Click(Brief + "/BriefLeft/AvailableRoot/StartButton");
        RunUntil(() => IsListShown && menu.TutorialStep == Step.MissionSelect_Time, "the list with the mission under way");
        AssertShows(Step.MissionSelect_Time, tapAnywhere: true);

        Tap();
        // The step turns to the results as soon as the timer step is tapped, though the mission
        // still runs; its button comes only with the mission's end.
        Assert.Equal(Step.MissionSelect_Results, menu.TutorialStep);
        Assert.True(Shown(Select + "/SelectTutorialTime"));
        var first = Client.GetMissionStage(MissionKey.FromStageName("Velmora-Harrowan-1-A"))!;
        // One second beyond the duration puts the stage past its end instead of exactly on it.
        PassTime(TimeSpan.FromSeconds(first.Data.Duration + 1));
        RunUntil(() => first.IsCompleted && Shown(Select + "/TutorialStatusButtonAttach/CompletedButtonRoot"), "the first mission's end");
        AssertShows(Step.MissionSelect_Results, tapAnywhere: false);
        Reader.Click(Select + "/TutorialStatusButtonAttach/CompletedButtonRoot");
        RunUntil(() => menu.CurrentView == ViewState.Results && Shown(Results + "/ContinueRoot"), "the results' Continue");
        AssertShows(Step.MissionResults_Intro, tapAnywhere: false);
        ContinueToAccept();
        AssertShows(Step.MissionResults_Accept, tapAnywhere: false);
        Assert.True(menu.MissionResults!.Result.MissionSuccess);
        Reader.Click(Results + "/AcceptRoot/AcceptButton");
        RunUntil(() => IsListShown, "the list after collecting");
        // A successful first mission moves the selection on to the region of the second tutorial
        // mission, without a click on the region bar.
        Assert.Equal(eRegion.DeepSpace, menu.SelectedMissionKey.Region);

        RunUntil(() => menu.TutorialStep == Step.MissionSelect_NextMission && Shown(Select + "/TutorialStatusButtonAttach/AvailableButtonRoot"), "the second mission's button");
        Reader.Click(Select + "/TutorialStatusButtonAttach/AvailableButtonRoot");
        RunUntil(() => menu.CurrentView == ViewState.Brief, "the second mission's brief");
        AssertShows(Step.BonusSlots_Intro, tapAnywhere: true);
        Assert.True(Shown(Brief + "/BriefTutorialBonus"));
        Tap();
        AssertShows(Step.BonusSlots_Success, tapAnywhere: true);
        Assert.False(Shown(Brief + "/BriefTutorialBonus"));

        // The guide's last tip follows at once, over the brief; its tap ends the guide.
        Tap();
        AssertShows(Step.Certification, tapAnywhere: true);
        Assert.Equal(ViewState.Brief, menu.CurrentView);
        // Completion is recorded by the tap that closes the last tip, not by showing it, so the
        // flag is checked on both sides of that tap.
        Assert.False(TutorialManager.HasCompletedTutorial(Tutorials.MissionTutorial));
        Tap();
        Assert.True(TutorialManager.HasCompletedTutorial(Tutorials.MissionTutorial));
        Assert.False(Shown(Canvas + "/TutorialRoot"));
        Assert.False(Shown(Blocker));

        // The player is on their own: Back goes at its first press, and the second mission is theirs to start.
        Reader.Click(Canvas + "/Header/BackButton");
        RunUntil(() => IsListShown, "the list after Back");
        Reader.Click(RowPath(0) + "/RowAvailableRoot/AvailableButtonAttach/AvailableButtonRoot");
        RunUntil(() => menu.CurrentView == ViewState.Brief, "the second mission's brief again");
        var second = MissionKey.FromStageName("DeepSpace-Harrowan-2-A");
        Reader.Click(Brief + "/SlotRoot/RequiredSlotAttach/Slot0");
        RunUntil(() => menu.IsSlottingCard && overlay.Entries.Count > 0, "the second mission's picker");
        Host.RunFrames(60);
        PickCard(overlay, second);
        Reader.Click(Overlay + "/SlottingPanel/SlottingAcceptButton");
        RunUntil(() => !menu.IsSlottingCard, "the card in the second mission's slot");
        Reader.Click(Brief + "/BriefLeft/AvailableRoot/StartButton");
        // The guide must also stay away when a start succeeds after its end; the 30 frames that
        // follow give a stray step time to appear.
        RunUntil(() => IsListShown && Client.GetMissionStage(second)!.IsInProgress, "the list with the second mission under way");
        Host.RunFrames(30);
        Assert.False(Shown(Canvas + "/TutorialRoot"));
        Assert.False(Shown(Blocker));
        Reader.Click(Canvas + "/Header/BackButton");
        RunUntil(() => IsOnMainScreen && MenuShown && !States.LoadingScreenVisible, "the menu");

        PressMissions();
        RunUntil(() => IsListShown, "the list again");
        // The screen was left and entered again, so Menu is read anew here instead of using the
        // one held since the start.
        Assert.Equal(Step.Complete, Menu!.TutorialStep);
        Assert.False(Shown(Canvas + "/TutorialRoot"));
        Assert.False(Shown(Blocker));
        Reader.Click(Canvas + "/Header/BackButton");
        RunUntil(() => IsOnMainScreen && MenuShown && !States.LoadingScreenVisible, "the menu again");

        // The same account on a device that has not seen the guide: a list built with the second mission under
        // way shows only the last tip, and its tap ends the guide there.
        TutorialManager.ClearCompletedTutorial(Tutorials.MissionTutorial);
        PressMissions();
        RunUntil(() => IsListShown, "the list on a device new to the guide");
        AssertShows(Step.Certification, tapAnywhere: true);
        Tap();
        Assert.True(TutorialManager.HasCompletedTutorial(Tutorials.MissionTutorial));
        Reader.Click(Canvas + "/Header/BackButton");
        RunUntil(() => IsOnMainScreen && MenuShown && !States.LoadingScreenVisible, "the menu at Back's first press");
    }

    /// <summary>
    /// After a success the list comes back at the second mission's region, after a failure at the
    /// first one's, yet both cases must reach the same next-mission step.
    /// </summary>
    [Theory]
    [InlineData(true, eRegion.DeepSpace)]
    [InlineData(false, eRegion.Velmora)]
    public void A_first_mission_over_before_the_list_comes_back_goes_to_its_results_and_then_on_to_the_next_mission(bool success, eRegion after)
    {
        const string Stage = "Velmora-Harrowan-1-A";
        var menu = ToFirstMissionStart();
        // A failure needs a draw of at least 0.95, so about one second in twenty will do: 0.97 is
        // taken, 0.60 is passed over. The search covers an hour of seconds, which leaves ample
        // room.
        if (success)
            PassTimeToASuccessfulStart(Stage);
        else
            PassTimeToAFailedStart(Stage, 0.95);
        // This device's clock is past the stage's end by the time the start's answer comes: the stage is over
        // before the list is built again.
        var duration = TimeSpan.FromSeconds(Client.GetMissionStage(MissionKey.FromStageName(Stage))!.Data.Duration + 1);
        // Only the device's clock moves here. The server's began 5 minutes ahead and now lags by
        // the duration less those 5 minutes, so the stage is over for the client alone.
        Device += duration;
        Reader.Click(Brief + "/BriefLeft/AvailableRoot/StartButton");
        RunUntil(() => IsListShown, "the list after the start");
        AssertShows(Step.MissionSelect_Results, tapAnywhere: false);
        Assert.True(Shown(Select + "/TutorialStatusButtonAttach/CompletedButtonRoot"));

        // The server's clock makes up the same duration, which restores its 5 minute lead. Without
        // this the stage would still be running by the server's time when its results are opened.
        ServerClock.Advance(duration);
        Reader.Click(Select + "/TutorialStatusButtonAttach/CompletedButtonRoot");
        RunUntil(() => menu.CurrentView == ViewState.Results && Shown(Results + "/ContinueRoot"), "the results' Continue");
        AssertShows(Step.MissionResults_Intro, tapAnywhere: false);
        ContinueToAccept();
        AssertShows(Step.MissionResults_Accept, tapAnywhere: false);
        Assert.Equal(success, menu.MissionResults!.Result.MissionSuccess);
        Reader.Click(Results + "/AcceptRoot/AcceptButton");
        RunUntil(() => IsListShown, "the list after collecting");

        Assert.Equal(after, menu.SelectedMissionKey.Region);
        AssertShows(Step.MissionSelect_NextMission, tapAnywhere: false);
        // The step must hold for half a second without input, which shows that the guide waits for
        // the button and does not run on by itself.
        Host.RunFrames(30);
        Assert.Equal(Step.MissionSelect_NextMission, menu.TutorialStep);
        Assert.True(Shown(Select + "/TutorialStatusButtonAttach/AvailableButtonRoot"));
    }

    [Fact]
    public void A_first_mission_that_ends_while_its_timer_step_waits_for_a_tap_moves_the_guide_to_its_results()
    {
        const string Stage = "Velmora-Harrowan-1-A";
        ToFirstMissionStart();
        PassTimeToASuccessfulStart(Stage);
        Reader.Click(Brief + "/BriefLeft/AvailableRoot/StartButton");
        RunUntil(() => IsListShown, "the list with the mission under way");
        AssertShows(Step.MissionSelect_Time, tapAnywhere: true);

        // No tap is given: the clocks alone pass the stage's end, and AssertShows waits for the
        // guide to leave the timer step.
        PassTime(TimeSpan.FromSeconds(Client.GetMissionStage(MissionKey.FromStageName(Stage))!.Data.Duration + 1));
        AssertShows(Step.MissionSelect_Results, tapAnywhere: false);
        Reader.Click(Select + "/TutorialStatusButtonAttach/CompletedButtonRoot");
        RunUntil(() => Menu!.CurrentView == ViewState.Results, "the results");
    }

    /// <summary>
    /// Back is pressed twice at the same step, once while it is fresh and once past the limit, so
    /// the only thing that differs is the time waited.
    /// </summary>
    [Fact]
    public void A_step_that_waits_past_its_limit_lets_back_go_and_leaves_the_tutorial_for_the_next_visit()
    {
        ToList(tutorialDone: false);
        Tap();
        AssertShows(Step.MissionSelect_Intro, tapAnywhere: false);
        Reader.Click(Canvas + "/Header/BackButton");
        // Ten frames are enough to see that the press was ignored, and few enough to use up little
        // of the step's limit.
        Host.RunFrames(10);
        Assert.True(Menu!.IsReady);

        RunSeconds(MissionMenu.TUTORIAL_STUCK_LIMIT + 1f);
        Reader.Click(Canvas + "/Header/BackButton");
        RunUntil(() => IsOnMainScreen && MenuShown && !States.LoadingScreenVisible, "the menu");

        Assert.True(Logs.Has(CardClient.Shell.LogLevel.Warning, "The mission tutorial is left for later: step MissionSelect_Intro waited 31 s"));
        Assert.False(TutorialManager.HasCompletedTutorial(Tutorials.MissionTutorial));
        PressMissions();
        RunUntil(() => IsListShown, "the list again");
        // Giving up does not record the tutorial as done and keeps no place in it, so the next
        // visit begins at the first step again.
        AssertShows(Step.Intro, tapAnywhere: true);
    }

    /// <summary>The guide taken by the pointer up to the first mission's start button, a card in its slot.</summary>
    private MissionMenu ToFirstMissionStart()
    {
        // Stops with Start still unclicked, so that the caller can choose the second of the start
        // and with it the outcome. The returned menu is the one the whole walk used.
        ToList(tutorialDone: false);
        var menu = Menu!;
        Tap();
        AssertShows(Step.MissionSelect_Intro, tapAnywhere: false);
        Reader.Click(Select + "/TutorialStatusButtonAttach/AvailableButtonRoot");
        RunUntil(() => menu.CurrentView == ViewState.Brief, "the first mission's brief");
        Tap();
        AssertShows(Step.MissionBrief_Slot, tapAnywhere: false);
        Reader.Click(Brief + "/BriefTutorialSlotAttach/Slot0");
        var overlay = menu.CardSlottingView!;
        RunUntil(() => menu.TutorialStep == Step.MissionSlotting_Intro && overlay.Entries.Count > 0 && Shown(Blocker), "the card picker's first step");
        Tap();
        Host.RunFrames(60);
        PickCard(overlay, MissionKey.FromStageName("Velmora-Harrowan-1-A"));
        Reader.Click(Overlay + "/SlottingPanel/SlottingAcceptButton");
        RunUntil(() => !menu.IsSlottingCard, "the card in its slot");
        AssertShows(Step.MissionBrief_Accept, tapAnywhere: false);
        return menu;
    }

    /// <summary>
    /// Waits for the step and its root, then compares the bubble with the text whose key is built
    /// from the step's name: Step.Intro gives PvETutorial_Intro. Renaming a step therefore changes
    /// the key looked up. The blocker must show exactly when a tap anywhere is accepted.
    /// </summary>
    private void AssertShows(Step step, bool tapAnywhere)
    {
        RunUntil(() => Menu!.TutorialStep == step && Shown(Canvas + "/TutorialRoot"), "tutorial step " + step);
        Assert.Equal(Loc.PvEUI("PvETutorial_" + step), Reader.Text(Bubble));
        Assert.Equal(tapAnywhere, Shown(Blocker));
    }

    private void Tap()
    {
        // The step is read before the click, since the click itself may already change it. The
        // wait accepts any other step, so callers check which one came when that matters.
        var before = Menu!.TutorialStep;
        Reader.Click(Blocker);
        RunUntil(() => Menu!.TutorialStep != before, "the tap's step");
    }

    private void PickCard(MissionCardSlotttingView overlay, MissionKey key)
    {
        // The entry is picked from those lying in the clear part of the screen, so callers run 60
        // frames first to let the carousel come to rest. Unlike a drag, one click is enough to put
        // the card into slot 0.
        var entry = ShownEntryFor(overlay, key);
        Reader.ClickAt(Over(entry.Token!));
        RunUntil(() => Client.GetSlottedCard(key, 0) is not null, "the card picked");
    }

    /// <summary>
    /// Presses Continue through however many steps the results have, ten at the most, and leaves
    /// Accept unclicked so that callers can check the step and outcome first.
    /// </summary>
    private void ContinueToAccept()
    {
        for (var taps = 0; taps < 10 && !Shown(Results + "/AcceptRoot"); taps++)
        {
            // Between two steps neither button may be up, so the loop waits for one of them before
            // it decides whether to click.
            RunUntil(() => Shown(Results + "/ContinueRoot") || Shown(Results + "/AcceptRoot"), "the next step of the results");
            if (Shown(Results + "/ContinueRoot"))
                Reader.Click(Results + "/ContinueRoot/ContinueButton");
        }
        // If the tenth click was the one that leads to Accept, the loop ends before it shows; this
        // wait covers that case.
        RunUntil(() => Shown(Results + "/AcceptRoot"), "Accept");
    }
}
