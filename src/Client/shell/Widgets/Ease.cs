using System.Numerics;
using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>Easing curves and a frame-rate-independent spring step.</summary>
public static class Ease
{
    /// <summary>Squared distance at or below which a spring snaps onto its target.</summary>
    public const float SPRING_COMPLETE = 0.00001f;

    private const float HalfPi = 1.5707964f;
    private const float Pi = 3.1415927f;

    /// <summary>Fraction of the remaining distance a spring covers this frame: 0.125 at 60 frames a second.</summary>
    public static float SPRING_SPEED => SpringSpeedFor(EngineRuntime.Current.Clock.DeltaTime);

    /// <summary>The spring speed for a given frame time; components pass their own world's frame time.</summary>
    public static float SpringSpeedFor(float frameTime) => 1f - MathF.Pow(0.875f, frameTime * 60f);

    private static float Speed => EngineMath.Clamp01(SPRING_SPEED);

    public static float CubicIn(float t) => t * t * t;
    public static float CubicOut(float t) => 1f - Cube(1f - t);

    public static float CubicInOut(float t)
    {
        var u = 2f * t;
        return u < 1f ? 0.5f * Cube(u) : 0.5f * (Cube(u - 2f) + 2f);
    }

    public static float CircIn(float t) => 1f - MathF.Sqrt(1f - t * t);
    public static float CircOut(float t) => MathF.Sqrt(1f - (t - 1f) * (t - 1f));

    public static float CircInOut(float t)
    {
        var u = 2f * t;
        return u < 1f ? -0.5f * (MathF.Sqrt(1f - u * u) - 1f) : 0.5f * (MathF.Sqrt(1f - (u - 2f) * (u - 2f)) + 1f);
    }

    public static float SineIn(float t) => 1f - MathF.Cos(t * HalfPi);
    public static float SineOut(float t) => MathF.Sin(t * HalfPi);
    public static float SineInOut(float t) => -0.5f * (MathF.Cos(Pi * t) - 1f);

    public static float QuinticIn(float t) => Fifth(t);
    public static float QuinticOut(float t) => 1f - Fifth(1f - t);

    public static float QuinticInOut(float t)
    {
        var u = 2f * t;
        return u < 1f ? 0.5f * Fifth(u) : 0.5f * (Fifth(u - 2f) + 2f);
    }

    private static float Cube(float x) => x * x * x;
    private static float Fifth(float x) => x * x * x * x * x;

    public static float SpringTo(float current, float target) => current + (target - current) * Speed;

    /// <summary>One spring step over <paramref name="frameTime"/> seconds.</summary>
    public static float SpringTo(float current, float target, float frameTime) =>
        current + (target - current) * EngineMath.Clamp01(SpringSpeedFor(frameTime));

    public static Color SpringTo(Color current, Color target)
    {
        var s = Speed;
        return new Color(
            current.R + (target.R - current.R) * s,
            current.G + (target.G - current.G) * s,
            current.B + (target.B - current.B) * s,
            current.A + (target.A - current.A) * s);
    }

    /// <summary>Moves <paramref name="current"/> one step; true once it has snapped onto the target.</summary>
    public static bool SpringTo(ref float current, float target)
    {
        var next = current + (target - current) * Speed;
        if ((next - target) * (next - target) <= SPRING_COMPLETE)
        {
            current = target;
            return true;
        }
        current = next;
        return false;
    }

    /// <summary>Moves the local position one step; true once the step was small enough to snap.</summary>
    public static bool SpringToTarget(Transform transform, Vector3 target)
    {
        var step = (target - transform.LocalPosition) * Speed;
        if (step.LengthSquared() <= SPRING_COMPLETE)
        {
            transform.LocalPosition = target;
            return true;
        }
        transform.LocalPosition += step;
        return false;
    }

    /// <summary>Moves the local position and turns the local angles one step; both snap together.</summary>
    public static bool SpringToTarget(Transform transform, Vector3 target, Vector3 targetRotation)
    {
        var s = Speed;
        var step = (target - transform.LocalPosition) * s;
        var from = transform.LocalEulerAngles;
        var to = LerpAngle(from, targetRotation, s);
        var measure = step.LengthSquared();
        foreach (var d in new[] { to.X - from.X, to.Y - from.Y, to.Z - from.Z })
            measure = MathF.Max(measure, d * d);
        if (measure <= SPRING_COMPLETE)
        {
            transform.LocalPosition = target;
            transform.LocalEulerAngles = targetRotation;
            return true;
        }
        transform.LocalPosition += step;
        transform.LocalEulerAngles = to;
        return false;
    }

    /// <summary>Spherical interpolation of two Euler-angle triples (degrees); the result lies in 0..360.</summary>
    public static Vector3 LerpAngle(Vector3 from, Vector3 to, float t)
    {
        var q = Quaternion.Slerp(EngineMath.FromEulerDegrees(from), EngineMath.FromEulerDegrees(to), EngineMath.Clamp01(t));
        return EngineMath.ToEulerDegrees(q);
    }
}
