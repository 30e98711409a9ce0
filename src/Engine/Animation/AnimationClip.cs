using CardClient.Engine.Content;

namespace CardClient.Engine.Animation;

/// <summary>How a clip's time runs on past its length.</summary>
public enum ClipWrap
{
    /// <summary>Plays once and holds its last pose.</summary>
    Once,
    Loop,
    PingPong,
}

/// <summary>
/// A clip: curves on nodes below the animated node, a length, a wrap mode and events at key times.
/// Content (".anim"); shared by every controller that plays it.
/// </summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(string path, float length, ClipWrap wrap, IReadOnlyList<ClipCurve> curves, IReadOnlyList<AnimationEvent> events)
        : base(path)
    {
        Length = MathF.Max(0f, length);
        // A clip without length has no cycle to repeat.
        Wrap = Length > 0f ? wrap : ClipWrap.Once;
        Curves = curves;
        Events = events.OrderBy(e => e.Time).ToArray();
        Schedule = new EventSchedule(this);
    }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public ClipWrap Wrap { get; }

    public bool IsLooping => Wrap != ClipWrap.Once;

    public IReadOnlyList<ClipCurve> Curves { get; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    internal EventSchedule Schedule { get; }

    /// <summary>The time within the clip that an unwrapped play time shows.</summary>
    public float SampleTime(float time)
    {
        if (time <= 0f || Length <= 0f)
            return 0f;
        switch (Wrap)
        {
            case ClipWrap.Loop:
                return time % Length;
            case ClipWrap.PingPong:
                var m = time % (2f * Length);
                return m <= Length ? m : 2f * Length - m;
            default:
                return MathF.Min(time, Length);
        }
    }
}

/// <summary>
/// The events of a clip in the order one period of play meets them, with their offsets in that period:
/// a forward pass, and for ping-pong the way back (the turning points counted once).
/// </summary>
internal sealed class EventSchedule
{
    public EventSchedule(AnimationClip clip)
    {
        var events = new List<AnimationEvent>();
        var offsets = new List<float>();
        foreach (var e in clip.Events)
        {
            events.Add(e);
            offsets.Add(Math.Clamp(e.Time, 0f, clip.Length));
        }
        if (clip.Wrap == ClipWrap.PingPong)
        {
            for (var i = clip.Events.Count - 1; i >= 0; i--)
            {
                var e = clip.Events[i];
                if (e.Time > 0f && e.Time < clip.Length)
                {
                    events.Add(e);
                    offsets.Add(2f * clip.Length - e.Time);
                }
            }
        }
        Events = events.ToArray();
        Offsets = offsets.ToArray();
        Repeats = clip.Wrap != ClipWrap.Once;
        Period = clip.Wrap == ClipWrap.PingPong ? 2f * clip.Length : clip.Length;
    }

    public AnimationEvent[] Events { get; }
    public float[] Offsets { get; }
    public bool Repeats { get; }
    public float Period { get; }
}
