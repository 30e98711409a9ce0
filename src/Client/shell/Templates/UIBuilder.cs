using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>Short steps for building UI templates in code. Templates are built detached, so nothing runs until a copy is placed.</summary>
public static class UIBuilder
{
    /// <summary>A node with a rectangle under a parent (or detached).</summary>
    public static Node Make(string name, Node? parent = null)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        node.SetParent(parent);
        return node;
    }

    /// <summary>A screen canvas scaling a 1280 x 720 layout with the screen.</summary>
    public static Node Canvas(string name, int sortOrder, Node? parent = null)
    {
        var node = Make(name, parent);
        var canvas = node.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        return node;
    }

    public static Node Stretch(this Node node, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        node.GetComponent<RectTransform>()!.SetInsets(left, top, right, bottom);
        return node;
    }

    /// <summary>Centred on an anchor point of the parent (0..1 each way), moved by an offset.</summary>
    public static Node At(this Node node, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rt = node.GetComponent<RectTransform>()!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return node;
    }

    public static Image Image(this Node node, Color color, Sprite? sliced = null, bool raycastTarget = true)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        if (sliced is not null)
        {
            image.Sprite = sliced;
            image.Type = ImageType.Sliced;
        }
        return image;
    }

    public static Label Label(this Node node, string text, float size, Color color, TextAnchor alignment, bool bold = false)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred label child named "Text".</summary>
    public static Button Button(string name, Node parent, Vector2 size, string text)
    {
        var node = Make(name, parent);
        node.GetComponent<RectTransform>()!.SizeDelta = size;
        var face = node.Image(UITheme.ButtonFace, UITheme.ButtonSprite);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        Make("Text", node).Stretch(8f, 0f, 8f, 0f).Label(text, UITheme.ButtonTextSize, UITheme.ButtonText, TextAnchor.MiddleCenter, bold: true);
        return button;
    }
}
