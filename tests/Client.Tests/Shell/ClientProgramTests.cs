/*
 * Checks the client's command line in two layers. ClientOptions.TryParse is called directly for
 * the options it reads and the exact error texts, and ClientProgram.Run is called in the test's
 * own process for exit codes and visible effects. The runs are headless with a fixed number of
 * frames, so they end by themselves, and each gets its own data directory, which is deleted
 * afterwards.
 */
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class ClientProgramTests : ClientTest
{
    /// <summary>
    /// The messages are compared in full. An unknown screen and a missing screen name give the same
    /// list, so a screen added, removed or moved in that list means changing both rows. Zero frames
    /// is refused just like text that is no number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number above 0.")]
    [InlineData(new[] { "--frames", "x" }, "--frames needs a whole number above 0.")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames N (the frame to capture).")]
    [InlineData(new[] { "--size", "10x10" }, "--size needs WIDTHxHEIGHT, at least 160x120.")]
    [InlineData(new[] { "--bogus" }, "Unknown switch '--bogus'.")]
    [InlineData(new[] { "--headless", "--frames", "5", "--automation" }, "--automation drives the window: it does not go with --headless.")]
    [InlineData(new[] { "--screen", "nowhere" }, "--screen needs one of: popup, login, widgets, fx-sample, fx-effects, cards, signin, main, hangar, dropships, deckeditor, booster, carddetail, store, missions, brief, results, versus, battle, combat, combat-death, combat-commander, mulligan, discard, zoom, endofmatch, debug, logviewer, fue, chat, guild, guildsearch, leaderboards, profile.")]
    [InlineData(new[] { "--screen" }, "--screen needs one of: popup, login, widgets, fx-sample, fx-effects, cards, signin, main, hangar, dropships, deckeditor, booster, carddetail, store, missions, brief, results, versus, battle, combat, combat-death, combat-commander, mulligan, discard, zoom, endofmatch, debug, logviewer, fue, chat, guild, guildsearch, leaderboards, profile.")]
    public void Bad_switches_are_refused_with_a_clear_message(string[] args, string expected)
    {
        Assert.False(ClientOptions.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Good_switches_are_read()
    {
        // "-3" checks that a value starting with a dash is taken as the seed and not as another
        // switch.
        Assert.True(ClientOptions.TryParse(new[] { "--headless", "--frames", "120", "--size", "800x600", "--seed", "-3", "--no-local-server" }, out var o, out _));
        Assert.True(o.Headless);
        Assert.True(o.NoLocalServer);
        Assert.Equal(120, o.Frames);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(-3, o.Seed);
        Assert.False(o.DebugMenu);
    }

    /// <summary>
    /// The menu can be switched on in two ways, by its own switch or by opening one of the debug
    /// screens; another screen, or no arguments, leaves it off.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--debug-menu" }, true)]
    [InlineData(new[] { "--screen", "debug" }, true)]
    [InlineData(new[] { "--screen", "logviewer" }, true)]
    [InlineData(new[] { "--screen", "battle" }, false)]
    [InlineData(new string[0], false)]
    public void The_debug_menu_comes_only_with_its_switch_or_its_own_screens(string[] args, bool menu)
    {
        Assert.True(ClientOptions.TryParse(args, out var o, out _));
        Assert.Equal(menu, o.DebugMenu);
    }

    [Fact]
    public void A_headless_run_steps_its_frames_and_exits_0()
    {
        // The random part of the name keeps runs apart, so the log read below can only come from
        // this run.
        var dir = Path.Combine(Path.GetTempPath(), "client-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, ClientProgram.Run(new[] { "--headless", "--frames", "120", "--data-dir", dir }));
            Assert.Contains("Client starting (headless)", File.ReadAllText(Path.Combine(dir, "logs", "client.log")));
        }
        finally
        {
            // Directory.Delete throws when the directory is missing. Without this check, a run
            // that failed before creating it would have its real error replaced by that one.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_of_the_sample_popup_shows_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "client-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, ClientProgram.Run(new[] { "--headless", "--screen", "popup", "--frames", "3", "--data-dir", dir }));
            // The popup state is read through a static member after Run has returned, so the run
            // must leave the popup up when its frames end.
            Assert.True(CardClient.Shell.PopUpManager.HasActivePopup());
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_bad_switch_exits_2()
    {
        // Bad arguments have their own exit code, different from the 0 of a completed run.
        Assert.Equal(2, ClientProgram.Run(new[] { "--nope" }));
    }
}
