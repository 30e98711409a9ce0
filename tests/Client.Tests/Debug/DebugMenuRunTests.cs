/*
 * Boots the whole client with and without the debug menu and checks what each run offers. The
 * default run must contain no trace of the menu, and its server must not know the debug routes.
 * With the menu switched on, the tests go on to the main screen, open pages through a MenuDriver
 * and read the popup canvas by node path. Boot comes first in each test, then RunToMainScreen,
 * since the menu is expected to outlive the scene change between them.
 */
using System.Net;
using CardClient.Debug;
using CardClient.Engine.Input;
using CardClient.Tests.Support;

namespace CardClient.Tests.Debug;

/// <summary>The menu in the running client: absent from a default run, there with "--debug-menu" on every screen.</summary>
public sealed class DebugMenuRunTests : ShellRoadTest
{
    [Fact]
    public async Task A_default_run_has_no_menu_on_F1_and_its_server_answers_no_debug_route()
    {
        Boot();
        RunToMainScreen();

        // Two presses, so a menu that did exist would be shown and hidden again; the checks below
        // therefore look at existence and not at visibility.
        Reader.PressKey(Key.F1);
        Reader.PressKey(Key.F1);

        Assert.Null(DebugMenuManager.Instance);
        // Inactive nodes are searched too, so a menu that was created but left hidden would still
        // be found.
        Assert.Null(Host.World.Find(DebugMenuManager.RootName, includeInactive: true));
        Assert.Null(Host.World.Find(DebugMenuManager.PopupCanvasName, includeInactive: true));
        Assert.Null(Host.World.FindComponent<AppControlDebugViewer>(includeInactive: true));

        var account = Server.State.AddAccount(authId: "member-9", password: "token");
        // The requests carry an open session of a real account, so a 404 means that the route is
        // missing and not that the caller was turned away.
        var session = Server.State.OpenSession(account.UserId);
        using var http = new HttpClient();
        // Each route brings its own question mark, because the shared part added below begins with
        // an ampersand.
        foreach (var route in new[] { "debug_addcurrency?Supply=100", "debug_resetallmissions?", "debug_completeallmissions?" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"{Server.BaseAddress}pve/{route}&Game=QZCCG&Player={account.UserId}");
            request.Headers.Add("SessionId", session.SessionId);
            using var answer = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        }
    }

    [Fact]
    public void With_the_debug_menu_F1_opens_it_over_the_main_screen_after_the_start_up_scene_has_gone()
    {
        Boot(debugMenu: true);
        // The menu already exists right after boot, before the main screen is reached.
        Assert.NotNull(DebugMenuManager.Instance);
        RunToMainScreen();
        var driver = new MenuDriver(Host);

        driver.PressF1();

        Assert.True(Reader.IsShown($"{DebugMenuManager.PopupCanvasName}/{DebugMenuManager.RootName}"));
        Assert.Equal(DebugMenuManager.ContentsPageName, Reader.Text($"{DebugMenuManager.PopupCanvasName}/{DebugMenuManager.RootName}/ControlBar/Title"));
        var page = driver.OpenPage(NetworkInfoDebugViewer.PAGE_NAME);
        // The page reads the live shell, so the phase it prints confirms that the main screen is
        // really up beneath the menu.
        Assert.Contains("    GameShell Phase: MainUI", NetworkInfoDebugViewer.Instance!.networkStatusTextField!.Text);
        Assert.Same(page, MenuDriver.Menu.CurrentPage);
    }

    [Fact]
    public void With_the_debug_menu_the_connectivity_overlay_shows_and_ToggleFPS_hides_and_shows_it()
    {
        Boot(debugMenu: true);
        RunToMainScreen();
        var driver = new MenuDriver(Host);
        const string overlay = DebugMenuManager.PopupCanvasName + "/PerformanceOverlay";
        Assert.StartsWith("FPS: ", Reader.Text(overlay));
        Assert.Contains("\nNet: ", Reader.Text(overlay));

        var page = driver.OpenPage(AppControlDebugViewer.PAGE_NAME);
        driver.Click(page, "ToggleFPS");
        // Switching the overlay off empties its text, so it is the text and not the node's
        // visibility that tells the state.
        Assert.Equal(string.Empty, Reader.Text(overlay));
        driver.Click(page, "ToggleFPS");
        // The monitor writes its lines in the frame after the click.
        Host.RunFrames(1);

        Assert.StartsWith("FPS: ", Reader.Text(overlay));
    }
}
