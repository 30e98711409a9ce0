/*
 * Builds the whole sample screen as a node tree and fills in the fields of its screen component.
 * Build makes the canvas and the background layers first, then three column methods each place
 * their widgets in a 720-high column, with y counted from the top of the screen. Widgets that the
 * screen drives or reports on are stored in its fields; the tabs, teletype, spinner and expander
 * run on their own components and are not kept.
 */
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// The widgets sample screen on a 1280 x 720 canvas: progress bars, tabs, a toggle bar, a teletype text
/// and a spinner on the left; a paged scroll window with its page dots, a panel expander and the move and
/// fade animations inside the 9:16 letterbox in the middle; a 200-item list on the right.
/// </summary>
public static class WidgetsScreenTemplate
{
    public const string Name = "WidgetsScreen";
    /// <summary>
    /// The columns span 30 to 410, 458 to 822 and 870 to 1250 on the 1280-wide canvas: margins of
    /// 30 and gaps of 48.
    /// </summary>
    private const float LeftX = 30f;
    private const float MiddleX = 458f;
    private const float RightX = 870f;
    private const float ColumnWidth = 380f;
    /// <summary>
    /// A 9:16 area 720 high is 405 wide, so the middle column fits in it with about 20 units to
    /// spare on each side.
    /// </summary>
    private const float MiddleWidth = 364f;

    public static Node Build()
    {
        var root = UIBuilder.Canvas(Name, UITheme.ScreenSortOrder);
        // Added before the columns are built, since they store their widgets in its fields.
        var screen = root.AddComponent<WidgetsScreen>();
        UIBuilder.Make("Backdrop", root).Stretch().Image(UITheme.Window, raycastTarget: false);
        // Made after the backdrop and before the columns, because later siblings are drawn in
        // front of earlier ones.
        Letterbox(root);
        var title = WidgetLook.Place("Title", root, 0f, 16f, 1280f, 44f)
            .Label("Widgets", UITheme.TitleSize, UITheme.Title, TextAnchor.MiddleCenter, bold: true);
        title.WordWrap = false;

        LeftColumn(root, screen);
        MiddleColumn(root, screen);
        RightColumn(root, screen);
        return root;
    }

    private static void Letterbox(Node root)
    {
        var box = UIBuilder.Make("Letterbox", root).Stretch();
        // Only the red, green and blue change; the alpha stays that of the window colour.
        box.Image(UITheme.Window with { R = 0.16f, G = 0.2f, B = 0.27f }, raycastTarget: false);
        box.AddComponent<Letterboxing>();
        var caption = UIBuilder.Make("Caption", box).Stretch();
        // Pins the stretched caption to a strip 24 high, 8 above the bottom edge; it keeps the
        // full width of the box.
        caption.GetComponent<RectTransform>()!.SetInsetAndSizeFromParentEdge(RectEdge.Bottom, 8f, 24f);
        caption.Label("Letterboxing: the 9:16 area", WidgetLook.CaptionSize, WidgetLook.Caption, TextAnchor.MiddleCenter, bold: true);
    }

    private static void LeftColumn(Node root, WidgetsScreen screen)
    {
        var column = WidgetLook.Place("Left", root, LeftX, 0f, ColumnWidth, 720f);
        WidgetLook.CaptionAt(column, "Progress bars", 0f, 72f, ColumnWidth);
        screen.PercentBar = ProgressBarTemplate.Build("PercentBar", column, 0f, 100f, ColumnWidth, 32f);
        screen.ValueBar = ProgressBarTemplate.Build("ValueBar", column, 0f, 140f, ColumnWidth, 32f);
        // This bar counts to 500, and its format prints arguments 1 and 2 as whole numbers, as in
        // "250 / 500 XP".
        screen.ValueBar.MaxValue = 500f;
        screen.ValueBar.Format = "{1:0} / {2:0} XP";

        WidgetLook.CaptionAt(column, "Tabs", 0f, 186f, ColumnWidth);
        // The last argument must match one of the tab names exactly, including case. Otherwise the
        // controller logs an error at its start and all three pages stay hidden.
        TabsTemplate.Build("Tabs", column, 0f, 214f, ColumnWidth, 120f, new[]
        {
            ("Pilots", "Pilots page: 12 cards"),
            ("Colossars", "Colossars page: 5 war machines"),
            ("Support", "Support page: 10 cards"),
        }, "Colossars");

        WidgetLook.CaptionAt(column, "Toggle bar", 0f, 348f, ColumnWidth);
        screen.Steps = ToggleBarTemplate.Build("Steps", column, 0f, 376f, 200f, 5, 2);
        // Starts 10 units right of the 200-wide bar. Being 36 high against the bar's 30, it sits 3
        // higher, so both centre on y 391.
        screen.StepsStatus = WidgetLook.Place("StepsStatus", column, 210f, 373f, ColumnWidth - 210f, 36f)
            .Label(string.Empty, WidgetLook.TextSize, UITheme.Body, TextAnchor.MiddleLeft);

        WidgetLook.CaptionAt(column, "Teletype text", 0f, 424f, ColumnWidth);
        TeletypeTemplate.Build("Teletype", column, 0f, 452f, ColumnWidth, 84f,
            "Incoming: the Vanmark holds. Dropships inbound.");

        WidgetLook.CaptionAt(column, "Spinner", 0f, 552f, ColumnWidth);
        SpinnerTemplate.Build("Spinner", column, 0f, 580f, 84f);
        WidgetLook.Place("SpinnerText", column, 100f, 580f, ColumnWidth - 100f, 84f)
            .Label("Waiting for the server...", WidgetLook.TextSize, UITheme.Body, TextAnchor.MiddleLeft);
    }

