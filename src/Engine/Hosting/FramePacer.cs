namespace CardClient.Engine.Hosting;

/// <summary>
/// Keeps a host's frames in real time at a target rate, as the window's frame limiter does: each frame
/// learns the real time since the previous one began, and the rest of a frame is waited out.
/// </summary>
public sealed class FramePacer
{
    private readonly TimeProvider _time;
    private readonly Action<TimeSpan> _wait;
    private long _frameStart;
    private bool _started;

    /// <param name="time">The real clock; the system's by default.</param>
    /// <param name="wait">How the host idles until the next frame is due; a short sleep by default.</param>
    public FramePacer(TimeProvider? time = null, Action<TimeSpan>? wait = null)
    {
        _time = time ?? TimeProvider.System;
        _wait = wait ?? Idle;
    }

    /// <summary>Begins a frame: answers the real seconds since the previous frame began (0 for the first).</summary>
    public double BeginFrame()
    {
        var now = _time.GetTimestamp();
        var elapsed = _started ? _time.GetElapsedTime(_frameStart, now).TotalSeconds : 0;
        _frameStart = now;
        _started = true;
        return elapsed;
    }

    /// <summary>Waits until a frame at <paramref name="targetRate"/> frames a second is over; a frame that ran
    /// long, or a rate of 0 or less (no limit), waits nothing.</summary>
    public void EndFrame(int targetRate)
    {
        if (!_started || targetRate <= 0)
            return;
        var period = TimeSpan.FromSeconds(1.0 / targetRate);
        var left = period - _time.GetElapsedTime(_frameStart);
        if (left > TimeSpan.Zero)
            _wait(left);
    }

    private static void Idle(TimeSpan span)
    {
#pragma warning disable RS0030 // The paced host idles between frames, as the window's frame limiter does.
        Thread.Sleep(span);
#pragma warning restore RS0030
    }
}
