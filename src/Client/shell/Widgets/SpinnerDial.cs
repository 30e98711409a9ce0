using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// Shows its node's turn around z with a ring of dots: UI rectangles are drawn unrotated, so the dots are
/// placed on the circle at the node's angle instead.
/// </summary>
public sealed class SpinnerDial : Component
{
    public RectTransform[] Dots = Array.Empty<RectTransform>();
    public float Radius = 30f;

    protected override void LateTick()
    {
        var turn = Transform.LocalEulerAngles.Z;
        for (var i = 0; i < Dots.Length; i++)
        {
            if (!Dots[i].Alive())
                continue;
            var degrees = turn + i * 360f / Dots.Length;
            var radians = degrees * (MathF.PI / 180f);
            Dots[i].AnchoredPosition = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * Radius;
        }
    }
}
