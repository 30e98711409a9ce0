/*
 * Checks the text AgeView gives for an age and the seconds until that text changes.
 */
using CardClient.Social;

namespace CardClient.Tests.Social.Inbox;

/// <summary>How an age reads and when its wording next changes.</summary>
public sealed class AgeViewTests
{
    /// <summary>
    /// At 320 seconds the text is "5 min ago" and changes at 360, so the wait is 40.
    /// </summary>
    [Theory]
    [InlineData(30, "Just Now", 30)]
    [InlineData(5 * 60, "5 min ago", 60)]
    [InlineData(5 * 60 + 20, "5 min ago", 40)]
    [InlineData(3600, "1 hour ago", 3600)]
    [InlineData(2 * 3600, "2 hours ago", 3600)]
    [InlineData(86400, "1 day ago", 86400)]
    [InlineData(2 * 86400 + 3 * 3600, "2 days ago", 21 * 3600)]
    public void An_age_reads_in_its_largest_whole_unit_until_the_next_one(int seconds, string text, int wait)
    {
        var (shown, next) = AgeView.Describe(TimeSpan.FromSeconds(seconds));

        Assert.Equal(text, shown);
        // Allows a second either way for rounding.
        Assert.InRange(next, wait - 1, wait + 1);
    }
}
