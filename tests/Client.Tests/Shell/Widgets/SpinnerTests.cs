/*
 * Runs spinners on a live canvas for a known number of frames, then compares the node's angle, or
 * the dial's dot positions, with values worked out by hand.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

public sealed class SpinnerTests : WidgetTest
{
    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 0f)]
    public void A_spinner_turns_by_real_time_unless_it_follows_the_games_time_scale(bool scaled, float expected)
    {
        var node = UIBuilder.Make("Spin", Canvas);
        var spinner = node.AddComponent<Spinner>();
        spinner.Spin = new Vector3(0f, 0f, 60f);
        spinner.Speed = 3f;
        spinner.AllowTimeScaling = scaled;
        // Game time stands still here while real time runs on: 30 frames are 0.5 s, so 60 degrees
        // at speed 3 gives 60 * 3 * 0.5 = 90, and the scaled case stays at 0.
        Host.Clock.TimeScale = 0f;

        Host.RunFrames(30);

        Assert.Equal(expected, node.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void The_dial_places_its_dots_on_the_circle_at_the_spinners_angle()
    {
        var template = Template();
        SpinnerTemplate.Build("Spinner", template, 0f, 0f, 84f);
        var live = Live(template).FindChild("Spinner")!;
        // Without spin, the frame run below leaves the node at exactly the 90 degrees set next.
        live.GetComponent<Spinner>()!.Spin = Vector3.Zero;
        live.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Host.RunFrames(1);

        var dial = live.GetComponent<SpinnerDial>()!;
        Assert.Equal(0f, dial.Dots[0].AnchoredPosition.X, 3);
        Assert.Equal(dial.Radius, dial.Dots[0].AnchoredPosition.Y, 3);
        Assert.Equal(-dial.Radius, dial.Dots[2].AnchoredPosition.X, 3);
    }
}
