using CardClient.Engine.Hosting;
using CardClient.Engine.UI;
using CardClient.LocalServer;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Battle.Road;
using CardClient.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>
/// The client in a real 1280x720 window against the local server, signed in, stepped a frame at a time
/// for the tests that capture it. <see cref="Run"/> plays a match against the stand-in. Runs only when CARDCLIENT_MATCH_SHOTS names the folder for the pictures
/// (and a display is there); the log is written beside them, and every picture must exist and be lit.
/// </summary>
internal sealed class WindowMatch(WindowHost window, TimeSpan limit)
{
    private const string BattleButton = "UIManager/MainUI(Clone)/Canvas/MainMenu/BattleButton";
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();

    public WindowHost Window => window;

    /// <summary>Whether the time for the whole run has gone.</summary>
    public bool TimedOut => _watch.Elapsed >= limit;

    public void Step() => window.Runtime.Step(WindowHost.CaptureFrameTime, WindowHost.CaptureFrameTime, draw: true);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Step();
    }

    public void Until(Func<bool> condition, string what)
    {
        while (!condition())
        {
            Assert.False(TimedOut, "timed out waiting for " + what);
            Step();
        }
    }

    /// <summary>Waits for the main menu and presses its Battle button.</summary>
    public void PressBattle() => Press(BattleButton, then: null);

    /// <summary>Waits for the main menu with the button at <paramref name="path"/> shown, runs
    /// <paramref name="then"/> and presses the button.</summary>
    public void Press(string path, Action? then)
    {
        Until(() => UIStateManager.Instance.CurrentState is MainUIState { IsLoaded: true } && window.Runtime.World.FindByPath(path) is { ActiveInHierarchy: true }, "the main menu");
        then?.Invoke();
        window.Runtime.World.FindByPath(path)!.GetComponent<Button>()!.Press();
    }

    /// <summary>A 1280x720 window on <paramref name="data"/>, signed in to <paramref name="server"/> as
    /// "Ilsa" past the intro, with the client started.</summary>
    public static WindowHost Boot(LocalGameServer server, string data, int seed)
    {
        var window = new WindowHost("CardClient", 1280, 720, data, seed);
        window.Runtime.Resources = LocalServerPlayer.Resources(server, Path.Combine(data, "Resources"));
        LocalServerPlayer.WriteAddresses(data, server.BaseAddress);
        LocalServerPlayer.SignIn(server, "Ilsa");
        CardClient.Menu.MainMenuUI.IntroPlayed = true;
        ServerInterfaceSource.Real().StreamingAssetsFolder = data;
        ClientBoot.Start(window.Runtime);
        return window;
    }

    /// <param name="name">Names the data folder and the log ("NAME-log.txt").</param>
    /// <param name="shots">The pictures <paramref name="play"/> writes into the folder it is given.</param>
    /// <param name="minLight">How many light pixels each picture needs at the least.</param>
    public static void Run(int seed, TimeSpan limit, string name, IReadOnlyList<string> shots, int minLight,
        MemoryGameDebugSink logs, Action<WindowMatch, LocalGameServer, string> play)
    {
        var folder = Environment.GetEnvironmentVariable("CARDCLIENT_MATCH_SHOTS");
        Skip.If(!Screenshots.HasDisplay || string.IsNullOrEmpty(folder), "no display, or no CARDCLIENT_MATCH_SHOTS folder");
        Directory.CreateDirectory(folder!);
        var data = Path.Combine(Path.GetTempPath(), $"cardclient-{name}-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var server = LocalGameServer.StartAsync(new LocalServerOptions
        {
            StandInAfter = TimeSpan.Zero,
            StandInPause = TimeSpan.FromMilliseconds(200),
            MatchSeed = seed,
        }).GetAwaiter().GetResult();
        try
        {
            using var window = Boot(server, data, seed);
            try
            {
                play(new WindowMatch(window, limit), server, folder!);
            }
            finally
            {
                File.WriteAllLines(Path.Combine(folder!, name + "-log.txt"), logs.Lines.Select(l => $"{l.Level} {l.Group}: {l.Message}"));
            }
            ClientBoot.Stop();

            foreach (var shot in shots.Select(s => Path.Combine(folder!, s)))
            {
                Assert.True(File.Exists(shot), shot + " was not written");
                var image = RL.LoadImage(shot);
                try
                {
                    Assert.True(Screenshots.LightPixels(image, new CardClient.Engine.Drawing.RectF(0, 0, 1280, 720), 200) > minLight, shot + " is dark");
                }
                finally
                {
                    RL.UnloadImage(image);
                }
            }
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }
}
