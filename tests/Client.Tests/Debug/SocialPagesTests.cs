/*
 * Drives two debug pages by clicks and compares the text they show. The constructor loads the
 * debug menu scene and runs a frame before it makes the driver the tests share. Each test then
 * adds the manager it needs to the active scene, or leaves it out on purpose, opens the page and
 * reads the viewer through its static Instance, which is read only after the page is open. Server
 * answers are set up before the action that asks for them.
 */
using CardClient.Debug;
using CardClient.Engine;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Social;
using CardClient.Tests.Social;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Debug;

/// <summary>The leaderboard and inbox pages against the social managers and the local server.</summary>
public sealed class SocialPagesTests : SocialTest
{
    private readonly MenuDriver _driver;

    public SocialPagesTests()
    {
        DebugMenuScene.Load(Host.Runtime);
        Host.RunFrames(1);
        _driver = new MenuDriver(Host);
    }

    /// <summary>
    /// Each row pairs a button with its route, a canned answer holding two entries, the type shown
    /// in the header and the waiting text for that board.
    /// </summary>
    [Theory]
    [InlineData("Get Top PVP", "leaderboard/pvp/leaderboard.json", "{\"Type\":\"PVP\",\"entries\":[{\"name\":\"Ace\",\"id\":5},{\"name\":\"Zed\",\"id\":7}]}", "PVP_Top", LeaderboardDebugViewer.WaitingPvp)]
    [InlineData("Get Top PVE", "leaderboard/pve/leaderboard.json", "{\"Type\":\"PVE\",\"entries\":[{\"territory\":\"Kraken\",\"faction\":\"Harrowan\",\"rank\":45},{\"territory\":\"Quenreth\",\"faction\":\"Vexar\",\"rank\":12}]}", "PVE_Top", LeaderboardDebugViewer.WaitingPve)]
    public void Each_top_board_asked_for_shows_its_header_once_it_arrives(string button, string route, string file, string type, string waiting)
    {
        new Node("boards", Host.World.ActiveScene).AddComponent<LeaderboardManager>();
        BaseAddresses.SetRest(ServerInterface.LEADERBOARD_SERVER_URI_KEY, Server.BaseAddress + "leaderboard/");
        Answer(route, 200, file);
        var page = _driver.OpenPage(LeaderboardDebugViewer.PAGE_NAME);
        var text = LeaderboardDebugViewer.Instance!.outputTextField!;

        _driver.Click(page, button);
        Assert.Equal(waiting, text.Text);
        // The waiting text is already showing, so any other text ends the wait; the exact
        // comparison below then tells a board from, say, an error.
        RunUntil(() => text.Text != waiting, "the board");

        Assert.Equal($"Leaderboard: {type}\nNum entries: 2\n{new string('-', 46)}\n", text.Text);
    }

    [Fact]
    public void The_inbox_page_lists_type_and_id_shows_a_message_s_record_and_says_when_it_is_gone()
    {
        Answer("session/inventory/", 200, "{\"items\":[]}");
        var inbox = new Node("inbox", Host.World.ActiveScene).AddComponent<MessagesManager>();
        Host.RunFrames(2);
        var page = _driver.OpenPage(MessagesDebugViewer.PAGE_NAME);
        var viewer = MessagesDebugViewer.Instance!;
        var list = viewer._messageSelectionList!;
        // Items starting with '<' are left out of the count, so a list holding just such a
        // placeholder counts as 0 and must hold exactly 1 item once the message arrives.
        var before = list.ItemTexts.Where(t => !t.StartsWith('<')).ToList();

        var id = inbox.PublishLocalMessage("challenge", "{\"profileId\":\"42\"}");
        Host.RunFrames(1);
        var item = $"challenge:{id}";
        Assert.Equal(before.Count + 1, list.ItemTexts.Count);
        Assert.Contains(item, list.ItemTexts);
        Assert.Equal(MessagesDebugViewer.ChooseOne, viewer._messageExamTextField!.Text);

        // The item is found by its text and clicked by the same index, which relies on Items and
        // ItemTexts keeping the same order.
        _driver.Click(list.Items[list.ItemTexts.ToList().IndexOf(item)]);
        var shown = viewer._messageExamTextField.Text;
        Assert.StartsWith("Message Data: \n{\n  \"ID\": \"" + id + "\"", shown);
        // The heading is sliced off so the rest parses as JSON; Payload must come back as the
        // original string, not as a nested object.
        Assert.Equal("{\"profileId\":\"42\"}", (string?)JObject.Parse(shown["Message Data: \n".Length..])["Payload"]);

        // The test runs no frame between the removal and the lookup, because it needs the stale
        // item still listed: were it gone, IndexOf would give -1 and the indexing would throw.
        inbox.RemoveLocalMessage(id);
        _driver.Click(list.Items[list.ItemTexts.ToList().IndexOf(item)]);
        Assert.Equal(MessagesDebugViewer.Gone, viewer._messageExamTextField.Text);
        _ = page;
    }

    [Fact]
    public void Without_an_inbox_the_list_holds_one_item_that_does_nothing()
    {
        _driver.OpenPage(MessagesDebugViewer.PAGE_NAME);
        var viewer = MessagesDebugViewer.Instance!;

        Assert.Equal(new[] { MessagesDebugViewer.NoMessages }, viewer._messageSelectionList!.ItemTexts);
        _driver.Click(viewer._messageSelectionList.Items[0]);
        Assert.Equal(MessagesDebugViewer.ChooseOne, viewer._messageExamTextField!.Text);
    }
}
