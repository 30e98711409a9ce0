using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>Turns its node's up axis towards the main camera once, as it begins.</summary>
public sealed class FXS_AimAtCamera : Component
{
    protected override void OnBegin()
    {
        if (Camera.MainOf(World!) is { } camera)
            FxRotations.SetUp(Transform, camera.Transform.Position - Transform.Position);
    }
}
