using System.Numerics;
using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// A decaying to-and-fro jolt of its node: the offset flips side every frame and shrinks with the square
/// (sideways) and the fourth power (depth and roll) of the share of the shake left. The last one to begin
/// is the one the static <see cref="Shake(float, float)"/> starts. It sets the node's local position and
/// roll (through the node's <see cref="ShakeMix"/>), which are zero at rest.
/// </summary>
public sealed class CameraShake : Component
{
    private static readonly RunScoped<CameraShake?> _inst = new(() => null);

    public float m_Intensity = 0.25f;
    public float m_Duration = 1.0f;

    private Vector2 _angle;
    private float _time;
    private int _toFro = 1;
    private Transform? _xform;
    private readonly float _maxRot = 2.0f;
    private ShakeMix.Part? _part;

    /// <summary>Starts the current instance's shake with these values; nothing without one.</summary>
    public static void Shake(float intensity, float duration)
    {
        if (_inst.Value is not { } shaker || !shaker.Alive())
            return;
        shaker.m_Intensity = intensity;
        shaker.m_Duration = duration;
        shaker.Shake();
    }

    /// <summary>Starts (or starts again) a shake in a new direction with the current intensity and duration.</summary>
    public void Shake()
    {
        var r = World!.Runtime.Random.Range(0f, 2f * MathF.PI);
        _angle = new Vector2(MathF.Sin(r), MathF.Cos(r));
        _time = 1f;
    }

    protected override void OnBegin()
    {
        _xform = Transform;
        _inst.Value = this;
    }

    protected override void Tick()
    {
        if (_time <= 0f)
            return;
        var dt = World!.Runtime.Clock.DeltaTime;
        // A shake of no duration is over at once.
        _time = m_Duration > 0f ? MathF.Max(_time - dt / m_Duration, 0f) : 0f;
        _toFro = -_toFro;
        var t = _time;
        var s = _toFro;
        var t2 = t * t;
        var t4 = t2 * t2;
        var position = new Vector3(m_Intensity * t2 * s * _angle.X, m_Intensity * t2 * s * _angle.Y, m_Intensity * t4 * s);
        var roll = m_Intensity * _maxRot * t4 * s;
        var mix = ShakeMix.Of(_xform!.Node);
        _part ??= mix.Join(ownsPosition: true);
        mix.Apply(_part, position, new Vector3(0f, 0f, roll));
        if (_time <= 0f)
            mix.Release(_part);
    }
}
