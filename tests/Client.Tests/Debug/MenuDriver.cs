using CardClient.Debug;
using CardClient.Engine;
using CardClient.Engine.Hosting;
using CardClient.Engine.Input;
using CardClient.Engine.Testing;
using CardClient.Engine.UI;

namespace CardClient.Tests.Debug;

/// <summary>The player's ways into the developer menu: F1, clicks on widgets where they are drawn, typing.</summary>
public sealed class MenuDriver(HeadlessHost host)
{
    public UIReader Reader { get; } = new(host);

    public static DebugMenuManager Menu => DebugMenuManager.Instance ?? throw new InvalidOperationException("No debug menu.");

    /// <summary>F1 for one frame, as the player presses it.</summary>
    public void PressF1() => Reader.PressKey(Key.F1);

    /// <summary>Shows the menu with F1 and goes to the page by its contents button.</summary>
    public DebugMenuPage OpenPage(string pageName)
    {
        if (!Menu.ShouldBeVisible)
            PressF1();
        if (Menu.CurrentPage != Menu.ContentsPage)
            ClickControl("Home");
        Click(Button(Menu.ContentsPage!, pageName));
        Assert.Equal(pageName, Menu.CurrentPage?.DisplayName);
        return Menu.CurrentPage!;
    }

    public void ClickControl(string name) => Click(Menu.Root!.ControlBar!.Node.FindChild(name)!);

    /// <summary>Clicks at the centre of the node where it is drawn; the node must be the one hit there.</summary>
    public void Click(Node node)
    {
        host.RunFrames(1);
        Reader.RefreshLayout();
        var rect = node.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rect.Width > 0 && rect.Height > 0, $"{node.Path} is drawn");
        Assert.True(IsAtOrBelow(Reader.TopNodeAt(rect.Center), node), $"{node.Path} is the node hit at its centre");
        Reader.ClickAt(rect.Center);
    }

    public void Click(DebugMenuButton button) => Click(button.Node);

    public void Click(DebugMenuPage page, string label) => Click(Button(page, label));

    /// <summary>Types into a menu's input field and ends the edit with Enter.</summary>
    public void Type(DebugMenuInputField field, string text) => Type(field.Input!, text);

    /// <summary>Clicks into an input field, empties it with Backspace, types and ends the edit with Enter.</summary>
    public void Type(InputField field, string text)
    {
        Click(field.Node);
        for (var i = field.Text.Length; i > 0; i--)
            Reader.PressKey(Key.Backspace);
        if (text.Length > 0)
            Reader.Type(text);
        Reader.PressKey(Key.Enter);
    }

    public static DebugMenuButton Button(DebugMenuPage page, string label) =>
        page.Node.GetComponentsInChildren<DebugMenuButton>(includeInactive: true).FirstOrDefault(b => b.LabelText == label)
        ?? throw new InvalidOperationException($"No button \"{label}\" on {page.DisplayName}.");

    private static bool IsAtOrBelow(Node? hit, Node node)
    {
        for (var at = hit; at is not null; at = at.Parent)
        {
            if (at == node)
                return true;
        }
        return false;
    }
}
