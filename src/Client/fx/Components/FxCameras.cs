using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>What the view-dependent effect components ask of the cameras.</summary>
internal static class FxCameras
{
    /// <summary>The last camera of the world's camera list whose node is active.</summary>
    public static Camera? LastActive(World world)
    {
        var all = CameraRegistry.Of(world).All;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Node.ActiveInHierarchy)
                return all[i];
        }
        return null;
    }

    /// <summary>How squarely a node faces a camera: the unit vector from the node to the camera dotted with the node's forward.</summary>
    public static float Facing(Transform node, Camera camera)
    {
        var toCamera = camera.Transform.Position - node.Position;
        return toCamera.LengthSquared() < 1e-12f ? 0f : Vector3.Dot(Vector3.Normalize(toCamera), node.Forward);
    }
}
