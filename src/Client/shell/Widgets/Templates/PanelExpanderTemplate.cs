/*
 * Builds a foldable panel in one call and hands back its expander, already wired. The root is
 * masked and laid out at its expanded height, and the header and body sit at fixed places inside
 * it. Folding therefore only has to change the root's height and switch the nodes in the two
 * visibility lists.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>A panel that opens downwards: a header with its title and a "Show" or "Hide" button, and a body text.</summary>
public static class PanelExpanderTemplate
{
    public const float HeaderHeight = 44f;

    public static PanelExpander Build(string name, Node parent, float x, float y, float width, float expandedHeight,
        string title, string body, bool minimizedByDefault)
    {
        // The pivot at the top keeps the header in place while the height changes.
        var root = WidgetLook.PlaceFromCorner(name, parent, x, y, width, expandedHeight);
        root.Image(WidgetLook.Panel, UITheme.ButtonSprite, raycastTarget: false);
        // Clips the body to the panel, so text does not hang out below while the height is less
        // than expanded.
        root.AddComponent<RectMask>();
        var expander = root.AddComponent<PanelExpander>();
        expander.ExpandAxis = PanelExpander.Axis.Vertical;
        expander.ExpandedSize = expandedHeight;
        expander.MinimizedSize = HeaderHeight;
        expander.MinimizedByDefault = minimizedByDefault;

        var header = WidgetLook.Place("Header", root, 0f, 0f, width, HeaderHeight);
        // The title ends at width - 116, which leaves 10 units before the button at width - 106.
        WidgetLook.Place("Title", header, 14f, 0f, width - 130f, HeaderHeight)
            .Label(title, WidgetLook.TextSize, UITheme.Title, TextAnchor.MiddleLeft, bold: true);
        // Both buttons take the same spot; the two lists below put them in opposite states, so one
        // shows at a time.
        var show = HeaderButton("Show", header, width);
        var hide = HeaderButton("Hide", header, width);
        expander.ExpandButton = show;
        expander.MinimizeButton = hide;

        var text = WidgetLook.Place("Body", root, 14f, HeaderHeight, width - 28f, expandedHeight - HeaderHeight - 8f);
        text.Label(body, WidgetLook.TextSize, UITheme.Body, TextAnchor.UpperLeft);
        expander.VisibleWhenExpanded = new[] { hide.Node, text };
        expander.VisibleWhenMinimized = new[] { show.Node };
        return expander;
    }

    private static Button HeaderButton(string label, Node header, float width)
    {
        var button = UIBuilder.Button(label, header, new Vector2(96f, 34f), label);
        // Right margin 10 (106 - 96), and 5 above and below: (44 - 34) / 2.
        button.Node.GetComponent<RectTransform>()!.SetRectInParent(width - 106f, 5f, 96f, 34f);
        return button;
    }
}
