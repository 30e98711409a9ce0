/*
 * Lays out the button row and the stacked pages, then gives the controller the list that pairs
 * them. The pages share one rectangle, so they rely on the controller to show a single one. That
 * happens when it begins and selects the default tab by name, and later on each button click.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>Tabs: a row of buttons over a panel holding one page per tab, each page a text.</summary>
public static class TabsTemplate
{
    public const float ButtonHeight = 40f;

    public static TabController Build(string name, Node parent, float x, float y, float width, float height,
        IReadOnlyList<(string Name, string Page)> tabs, string defaultTab)
    {
        var root = WidgetLook.Place(name, parent, x, y, width, height);
        var controller = root.AddComponent<TabController>();
        controller.DefaultTab = defaultTab;
        // Shares the width after taking out 8-unit gaps: 380 with three tabs gives (380 - 16) / 3,
        // about 121.3 each.
        var buttonWidth = (width - 8f * (tabs.Count - 1)) / tabs.Count;
        var pages = WidgetLook.Place("Pages", root, 0f, ButtonHeight + 6f, width, height - ButtonHeight - 6f);
        pages.Image(WidgetLook.Panel, UITheme.ButtonSprite, raycastTarget: false);
        var list = new TabController.Tab[tabs.Count];
        for (var i = 0; i < tabs.Count; i++)
        {
            var button = UIBuilder.Button("Tab" + tabs[i].Name, root, new Vector2(buttonWidth, ButtonHeight), tabs[i].Name);
            button.Node.GetComponent<RectTransform>()!.SetRectInParent(i * (buttonWidth + 8f), 0f, buttonWidth, ButtonHeight);
            var page = UIBuilder.Make("Page" + tabs[i].Name, pages).Stretch(14f, 6f, 14f, 6f);
            page.Label(tabs[i].Page, WidgetLook.TextSize, UITheme.Body, TextAnchor.MiddleLeft);
            // Starts hidden; with an empty default tab, no page shows until a click.
            page.SetActive(false);
            list[i] = new TabController.Tab { Name = tabs[i].Name, TabButton = button, ContentPage = page };
        }
        controller.Tabs = list;
        return controller;
    }
}
