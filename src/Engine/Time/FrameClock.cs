namespace CardClient.Engine;

/// <summary>
/// The engine's time. Hosts advance it once per frame; nothing in the engine or the game reads the
/// wall clock directly, so a headless host with a chosen frame time makes every test exact.
/// </summary>
public sealed class FrameClock
{
    private const float SmoothingFactor = 0.2f;

    /// <summary>Scaled time of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled time of the current frame, in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>The fixed-step interval, in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the clock accepts; a longer pause (a debugger, a dragged window) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the first frame.</summary>
    public float Time { get; private set; }

    /// <summary>Unscaled seconds since the first frame.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Real seconds since start-up, as the host measured them.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames started so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    internal void Advance(float unscaledDelta, double realElapsed)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * Math.Max(0f, TimeScale);
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * SmoothingFactor;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        RealtimeSinceStartup += Math.Max(0.0, realElapsed);
    }
}
