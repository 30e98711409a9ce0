using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>A pair of adjustable time scales over the engine's frame time; it changes nothing else.</summary>
public sealed class TimeKeeper : Singleton<TimeKeeper>
{
    public enum TimeScale
    {
        Real = 0,
        Game = 1,
        Max = 2,
    }

    public sealed class TimeScaleData
    {
        public float Scale = 1f;
    }

    private readonly TimeScaleData[] timeScales = { new(), new() };

    public float GetDeltaTime(TimeScale scale) => EngineRuntime.Current.Clock.DeltaTime * timeScales[(int)scale].Scale;

    public float GetSmoothDeltaTime(TimeScale scale) => EngineRuntime.Current.Clock.SmoothDeltaTime * timeScales[(int)scale].Scale;

    public float realDeltaTime => GetDeltaTime(TimeScale.Real);
    public float realSmoothDeltaTime => GetSmoothDeltaTime(TimeScale.Real);
    public float gameDeltaTime => GetDeltaTime(TimeScale.Game);
    public float gameSmoothDeltaTime => GetSmoothDeltaTime(TimeScale.Game);

    public void SetTimeScale(TimeScale scale, float value) => timeScales[(int)scale].Scale = value;
}

public static class TimeSpanExtensions
{
    /// <summary>The larger of the two: raises the value to at least <paramref name="comparer"/>.</summary>
    public static TimeSpan Min(this TimeSpan value, TimeSpan comparer) => value <= comparer ? comparer : value;

    /// <summary>The smaller of the two: caps the value at <paramref name="comparer"/>.</summary>
    public static TimeSpan Max(this TimeSpan value, TimeSpan comparer) => value > comparer ? comparer : value;

    /// <summary>The lower bound is tested first, so with min above max every value at or above min gives max.</summary>
    public static TimeSpan Clamp(this TimeSpan value, TimeSpan min, TimeSpan max) =>
        value < min ? min : value > max ? max : value;
}
