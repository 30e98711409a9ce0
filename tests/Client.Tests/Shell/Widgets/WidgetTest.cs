using CardClient.Engine;
using CardClient.Engine.Testing;
using CardClient.Engine.UI;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Widgets;

/// <summary>A client test with a live 1280 x 720 screen canvas (one unit a pixel) to place widgets on.</summary>
public abstract class WidgetTest : ClientTest
{
    protected WidgetTest()
    {
        Canvas = UIBuilder.Canvas("Canvas", UITheme.ScreenSortOrder);
        Host.World.ActiveScene.AddRoot(Canvas);
        Reader = new UIReader(Host);
    }

    protected Node Canvas { get; }
    protected UIReader Reader { get; }

    /// <summary>Puts a copy of a detached template on the canvas, as a screen places its templates.</summary>
    protected Node Live(Node template) => Host.World.Instantiate(template, Canvas);

    /// <summary>A detached node stretched over its parent, to build a template on.</summary>
    protected static Node Template(string name = "Template") => UIBuilder.Make(name).Stretch();

    protected bool Warned(string text) => PlatformLogs.Contains(Engine.Logging.LogSeverity.Warning, text);

    protected bool Erred(string text) => PlatformLogs.Contains(Engine.Logging.LogSeverity.Error, text);

    protected RectTransform RectOf(Node node) => node.GetComponent<RectTransform>()!;
}
