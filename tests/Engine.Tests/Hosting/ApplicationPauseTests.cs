using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests.Hosting;

public sealed class ApplicationPauseTests
{
    /// <summary>Frames of the window's state (focused, minimised) and whether each frame counts as paused.</summary>
    public static TheoryData<bool[], bool[], bool[]> Windows => new()
    {
        // Focused, then left for another window, then back.
        { new[] { true, false, true }, new[] { false, false, false }, new[] { false, true, false } },
        // Minimised while focused, then restored.
        { new[] { true, true, true }, new[] { false, true, false }, new[] { false, true, false } },
        // A display that never gives the focus: running, unless minimised.
        { new[] { false, false, false }, new[] { false, true, false }, new[] { false, true, false } },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_counts_as_paused_when_minimised_or_when_it_lost_the_focus_it_had(bool[] focused, bool[] minimized, bool[] expected)
    {
        var ever = false;
        var paused = focused.Select((f, i) => WindowHost.IsPaused(f, minimized[i], ref ever)).ToArray();
        Assert.Equal(expected, paused);
    }

    [Fact]
    public void Each_change_of_the_pause_is_raised_once_and_a_failing_listener_stops_no_other_step()
    {
        using var host = new HeadlessHost(inMemoryStore: true);
        var heard = new List<bool>();
        host.Runtime.ApplicationPause += heard.Add;
        host.Runtime.ApplicationPause += _ => throw new InvalidOperationException("listener");

        foreach (var paused in new[] { false, true, true, false, false, true })
            host.Runtime.SetPaused(paused);

        Assert.Equal(new[] { true, false, true }, heard);
        Assert.True(host.Runtime.IsPaused);
    }
}
