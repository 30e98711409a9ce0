/*
 * Checks that OverlayUI fades its image in and out and turns the board's input off while it is
 * shown. The constructor puts an inactive overlay under a board canvas that carries a
 * FakeBoardInput; the tests call Show or Hide, run frames, and read the image's alpha and the
 * board's input flag.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.UI;

/// <summary>The board's input as the overlay sees it.</summary>
public sealed class FakeBoardInput : Component, IBoardInput
{
    public bool EnableInputEvents { get; set; } = true;
}

public sealed class OverlayUITests : ShellUITest
{
    private readonly Node _board;
    private readonly Node _node;
    private readonly OverlayUI _overlay;

    public OverlayUITests()
    {
        _board = UIBuilder.Canvas("Board", 0);
        _board.AddComponent<FakeBoardInput>();
        _node = UIBuilder.Make("Overlay", _board).Stretch();
        _node.Image(Color.Black with { A = 0.2f });
        _overlay = _node.AddComponent<OverlayUI>();
        _node.SetActive(false);
        Host.World.ActiveScene.AddRoot(_board);
    }

    private float Alpha => _node.GetComponent<Image>()!.Color.A;
    private bool BoardInput => _board.GetComponent<FakeBoardInput>()!.EnableInputEvents;

    [Fact]
    public void Show_fades_in_to_its_alpha_over_a_second_and_hide_fades_out_and_deactivates()
    {
        // With game time stopped, the fade can only advance on unscaled time.
        Host.Clock.TimeScale = 0f;
        _overlay.Show(false);
        Assert.Equal(0f, Alpha);
        Assert.False(BoardInput);
        Assert.True(_node.GetComponent<Image>()!.RaycastTarget);
        // At 60 frames a second this is about half of the one-second fade, so alpha is near half
        // of 0.6.
        Host.RunFrames(31);
        Assert.Equal(0.3f, Alpha, 1);
        Host.RunFrames(30);
        Assert.Equal(0.6f, Alpha, 3);

        _overlay.Hide();
        Assert.True(BoardInput);
        // Hiding takes 30 frames in all, half as long as showing, and the node stays active until
        // the fade has ended.
        Host.RunFrames(15);
        Assert.Equal(0.3f, Alpha, 1);
        Assert.True(_node.ActiveSelf);
        Host.RunFrames(15);
        Assert.Equal(0f, Alpha, 3);
        Assert.False(_node.ActiveSelf);
    }

    [Fact]
    public void An_opaque_overlay_stays_opaque_when_shown()
    {
        var image = _node.GetComponent<Image>()!;
        image.Color = Color.Black;
        _overlay.Show(true);
        Host.RunFrames(3);
        Assert.Equal(1f, Alpha);
    }
}
