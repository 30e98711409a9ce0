/*
 * Sets up a toggle bar with its step count, start value, an attach point at the centre and a dot
 * to use as blueprint. The dots of the steps are not made here; the bar gets only the hidden
 * blueprint.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>A toggle bar of round dots: a dim dot per step, the selected one lit.</summary>
public static class ToggleBarTemplate
{
    public const float DotSize = 22f;

    public static ToggleBar Build(string name, Node parent, float x, float y, float width, int steps, int value, float offset = 34f)
    {
        // The bar is 8 units taller than a dot, which leaves 4 above and 4 below a centred one.
        var root = WidgetLook.Place(name, parent, x, y, width, DotSize + 8f);
        var bar = root.AddComponent<ToggleBar>();
        bar.DefaultNumberOfSteps = steps;
        bar.DefaultValue = value;
        bar.ToggleOffset = offset;
        var attach = UIBuilder.Make("Toggles", root).At(new Vector2(0.5f, 0.5f), new Vector2(DotSize, DotSize));
        bar.ToggleAttach = attach.GetComponent<RectTransform>();
        bar.ToggleBlueprint = Dot(root);
        return bar;
    }

    private static Node Dot(Node root)
    {
        var dot = UIBuilder.Make("Toggle", root).At(new Vector2(0.5f, 0.5f), new Vector2(DotSize, DotSize));
        // The blueprint stays inactive so that it does not show as an extra dot itself.
        dot.SetActive(false);
        var face = dot.Image(WidgetLook.Dot, ProceduralSprites.RoundedRectangle(11, 22));
        var toggle = dot.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        var on = UIBuilder.Make("On", dot).At(new Vector2(0.5f, 0.5f), new Vector2(14f, 14f));
        // The lit part ignores the pointer, so it does not block the face beneath it.
        toggle.Graphic = on.Image(UITheme.Accent, ProceduralSprites.RoundedRectangle(7, 14), raycastTarget: false);
        return dot;
    }
}
