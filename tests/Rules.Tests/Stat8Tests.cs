/*
 * Fixes the eight-bit arithmetic of Stat8: sums and ranks wrap, clamping does not.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules;

public class Stat8Tests
{
    [Theory]
    [InlineData(127, 1, -128)]
    [InlineData(-128, -1, 127)]
    [InlineData(100, 100, -56)]
    [InlineData(3, -5, -2)]
    [InlineData(0, 256, 0)]
    public void A_sum_of_statistics_wraps_at_eight_bits(sbyte value, int delta, sbyte expected)
    {
        // 100 + 100 = 200, which is 200 - 256 = -56 as a signed byte; a delta of 256 changes
        // nothing.
        Assert.Equal(expected, Stat8.Add(value, delta));
    }

    [Theory]
    [InlineData(200, 200)]
    [InlineData(-56, 200)]
    [InlineData(256, 0)]
    public void A_printed_rank_wraps_as_an_unsigned_eight_bit_value(int value, byte expected)
    {
        // -56 becomes -56 + 256 = 200.
        Assert.Equal(expected, Stat8.WrapUnsigned(value));
    }

    [Theory]
    [InlineData(7, 0, 5, 5)]
    [InlineData(-3, 0, 5, 0)]
    [InlineData(4, 0, 5, 4)]
    [InlineData(300, -128, 127, 127)]
    [InlineData(-300, -128, 127, -128)]
    [InlineData(2, 5, 0, 5)]
    public void A_clamped_value_stays_within_its_bounds_and_never_wraps(int value, sbyte min, sbyte max, sbyte expected)
    {
        // The int is compared before it is narrowed, so 300 gives 127. With crossed bounds 5 and
        // 0, the value 2 gives the minimum.
        Assert.Equal(expected, Stat8.Clamp(value, min, max));
    }
}
