/*
 * Checks a row of toggles of which at most one is on, its position being the bar's value. Bar
 * builds the template, copies it and registers _calls as the callback, so a test can compare the
 * value, the toggles' states and the number of notifications. Changes reach the bar either through
 * its properties or through a click on a toggle.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

public sealed class ToggleBarTests : WidgetTest
{
    /// <summary>
    /// Collects the values passed to the callback, in order; registering it happens after the bar
    /// is placed.
    /// </summary>
    private readonly List<int> _calls = new();

    private ToggleBar Bar(int steps, int value, float offset = 20f, HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var template = Template();
        var bar = ToggleBarTemplate.Build("Bar", template, 100f, 100f, 300f, steps, value, offset);
        // Alignment goes on the template, so the copy has it before it lays out its toggles.
        bar.ToggleAlignment = alignment;
        var live = Live(template).FindChild("Bar")!.GetComponent<ToggleBar>()!;
        live.Init(_calls.Add);
        return live;
    }

    private static bool[] OnStates(ToggleBar bar) => bar.Toggles.Select(t => t.IsOn).ToArray();

    /// <summary>
    /// For four toggles 20 apart, Center starts at -(4 - 1) * 20 / 2 = -30, Left starts at 0, and
    /// Right ends at 0 and so starts at -60.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Center, new[] { -30f, -10f, 10f, 30f })]
    [InlineData(HorizontalAlignment.Left, new[] { 0f, 20f, 40f, 60f })]
    [InlineData(HorizontalAlignment.Right, new[] { -60f, -40f, -20f, 0f })]
    public void Toggles_are_placed_an_offset_apart_by_the_alignment(HorizontalAlignment alignment, float[] xs)
    {
        var bar = Bar(1, 0, alignment: alignment);
        bar.ShowToggles(4);
        Assert.Equal(xs, bar.Toggles.Select(t => t.GetComponent<RectTransform>()!.AnchoredPosition.X).ToArray());
        Assert.Equal(new[] { "Toggle0", "Toggle1", "Toggle2", "Toggle3" }, bar.Toggles.Select(t => t.Node.Name).ToArray());
    }

    [Fact]
    public void The_bar_starts_at_its_defaults_with_the_selected_toggle_on_and_not_pressable()
    {
        var bar = Bar(3, 1);
        Assert.Equal((3, 1), (bar.NumberOfSteps, bar.Value));
        Assert.Equal(new[] { false, true, false }, OnStates(bar));
        // The selected toggle cannot be pressed, so a click cannot switch it off and leave the bar
        // with none on.
        Assert.Equal(new[] { true, false, true }, bar.Toggles.Select(t => t.Interactable).ToArray());
    }

    [Fact]
    public void Pressing_a_toggle_selects_its_step_and_calls_back_once()
    {
        var bar = Bar(3, 0);
        Host.RunFrames(1);
        Reader.Click("Canvas/Template(Clone)/Bar/Toggles/Toggle2");

        Assert.Equal(2, bar.Value);
        Assert.Equal(new[] { false, false, true }, OnStates(bar));
        Assert.Equal(new[] { 2 }, _calls);
    }

    [Fact]
    public void Values_outside_the_toggles_are_refused_a_negative_one_shows_none_and_the_same_one_does_not_call_back()
    {
        var bar = Bar(3, 1);

        // Three steps allow 0 to 2, so 3 is the first value refused; the old value stays and no
        // callback is made.
        bar.Value = 3;
        Assert.True(Warned("Trying to set a ToggleBar to an invalid value!"));
        Assert.Equal(1, bar.Value);

        bar.Value = 1;
        Assert.Empty(_calls);

        // A negative value is a real state meaning no selection, so it does notify; setting it
        // again silently returns false because nothing changes.
        bar.Value = -1;
        Assert.Equal(new[] { false, false, false }, OnStates(bar));
        Assert.Equal(new[] { -1 }, _calls);
        Assert.False(bar.SetValueSilent(-1));
    }

    [Fact]
    public void Fewer_steps_remove_toggles_from_the_end_and_a_negative_count_is_refused()
    {
        var bar = Bar(4, 3);
        bar.NumberOfSteps = 2;
        Host.RunFrames(1);
        Assert.Equal(2, bar.Toggles.Count);
        // The count is taken after a frame and skips destroyed nodes, so it shows that the
        // toggles' nodes went too and not just their list entries.
        Assert.Equal(2, bar.ToggleAttach!.Node.Children.Count(c => c.Alive()));
        // The value is kept even past the last toggle.
        Assert.Equal(3, bar.Value);

        bar.NumberOfSteps = -1;
        Assert.True(Warned("Trying to set a ToggleBar to an invalid number of steps!"));
        Assert.Equal(2, bar.NumberOfSteps);

        // Reset goes back to the count and value the bar was built with, not to the last accepted
        // ones.
        bar.Reset();
        Assert.Equal((4, 3), (bar.NumberOfSteps, bar.Value));
    }
}
