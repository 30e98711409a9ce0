using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Debug;

/// <summary>A multi-line label inside a scroll area; the nearest layout element above it holds its minimum height.</summary>
public sealed class DebugMenuTextField : Component
{
    public const float MinHeightFractionLow = 0.01f;
    public const float MinHeightFractionHigh = 2f;

    private LayoutElement? layoutElement;
    private bool searched;

    public DebugMenuManager? Owner { get; set; }

    public Label? Label => GetComponent<Label>();

    public string Text => Label?.Text ?? string.Empty;

    /// <summary>The scroll area around the text (on the text's parent).</summary>
    public ScrollRect? ScrollArea => Node.Parent?.GetComponent<ScrollRect>();

    /// <summary>The nearest layout element from the text's parent upward, found once.</summary>
    public LayoutElement? LayoutElement
    {
        get
        {
            if (!searched)
            {
                searched = true;
                for (var node = Node.Parent; node is not null && layoutElement is null; node = node.Parent)
                    layoutElement = node.GetComponent<LayoutElement>();
            }
            return layoutElement.Alive() ? layoutElement : null;
        }
    }

    protected override void OnCreate() => _ = LayoutElement;

    public void SetText(string text)
    {
        if (Label is { } label)
            label.Text = text;
    }

    public void SetFontSize(int size)
    {
        if (Label is { } label)
            label.FontSize = size;
    }

    /// <summary>The minimum height becomes the fraction (held to 0.01..2) of the screen's height.</summary>
    public void SetMinHeight(float fraction)
    {
        if (LayoutElement is not { } element)
            return;
        var height = Math.Clamp(fraction, MinHeightFractionLow, MinHeightFractionHigh) * (Owner?.Height ?? 0f);
        element.MinHeight = height;
        element.PreferredHeight = height;
    }

    public void SetColor(Color color)
    {
        if (Label is { } label)
            label.Color = color;
    }

    public void SetAlignment(TextAnchor alignment)
    {
        if (Label is { } label)
            label.Alignment = alignment;
    }

    /// <summary>The scroll area shows the end of the text.</summary>
    public void ScrollToBottom()
    {
        if (ScrollArea is { } scroll)
        {
            scroll.StopMovement();
            scroll.NormalizedPosition = System.Numerics.Vector2.Zero;
        }
    }
}
