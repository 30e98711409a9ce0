/*
 * Checks the checksum against known CRC-32 values and shows that it can be computed piece by
 * piece.
 */
using System.Text;
using CardClient.Engine.Bundles;

namespace CardClient.Engine.Tests.Content;

public sealed class Crc32Tests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void The_checksum_matches_the_standard_crc32(string text, uint expected) =>
        Assert.Equal(expected, Crc32.Compute(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void Appending_continues_the_checksum_over_more_data()
    {
        var all = Encoding.ASCII.GetBytes("123456789");
        // Splits the digits four and five, passing the first part's finished checksum on as the
        // starting value.
        Assert.Equal(Crc32.Compute(all), Crc32.Append(Crc32.Compute(all.AsSpan(0, 4)), all.AsSpan(4)));
    }
}
