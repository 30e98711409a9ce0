using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Hosting;
using CardClient.Engine.Physics;
using CardClient.Engine.Rendering;

namespace CardClient.Tests.Battle.Input;

/// <summary>
/// Drives the mouse of a headless client over the board: every step is one frame of injected input, and
/// places are found where the camera shows them.
/// </summary>
public sealed class PointerDriver(HeadlessHost host, Func<Camera> camera)
{
    /// <summary>The pointer position (pixels from the top left) over a world point.</summary>
    public Vector2 Over(Vector3 world)
    {
        var cam = camera();
        var screen = cam.WorldToScreenPoint(world);
        return new Vector2(screen.X, cam.ScreenSize.Y - screen.Y);
    }

    public Vector2 Over(Node node) => Over(node.Transform.Position);

    /// <summary>What the screen's ray (the board and the pieces) through a pointer position meets first.</summary>
    public Node? HitAt(Vector2 pointer)
    {
        var cam = camera();
        return PhysicsScene.Of(host.World).Raycast(cam, cam.PointerToScreen(pointer), out var hit, PhysicsScene.MaskOf(0, 8)) ? hit.Node : null;
    }

    public void Press(Vector2 at)
    {
        host.Input.PressPointer(at);
        host.Step();
    }

    public void MoveTo(Vector2 to, int steps = 6)
    {
        var from = host.Input.PointerPosition;
        for (var i = 1; i <= steps; i++)
        {
            host.Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
    }

    public void Release()
    {
        host.Input.ReleasePointer(host.Input.PointerPosition);
        host.Step();
        host.Step();
    }

    /// <summary>Press, a drag in steps, and the release at the end.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Press(from);
        MoveTo(to);
        Release();
    }

    /// <summary>Press and hold still for that many seconds of frames, then release.</summary>
    public void Hold(Vector2 at, float seconds)
    {
        Press(at);
        host.RunFrames((int)MathF.Ceiling(seconds * 60f) + 2);
        Release();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }
}
