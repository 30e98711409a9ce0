/*
 * Drives the mission page and the currency giver against a local server and compares what the page
 * says with what the server stored or was asked. The base class is the mission client's, so the
 * menu is loaded in the constructor and driven through a MenuDriver of its own. Tests seed the
 * player, boot the client to ready and then click; answers arrive over several frames, so they
 * wait with RunUntil before they check.
 */
using CardClient.Debug;
using CardClient.LocalServer.Faults;
using CardClient.PvE;
using CardClient.Tests.PvE;

namespace CardClient.Tests.Debug;

/// <summary>The "PvE Missions" page and the currency giver against the local server's mission service, started with its debug routes.</summary>
public sealed class PvEMissionPageTests : PvEClientTest
{
    private readonly MenuDriver _driver;

    public PvEMissionPageTests()
    {
        DebugMenuScene.Load(Host.Runtime);
        Host.RunFrames(1);
        _driver = new MenuDriver(Host);
    }

    private PvEMissionDebugViewer Viewer => PvEMissionDebugViewer.Instance!;

    /// <summary>
    /// Reads the stored supply through Change, with a function that returns the value and alters
    /// nothing.
    /// </summary>
    private int ServerSupply() => Server.MissionStore.Change(UserId, p => p.Supply);

    [Fact]
    public void The_mission_buttons_send_the_debug_operations_and_say_what_was_done()
    {
        Seed(supply: 50);
        BootToReady();
        var page = _driver.OpenPage(PvEMissionDebugViewer.PAGE_NAME);

        _driver.Click(page, "Add 100 Supply");
        RunUntil(() => Viewer.LogText.StartsWith("Added", StringComparison.Ordinal), "the supply");
        Assert.Equal("Added 100 supply, 0 tokens, 0 credits.", Viewer.LogText);
        // The seeded 50 plus the 100 added, read from the server's store and not from the page's
        // text.
        Assert.Equal(150, ServerSupply());
        Assert.Equal(PvEMissionDebugViewer.LogColor, Viewer.LogTextColor);

        _driver.Click(page, "Complete Active Missions");
        RunUntil(() => Viewer.LogText == "Completed the active missions.", "the completion");
        _driver.Click(page, "Recalculate Elective Missions");
        RunUntil(() => Viewer.LogText == "Recalculated the elective missions.", "the elective draw");
        // Keeps only the debug calls, since booting makes others, and compares them in the order
        // of the clicks.
        Assert.Equal(new[] { "debug_addcurrency", "debug_completeallmissions", "debug_calcelectivemissions" },
            MissionCalls().Where(c => c.StartsWith("debug_", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_missions_page_lists_a_region_s_stages_and_activates_the_one_chosen()
    {
        Seed();
        BootToReady();
        _driver.Click(_driver.OpenPage(PvEMissionDebugViewer.PAGE_NAME), "Missions");
        var page = MenuDriver.Menu.CurrentPage!;
        Assert.Equal(PvEMissionDebugViewer.SubPageName, page.DisplayName);
        Assert.Contains("Velmora-Harrowan", Viewer._RegionList!.ItemTexts);
        Assert.Equal(PvEMissionDebugViewer.RegionItems().Count(), Viewer._RegionList.ItemTexts.Count);

        // The list's texts and its clickable items share their order, so the index of a text finds
        // the item to click.
        _driver.Click(Viewer._RegionList.Items[Viewer._RegionList.ItemTexts.ToList().IndexOf("Velmora-Harrowan")]);
        var stages = Viewer._MissionsList!.ItemTexts;
        Assert.Contains("Velmora-Harrowan-1-A", stages);
        _driver.Click(Viewer._MissionsList.Items[stages.ToList().IndexOf("Velmora-Harrowan-1-A")]);
        _driver.Click(page, "Activate");

        RunUntil(() => MissionCalls().Contains("debug_activatemission"), "the activation");
        // The chosen stage travels as JSON inside the query's "Key" parameter, so the query is
        // split first and the value parsed after that.
        var key = Newtonsoft.Json.Linq.JObject.Parse(System.Web.HttpUtility.ParseQueryString(Server.Journal.For("pve/debug_activatemission")[0].Query)["Key"]!);
        Assert.Equal("Velmora-Harrowan-1-A", (string?)key["MissionStageID"]);
    }

    [Fact]
    public void A_refused_debug_operation_and_a_client_not_ready_are_told_in_red()
    {
        // The fault is set before the client boots, but the first click below never gets that far:
        // a client that is not ready is refused on the page itself.
        Server.Faults.Set("pve/debug_addcurrency", RouteFault.Answer(404));
        var page = _driver.OpenPage(PvEMissionDebugViewer.PAGE_NAME);

        _driver.Click(page, "Complete Active Missions");
        Assert.Equal(PvEMissionDebugViewer.ClientNotReady, Viewer.LogText);
        Assert.Equal(PvEMissionDebugViewer.WarningColor, Viewer.LogTextColor);

        BootToReady();
        _driver.Click(page, "Add 100 Credits");
        RunUntil(() => Viewer.LogText.Contains("404", StringComparison.Ordinal), "the refusal");
        // A 404 is reported as the operation's name followed by the line saying that the debug
        // routes are off.
        Assert.Equal(nameof(Debug_OperationAddCurrency) + ": " + DebugRoutes.Off, Viewer.LogText);
    }

    [Fact]
    public void The_currency_giver_grants_through_the_service_and_refuses_what_no_service_takes()
    {
        Seed(tokens: 3);
        BootToReady();
        _driver.Click(_driver.OpenPage(AppControlDebugViewer.PAGE_NAME), "Add currency");
        Host.RunFrames(1);
        var giver = Host.World.FindComponent<DebugCurrencyGiver>()!;
        Assert.Equal("0", giver.tokens!.Text);

        _driver.Type(giver.tokens!, "25");
        // Intel is the part that cannot be granted, and it holds back the whole request, the 25
        // tokens included.
        _driver.Type(giver.intel!, "5");
        _driver.Click(giver.SubmitButton!.Node);
        Assert.Equal(DebugCurrencyGiver.NotGranted, giver.Status);
        Assert.False(giver.IsClosed);

        _driver.Type(giver.intel!, "0");
        _driver.Click(giver.SubmitButton.Node);
        RunUntil(() => giver.IsClosed, "the grant");
        // 3 seeded plus 25 granted once; had the refused attempt also counted, there would be 53.
        Assert.Equal(28, Server.MissionStore.Change(UserId, p => p.Tokens));
        Assert.Null(Host.World.FindComponent<DebugCurrencyGiver>());
    }
}
