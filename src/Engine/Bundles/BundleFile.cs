using System.IO.Compression;
using System.Text;

namespace CardClient.Engine.Bundles;

/// <summary>One file of a bundle: its path as the manifest lists it ("Assets/mainui/Art/Icon.png") and its bytes.</summary>
public sealed record BundleFileEntry(string Path, byte[] Data);

/// <summary>What a bundle file holds: the bundle's name and its files, in the order written.</summary>
public sealed record BundleFileContents(string Name, IReadOnlyList<BundleFileEntry> Entries);

/// <summary>
/// Our bundle file: one file per bundle holding all its assets. Layout (little-endian):
/// the magic "CCBUNDLE", a format version byte, a compression byte (0 stored, 1 deflate), the body's
/// length and the CRC-32 of the body (both uncompressed), then the body, compressed or not. The body is
/// the bundle name, the number of files and each file's path, length and bytes. The same input always
/// gives the same bytes: nothing in it depends on time or machine.
/// </summary>
public static class BundleFile
{
    public const byte FormatVersion = 1;

    private static readonly byte[] Magic = "CCBUNDLE"u8.ToArray();
    private const int HeaderLength = 8 + 1 + 1 + 4 + 4;

    public enum Compression : byte
    {
        Stored = 0,
        Deflate = 1,
    }

    public static byte[] Write(string bundleName, IEnumerable<BundleFileEntry> entries, Compression compression)
    {
        var body = WriteBody(bundleName, entries);
        var payload = compression == Compression.Deflate ? Deflate(body) : body;
        using var file = new MemoryStream(HeaderLength + payload.Length);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write((byte)compression);
            w.Write((uint)body.Length);
            w.Write(Crc32.Compute(body));
            w.Write(payload);
        }
        return file.ToArray();
    }

    /// <summary>
    /// Reads a bundle file; <see cref="InvalidDataException"/>, and no other exception, when it is not one
    /// or is damaged anywhere (header, compression, lengths, texts).
    /// </summary>
    public static BundleFileContents Read(byte[] file) => ReadBody(Unpack(file, out _));

    /// <summary>The same bundle stored uncompressed (the disk cache keeps bundles so).</summary>
    public static byte[] ToStored(byte[] file)
    {
        var body = Unpack(file, out var compression);
        if (compression == Compression.Stored)
            return file;
        var contents = ReadBody(body);
        return Write(contents.Name, contents.Entries, Compression.Stored);
    }

    private static byte[] WriteBody(string bundleName, IEnumerable<BundleFileEntry> entries)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            var list = entries.ToList();
            w.Write(bundleName);
            w.Write(list.Count);
            foreach (var entry in list)
            {
                w.Write(entry.Path);
                w.Write(entry.Data.Length);
                w.Write(entry.Data);
            }
        }
        return body.ToArray();
    }

    private static byte[] Unpack(byte[] file, out Compression compression)
    {
        if (file.Length < HeaderLength || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException("Not a bundle file");
        if (file[8] != FormatVersion)
            throw new InvalidDataException($"Unknown bundle format version {file[8]}");
        compression = (Compression)file[9];
        var length = BitConverter.ToUInt32(file, 10);
        var crc = BitConverter.ToUInt32(file, 14);
        var payload = file.AsSpan(HeaderLength);
        byte[] body = compression switch
        {
            Compression.Stored => payload.ToArray(),
            Compression.Deflate => Inflate(payload, length),
            _ => throw new InvalidDataException($"Unknown bundle compression {(byte)compression}"),
        };
        if (body.Length != length || Crc32.Compute(body) != crc)
            throw new InvalidDataException("The bundle's content is damaged");
        return body;
    }

    private static BundleFileContents ReadBody(byte[] body)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
            var name = r.ReadString();
            var count = r.ReadInt32();
            if (count < 0)
                throw new InvalidDataException("Negative file count");
            var entries = new List<BundleFileEntry>(Math.Min(count, 4096));
            for (var i = 0; i < count; i++)
            {
                var path = r.ReadString();
                var length = r.ReadInt32();
                if (length < 0 || length > body.Length - r.BaseStream.Position)
                    throw new InvalidDataException($"Bad length of {path}");
                entries.Add(new BundleFileEntry(path, r.ReadBytes(length)));
            }
            return new BundleFileContents(name, entries);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("The bundle's content ends early");
        }
        // A text length prefix that is malformed (longer than five bytes) or negative.
        catch (Exception e) when (e is FormatException or IOException)
        {
            throw new InvalidDataException("A length in the bundle's content is malformed: " + e.Message, e);
        }
    }

    private static byte[] Deflate(byte[] body)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(body);
        return output.ToArray();
    }

    private static byte[] Inflate(ReadOnlySpan<byte> payload, uint expected)
    {
        if (expected > int.MaxValue)
            throw new InvalidDataException("The bundle is too large");
        using var input = new MemoryStream(payload.ToArray());
        using var inflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream((int)Math.Min(expected, 64 * 1024 * 1024));
        var buffer = new byte[64 * 1024];
        int read;
        try
        {
            while ((read = inflate.Read(buffer)) > 0)
            {
                output.Write(buffer, 0, read);
                if (output.Length > expected)
                    throw new InvalidDataException("The bundle's content is longer than its header says");
            }
        }
        catch (IOException e)
        {
            throw new InvalidDataException("The bundle's compressed content is damaged: " + e.Message, e);
        }
        return output.ToArray();
    }
}
