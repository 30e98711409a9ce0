/*
 * Checks that the Escape key acts as a click on a screen's back button only when the button is
 * usable and nothing covers it. The constructor builds a screen with one back button, attaches
 * HardwareBackButtonSupport and steps one frame; the tests then press the key and read _presses
 * and the platform log.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Input;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.UI;

public sealed class BackKeyTests : ShellUITest
{
    private readonly List<string> _presses = new();
    private readonly Button _back;

    public BackKeyTests()
    {
        var screen = ScreenTemplate("Hangar", "Hangar");
        var canvas = screen.FindChild("Canvas")!;
        _back = UIBuilder.Button("Back", canvas, new Vector2(120f, 50f), "Back");
        _back.Node.At(new Vector2(0f, 0f), new Vector2(120f, 50f), new Vector2(80f, 40f));
        _back.OnClick.AddListener(() => _presses.Add("back"));
        // The support component is told which button to press, and the listener above shows that
        // the key reaches the same OnClick as a real click.
        _back.Node.AddComponent<HardwareBackButtonSupport>().backButton = _back;
        Host.World.ActiveScene.AddRoot(screen);
        Host.Step();
    }

    [Fact]
    public void The_back_key_presses_the_back_button_once_when_nothing_covers_it()
    {
        Reader.PressKey(Key.Escape);
        Assert.Equal(new[] { "back" }, _presses);
        Assert.True(PlatformLogs.Contains(LogSeverity.Info, "***** Escape key pressed"));
        Assert.True(PlatformLogs.Contains(LogSeverity.Info, "***** About to raycast"));
    }

    [Fact]
    public void The_back_key_is_blocked_under_a_popup()
    {
        PopUpManager.ShowOk("Wait", "A popup covers the screen.", null);
        Reader.PressKey(Key.Escape);
        Assert.Empty(_presses);
        Assert.True(PlatformLogs.Contains(LogSeverity.Info, "***** Raycast blocked by ModalBlockingPanel"));
        // The key went to the popup on top, which it answered and closed.
        Assert.False(PopUpManager.HasActivePopup());

        // With the popup gone, the same key now reaches the button, so the block lasted only as
        // long as the popup.
        Reader.PressKey(Key.Escape);
        Assert.Equal(new[] { "back" }, _presses);
    }

    [Fact]
    public void A_back_button_that_cannot_be_used_ignores_the_key()
    {
        _back.Interactable = false;
        Reader.PressKey(Key.Escape);
        Assert.Empty(_presses);
        // The missing log line shows that the key was ignored at the outset, not stopped later by
        // the raycast.
        Assert.False(PlatformLogs.Contains(LogSeverity.Info, "***** Escape key pressed"));
    }
}
