/*
 * Pins down the text and colour helpers with tables of edge values, then checks that a scroll view
 * can be sent to either end. Durations are formatted from whole seconds or from a TimeSpan, which
 * is first rounded up to a whole second. Percentages are cut instead of rounded, so the two kinds
 * of text treat fractions in opposite ways.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

public sealed class UIUtilsTests : WidgetTest
{
    /// <summary>
    /// Zero parts are left out, so 3600 is 1h, but below an hour the seconds stay after the
    /// minutes, as in 5m 0s. From an hour up they are dropped: 90061 = 86400 + 3600 + 60 + 1 reads
    /// 1d 1h 1m.
    /// </summary>
    [Theory]
    [InlineData(300, "5m 0s")]
    [InlineData(3600, "1h")]
    [InlineData(90061, "1d 1h 1m")]
    [InlineData(0, "0s")]
    [InlineData(59, "59s")]
    [InlineData(3661, "1h 1m")]
    [InlineData(86400, "1d")]
    // A countdown that has run out reads as zero.
    [InlineData(-5, "0s")]
    [InlineData(-90061, "0s")]
    public void A_duration_shows_its_days_hours_and_minutes_and_its_seconds_when_short(int seconds, string expected)
    {
        Assert.Equal(expected, UIUtils.ConvertSecondsToDisplayString(seconds));
    }

    /// <summary>
    /// 59.2 s rounds up to 60 and so carries into the minutes, while -1 ms rounds up to 0.
    /// </summary>
    [Theory]
    [InlineData(59200, "1m 0s")]
    [InlineData(1, "1s")]
    [InlineData(-1, "0s")]
    public void A_part_of_a_second_counts_as_a_whole_one(int milliseconds, string expected)
    {
        Assert.Equal(expected, UIUtils.ConvertTimeSpanToDisplayString(TimeSpan.FromMilliseconds(milliseconds)));
    }

    /// <summary>
    /// Cutting towards zero differs from rounding down for negatives: -0.015 is -1.5 percent and
    /// gives -1, not -2.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1.2f, "120%")]
    [InlineData(-0.015f, "-1%")]
    public void A_percentage_is_cut_towards_zero(float fraction, string expected)
    {
        Assert.Equal(expected, UIUtils.GetPercentString(fraction));
    }

    /// <summary>
    /// Turning higherIsBetter round swaps the negative and positive colours at the low and high
    /// ends, while the middle stays neutral either way.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true, "negative")]
    [InlineData(0.2f, false, "positive")]
    [InlineData(0.4f, true, "neutral")]
    [InlineData(0.5f, false, "neutral")]
    [InlineData(0.6f, true, "positive")]
    [InlineData(0.9f, false, "negative")]
    public void A_percentage_is_graded_by_whether_more_is_better(float fraction, bool higherIsBetter, string grade)
    {
        var expected = grade switch
        {
            "negative" => UIUtils.TEXT_COLOR_NEGATIVE,
            "positive" => UIUtils.TEXT_COLOR_POSITIVE,
            _ => UIUtils.TEXT_COLOR_NEUTRAL,
        };
        Assert.Equal(expected, UIUtils.GetPercentColor(fraction, higherIsBetter));
    }

    [Fact]
    public void Scrolling_a_view_to_its_top_or_bottom_stops_it_there()
    {
        var view = UIBuilder.Make("View", Canvas).At(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(200f, 200f));
        // Content of 1000 in a view of 200 leaves 800 units to scroll; without that overflow, top
        // and bottom would be the same place.
        var content = UIBuilder.Make("Content", view).At(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(200f, 1000f));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = false;
        scroll.Velocity = new System.Numerics.Vector2(0f, 300f);

        scroll.ScrollToBottom();
        // The normalized position runs from 0 at the bottom to 1 at the top. The velocity of 300
        // set above must be cleared, or the view would drift on after the jump.
        Assert.Equal((0f, 0f), (scroll.Velocity.Y, scroll.NormalizedPosition.Y));
        scroll.ScrollToTop();
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 4);
    }
}
