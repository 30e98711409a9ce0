using System.Numerics;
using CardClient.Engine.Hosting;

namespace CardClient.Tests.Shell.Widgets;

/// <summary>Drives the injected pointer one frame per step, so a test knows which frame each move falls in.</summary>
internal sealed class PointerScript(HeadlessHost host)
{
    public Vector2 Position { get; private set; }

    public PointerScript Press(Vector2 at)
    {
        Position = at;
        host.Input.MovePointer(at);
        host.Step();
        host.Input.PressPointer(at);
        host.Step();
        return this;
    }

    public PointerScript MoveBy(float x, float y)
    {
        Position += new Vector2(x, y);
        host.Input.MovePointer(Position);
        host.Step();
        return this;
    }

    /// <summary>Moves by the whole distance in equal steps, one a frame.</summary>
    public PointerScript MoveBy(float x, float y, int steps)
    {
        for (var i = 0; i < steps; i++)
            MoveBy(x / steps, y / steps);
        return this;
    }

    public PointerScript Release()
    {
        host.Input.ReleasePointer(Position);
        host.Step();
        return this;
    }

    public PointerScript Scroll(float notches)
    {
        host.Input.Scroll(notches);
        host.Step();
        return this;
    }

    public PointerScript Hover(Vector2 at)
    {
        Position = at;
        host.Input.MovePointer(at);
        host.Step();
        return this;
    }
}
