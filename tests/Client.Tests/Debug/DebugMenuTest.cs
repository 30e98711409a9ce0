using CardClient.Debug;
using CardClient.Engine;
using CardClient.Engine.Input;
using CardClient.Engine.Testing;
using CardClient.Engine.UI;
using CardClient.Tests.Support;

namespace CardClient.Tests.Debug;

/// <summary>
/// Base of the developer menu's tests: the shipped debug scene (or a bare menu on a canvas of a chosen
/// height), and the player's ways in: F1, and clicks on the widgets where they are drawn.
/// </summary>
public abstract class DebugMenuTest : ClientTest
{
    protected DebugMenuTest() => Reader = new UIReader(Host);

    protected UIReader Reader { get; }

    protected static DebugMenuManager Menu => DebugMenuManager.Instance ?? throw new InvalidOperationException("No debug menu.");

    /// <summary>The shipped debug scene with every viewer, as a run with "--debug-menu" loads it.</summary>
    protected DebugMenuManager LoadShippedMenu()
    {
        var menu = DebugMenuScene.Load(Host.Runtime) ?? throw new InvalidOperationException("The debug scene did not load.");
        Host.RunFrames(1);
        return menu;
    }

    /// <summary>A menu alone on a "PopupCanvas" whose units are pixels of a screen of that height.</summary>
    protected DebugMenuManager BareMenu(int screenWidth = 1280, int screenHeight = 720)
    {
        Host.Device.ScreenWidth = screenWidth;
        Host.Device.ScreenHeight = screenHeight;
        Host.Renderer.Width = screenWidth;
        Host.Renderer.Height = screenHeight;
        var scene = Host.World.LoadScene("DebugTest", s =>
        {
            var canvas = s.CreateNode(DebugMenuManager.PopupCanvasName);
            canvas.AddComponent<RectTransform>().SetInsets(0f, 0f, 0f, 0f);
            canvas.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
            s.CreateNode("DebugMenu").AddComponent<DebugMenuManager>();
        });
        Host.RunFrames(1);
        return Menu;
    }

    /// <summary>F1 for one frame, as the player presses it.</summary>
    protected void PressF1() => Reader.PressKey(Key.F1);

    /// <summary>Shows the menu with F1 and goes to the page by its contents button.</summary>
    protected DebugMenuPage OpenPage(string pageName)
    {
        if (!Menu.ShouldBeVisible)
            PressF1();
        if (Menu.CurrentPage != Menu.ContentsPage)
            ClickControl("Home");
        Click(Button(Menu.ContentsPage!, pageName));
        Assert.Equal(pageName, Menu.CurrentPage?.DisplayName);
        return Menu.CurrentPage!;
    }

    protected void ClickControl(string name) => Click(Menu.Root!.ControlBar!.Node.FindChild(name)!);

    /// <summary>Clicks at the centre of the node where it is drawn.</summary>
    protected void Click(Node node)
    {
        Host.RunFrames(1);
        Reader.RefreshLayout();
        var rect = node.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rect.Width > 0 && rect.Height > 0, $"{node.Path} is drawn");
        Assert.Same(node, Ancestor(Reader.TopNodeAt(rect.Center), node));
        Reader.ClickAt(rect.Center);
    }

    protected void Click(DebugMenuButton button) => Click(button.Node);

    /// <summary>Types into an input field and ends the edit with Enter.</summary>
    protected void Type(DebugMenuInputField field, string text)
    {
        Click(field.Node);
        field.Input!.SetTextWithoutNotify(string.Empty);
        Reader.Type(text);
        Reader.PressKey(Key.Enter);
    }

    protected static DebugMenuButton Button(DebugMenuPage page, string label) =>
        page.Node.GetComponentsInChildren<DebugMenuButton>(includeInactive: true).FirstOrDefault(b => b.LabelText == label)
        ?? throw new InvalidOperationException($"No button \"{label}\" on {page.DisplayName}.");

    protected static T Widget<T>(DebugMenuPage page, int index = 0) where T : class =>
        page.Node.GetComponentsInChildren<T>(includeInactive: true)[index];

    /// <summary>The node itself when the hit is it or below it; the hit otherwise.</summary>
    private static Node? Ancestor(Node? hit, Node node)
    {
        for (var at = hit; at is not null; at = at.Parent)
        {
            if (at == node)
                return node;
        }
        return hit;
    }
}
