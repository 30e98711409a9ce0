/*
 * Checks the bundle format by round trip, repeatable output, refusal of damage and conversion to
 * the stored form. The tests write the shared entries with BundleFile.Write and then read, check
 * or convert the resulting bytes. A table of functions turns a good compressed file into a bad
 * one, and two theories run through it, so reading, checking and storing must refuse the same
 * inputs with InvalidDataException.
 */
using System.Text;
using CardClient.Engine.Bundles;
using CardClient.Tests.Bundles;

namespace CardClient.Engine.Tests.Content;

public sealed class BundleFileTests
{
    /// <summary>
    /// Binary, text and empty content are covered. The empty file has to stay last, because
    /// LastLengthSetTo finds its length by counting back four bytes from the end of the body.
    /// </summary>
    private static readonly BundleFileEntry[] Entries =
    {
        new("Assets/ui/Art/Icon.png", new byte[] { 1, 2, 3, 4 }),
        new("Assets/ui/Data/cards.json", Encoding.UTF8.GetBytes("{\"a\": 1}")),
        new("Assets/ui/Empty.txt", Array.Empty<byte>()),
    };

    [Theory]
    [InlineData(BundleFile.Compression.Stored)]
    [InlineData(BundleFile.Compression.Deflate)]
    public void A_written_bundle_reads_back_with_its_name_and_files_in_order(BundleFile.Compression compression)
    {
        var contents = BundleFile.Read(BundleFile.Write("ui", Entries, compression));

        Assert.Equal("ui", contents.Name);
        Assert.Equal(Entries.Select(e => e.Path), contents.Entries.Select(e => e.Path));
        // xUnit compares the nested byte arrays by content and the outer sequences by position, so
        // a changed order fails as well as a changed byte.
        Assert.Equal(Entries.Select(e => e.Data), contents.Entries.Select(e => e.Data));
    }

    [Fact]
    public void The_same_files_always_give_the_same_bytes()
    {
        var first = BundleFile.Write("ui", Entries, BundleFile.Compression.Deflate);
        // Copied arrays in new records, passed as a lazy sequence, show that the output depends on
        // content and not on which objects hold it.
        var second = BundleFile.Write("ui", Entries.Select(e => e with { Data = e.Data.ToArray() }), BundleFile.Compression.Deflate);

        Assert.Equal(first, second);
    }

    /// <summary>
    /// A function may change its argument in place, since the theories write a fresh file for each
    /// case. The edits rely on the header layout: version at byte 8, compression at byte 9, and the
    /// inflated length as 32 bits from byte 10.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "not a bundle", b => Encoding.ASCII.GetBytes("PK\u0003\u0004 a zip file, not ours") },
        { "unknown version", b => { b[8] = 99; return b; } },
        { "unknown compression", b => { b[9] = 7; return b; } },
        { "a changed byte", b => { b[^1] ^= 0x55; return b; } },
        { "cut short", b => b[..^3] },
        // Bodies that pass their CRC and still do not read.
        { "a 7-bit length prefix longer than five bytes", _ => SealedBundle.OverlongLengthPrefix() },
        { "a negative text length", _ => SealedBundle.NegativeLengthPrefix() },
        { "the last file's length past the end", b => SealedBundle.Seal(LastLengthSetTo(3, SealedBundle.BodyOf(BundleFile.ToStored(b)))) },
        { "a length no compressed content of its size holds", b => { BitConverter.TryWriteBytes(b.AsSpan(10), int.MaxValue - 1); return b; } },
        { "a length one past what the content inflates to", b => { BitConverter.TryWriteBytes(b.AsSpan(10), BitConverter.ToUInt32(b, 10) + 1); return b; } },
        { "a length one short of what the content inflates to", b => { BitConverter.TryWriteBytes(b.AsSpan(10), BitConverter.ToUInt32(b, 10) - 1); return b; } },
    };

    // The last file is empty: its length is the body's last four bytes.
    private static byte[] LastLengthSetTo(int length, byte[] body)
    {
        // With the length raised from 0 to 3, the entry claims three bytes where the body has none
        // left.
        BitConverter.TryWriteBytes(body.AsSpan(body.Length - 4), length);
        return body;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_as_invalid_data(string damage, Func<byte[], byte[]> change)
    {
        var file = change(BundleFile.Write("ui", Entries, BundleFile.Compression.Deflate));

        // ThrowsAny lets any exception type through, so a wrong type fails in the outer assertion,
        // which can name the damage.
        Assert.True(Assert.ThrowsAny<Exception>(() => BundleFile.Read(file)) is InvalidDataException, damage);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Checking_or_storing_a_damaged_file_refuses_it_as_reading_does(string damage, Func<byte[], byte[]> change)
    {
        var file = change(BundleFile.Write("ui", Entries, BundleFile.Compression.Deflate));

        Assert.True(Assert.ThrowsAny<Exception>(() => BundleFile.Check(file)) is InvalidDataException, damage);
        Assert.True(Assert.ThrowsAny<Exception>(() => BundleFile.WriteStored(file, new MemoryStream())) is InvalidDataException, damage);
    }

    [Fact]
    public void The_stored_form_holds_the_same_files_uncompressed()
    {
        var deflated = BundleFile.Write("ui", Entries, BundleFile.Compression.Deflate);

        var stored = BundleFile.ToStored(deflated);

        Assert.Equal((byte)BundleFile.Compression.Stored, stored[9]);
        Assert.Equal(BundleFile.Write("ui", Entries, BundleFile.Compression.Stored), stored);
    }

    [Theory]
    [InlineData(BundleFile.Compression.Stored)]
    [InlineData(BundleFile.Compression.Deflate)]
    public void The_stored_form_written_to_a_stream_is_the_stored_bundle_and_says_its_length(BundleFile.Compression compression)
    {
        var file = BundleFile.Write("ui", Entries, compression);
        var output = new MemoryStream();

        BundleFile.WriteStored(file, output);

        var stored = BundleFile.Write("ui", Entries, BundleFile.Compression.Stored);
        Assert.Equal(stored, output.ToArray());
        // The length is asked of the original file, so for a deflated one it must be the size
        // after inflating, header included.
        Assert.Equal(stored.Length, BundleFile.StoredLength(file));
    }
}
