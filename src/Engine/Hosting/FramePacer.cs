using System.Runtime.InteropServices;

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
    private long _due;
    private bool _hasDue;

    /// <param name="time">The real clock; the system's by default.</param>
    /// <param name="wait">How the host idles until the next frame is due; a sleep to the microsecond by default.</param>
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
    /// long, or a rate of 0 or less (no limit), waits nothing. Frames keep to the times they were due: a wait
    /// that overslept makes the next one shorter, so the rate holds; a frame late by more than a period
    /// starts the count again from when it began.</summary>
    public void EndFrame(int targetRate)
    {
        if (!_started || targetRate <= 0)
        {
            _hasDue = false;
            return;
        }
        var period = (long)(_time.TimestampFrequency / (double)targetRate);
        var slot = _hasDue && Math.Abs(_frameStart - _due) < period ? _due : _frameStart;
        var next = slot + period;
        var now = _time.GetTimestamp();
        _hasDue = next > now;
        if (!_hasDue)
            return;
        _due = next;
        _wait(_time.GetElapsedTime(now, next));
    }

    /// <summary>Sleeps through the span, to within the scheduler's slack: the thread takes no processor time
    /// meanwhile (a spin for the last part, as raylib's own limiter does, costs a frame's worth of work).</summary>
    public static void Idle(TimeSpan span)
    {
        if (span <= TimeSpan.Zero)
            return;
        try
        {
            var ticks = span.Ticks;
            var request = new TimeSpec { Seconds = ticks / TimeSpan.TicksPerSecond, Nanoseconds = ticks % TimeSpan.TicksPerSecond * 100 };
            // Interrupted by a signal: the rest is slept on.
            while (NanoSleep(in request, out var rest) != 0 && Marshal.GetLastPInvokeError() == Interrupted)
                request = rest;
            return;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
#pragma warning disable RS0030 // Where the C library's sleep is not there: whole milliseconds.
        Thread.Sleep(span);
#pragma warning restore RS0030
    }

    private const int Interrupted = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static extern int NanoSleep(in TimeSpec request, out TimeSpec remaining);
}
