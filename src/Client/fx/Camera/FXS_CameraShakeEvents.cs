using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>Animation events that shake the camera, through the shaker of the last camera shown when this component began.</summary>
public sealed class FXS_CameraShakeEvents : Component
{
    public FXS_CameraShaker? shaker;

    protected override void OnBegin()
    {
        // Every shown camera counts in turn, so the last one decides (even when it has no shaker).
        foreach (var camera in CameraRegistry.Of(World!).All)
            shaker = camera.Node.GetComponent<FXS_CameraShaker>();
    }

    public void CameraShakeSMall()
    {
        if (shaker.Alive())
            shaker.CameraShakeSmall();
    }

    public void CameraShakeMedium()
    {
        if (shaker.Alive())
            shaker.CameraShakeMedium();
    }

    public void CameraShakeLarge()
    {
        if (shaker.Alive())
            shaker.CameraShakeLarge();
    }
}
