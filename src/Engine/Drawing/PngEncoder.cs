/*
 * Builds a PNG in memory from float colours. Encode packs the pixels into rows, compresses them
 * and writes the signature and three chunks in order. Channel makes each byte, and Chunk frames
 * each part with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using CardClient.Engine.Bundles;

namespace CardClient.Engine;

/// <summary>Writes an RGBA image as a PNG file (8 bits per channel, no filtering); the same pixels give the same bytes.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static byte[] Encode(int width, int height, IReadOnlyList<Color> pixels)
    {
        // Bytes 10 to 12 stay zero: deflate, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        // One filter byte leads each row, so 2x3 pixels take 3 * (1 + 8) = 27 bytes.
        var raw = new byte[height * (1 + width * 4)];
        var at = 0;
        for (var y = 0; y < height; y++)
        {
            raw[at++] = 0;
            for (var x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                raw[at++] = Channel(c.R);
                raw[at++] = Channel(c.G);
                raw[at++] = Channel(c.B);
                raw[at++] = Channel(c.A);
            }
        }
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last data and checksum, so this must end before
        // ToArray.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(raw);
        using var file = new MemoryStream();
        file.Write(Signature);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// Out-of-range values are clamped: 1.2 gives 306, then 255.
    /// </summary>
    private static byte Channel(float value) => (byte)Math.Clamp((int)Math.Round(value * 255f), 0, 255);

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        file.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers type and data, not the length.
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32.Append(Crc32.Compute(typeBytes), data));
        file.Write(four);
    }
}
