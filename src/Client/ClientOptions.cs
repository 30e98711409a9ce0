using System.Globalization;

namespace CardClient;

/// <summary>The client's command-line switches.</summary>
public sealed class ClientOptions
{
    public const string Usage =
        "Usage: CardClient [--headless] [--frames N] [--screenshot PATH] [--screen NAME] [--size WxH] [--data-dir PATH] [--seed N] [--no-local-server] [--debug-menu] [--automation]\n" +
        "  --headless         run without a window (needs --frames)\n" +
        "  --frames N         stop after N frames\n" +
        "  --screenshot PATH  write frame N (of --frames) as a PNG and stop\n" +
        "  --screen NAME      show a sample screen for checks: popup, login, widgets, fx-sample, fx-effects, cards, signin, main, hangar, store, missions, brief, results, versus, battle, mulligan, discard, zoom, endofmatch, debug, logviewer, chat, guild, guildsearch, leaderboards, profile\n" +
        "  --size WxH         window size, default 1280x720\n" +
        "  --data-dir PATH    the user's data folder (store, logs)\n" +
        "  --seed N           seed of the engine's random source\n" +
        "  --no-local-server  start no local server, even when nothing answers at a loopback server address\n" +
        "  --debug-menu       the developer menu (F1), and a local server started with its debug routes\n" +
        "  --automation       take pointer, keys and inspection commands on standard input, one a line, for end-to-end checks";

    public bool Headless { get; private set; }
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }

    /// <summary>A sample screen to show at start (for screenshot checks); null for the normal start.</summary>
    public string? Screen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string? DataFolder { get; private set; }
    public int Seed { get; private set; } = Environment.TickCount;
    public bool ShowHelp { get; private set; }

    /// <summary>The client starts no local server beside itself.</summary>
    public bool NoLocalServer { get; private set; }

    /// <summary>The developer menu exists (F1 shows it) and a local server the client starts answers its debug routes.
    /// Off unless asked for, or built in with the build property "DebugMenu=true".</summary>
    public bool DebugMenu { get; private set; } = DevelopmentBuild.DebugMenu;

    /// <summary>The window is driven by commands on standard input as well as by its own pointer and keys.</summary>
    public bool Automation { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out ClientOptions options, out string error)
    {
        options = new ClientOptions();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count)
                    return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a whole number above 0.";
                        return false;
                    }
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    var shot = Next();
                    if (string.IsNullOrWhiteSpace(shot))
                    {
                        error = "--screenshot needs a file path.";
                        return false;
                    }
                    options.ScreenshotPath = shot;
                    break;
                case "--screen":
                    var screen = Next();
                    if (screen is null || !ClientBoot.SampleScreens.Contains(screen))
                    {
                        error = $"--screen needs one of: {string.Join(", ", ClientBoot.SampleScreens)}.";
                        return false;
                    }
                    options.Screen = screen;
                    break;
                case "--size":
                    var size = Next()?.Split('x', 'X');
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 160 || h < 120)
                    {
                        error = "--size needs WIDTHxHEIGHT, at least 160x120.";
                        return false;
                    }
                    options.Width = w;
                    options.Height = h;
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder path.";
                        return false;
                    }
                    options.DataFolder = dir;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number.";
                        return false;
                    }
                    options.Seed = seed;
                    break;
                case "--no-local-server":
                    options.NoLocalServer = true;
                    break;
                case "--debug-menu":
                    options.DebugMenu = true;
                    break;
                case "--automation":
                    options.Automation = true;
                    break;
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                default:
                    error = $"Unknown switch '{arg}'.";
                    return false;
            }
        }
        // The developer screens show the menu.
        if (options.Screen is Debug.DebugScreens.MenuScreen or Debug.DebugScreens.LogViewerScreen)
            options.DebugMenu = true;
        if (options.Headless && options.Frames == 0)
        {
            error = "--headless needs --frames N.";
            return false;
        }
        if (options.Headless && options.Automation)
        {
            error = "--automation drives the window: it does not go with --headless.";
            return false;
        }
        if (options.ScreenshotPath is not null && options.Frames == 0)
        {
            error = "--screenshot needs --frames N (the frame to capture).";
            return false;
        }
        return true;
    }
}

/// <summary>What a development build turns on by itself ("dotnet build -p:DebugMenu=true").</summary>
public static class DevelopmentBuild
{
#if DEBUG_MENU
    public const bool DebugMenu = true;
#else
    public const bool DebugMenu = false;
#endif
}
