using CardClient.Engine.Hosting;
using CardClient.Engine.Tests.Rendering;
using CardClient.Tests.Window;

namespace CardClient.Engine.Tests.Window;

/// <summary>A capture run in a real window; skipped where there is no display.</summary>
[Collection(PlatformLogCollection.Name)]
public sealed class WindowCaptureTests
{
    [SkippableFact]
    public void A_capture_shows_the_same_moment_of_game_time_in_the_first_window_of_a_process_and_in_a_later_one()
    {
        using var folder = WindowFolder.ForTest("window-capture");
        using var log = new LogCapture();
        // The first window of a process draws its first frames slowly (code still being compiled),
        // a later one at the display's pace: neither may change what the captured frame shows.
        for (var run = 0; run < 2; run++)
        {
            var shot = folder.File($"capture-{run}.png");
            using var host = new WindowHost("capture", 160, 90, folder.Path, 1);
            host.Run(maxFrames: 5, screenshotPath: shot, screenshotFrame: 5);
            Assert.Equal(shot, host.Renderer.CapturedPath);
            Assert.Equal(5, host.Runtime.Clock.FrameCount);
            Assert.Equal(5 * WindowHost.CaptureFrameTime, host.Runtime.Clock.UnscaledTime, 5);
            Assert.Equal(5 * WindowHost.CaptureFrameTime, host.Runtime.Clock.RealtimeSinceStartup, 5);
            // What writing the picture cost is told apart from the frame's own work, and only for its frame.
            Assert.True(host.Renderer.CaptureCost.Seconds > 0);
            Assert.True(host.Renderer.CaptureCost.CpuMilliseconds > 0);
            host.Run(maxFrames: 1);
            Assert.Equal(default, host.Renderer.CaptureCost);
        }
    }
}
