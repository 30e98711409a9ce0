/*
 * Drives the way into a mission down two failing roads and checks that each ends in the atomic
 * error popup, whose OK leads back to the main menu with no loading screen left up. The first test
 * boots no mission client, so the screen's own wait runs out. The second fills a brief, then
 * scripts a 500 answer for one of the POST routes behind Start. Both close the popup through
 * ClickOk.
 */
using CardClient.Tests.Support;
using CardClient.Engine.UI;
using CardClient.LocalServer.Faults;
using CardClient.Menu;
using CardClient.Net;
using CardClient.PvE;
using CardClient.Shell;
using CardClient.Tutorial;

namespace CardClient.Tests.PvE.Screens;

/// <summary>The mission screen when its waits run out or the mission server refuses: the fatal popup, and its OK back to the menu.</summary>
public sealed class MissionFailureRoadTests : MissionRoadTest
{
    [Fact]
    public void A_mission_client_not_ready_within_30_seconds_shows_the_fatal_popup_whose_ok_returns_to_the_menu()
    {
        MenuGuidesDone.Set();
        TutorialManager.SetCompletedTutorial(Tutorials.MissionTutorial);
        HoldSignedIn("Ace");
        MainMenuUI.IntroPlayed = true;
        ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        Assert.Null(PvEClientManager.Me);

        PressMissions();
        RunUntil(() => Menu is { CurrentState: MissionMenu.MenuState.WaitForClientManagerReady }, "the wait for the mission client");
        // This runs 29 x 60 = 1740 frames, one second short of the limit, so an early popup fails
        // here and a late one in the wait below.
        RunSeconds(29f);
        Assert.Null(PopupTitle);
        Assert.True(States.LoadingScreenVisible);
        RunUntil(() => PopupTitle is not null, "the fatal popup");

        Assert.Equal(Loc.PvEUI("Error_Atomic_Title"), PopupTitle);
        Assert.Equal(Loc.PvEUI("Error_Atomic_Body"), PopupBody);
        ClickOk();
        RunUntil(() => IsOnMainScreen && MenuShown && !States.LoadingScreenVisible, "the menu after the popup");
        Assert.Null(Reader.Find(MenuRoot));
    }

    /// <summary>
    /// A start calls supply before startmission, so the cases refuse it at different points of the
    /// same exchange.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "startmission", "supply" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_start_tells_the_player_hides_the_loading_screen_and_the_next_entry_builds_a_new_mission_client(string route)
    {
        ToList();
        Reader.Click(RowPath(0) + "/RowAvailableRoot/AvailableButtonAttach/AvailableButtonRoot");
        RunUntil(() => Menu!.CurrentView == MissionRedirection.ViewState.Brief && Menu.MissionBrief!.Slots.Count > 0, "the brief");
        var key = MissionKey.FromStageName("Velmora-Harrowan-1-A");
        // The card is slotted straight on the client, without the picker, so the brief's slot
        // callback is invoked by hand to make the brief follow.
        Assert.True(Client.TrySlotCard(key, 0, Client.GetCards(key, 0)[0]));
        Menu!.MissionBrief!.ChangeSlotCb(eMissionSlotID.Primary, true);
        Script("pve/" + route, RouteFault.Answer(500), "POST");

        Reader.Click(Brief + "/BriefLeft/AvailableRoot/StartButton");
        RunUntil(() => PopupTitle is not null, "the popup of the refusal");

        Assert.Equal(Loc.PvEUI("Error_Atomic_Title"), PopupTitle);
        ClickOk();
        RunUntil(() => IsOnMainScreen && MenuShown && !States.LoadingScreenVisible, "the menu after the popup");
        // The scripted fault is lifted before the next entry, and the count of template fetches is
        // taken before the press, so a higher count can only come from that entry.
        Server.Faults.ClearAll();
        var templateFetches = MissionCalls().Count(c => c == "missions");
        PressMissions();
        RunUntil(() => IsListShown, "the list on a rebuilt mission client");
        Assert.True(MissionCalls().Count(c => c == "missions") > templateFetches);
    }

    /// <summary>
    /// Finds the button from its localized OK label and clicks the centre of its rectangle, so the
    /// click passes through the pointer's own hit test.
    /// </summary>
    private void ClickOk()
    {
        var popup = Reader.Get(PopupPath);
        var ok = popup.GetComponentsInChildren<Label>().First(l => l.Text == Loc.UITexts("Popup:OK")).Node.GetComponentInParent<Button>()!;
        Reader.ClickAt(ok.GetComponent<RectTransform>()!.ScreenRect.Center);
    }
}
