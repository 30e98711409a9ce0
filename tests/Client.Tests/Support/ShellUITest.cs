using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Testing;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Support;

/// <summary>
/// A client test with the shell's start-up nodes ("UIManager" with its loading screen and start-up view,
/// "PopUpManager" with the standard window), code-built content, and a stepper that runs the shell's
/// per-frame steps of the state machine, the timers and the content loads, in the shell's order.
/// </summary>
public abstract class ShellUITest : ClientTest
{
    public const string PopupPath = "PopUpManager/GenericPopupWindow(Clone)";

    protected ShellUITest()
    {
        UIServices.Content = Content;
        ShellRootTemplate.Build(Host.World.ActiveScene, "Card Client");
        new Node("ShellStepper", Host.World.PersistentScene).AddComponent<ShellStepper>();
        Reader = new UIReader(Host);
    }

    protected CodeContent Content { get; } = new();
    protected UIReader Reader { get; }
    protected static UIStateManager States => UIStateManager.Instance;

    protected string? PopupTitle => PopUpManager.HasActivePopup() ? Reader.Text(PopupPath + "/Window/Panel/Title") : null;
    protected string? PopupBody => PopUpManager.HasActivePopup() ? Reader.Text(PopupPath + "/Window/Panel/Body") : null;

    protected static string ButtonPath(int slot) => $"{PopupPath}/Window/Panel/Buttons/Button{slot}";

    protected void ClickPopupButton(int slot) => Reader.Click(ButtonPath(slot));

    /// <summary>A screen canvas with a text label, as a screen template or a live screen.</summary>
    protected static Node ScreenTemplate(string name, string title)
    {
        var root = UIBuilder.Make(name).Stretch();
        var canvas = UIBuilder.Canvas("Canvas", UITheme.ScreenSortOrder, root);
        UIBuilder.Make("Title", canvas).At(new Vector2(0.5f, 0.1f), new Vector2(600f, 60f))
            .Label(title, 32f, Color.White, TextAnchor.MiddleCenter);
        UIBuilder.Make("ErrorDialog", canvas).Stretch();
        return root;
    }
}

/// <summary>The part of the shell's tick these tests need: state machine first, then timers, then content.</summary>
public sealed class ShellStepper : Component
{
    protected override void Tick()
    {
        UIStateManager.Instance.Update();
        TimerManager.Instance.Update();
        UIServices.Content.Update();
    }
}
