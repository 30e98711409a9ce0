using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// Eases a portrait diorama's up axis towards the main camera on the board; in the hangar it does nothing.
/// Under a grandparent whose name holds "Opponent" (decided once the grandparent is there) it turns towards
/// the camera's direction shifted by +1 on x.
/// </summary>
public sealed class FXS_ShadowBoxFaceCamera : Component
{
    private static readonly RunScoped<Func<bool>> Hangar = new(static () => static () => false);

    [NotSerialized]
    public bool isGameboard;

    [NotSerialized]
    public bool isOpponent;

    [NotSerialized]
    public bool foundParent;

    public float lerpSpeed = 1f;

    /// <summary>Whether the hangar screen exists now; the hangar registers its answer when it starts.</summary>
    public static Func<bool> HangarExists
    {
        get => Hangar.Value;
        set => Hangar.Value = value ?? (static () => false);
    }

    protected override void OnBegin() => isGameboard = !HangarExists();

    protected override void Tick()
    {
        if (!isGameboard || Camera.MainOf(World!) is not { } camera)
            return;
        if (!foundParent)
        {
            if (Node.Parent?.Parent is not { } grandparent)
                return;
            isOpponent = grandparent.Name.Contains("Opponent", StringComparison.Ordinal);
            foundParent = true;
        }
        var v = camera.Transform.Position - Transform.Position;
        if (v.LengthSquared() < 1e-12f)
            return;
        v = Vector3.Normalize(v);
        if (isOpponent)
            v = Vector3.Normalize(v + Vector3.UnitX);
        var k = EngineMath.Clamp01(World!.Runtime.Clock.DeltaTime * lerpSpeed);
        var up = Transform.Up;
        FxRotations.SetUp(Transform, up + (v - up) * k);
    }
}
