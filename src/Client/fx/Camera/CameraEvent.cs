using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Rendering;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>Receives animation events of the clips on its node that ask for a camera animation or a shake.</summary>
public sealed class CameraEvent : Component
{
    /// <summary>"shake" shakes the camera a little; any other name is a trigger of the main camera's controller (its own, else its rig's).</summary>
    public void CameraMainSetTrigger(string triggerName)
    {
        if (triggerName == "shake")
        {
            GameDebug.Warning("Camera Shake Animation requested by {0}", Node);
            CameraManager.Instance.Shake(CameraManager.ShakeStrength.Small);
            return;
        }
        GameDebug.Warning("Camera Animation {0} requested by {1}", triggerName, Node);
        CameraControllers.OfMain(World)?.SetTrigger(triggerName);
    }
}

/// <summary>How the camera events find the controller that moves the main camera.</summary>
internal static class CameraControllers
{
    /// <summary>The controller on the main camera's node, or else on its parent (the rig); null without either.</summary>
    public static AnimController? OfMain(World? world)
    {
        if (world is null || Camera.MainOf(world) is not { } main)
            return null;
        return main.Node.GetComponent<AnimController>() ?? main.Node.Parent?.GetComponent<AnimController>();
    }
}
