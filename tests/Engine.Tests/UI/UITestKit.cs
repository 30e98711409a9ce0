/*
 * Gives UI tests a headless host, a canvas to build under and extension methods that add
 * ready-made nodes. The constructor sizes the renderer before it makes the root canvas, and tests
 * then chain Child, Stretch, WithImage and Button from Root. Coordinates passed to the builders
 * are relative to the parent, while Center answers in screen coordinates. Disposing the kit
 * disposes the host.
 */
using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Testing;
using CardClient.Engine.UI;

namespace CardClient.Engine.Tests.UI;

/// <summary>A headless world with one screen canvas at one pixel per unit, and short builders for UI nodes.</summary>
internal sealed class UITestKit : IDisposable
{
    public UITestKit(int width = 1280, int height = 720)
    {
        // Rethrowing lets an exception inside a component fail the test that caused it.
        Host = new HeadlessHost(inMemoryStore: true, rethrowComponentErrors: true);
        Host.Renderer.Width = width;
        Host.Renderer.Height = height;
        Reader = new UIReader(Host);
        Root = MakeCanvas("Canvas");
    }

    public HeadlessHost Host { get; }
    public UIReader Reader { get; }
    public Node Root { get; }
    public World World => Host.World;

    public Node MakeCanvas(string name, int sortOrder = 0)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = sortOrder;
        World.ActiveScene.AddRoot(node);
        return node;
    }

    public void Dispose() => Host.Dispose();
}

internal static class UINodes
{
    /// <summary>A child with a rectangle at (x, y) from the parent's top left, of the given size.</summary>
    public static Node Child(this Node parent, string name, float x, float y, float w, float h)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>().SetRectInParent(x, y, w, h);
        node.SetParent(parent);
        return node;
    }

    /// <summary>
    /// Zero insets on all four sides make the node cover its parent.
    /// </summary>
    public static Node Stretch(this Node parent, string name)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>().SetInsets(0f, 0f, 0f, 0f);
        node.SetParent(parent);
        return node;
    }

    public static Image WithImage(this Node node, Color? color = null)
    {
        var image = node.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>
    /// Each click appends the button's name. Passing the same list to several buttons records the
    /// order of clicks across them; without one, the button gets a list of its own.
    /// </summary>
    public static (Button Button, List<string> Clicks) Button(this Node parent, string name, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var node = parent.Child(name, x, y, w, h);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = node.WithImage();
        clicks ??= new List<string>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }

    /// <summary>
    /// Needs a RectTransform on the node. Using ScreenRect means canvas and node scale are already
    /// included.
    /// </summary>
    public static Vector2 Center(this Node node) => node.GetComponent<RectTransform>()!.ScreenRect.Center;
}
