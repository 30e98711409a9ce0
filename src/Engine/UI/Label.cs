using System.Numerics;
using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

/// <summary>
/// A text with a little markup (see <see cref="RichText"/>): bold, colours and sizes. It wraps at its
/// rectangle's width and aligns in it. <see cref="MaxVisibleCharacters"/> shows only the first characters
/// as they are laid out, and <see cref="CharacterCount"/> tells how many there are, markup not counted,
/// so a text can be typed out without its markup ever showing.
/// </summary>
public sealed class Label : Graphic, ILayoutSource
{
    private static readonly NullRenderer DetachedMeasure = new();

    // Two layouts are kept: layout passes ask for the unwrapped width as well as the shown layout.
    private (LayoutKey Key, TextLayout Layout)? _recent;
    private (LayoutKey Key, TextLayout Layout)? _older;

    public string Text = string.Empty;
    public float FontSize = 24f;
    public bool Bold;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool WordWrap = true;
    public bool RichText = true;
    public float LineSpacing = 1.2f;
    public int MaxVisibleCharacters = 99999;

    /// <summary>Characters laid out for the current text and rectangle, markup and line breaks not counted.</summary>
    public int CharacterCount => CurrentLayout().CharacterCount;

    /// <summary>The text as shown, without its markup.</summary>
    public string PlainText => UI.RichText.Strip(Text ?? string.Empty, RichText);

    /// <summary>Text that a rich label shows exactly as written: what a player typed goes into rich text only this way.</summary>
    public static string EscapeMarkup(string? text) => UI.RichText.Escape(text ?? string.Empty);

    /// <summary>The width the text takes on one line per paragraph, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var (_, scale) = Placement();
            return Layout(float.PositiveInfinity, 0f, 0f, scale).Width;
        }
    }

    /// <summary>The height the text takes at the rectangle's current width.</summary>
    public float PreferredHeight => CurrentLayout().Height;

    public float MinWidth => 0f;
    public float MinHeight => 0f;

    internal override void Render(IRenderer renderer, RectF rect, Color color, float scale)
    {
        if (color.A <= 0f || string.IsNullOrEmpty(Text) || scale <= 0f)
            return;
        var layout = Layout(rect.Width / scale, rect.Width / scale, rect.Height / scale, scale);
        var visible = MaxVisibleCharacters;
        foreach (var run in layout.Runs)
        {
            if (run.FirstIndex >= visible)
                break;
            var text = run.FirstIndex + run.Text.Length > visible ? run.Text[..(visible - run.FirstIndex)] : run.Text;
            if (text.Length == 0 || string.IsNullOrWhiteSpace(text))
                continue;
            var c = run.Color is { } own ? own with { A = own.A * color.A } : color;
            renderer.DrawText(text, new Vector2(rect.X + run.X * scale, rect.Y + run.Y * scale), run.Size * scale, c, run.Bold);
        }
    }

    private TextLayout CurrentLayout()
    {
        var (rect, scale) = Placement();
        return Layout(rect.Width, rect.Width, rect.Height, scale);
    }

    private (RectF Rect, float Scale) Placement()
    {
        if (Node.Scene is null)
            return (new RectF(0f, 0f, float.PositiveInfinity, 0f), 1f);
        var (local, map) = UISpace.Resolve(Node);
        var scale = map.Scale.X > 0f ? map.Scale.X : 1f;
        return (local, scale);
    }

    private TextLayout Layout(float wrapWidth, float boxWidth, float boxHeight, float scale)
    {
        var maxWidth = WordWrap ? wrapWidth : float.PositiveInfinity;
        var key = new LayoutKey(Text ?? string.Empty, FontSize, Bold, RichText, LineSpacing, maxWidth, boxWidth, boxHeight, scale, Alignment);
        if (_recent is { } recent && recent.Key == key)
            return recent.Layout;
        if (_older is { } older && older.Key == key)
        {
            (_recent, _older) = (_older, _recent);
            return older.Layout;
        }
        var layout = Build(key, maxWidth, boxWidth, boxHeight, scale);
        _older = _recent;
        _recent = (key, layout);
        return layout;
    }

    // Apart from the cache look-up, so that the measuring closure is made only when a layout is.
    private TextLayout Build(LayoutKey key, float maxWidth, float boxWidth, float boxHeight, float scale)
    {
        var renderer = World?.Runtime.Renderer ?? DetachedMeasure;
        var chars = UI.RichText.Parse(key.Text, RichText, Bold, FontSize);
        return TextLayout.Build(chars, FontSize, maxWidth, boxWidth, boxHeight, Alignment, LineSpacing,
            (text, size, bold) => renderer.MeasureText(text, size * scale, bold).X / scale);
    }

    private readonly record struct LayoutKey(string Text, float Size, bool Bold, bool Rich, float Spacing, float MaxWidth,
        float BoxWidth, float BoxHeight, float Scale, TextAnchor Alignment);
}
