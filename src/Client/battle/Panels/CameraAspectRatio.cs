using System.Numerics;
using CardClient.Engine;

namespace CardClient.Battle;

/// <summary>
/// Moves the camera rig back on screens narrower than 9:16, so the whole board stays in view. The rig's
/// children are moved forward by as much, so they keep their place while the rig moves.
/// </summary>
public sealed class CameraAspectRatio : Component
{
    public const float WidestRatio = 0.5625f;

    /// <summary>The rig's depth for a width-over-height ratio.</summary>
    public static float DepthFor(float ratio)
    {
        var r = MathF.Min(ratio, WidestRatio);
        return 3.85f / r + 1.73f - 3.06f / (r * r);
    }

    protected override void Tick()
    {
        var device = World!.Runtime.Device;
        if (device.ScreenHeight <= 0)
            return;
        var z = DepthFor((float)device.ScreenWidth / device.ScreenHeight);
        var previous = Transform.LocalPosition.Z;
        if (z == previous)
            return;
        Transform.LocalPosition = Transform.LocalPosition with { Z = z };
        foreach (var child in Node.Children)
        {
            var p = child.Transform.LocalPosition;
            child.Transform.LocalPosition = p with { Z = p.Z - (z - previous) };
        }
    }
}
