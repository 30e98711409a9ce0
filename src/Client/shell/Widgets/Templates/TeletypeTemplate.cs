/*
 * Puts a full-size text line on a panel and returns the teletype that types it.
 */
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>A panel with a label that types its text out.</summary>
public static class TeletypeTemplate
{
    public static TextTeletype Build(string name, Node parent, float x, float y, float width, float height, string text)
    {
        var panel = WidgetLook.Place(name, parent, x, y, width, height);
        panel.Image(WidgetLook.Panel, UITheme.ButtonSprite, raycastTarget: false);
        var line = UIBuilder.Make("Text", panel).Stretch(14f, 6f, 14f, 6f);
        line.Label(text, WidgetLook.TextSize, UITheme.Title, TextAnchor.MiddleLeft);
        // Added after the label, because the teletype looks for a label on its own node when it is
        // created and logs an error without one.
        return line.AddComponent<TextTeletype>();
    }
}
