/*
 * Builds a detached node tree for a popup and hands its parts to the GenericPopupWindow component
 * on the root. Build adds the blocker, then the shadow, then the framed panel that holds title,
 * accent, body text and button row. SlotButton makes each button with the width limits that the
 * row's layout group works from. Texts start empty, so whoever places a copy fills them through
 * the component's fields.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// The standard popup window: a dimming panel over the whole screen that catches the pointer, and a
/// centred window with the title, an accent line, the body and a centred row of three button slots.
/// </summary>
public static class PopupWindowTemplate
{
    public const string Name = "GenericPopupWindow";
    public static readonly Vector2 WindowSize = new(640f, 330f);
    public static readonly Vector2 ButtonSize = new(200f, 64f);

    public static Node Build()
    {
        var root = UIBuilder.Canvas(Name, UITheme.PopupSortOrder);
        var window = root.AddComponent<GenericPopupWindow>();

        var blocker = UIBuilder.Make("ModalBlockingPanel", root).Stretch();
        window.ModalBlockingPanel = blocker.Image(UITheme.Dim);

        UIBuilder.Make("Shadow", root).At(new Vector2(0.5f, 0.5f), WindowSize + new Vector2(8f, 8f), new Vector2(0f, 6f))
            .Image(UITheme.Shadow, UITheme.PanelSprite, raycastTarget: false);
        var frame = UIBuilder.Make("Window", root).At(new Vector2(0.5f, 0.5f), WindowSize);
        frame.Image(UITheme.WindowEdge, UITheme.PanelSprite);
        // The 2-unit inset on each side leaves the frame's edge colour showing as a border, making
        // the panel 636 x 326.
        var body = UIBuilder.Make("Panel", frame).Stretch(2f, 2f, 2f, 2f);
        body.Image(UITheme.Window, UITheme.PanelSprite);

        var title = UIBuilder.Make("Title", body).At(new Vector2(0.5f, 0f), new Vector2(WindowSize.X - 60f, 48f), new Vector2(0f, 48f));
        window.TitleField = title.Label(string.Empty, UITheme.TitleSize, UITheme.Title, TextAnchor.MiddleCenter, bold: true);
        title.GetComponent<Label>()!.WordWrap = false;
        UIBuilder.Make("Accent", body).At(new Vector2(0.5f, 0f), new Vector2(96f, 3f), new Vector2(0f, 82f))
            .Image(UITheme.Accent, raycastTarget: false);

        // The 104 bottom inset clears the button row, which ends 28 + 64 = 92 above the panel's
        // edge.
        var text = UIBuilder.Make("Body", body).Stretch(44f, 100f, 44f, 104f);
        window.BodyField = text.Label(string.Empty, UITheme.BodySize, UITheme.Body, TextAnchor.MiddleCenter);

        var row = UIBuilder.Make("Buttons", body).Stretch(24f, 0f, 24f, 0f);
        // Replaces the vertical stretch with a fixed strip at the bottom; the 24 side insets stay
        // and leave 588 for the buttons.
        row.GetComponent<RectTransform>()!.SetInsetAndSizeFromParentEdge(RectEdge.Bottom, 28f, ButtonSize.Y);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 28f;
        // Two buttons keep their width; three share the row, narrowing towards their minimum.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        window.Buttons = new[] { SlotButton("Button0", row), SlotButton("Button1", row), SlotButton("Button2", row) };
        return root;
    }

    private static Button SlotButton(string name, Node row)
    {
        var button = UIBuilder.Button(name, row, ButtonSize, string.Empty);
        var size = button.Node.AddComponent<LayoutElement>();
        // Two buttons need 428 of the 588 and keep 200 each; three would need 656, so they get
        // about 177 each.
        size.PreferredWidth = ButtonSize.X;
        size.MinWidth = 140f;
        return button;
    }
}
