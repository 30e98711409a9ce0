/*
 * Tests PanelExpander, which switches a panel between a minimized height of 44 and an expanded
 * height of 200. Panel sets up a template, and Live turns it into the running copy that the tests
 * act on. Clicks and visibility checks go through Reader by node path, while heights are read
 * straight from the rectangle.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

public sealed class PanelExpanderTests : WidgetTest
{
    /// <summary>
    /// The path leads to the live copy, as "(Clone)" shows, not to the template it was made from.
    /// </summary>
    private const string Root = "Canvas/Template(Clone)/Panel";

    /// <summary>
    /// The durations are set on the template before Live, so the copy starts with them. The
    /// component returned is the one in the copy, since changing the template afterwards would not
    /// be what the tests observe.
    /// </summary>
    private PanelExpander Panel(bool minimized, float duration = 0.6f)
    {
        var template = Template();
        var panel = PanelExpanderTemplate.Build("Panel", template, 0f, 0f, 300f, 200f, "Title", "Body", minimized);
        panel.ExpandDuration = duration;
        panel.MinimizeDuration = duration;
        return Live(template).FindChild("Panel")!.GetComponent<PanelExpander>()!;
    }

    private float Height(PanelExpander panel) => RectOf(panel.Node).Size.Y;

    [Theory]
    [InlineData(true, 44f, "Show")]
    [InlineData(false, 200f, "Hide")]
    public void The_first_frame_puts_the_panel_at_its_default_size_with_its_own_nodes_shown(bool minimized, float height, string button)
    {
        var panel = Panel(minimized);
        Host.RunFrames(1);
        Assert.Equal(height, Height(panel));
        Assert.True(Reader.IsShown($"{Root}/Header/{button}"));
        Assert.Equal(!minimized, Reader.IsShown($"{Root}/Body"));
    }

    [Fact]
    public void Expanding_eases_the_height_out_over_real_time_and_raises_its_event_at_the_start()
    {
        var panel = Panel(minimized: true);
        Host.RunFrames(1);
        var raised = 0;
        panel.OnExpand.AddListener(() => raised++);
        // With game time stopped, only real time can move the panel.
        Host.Clock.TimeScale = 0f;

        Reader.Click($"{Root}/Header/Show");
        Assert.Equal(1, raised);
        Assert.True(Reader.IsShown($"{Root}/Body"));

        // Half the time: the cubic ease-out has covered 1 - 0.5^3 of the way.
        Host.RunFrames(17);
        // Half of 0.6 s is 18 frames: the 17 run here and one spent by the click. The height is
        // then 44 + 0.875 × 156 = 180.5.
        Assert.Equal(44f + 0.875f * 156f, Height(panel), 1);
        Host.RunFrames(20);
        Assert.Equal(200f, Height(panel));
        Assert.True(panel.IsExpanded);
    }

    /// <summary>
    /// The panel keeps its 0.6 s duration, so reaching 44 after one frame shows that MinimizeNow
    /// skips the easing. The size changes in the frame, not in the call.
    /// </summary>
    [Fact]
    public void The_instant_forms_reach_the_end_size_at_the_next_frame()
    {
        var panel = Panel(minimized: false);
        Host.RunFrames(1);
        panel.MinimizeNow();
        Host.RunFrames(1);
        Assert.Equal(44f, Height(panel));
        Assert.False(Reader.IsShown($"{Root}/Body"));
    }

    /// <summary>
    /// A length of 0 can't be divided by to get the progress, and a negative one gives no sensible
    /// fraction. Both must still end at the full height.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_change_of_no_or_negative_length_ends_at_once_without_a_broken_size(float duration)
    {
        var panel = Panel(minimized: true, duration);
        Host.RunFrames(1);
        panel.Expand();
        Host.RunFrames(1);
        Assert.Equal(200f, Height(panel));
    }

    [Fact]
    public void An_expander_without_a_UI_rectangle_fails_at_its_first_frame_with_an_error()
    {
        var node = new Node("Plain", Host.World.ActiveScene);
        var panel = node.AddComponent<PanelExpander>();
        Host.RunFrames(2);
        Assert.True(Erred("PanelExpander on 'Plain' must sit on a node with a UI rectangle."));
        // The component disables itself after the error, so it doesn't go on running without a
        // rectangle.
        Assert.False(panel.Enabled);
    }
}
