/*
 * Tests ProgressBar, which turns a value between two bounds into a percentage, a label and a
 * slider position from 0 to 100. Bar configures a template and returns the component of its live
 * copy. A change reaches the label and slider only when a frame runs, so each test sets
 * properties, runs frames and then reads ShownValue, the label or the slider.
 */
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

public sealed class ProgressBarTests : WidgetTest
{
    private ProgressBar Bar(float min, float max, float value, string? format = null)
    {
        var template = Template();
        var bar = ProgressBarTemplate.Build("Bar", template, 0f, 0f, 400f, 30f);
        bar.MinValue = min;
        bar.MaxValue = max;
        bar.Value = value;
        // Without a format the bar keeps the one it was built with, which shows the percentage.
        if (format is not null)
            bar.Format = format;
        return Live(template).FindChild("Bar")!.GetComponent<ProgressBar>()!;
    }

    private static string LabelOf(ProgressBar bar) => bar.Percentage!.Text;

    /// <summary>
    /// Halves round to even, so 0.5 gives 0% and 1.5 gives 2%. In a format, {0} is the percentage,
    /// {1} the value, {2} the maximum and {3} the minimum. The percentage is clamped but the value
    /// is not: the last case prints 90 although both bounds are 40.
    /// </summary>
    public static TheoryData<float, float, float, string?, string, float> Cases => new()
    {
        // min, max, value, format, label, slider
        { 0f, 200f, 50f, null, "25%", 25f },
        { 0f, 100f, 0.5f, null, "0%", 0f },
        { 0f, 100f, 1.5f, null, "2%", 2f },
        { 0f, 100f, 250f, null, "100%", 100f },
        { 10f, 20f, 5f, null, "0%", 0f },
        { 0f, 500f, 350f, "{1:0} / {2:0} XP from {3}", "350 / 500 XP from 0", 70f },
        // A bar with no span shows empty, never NaN.
        { 40f, 40f, 40f, null, "0%", 0f },
        { 40f, 40f, 90f, "{0} {1}", "0 90", 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_label_and_the_bar_show_the_percentage_of_the_value_between_the_bounds(
        float min, float max, float value, string? format, string label, float slider)
    {
        var bar = Bar(min, max, value, format);
        Host.RunFrames(1);
        Assert.Equal((label, slider), (LabelOf(bar), bar.Bar!.Value));
    }

    [Fact]
    public void An_animated_change_springs_towards_the_value_and_jumps_onto_it_within_two_units()
    {
        var bar = Bar(0f, 1000f, 0f);
        Host.RunFrames(1);
        bar.Value = 800f;
        // Both properties are set before the next frame, so that frame already animates instead of
        // jumping to 800.
        bar.AnimateChanges = true;

        Host.RunFrames(1);
        // The first step covers an eighth of the 800 units, which is 10% of the span of 1000.
        Assert.Equal(100f, bar.ShownValue, 2);
        Assert.Equal("10%", LabelOf(bar));

        // The bar clears AnimateChanges itself when it arrives, so the flag doubles as the sign
        // that the animation is over.
        Assert.True(Host.RunUntil(() => !bar.AnimateChanges, 200));
        Assert.Equal(800f, bar.ShownValue);
        Assert.Equal("80%", LabelOf(bar));
        // The last spring step left it within 2 units: it had not reached the target by itself.
        Assert.InRange(Ease.SpringTo(798f, 800f, 1f / 60f), 798f, 799.9f);
    }

    [Fact]
    public void The_label_is_written_only_when_the_shown_value_or_a_bound_changes()
    {
        var bar = Bar(0f, 100f, 30f);
        Host.RunFrames(1);
        // The foreign text acts as a marker: it stays until the bar writes its label again.
        // Lowering the maximum to 60 then makes 30 half of the span.
        bar.Percentage!.Text = "left alone";
        Host.RunFrames(3);
        Assert.Equal("left alone", LabelOf(bar));

        bar.MaxValue = 60f;
        Host.RunFrames(1);
        Assert.Equal("50%", LabelOf(bar));
    }
}
