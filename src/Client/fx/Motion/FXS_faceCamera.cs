using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// Eases its node's up axis towards its camera every frame (<see cref="lerpSpeed"/> of the way per second).
/// Without a camera, or when its camera's node is hidden, it takes the last camera whose node is shown.
/// </summary>
public sealed class FXS_faceCamera : Component
{
    public Camera? cam;
    public float lerpSpeed = 2f;

    protected override void Tick()
    {
        var world = World!;
        if (!cam.Alive() || !cam.Node.ActiveInHierarchy)
            cam = FxCameras.LastActive(world);
        if (cam is null)
            return;
        var k = EngineMath.Clamp01(world.Runtime.Clock.DeltaTime * lerpSpeed);
        var up = Transform.Up;
        var toCamera = cam.Transform.Position - Transform.Position;
        FxRotations.SetUp(Transform, up + (toCamera - up) * k);
    }
}
