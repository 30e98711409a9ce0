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
    public static BundleFileContents Read(byte[] file) => ReadBody(Unpack(file, out _), keepFiles: true);

    /// <summary>Checks a bundle file as <see cref="Read"/> does, without copying out its files.</summary>
    public static void Check(byte[] file) => ReadBody(Unpack(file, out _), keepFiles: false);

    /// <summary>The same bundle stored uncompressed (the disk cache keeps bundles so).</summary>
    public static byte[] ToStored(byte[] file)
    {
        var body = Unpack(file, out var compression);
        if (compression == Compression.Stored)
        {
            ReadBody(body, keepFiles: false);
            return file;
        }
        using var stored = new MemoryStream(HeaderLength + body.Length);
        WriteStored(file, body, compression, stored);
        return stored.ToArray();
    }

    /// <summary>The length of the bundle's stored form, from its header.</summary>
    public static long StoredLength(byte[] file)
    {
        if (file.Length < HeaderLength || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException("Not a bundle file");
        return file[9] == (byte)Compression.Stored ? file.Length : HeaderLength + (long)BitConverter.ToUInt32(file, 10);
    }

    /// <summary>Writes the bundle uncompressed to <paramref name="output"/>, refusing it as <see cref="Read"/> does.</summary>
    public static void WriteStored(byte[] file, Stream output)
    {
        var body = Unpack(file, out var compression);
        WriteStored(file, body, compression, output);
    }

    // The stored body is the very bytes a compressed one inflates to.
    private static void WriteStored(byte[] file, ReadOnlyMemory<byte> body, Compression compression, Stream output)
    {
        ReadBody(body, keepFiles: false);
        if (compression == Compression.Stored)
        {
            output.Write(file);
            return;
        }
        output.Write(Magic);
        output.WriteByte(FormatVersion);
        output.WriteByte((byte)Compression.Stored);
        Span<byte> numbers = stackalloc byte[8];
        BitConverter.TryWriteBytes(numbers, (uint)body.Length);
        file.AsSpan(14, 4).CopyTo(numbers[4..]); // the body's CRC, checked while unpacking
        output.Write(numbers);
        output.Write(body.Span);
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

    // A stored body is read where it lies in the file; a compressed one is inflated once into its own array.
    private static ReadOnlyMemory<byte> Unpack(byte[] file, out Compression compression)
    {
        if (file.Length < HeaderLength || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException("Not a bundle file");
        if (file[8] != FormatVersion)
            throw new InvalidDataException($"Unknown bundle format version {file[8]}");
        compression = (Compression)file[9];
        var length = BitConverter.ToUInt32(file, 10);
        var crc = BitConverter.ToUInt32(file, 14);
        ReadOnlyMemory<byte> body = compression switch
        {
            Compression.Stored => file.AsMemory(HeaderLength),
            Compression.Deflate => Inflate(file, length),
            _ => throw new InvalidDataException($"Unknown bundle compression {(byte)compression}"),
        };
        if (body.Length != length || Crc32.Compute(body.Span) != crc)
            throw new InvalidDataException("The bundle's content is damaged");
        return body;
    }

    private static BundleFileContents ReadBody(ReadOnlyMemory<byte> body, bool keepFiles)
    {
        if (!System.Runtime.InteropServices.MemoryMarshal.TryGetArray(body, out var segment))
            throw new InvalidOperationException("A bundle's body lies in an array.");
        try
        {
            using var r = new BinaryReader(new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false), Encoding.UTF8);
            var name = r.ReadString();
            var count = r.ReadInt32();
            if (count < 0)
                throw new InvalidDataException("Negative file count");
            var entries = new List<BundleFileEntry>(keepFiles ? Math.Min(count, 4096) : 0);
            for (var i = 0; i < count; i++)
            {
                var path = r.ReadString();
                var length = r.ReadInt32();
                if (length < 0 || length > body.Length - r.BaseStream.Position)
                    throw new InvalidDataException($"Bad length of {path}");
                if (keepFiles)
                    entries.Add(new BundleFileEntry(path, r.ReadBytes(length)));
                else
                    r.BaseStream.Seek(length, SeekOrigin.Current);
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

    // Deflate makes at most about 1032 bytes of each compressed byte: a header saying more is damaged, and
    // no array is made for it.
    private const long MaxInflateRatio = 1032;

    private static ReadOnlyMemory<byte> Inflate(byte[] file, uint expected)
    {
        var compressed = file.Length - HeaderLength;
        if (expected > int.MaxValue || expected > compressed * MaxInflateRatio + 64)
            throw new InvalidDataException("The bundle's header says more than its compressed content can hold");
        using var input = new MemoryStream(file, HeaderLength, compressed, writable: false);
        using var inflate = new DeflateStream(input, CompressionMode.Decompress);
        var body = new byte[expected];
        try
        {
            var filled = 0;
            int read;
            while (filled < body.Length && (read = inflate.Read(body, filled, body.Length - filled)) > 0)
                filled += read;
            if (filled < body.Length)
                return body.AsMemory(0, filled);
            if (inflate.ReadByte() >= 0)
                throw new InvalidDataException("The bundle's content is longer than its header says");
        }
        catch (IOException e)
        {
            throw new InvalidDataException("The bundle's compressed content is damaged: " + e.Message, e);
        }
        return body;
    }
}
