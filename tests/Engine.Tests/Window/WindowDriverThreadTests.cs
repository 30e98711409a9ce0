/*
 * Checks how the request for Mesa's driver thread is made and what it leads to. The theory hands
 * GlDriverThread.Offer two delegates in place of the real environment, so it needs no window; the
 * second test opens one and looks for the resulting thread among the process's own.
 */
using CardClient.Engine.Hosting;
using CardClient.Engine.Raylib;
using CardClient.Engine.Tests.Rendering;
using CardClient.Tests.Window;

namespace CardClient.Engine.Tests.Window;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so the log counted here is not shared
/// with another class of that collection.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public sealed class WindowDriverThreadTests
{
    [Theory]
    [InlineData(false, true, true, "true")]
    [InlineData(true, true, false, null)] // the player's own setting stands
    [InlineData(false, false, false, "true")] // the environment refused it
    public void The_driver_thread_is_asked_for_only_where_the_player_set_nothing(bool playerSet, bool setWorks, bool offered, string? written)
    {
        // Stays null unless the setter is called, which tells a request never made (second row)
        // from one made and refused (third row: "true" written, false returned).
        string? value = null;
        var result = GlDriverThread.Offer(_ => playerSet, (name, v) =>
        {
            Assert.Equal("mesa_glthread", name);
            value = v;
            return setWorks;
        });
        Assert.Equal(offered, result);
        Assert.Equal(written, value);
    }

    /// <summary>Where the window draws with Mesa's software rasterizer, the driver's work runs on its own
    /// thread (Mesa names it "gl0").</summary>
    [SkippableFact]
    public void A_window_on_Mesa_software_drawing_runs_the_driver_on_a_thread_of_its_own()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Mesa's thread names are read from /proc");
        using var folder = WindowFolder.ForTest("driver-thread");
        using var log = new LogCapture();
        using var host = new WindowHost("driver thread", 160, 90, folder.Path, 1);
        var renderer = GlRendererInfo.Current();
        Skip.IfNot(renderer is not null && renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase), $"not Mesa's software rasterizer: {renderer}");
        Skip.If(Environment.GetEnvironmentVariable("mesa_glthread") is not null, "the environment sets the driver thread itself");
        host.Run(maxFrames: 3);
        var threads = Directory.GetDirectories("/proc/self/task").Select(t => File.ReadAllText(Path.Combine(t, "comm")).Trim()).ToList();
        // Accepts the bare name or one with a prefix ending in a colon, such as "app:gl0".
        Assert.Contains(threads, name => name.EndsWith(":gl0", StringComparison.Ordinal) || name == "gl0");
        Assert.Equal(1, log.Count("the driver's work on a thread of its own"));
    }
}
