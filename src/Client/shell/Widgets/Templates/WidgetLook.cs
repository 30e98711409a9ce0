using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>The widgets' shared look: colours, sizes and short steps for placing their nodes.</summary>
public static class WidgetLook
{
    public static readonly Color Track = new(0.09f, 0.11f, 0.16f);
    public static readonly Color Fill = new(0.27f, 0.66f, 0.52f);
    public static readonly Color Panel = new(0.15f, 0.19f, 0.26f);
    public static readonly Color RowEven = new(0.17f, 0.21f, 0.29f);
    public static readonly Color RowOdd = new(0.13f, 0.16f, 0.22f);
    public static readonly Color Dot = new(0.32f, 0.38f, 0.48f);
    public static readonly Color Caption = new(0.62f, 0.7f, 0.82f);

    public const float CaptionSize = 18f;
    public const float TextSize = 22f;

    /// <summary>A node placed at (x, y) from its parent's top left, of the given size.</summary>
    public static Node Place(string name, Node parent, float x, float y, float width, float height)
    {
        var node = UIBuilder.Make(name, parent);
        node.GetComponent<RectTransform>()!.SetRectInParent(x, y, width, height);
        return node;
    }

    /// <summary>Like <see cref="Place"/>, with the pivot at the top left, as content that moves by its anchored position wants.</summary>
    public static Node PlaceFromCorner(string name, Node parent, float x, float y, float width, float height)
    {
        var node = UIBuilder.Make(name, parent);
        var rect = node.GetComponent<RectTransform>()!;
        rect.Pivot = Vector2.Zero;
        rect.SetRectInParent(x, y, width, height);
        return node;
    }

    /// <summary>A small heading above a widget.</summary>
    public static Label CaptionAt(Node parent, string text, float x, float y, float width)
    {
        var label = Place("Caption", parent, x, y, width, 24f).Label(text, CaptionSize, Caption, TextAnchor.MiddleLeft, bold: true);
        label.WordWrap = false;
        return label;
    }
}
