using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>Scroll windows: a masked frame that takes the drags, with a content node that moves inside it.</summary>
public static class ScrollWindowTemplates
{
    /// <summary>A paged window whose pages are panels with a title and a text, one frame width apart.</summary>
    public static ScrollWindow Paged(string name, Node parent, float x, float y, float width, float height,
        IReadOnlyList<(string Title, string Text)> pages)
    {
        var (root, content) = Frame(name, parent, x, y, width, height);
        var window = root.AddComponent<ScrollWindow>();
        window.Content = content.GetComponent<RectTransform>();
        window.Viewport = root.GetComponent<RectTransform>();
        window.AutoArrangeViews = true;
        for (var i = 0; i < pages.Count; i++)
        {
            var page = WidgetLook.PlaceFromCorner("Page" + (i + 1), content, 0f, 0f, width, height);
            var card = UIBuilder.Make("Card", page).Stretch(10f, 10f, 10f, 10f);
            card.Image(i % 2 == 0 ? WidgetLook.RowEven : WidgetLook.Panel, UITheme.ButtonSprite);
            WidgetLook.Place("Title", card, 16f, 10f, width - 52f, 34f)
                .Label(pages[i].Title, 26f, UITheme.Title, TextAnchor.MiddleLeft, bold: true);
            UIBuilder.Make("Text", card).Stretch(16f, 50f, 16f, 10f)
                .Label(pages[i].Text, WidgetLook.TextSize, UITheme.Body, TextAnchor.UpperLeft);
        }
        return window;
    }

    /// <summary>A vertical list of rows of <paramref name="rowHeight"/>, each a coloured strip with a label named "Label".</summary>
    public static RecyclingScrollWindow List(string name, Node parent, float x, float y, float width, float height, float rowHeight)
    {
        var (root, content) = Frame(name, parent, x, y, width, height);
        var window = root.AddComponent<RecyclingScrollWindow>();
        window.Content = content.GetComponent<RectTransform>();
        window.Viewport = root.GetComponent<RectTransform>();
        window.Horizontal = false;
        var row = WidgetLook.PlaceFromCorner("Item", root, 0f, 0f, width, rowHeight);
        row.SetActive(false);
        row.Image(WidgetLook.RowEven, raycastTarget: false);
        WidgetLook.Place("Label", row, 16f, 0f, width - 32f, rowHeight)
            .Label(string.Empty, WidgetLook.TextSize, UITheme.Body, TextAnchor.MiddleLeft);
        window.ItemBlueprint = row;
        return window;
    }

    private static (Node Root, Node Content) Frame(string name, Node parent, float x, float y, float width, float height)
    {
        var root = WidgetLook.Place(name, parent, x, y, width, height);
        // The frame catches the pointer everywhere inside it, so a drag between rows still scrolls.
        root.Image(WidgetLook.Track, UITheme.ButtonSprite);
        root.AddComponent<RectMask>();
        var content = WidgetLook.PlaceFromCorner("Content", root, 0f, 0f, width, height);
        return (root, content);
    }
}
