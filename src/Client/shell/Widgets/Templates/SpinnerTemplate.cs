/*
 * Builds the ring and gives the node two components that work through its angle: the spinner turns
 * it around z, and the dial reads that angle to place the dots on the circle.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>A spinner drawn as a ring of dots, from faint to bright, turning a full circle every two seconds.</summary>
public static class SpinnerTemplate
{
    private const int DotCount = 8;

    public static Spinner Build(string name, Node parent, float x, float y, float size)
    {
        var root = WidgetLook.Place(name, parent, x, y, size, size);
        var spinner = root.AddComponent<Spinner>();
        spinner.Spin = new Vector3(0f, 0f, 180f);
        var dial = root.AddComponent<SpinnerDial>();
        // Keeps the 12-unit dots inside the square: size 84 gives radius 34, and 34 + 6 stays
        // within the half size of 42.
        dial.Radius = size * 0.5f - 8f;
        var dots = new RectTransform[DotCount];
        var sprite = ProceduralSprites.RoundedRectangle(6, 12);
        for (var i = 0; i < DotCount; i++)
        {
            var dot = UIBuilder.Make("Dot" + i, root).At(new Vector2(0.5f, 0.5f), new Vector2(12f, 12f));
            // Alpha rises from 0.2 at dot 0 to 1 at dot 7; the division needs at least two dots.
            var bright = 0.2f + 0.8f * i / (DotCount - 1);
            dot.Image(UITheme.Accent with { A = bright }, sprite, raycastTarget: false);
            dots[i] = dot.GetComponent<RectTransform>()!;
        }
        dial.Dots = dots;
        return spinner;
    }
}
