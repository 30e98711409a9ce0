using CardClient.Debug;
using CardClient.Engine;
using CardClient.Engine.Testing;
using CardClient.Engine.UI;
using CardClient.Tests.Support;

namespace CardClient.Tests.Debug;

/// <summary>
/// Base of the developer menu's tests: the shipped debug scene (or a bare menu on a canvas of a chosen
/// height), driven as the player drives it (<see cref="MenuDriver"/>).
/// </summary>
public abstract class DebugMenuTest : ClientTest
{
    protected DebugMenuTest() => Driver = new MenuDriver(Host);

    protected MenuDriver Driver { get; }

    protected UIReader Reader => Driver.Reader;

    protected static DebugMenuManager Menu => MenuDriver.Menu;

    /// <summary>The shipped debug scene with every viewer, as a run with "--debug-menu" loads it.</summary>
    protected DebugMenuManager LoadShippedMenu()
    {
        var menu = DebugMenuScene.Load(Host.Runtime) ?? throw new InvalidOperationException("The debug scene did not load.");
        Host.RunFrames(1);
        return menu;
    }

    /// <summary>A menu alone on a "PopupCanvas" whose units are pixels of a screen of that size.</summary>
    protected DebugMenuManager BareMenu(int screenWidth = 1280, int screenHeight = 720)
    {
        Host.Device.ScreenWidth = screenWidth;
        Host.Device.ScreenHeight = screenHeight;
        Host.Renderer.Width = screenWidth;
        Host.Renderer.Height = screenHeight;
        Host.World.LoadScene("DebugTest", s =>
        {
            var canvas = s.CreateNode(DebugMenuManager.PopupCanvasName);
            canvas.AddComponent<RectTransform>().SetInsets(0f, 0f, 0f, 0f);
            canvas.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
            s.CreateNode("DebugMenu").AddComponent<DebugMenuManager>();
        });
        Host.RunFrames(1);
        return Menu;
    }

    protected void PressF1() => Driver.PressF1();

    protected DebugMenuPage OpenPage(string pageName) => Driver.OpenPage(pageName);

    protected void ClickControl(string name) => Driver.ClickControl(name);

    protected void Click(Node node) => Driver.Click(node);

    protected void Click(DebugMenuButton button) => Driver.Click(button);

    protected void Click(DebugMenuPage page, string label) => Driver.Click(page, label);

    protected void Type(DebugMenuInputField field, string text) => Driver.Type(field, text);

    protected static DebugMenuButton Button(DebugMenuPage page, string label) => MenuDriver.Button(page, label);
}
