namespace CardClient.Engine;

public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>How a curve reads before its first key or after its last.</summary>
public enum CurveWrap
{
    /// <summary>The value of the nearest end key.</summary>
    Clamp,
    /// <summary>The keys repeat from the first one.</summary>
    Loop,
    /// <summary>The keys run forth and back.</summary>
    PingPong,
}

/// <summary>
/// A curve of keyframes evaluated with cubic Hermite segments. Outside its keys it wraps as
/// <see cref="PreWrap"/> and <see cref="PostWrap"/> say (clamped unless set). Curves loaded from content
/// are shared by everything that names them: treat them as read-only.
/// </summary>
public sealed class Curve
{
    private Keyframe[] _keys = Array.Empty<Keyframe>();

    public Curve(params Keyframe[] keys)
    {
        foreach (var k in keys)
            AddKey(k);
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int KeyCount => _keys.Length;

    public CurveWrap PreWrap { get; set; }

    public CurveWrap PostWrap { get; set; }

    /// <summary>The time of the first key (0 without keys).</summary>
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;

    /// <summary>The time of the last key (0 without keys).</summary>
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From <paramref name="v0"/> to <paramref name="v1"/>, flat at both ends (a smooth step).</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Keys through the points, joined by straight lines.</summary>
    public static Curve ThroughPoints(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var inSlope = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            var outSlope = i + 1 < points.Length ? Slope(points[i], points[i + 1]) : 0f;
            keys[i] = new Keyframe(points[i].Time, points[i].Value, inSlope, outSlope);
        }
        return new Curve(keys);
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    /// <summary>Inserts a key after every key of the same or an earlier time.</summary>
    public void AddKey(Keyframe key)
    {
        var at = _keys.Length;
        while (at > 0 && _keys[at - 1].Time > key.Time)
            at--;
        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, keys, at);
        keys[at] = key;
        Array.Copy(_keys, at, keys, at + 1, _keys.Length - at);
        _keys = keys;
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
            return 0f;
        if (keys.Length == 1 || float.IsNaN(time))
            return keys[0].Value;
        var start = keys[0].Time;
        var end = keys[^1].Time;
        if (time < start)
        {
            if (PreWrap == CurveWrap.Clamp || end <= start)
                return keys[0].Value;
            time = Wrap(time, start, end, PreWrap);
        }
        else if (time > end)
        {
            if (PostWrap == CurveWrap.Clamp || end <= start)
                return keys[^1].Value;
            time = Wrap(time, start, end, PostWrap);
        }
        var i = SegmentAt(keys, time);
        var a = keys[i];
        var b = keys[i + 1];
        var dt = b.Time - a.Time;
        if (dt <= 0f)
            return b.Value;
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Wrap(float time, float start, float end, CurveWrap wrap)
    {
        var length = end - start;
        if (wrap == CurveWrap.Loop)
            return start + Modulo(time - start, length);
        var m = Modulo(time - start, 2f * length);
        return start + (m <= length ? m : 2f * length - m);
    }

    private static float Modulo(float x, float m)
    {
        var r = x % m;
        return r < 0f ? r + m : r;
    }

    // The index of the last key at or before the time, below the last key.
    private static int SegmentAt(Keyframe[] keys, float time)
    {
        int lo = 0, hi = keys.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }
}
