using CardClient.Engine.Bundles;

namespace CardClient.Tests.Bundles;

/// <summary>
/// Bundle files whose body is damaged on purpose inside a header that still holds: the header's length
/// and CRC are made to fit the body, so only the body's own reading can tell that something is wrong.
/// </summary>
internal static class SealedBundle
{
    /// <summary>Magic (8), format version, compression, body length, body CRC.</summary>
    public const int BodyOffset = 18;

    /// <summary>A stored (uncompressed) bundle file around the body.</summary>
    public static byte[] Seal(ReadOnlySpan<byte> body)
    {
        var file = new byte[BodyOffset + body.Length];
        "CCBUNDLE"u8.CopyTo(file);
        file[8] = BundleFile.FormatVersion;
        file[9] = (byte)BundleFile.Compression.Stored;
        BitConverter.TryWriteBytes(file.AsSpan(10), (uint)body.Length);
        BitConverter.TryWriteBytes(file.AsSpan(14), Crc32.Compute(body));
        body.CopyTo(file.AsSpan(BodyOffset));
        return file;
    }

    /// <summary>The body of a bundle written uncompressed.</summary>
    public static byte[] BodyOf(byte[] storedFile) => storedFile[BodyOffset..];

    /// <summary>A bundle whose name's 7-bit length prefix runs on for six bytes (five is the most an int takes).</summary>
    public static byte[] OverlongLengthPrefix() => Seal(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01, (byte)'u', (byte)'i', 0, 0, 0, 0 });

    /// <summary>A bundle whose name's 7-bit length prefix reads as a negative length.</summary>
    public static byte[] NegativeLengthPrefix() => Seal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, (byte)'u', (byte)'i', 0, 0, 0, 0 });
}
