using System.Numerics;
using CardClient.Engine.Drawing;
using CardClient.Engine.UI;

namespace CardClient.Engine.Rendering;

/// <summary>
/// A text in the scene (fly-away numbers, texts on card pieces), in the node's x-y plane, read from the
/// -z side (as a camera looking along +z sees it). It understands the markup UI labels do (bold, colours,
/// sizes). <see cref="FontSize"/> is the height of a line in world units; the text is aligned about the
/// node's position by <see cref="Alignment"/>; with <see cref="MaxWidth"/> above 0 it wraps at that width.
/// It draws in its material's render queue (the engine's text material: transparent) with
/// <see cref="Color"/>, whose alpha fades it.
/// </summary>
public sealed class Label3D : Renderer
{
    /// <summary>Layout runs in units at this many pixels per unit, so measured widths stay exact enough.</summary>
    internal const float MeasureScale = 100f;

    private static readonly NullRenderer DetachedMeasure = new();
    private (LayoutKey Key, TextLayout Layout)? _layout;

    public string Text = string.Empty;
    public float FontSize = 0.5f;
    public Color Color = Color.White;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Bold;
    public bool RichText = true;
    public float LineSpacing = 1.2f;
    public float MaxWidth;

    internal override DrawKind Kind => DrawKind.Text;

    internal override int SlotCount => 1;

    internal override Material? SlotMaterial(int slot) => SharedMaterials.Count == 0 ? BuiltInMaterials.Text : SharedMaterials[0];

    /// <summary>The text as shown, without its markup.</summary>
    public string PlainText => UI.RichText.Strip(Text ?? string.Empty, RichText);

    internal override Bounds LocalBounds
    {
        get
        {
            var layout = Layout;
            var x = -layout.Width * Alignment.Horizontal();
            var top = layout.Height * Alignment.Vertical();
            return Bounds.FromMinMax(new Vector3(x, top - layout.Height, 0f), new Vector3(x + layout.Width, top, 0f));
        }
    }

    /// <summary>The laid-out runs: x to the right and y down from the top left of the text, in world units.</summary>
    internal TextLayout Layout
    {
        get
        {
            var key = new LayoutKey(Text ?? string.Empty, FontSize, Bold, RichText, LineSpacing, MaxWidth, Alignment);
            if (_layout is { } cached && cached.Key == key)
                return cached.Layout;
            var layout = Build(key);
            _layout = (key, layout);
            return layout;
        }
    }

    // Apart from the getter, so that the measuring closure is made only when a layout is.
    private TextLayout Build(LayoutKey key)
    {
        var renderer = World?.Runtime.Renderer ?? DetachedMeasure;
        var chars = UI.RichText.Parse(key.Text, RichText, Bold, FontSize);
        return TextLayout.Build(chars, FontSize, MaxWidth > 0f ? MaxWidth : float.PositiveInfinity, 0f, 0f, Alignment,
            LineSpacing, (text, size, bold) => renderer.MeasureText(text, size * MeasureScale, bold).X / MeasureScale);
    }

    internal override void PrepareDraw() => _ = Layout;

    private readonly record struct LayoutKey(string Text, float Size, bool Bold, bool Rich, float Spacing, float MaxWidth, TextAnchor Alignment);
}
