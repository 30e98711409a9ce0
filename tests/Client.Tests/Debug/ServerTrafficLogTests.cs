/*
 * Signs in to the local server, opens the log page through the debug menu, sends one inventory
 * request and one session poll, and checks the page's text line by line. The page is opened before
 * the requests go out, and the text is read one frame after both answers are in.
 */
using CardClient.Debug;
using CardClient.Net;
using CardClient.Tests.Support;

namespace CardClient.Tests.Debug;

/// <summary>The "Server Traffic Log" page against a local server: the requests the client sends.</summary>
public sealed class ServerTrafficLogTests : NetTest
{
    [Fact]
    public void A_session_request_logs_its_start_with_its_address_and_a_poll_only_its_completion()
    {
        SignIn(userChangeCounter: 1);
        DebugMenuScene.Load(Host.Runtime);
        Host.RunFrames(1);
        var driver = new MenuDriver(Host);
        driver.OpenPage(ServerLogDebugViewer.LOG_PAGE_NAME);
        var (callback, calls) = Recorder();

        Assert.True(Api.GetInventory(new InventoryRequest(), callback));
        Assert.True(Api.SessionPoll(callback));
        // Both requests share one recorder, so a count of two means neither is still pending.
        RunUntil(() => calls.Count == 2, "both answers");
        Host.RunFrames(1);

        var lines = ServerLogDebugViewer.Instance!.Text.Split('\n');
        // Two requests went out, so a single START line proves the poll wrote none.
        var start = Assert.Single(lines, l => l.StartsWith("START ", StringComparison.Ordinal));
        Assert.Matches(@"^START Session:  InventoryGet at \d+\.\d\ds$", start);
        Assert.Contains(lines, l => l.StartsWith("     URL: " + Server.BaseAddress + "session/inventory/", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("RECEIVED Session:  InventoryGet at ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("RECEIVED SessionPolling:  SessionChanged at ", StringComparison.Ordinal));
        Assert.DoesNotContain(ServerLogDebugViewer.Instance.Text, AccountManager.profile!.sessionId!);
    }
}
