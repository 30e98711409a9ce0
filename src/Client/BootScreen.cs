using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Drawing;

namespace CardClient;

/// <summary>What the window shows before the start-up screen takes over: the background and the version.</summary>
public sealed class BootScreen : Component, IDrawable
{
    public string Caption = "";

    public void Draw(IRenderer renderer)
    {
        const float size = 20f;
        var extent = renderer.MeasureText(Caption, size);
        var at = new Vector2(renderer.Width - extent.X - 16f, renderer.Height - extent.Y - 12f);
        renderer.DrawText(Caption, at, size, new Color(0.75f, 0.8f, 0.9f));
    }
}
