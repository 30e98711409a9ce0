using System.Numerics;
using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>Turns its node's local angles by <see cref="Spin"/> degrees per second around each axis, times <see cref="Speed"/>.</summary>
public sealed class Spinner : Component
{
    public Vector3 Spin;
    public float Speed = 1f;

    /// <summary>Off: the spin goes on while the game's time is slowed or paused.</summary>
    public bool AllowTimeScaling;

    private Transform? _xform;

    protected override void OnBegin() => _xform = Transform;

    protected override void Tick()
    {
        if (_xform is null)
            return;
        var clock = World!.Runtime.Clock;
        var t = AllowTimeScaling ? clock.DeltaTime : clock.UnscaledDeltaTime;
        _xform.LocalEulerAngles += Spin * Speed * t;
    }
}
