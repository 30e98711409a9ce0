using CardClient.Engine;
using CardClient.Engine.Logging;

namespace CardClient.Debug;

/// <summary>
/// The developer menu's sample screens for screenshot checks: <c>--screen debug</c> (the menu open on "Game
/// Control" over the battle sample) and <c>--screen logviewer</c> (the "Log" page with a line of each kind).
/// </summary>
public static class DebugScreens
{
    public const string MenuScreen = "debug";
    public const string LogViewerScreen = "logviewer";

    public static bool Handles(string? screen) => screen is MenuScreen or LogViewerScreen;

    /// <summary>Loads the menu and opens the screen's page; the battle sample under "debug" is the boot's.</summary>
    public static void Show(EngineRuntime runtime, string? screen)
    {
        if (screen == MenuScreen)
        {
            DebugMenuScene.Show(runtime, AppControlDebugViewer.PAGE_NAME);
            return;
        }
        if (DebugMenuScene.Show(runtime, ConsoleLogViewer.LOG_PAGE_NAME) is null)
            return;
        PlatformLog.Info("Log viewer sample: a plain line of the engine's log", "Debug");
        PlatformLog.Warning("Log viewer sample: a warning shows alone", "Debug");
        PlatformLog.Error("Log viewer sample: an error shows with the stack it was written from", "Debug");
    }
}
