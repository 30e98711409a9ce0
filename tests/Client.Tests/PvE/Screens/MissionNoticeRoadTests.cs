/*
 * Publishes mission messages to the local inbox as JSON, opens the inbox from the menu and clicks
 * the row that appears. A readable message must carry its redirection through to the mission
 * screen's view and selected stage. An unreadable one must still yield a row, but one that leaves
 * the player on the main screen.
 */
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Social;

namespace CardClient.Tests.PvE.Screens;

/// <summary>A mission notice in the main menu's inbox, tapped by the pointer: the mission screen opens at its view and stage.</summary>
public sealed class MissionNoticeRoadTests : MissionRoadTest
{
    private const string InboxList = CanvasPath + "/ChatPanel/Inbox/Scroll/List";

    [Fact]
    public void A_tapped_mission_notice_opens_the_mission_screen_at_its_stage()
    {
        ToMenu();
        var key = MissionKey.FromStageName("Velmora-Harrowan-1-A");
        var notice = new PVEMissionResultMessage
        {
            Title = "Mission Completed",
            Description = "Patrol",
            Redirection = new MissionRedirection(MissionRedirection.ViewState.Brief, key),
        };
        // The notice goes through the JSON writer, so the redirection has to survive being written
        // and read back before the tap can use it.
        MessagesManager.Instance!.PublishLocalMessage(PvEClientManager.PVE_MESSAGE_TYPE, JsonMapper.Write(notice));
        Reader.Click(MenuPath + "/ChatButton");
        Host.RunFrames(2);

        // Single demands exactly one active row, so a second visible message would fail the test
        // here.
        var row = Reader.Get(InboxList).Children.Single(c => c.ActiveInHierarchy);
        Assert.Equal(("Mission Completed", "Patrol", "Just Now"),
            (Reader.Text(row.Path + "/Header"), Reader.Text(row.Path + "/Description"), Reader.Text(row.Path + "/Age")));

        Reader.Click(row.Path);
        RunUntil(() => Menu is { IsReady: true, CurrentView: MissionRedirection.ViewState.Brief } && Shown(Brief), "the brief of the notice's stage");
        // The view alone would not prove the target, since any stage opens the same brief; the
        // stage id ties it to the notice.
        Assert.Equal(key.MissionStageID, Menu!.SelectedMissionKey.MissionStageID);
    }

    [Fact]
    public void An_unreadable_mission_notice_shows_an_empty_row_that_leads_nowhere()
    {
        ToMenu();
        MessagesManager.Instance!.PublishLocalMessage(PvEClientManager.PVE_MESSAGE_TYPE, "{not json");
        Reader.Click(MenuPath + "/ChatButton");
        Host.RunFrames(2);

        var row = Reader.Get(InboxList).Children.Single(c => c.ActiveInHierarchy);
        Assert.Equal(string.Empty, Reader.Text(row.Path + "/Header"));
        Assert.True(Logs.Has(CardClient.Shell.LogLevel.Warning, "Submitted an bad string context - message will not be visible"));
        Reader.Click(row.Path);
        // Half a second of frames gives a mistaken redirection time to act before the checks that
        // nothing moved.
        Host.RunFrames(30);
        Assert.True(IsOnMainScreen);
        Assert.False(Client.HasRedirection);
    }
}
