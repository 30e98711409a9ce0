/*
 * Checks that PlayerField.RowSizes keeps the first row between 0 and the region's size and leaves
 * the rest to the second.
 */
using CardClient.Board;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Board.Field;

/// <summary>A player's region split into the field's two rows by the screen's first-row size.</summary>
public sealed class FieldRowSizesTests : ClientTest
{
    /// <summary>
    /// Asking for 6 of 5 gives 5 and 0 with a warning, while -2 becomes 0 silently.
    /// </summary>
    [Theory]
    [InlineData(7, 4, 4, 3, false)]
    [InlineData(7, 7, 7, 0, false)]
    [InlineData(7, 0, 0, 7, false)]
    [InlineData(7, -2, 0, 7, false)]
    [InlineData(5, 6, 5, 0, true)]
    [InlineData(0, 0, 0, 0, false)]
    public void The_first_row_takes_the_screens_size_and_the_second_the_rest(int region, int firstRow, int first, int second, bool warned)
    {
        Assert.Equal((first, second), PlayerField.RowSizes(region, firstRow));
        Assert.Equal(warned, Logs.Has(LogLevel.Warning, "is more than the region's"));
    }
}
