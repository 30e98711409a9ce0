using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>Animation events that fire the camera rig's triggers: zoom to a side, back to idle, slowly back, vignette framing.</summary>
public sealed class FXS_GameCameraEvents : Component
{
    /// <summary>Zooms to the side this node stands on: beyond z = 0 the player's, else the opponent's.</summary>
    public void ZoomToPlayer() => Fire(Transform.Position.Z > 0f ? "zoomToPlayer" : "zoomToOpponent");

    public void ZoomOut() => Fire("returnToIdle");

    public void ZoomOutSlow() => Fire("ZoomOutSlow");

    public void MoveToVignette() => Fire("Vignette");

    private void Fire(string trigger) => CameraControllers.OfMain(World)?.SetTrigger(trigger);
}
