/*
 * Gives ClientVersion.IsAccepted pairs of dotted version texts and checks its verdict, covering
 * zero-padded parts, unequal lengths and text that does not read as a version.
 */
using CardClient.Shell;

namespace CardClient.Tests.Shell.App;

public sealed class ClientVersionTests
{
    /// <summary>
    /// "1.1" counts as 1.1.0, so it loses to "1.1.5" on the third part; an empty, null or
    /// unreadable minimum refuses even a good version.
    /// </summary>
    [Theory]
    [InlineData("1.1.5", "1.1.5", true)]
    [InlineData("1.01.5", "1.1.5", true)]
    [InlineData("1.2.0", "1.1.5", true)]
    [InlineData("2", "1.9.9", true)]
    [InlineData("1.1.6", "1.1.5", true)]
    [InlineData("1.1.4", "1.1.5", false)]
    [InlineData("1.1", "1.1.5", false)]
    [InlineData("1.1.5.1", "1.1.5", true)]
    [InlineData("1.1.0", "1.1", true)]
    [InlineData("0.9.9", "1.0", false)]
    [InlineData("1.1.5", "1.x.5", false)]
    [InlineData("1.1.5", "", false)]
    [InlineData("1.1.5", null, false)]
    [InlineData("", "1.0", false)]
    [InlineData("1.-1", "1.0", false)]
    public void The_version_passes_when_its_first_differing_part_is_higher_and_a_missing_part_counts_as_zero(string? app, string? minimum, bool accepted)
    {
        Assert.Equal(accepted, ClientVersion.IsAccepted(app, minimum));
    }
}