    private static void MiddleColumn(Node root, WidgetsScreen screen)
    {
        var column = WidgetLook.Place("Middle", root, MiddleX, 0f, MiddleWidth, 720f);
        WidgetLook.CaptionAt(column, "Scroll window, paged", 0f, 72f, MiddleWidth);
        // Four pages here go with the four steps of the page dots below; change both together.
        var pages = ScrollWindowTemplates.Paged("Pages", column, 0f, 100f, MiddleWidth, 150f, new[]
        {
            ("Vexar", "Drag or turn the wheel for the next page."),
            ("Harrowan", "A flick turns one page."),
            ("Neutral", "The dots below follow the page."),
            ("Vanmark", "Five hard points between the fields."),
        });
        screen.Pages = pages;
        // The dots take the left half of the column and the page status the right half.
        pages.ViewToggleBar = ToggleBarTemplate.Build("PageDots", column, 0f, 258f, MiddleWidth * 0.5f, 4, 0, 28f);
        screen.PagesStatus = WidgetLook.Place("PagesStatus", column, MiddleWidth * 0.5f, 254f, MiddleWidth * 0.5f, 36f)
            .Label(string.Empty, WidgetLook.TextSize, UITheme.Body, TextAnchor.MiddleRight);

        WidgetLook.CaptionAt(column, "Panel expander", 0f, 302f, MiddleWidth);
        // Expanded, the panel ends at 330 + 150 = 480, which leaves 14 units before the next
        // caption at 494.
        PanelExpanderTemplate.Build("Expander", column, 0f, 330f, MiddleWidth, 150f, "Mission briefing",
            "Hold two hard points until the end of turn 6.", minimizedByDefault: false);

        WidgetLook.CaptionAt(column, "UI animation: move and fade", 0f, 494f, MiddleWidth);
        var track = WidgetLook.Place("MoveTrack", column, 0f, 522f, MiddleWidth, 56f);
        track.Image(WidgetLook.Track, UITheme.ButtonSprite, raycastTarget: false);
        // The inset of 8 on each side makes the lane 348 by 40, just as high as the box that moves
        // in it.
        var lane = UIBuilder.Make("Lane", track).Stretch(8f, 8f, 8f, 8f);
        var box = WidgetLook.PlaceFromCorner("MoveBox", lane, 0f, 0f, 56f, 40f);
        box.Image(UITheme.Accent, UITheme.ButtonSprite, raycastTarget: false);
        screen.MoveBox = box;
        // The track's width less the box and both insets: 364 - 56 - 16 = 292. Moved that far from
        // 0, the box ends flush with the lane's right edge; a new box width or inset must be
        // changed here too.
        screen.MoveDistance = MiddleWidth - 56f - 16f;

        var fade = WidgetLook.Place("FadeBox", column, 0f, 590f, MiddleWidth, 44f);
        fade.Image(UITheme.ButtonFace, UITheme.ButtonSprite, raycastTarget: false);
        UIBuilder.Make("Text", fade).Stretch()
            .Label("Fading in and out", WidgetLook.TextSize, UITheme.ButtonText, TextAnchor.MiddleCenter, bold: true);
        screen.FadeBox = fade;

        // Reaches 20 units past the column on both sides, from 438 to 842, to use nearly the full
        // width of the letterbox area for a long line.
        screen.Utilities = WidgetLook.Place("Utilities", column, -20f, 644f, MiddleWidth + 40f, 30f)
            .Label(string.Empty, WidgetLook.CaptionSize, WidgetLook.Caption, TextAnchor.MiddleCenter);
    }

    private static void RightColumn(Node root, WidgetsScreen screen)
    {
        var column = WidgetLook.Place("Right", root, RightX, 0f, ColumnWidth, 720f);
        WidgetLook.CaptionAt(column, "Scroll window, 200 items", 0f, 72f, ColumnWidth);
        // At 40 units a row, the 520-high window shows 13 whole rows. The list gets no items here,
        // and the 200 in the caption is plain text that does not follow the real count.
        var list = ScrollWindowTemplates.List("List", column, 0f, 100f, ColumnWidth, 520f, 40f);
        list.FreeScrolling = true;
        screen.List = list;
        screen.ListStatus = WidgetLook.Place("ListStatus", column, 0f, 628f, ColumnWidth, 36f)
            .Label(string.Empty, WidgetLook.TextSize, UITheme.Body, TextAnchor.MiddleLeft);
    }
}
