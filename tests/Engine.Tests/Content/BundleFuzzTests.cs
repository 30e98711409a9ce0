/*
 * Runs 3000 random cases through the bundle reader and the cache and requires both to agree. One
 * case in five damages a compressed payload; the others pass the sound body through Mutate and
 * then Package, which picks the header it goes under. The resulting file is planted where the
 * cache would look for it, then read directly and through the cache. The random choices come from
 * the FuzzCase, and its notes record what was done. The static fields depend on one another in
 * textual order: Entries, then Body, then Lengths.
 */
using System.IO.Compression;
using System.Text;
using CardClient.Engine.Bundles;
using CardClient.Tests.Bundles;
using CardClient.Tests.Rules.Hostile;
using Xunit.Abstractions;

namespace CardClient.Engine.Tests.Content;

/// <summary>
/// Damaged copies of one bundle (bytes flipped, the body cut, hostile length prefixes put in), most of them
/// sealed in a header that fits so that the body itself is read: every copy reads or is refused as
/// invalid data, the cache drops each refused copy, and what reads opens and loads every asset.
/// </summary>
public sealed class BundleFuzzTests(ITestOutputHelper output) : IDisposable
{
    private static readonly BundleFileEntry[] Entries =
    {
        new("Assets/ui/Data/cards.json", Encoding.UTF8.GetBytes("{\"cards\":[1,2,3]}")),
        new("Assets/ui/Art/Icon.png", new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4 }),
        new("Assets/ui/Panel.template", Encoding.UTF8.GetBytes("{\"name\":\"Panel\",\"children\":[{\"name\":\"Label\"}]}")),
        new("Assets/ui/Empty.txt", Array.Empty<byte>()),
    };

    /// <summary>
    /// Stored form, so that FindLengths can walk it as plain fields. Mutate also recognises this
    /// very array by reference, and must not change it, since the cases share it.
    /// </summary>
    private static readonly byte[] Body = SealedBundle.BodyOf(BundleFile.Write("ui", Entries, BundleFile.Compression.Stored));

    /// <summary>Where the body holds a length: its offset, and whether it is a 7-bit text prefix or a 32-bit count.</summary>
    private static readonly (int Offset, bool SevenBit)[] Lengths = FindLengths();

    /// <summary>
    /// The random name keeps this instance's files apart from those of other runs.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cardclient-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Walks the body in format order: bundle name, file count, then path, data length and data for
    /// each file. A position is noted before its field is read. For the name "ui" the prefix is at
    /// 0 and the count at 3, so the first path's prefix is at 7; that path has 25 characters, which
    /// puts its data length at 33.
    /// </summary>
    private static (int, bool)[] FindLengths()
    {
        var found = new List<(int, bool)>();
        using var r = new BinaryReader(new MemoryStream(Body), Encoding.UTF8);
        void Text()
        {
            found.Add(((int)r.BaseStream.Position, true));
            r.ReadString();
        }
        Text();
        found.Add(((int)r.BaseStream.Position, false));
        var count = r.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            Text();
            found.Add(((int)r.BaseStream.Position, false));
            // Reads past the data, so that the next position noted is the following path's prefix.
            r.ReadBytes(r.ReadInt32());
        }
        return found.ToArray();
    }

    /// <summary>
    /// The prefix carries seven bits a byte, lowest first, with the top bit meaning that more
    /// follow. A lone 0x80 therefore takes in the first character of the text: before "ui" it joins
    /// 0x75 to give 117 * 128 = 14976.
    /// </summary>
    private static readonly byte[][] SevenBitValues =
    {
        new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }, // longer than five bytes
        new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F },       // -1
        new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 },       // int.MaxValue
        new byte[] { 0x80 },                               // runs into the next byte
    };

    /// <summary>
    /// Zero is a well-formed length, but whatever followed the field is then read from the wrong
    /// place; 1 &lt;&lt; 20 is positive yet far more than this body holds.
    /// </summary>
    private static readonly int[] CountValues = { -1, int.MinValue, int.MaxValue, 0, 1 << 20 };

    /// <summary>Flips bytes, cuts, or (in the sound body, whose lengths are known) puts in a hostile length.</summary>
    private static byte[] Mutate(byte[] body, FuzzCase c)
    {
        // Works on a copy, because the argument may be the shared Body.
        var bytes = body.ToList();
        // The offsets in Lengths fit Body alone. For any other array the bound is 2, which leaves
        // flipping and cutting.
        switch (c.Random.Next(ReferenceEquals(body, Body) ? 3 : 2))
        {
            case 0:
                var flips = 1 + c.Random.Next(4);
                // The XOR value runs from 1 to 255, so a single flip always changes its byte,
                // though two flips can hit the same one. The count test keeps an empty list from
                // being indexed.
                for (var i = 0; i < flips && bytes.Count > 0; i++)
                    bytes[c.Random.Next(bytes.Count)] ^= (byte)(1 + c.Random.Next(255));
                c.Note($"{flips} bytes flipped");
                break;
            case 1:
                // The number kept is below the full count, so at least one byte goes.
                var keep = c.Random.Next(bytes.Count);
                bytes.RemoveRange(keep, bytes.Count - keep);
                c.Note($"cut to {keep} bytes");
                break;
            default:
                var (offset, sevenBit) = Lengths[c.Random.Next(Lengths.Length)];
                if (sevenBit)
                {
                    // Three times in four a listed value is used, otherwise one to five random
                    // bytes, which may happen to form a valid prefix.
                    var value = c.Random.Next(4) < 3 ? SevenBitValues[c.Random.Next(SevenBitValues.Length)] : RandomBytes(c, 1 + c.Random.Next(5));
                    // Removing one byte takes out the whole prefix only while the texts in Entries
                    // stay under 128 bytes; a longer path would leave part of its old prefix
                    // behind.
                    bytes.RemoveAt(offset);
                    bytes.InsertRange(offset, value);
                    c.Note($"text length at {offset} = {Convert.ToHexString(value)}");
                }
                else
                {
                    var value = c.Random.Next(4) < 3 ? CountValues[c.Random.Next(CountValues.Length)] : c.Random.Next(int.MinValue, int.MaxValue);
                    var written = BitConverter.GetBytes(value);
                    // The four bytes are overwritten in place, so the rest of the body keeps its
                    // offsets.
                    for (var i = 0; i < written.Length; i++)
                        bytes[offset + i] = written[i];
                    c.Note($"length at {offset} = {value}");
                }
                break;
        }
        return bytes.ToArray();
    }

    private static byte[] RandomBytes(FuzzCase c, int count)
    {
        var bytes = new byte[count];
        c.Random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>The damaged body in a bundle file: mostly sealed, stored or compressed; otherwise under the sound body's header.</summary>
    private static byte[] Package(byte[] body, FuzzCase c)
    {
        // Out of ten, six cases are sealed, two are sealed and compressed, and two go under the
        // sound header.
        switch (c.Random.Next(10))
        {
            case < 6:
                c.Note("sealed");
                return SealedBundle.Seal(body);
            case < 8:
                c.Note("sealed and compressed");
                var file = SealedBundle.Seal(body);
                // The header made for the plain body is kept apart from its compression byte, and
                // the deflated bytes then replace the body.
                file[9] = (byte)BundleFile.Compression.Deflate;
                return file[..SealedBundle.BodyOffset].Concat(Deflate(body)).ToArray();
            default:
                c.Note("under the sound header");
                // This header describes Body, so here the damage meets the header's own checks
                // before the body is parsed.
                return SealedBundle.Seal(Body)[..SealedBundle.BodyOffset].Concat(body).ToArray();
        }
    }

    private static byte[] Deflate(byte[] body)
    {
        using var output = new MemoryStream();
        // The inner block must end before ToArray, because disposing the DeflateStream writes the
        // final compressed bytes.
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(body);
        return output.ToArray();
    }

    /// <summary>A bundle written compressed whose compressed bytes are flipped or cut.</summary>
    private static byte[] DamagedCompressed(FuzzCase c)
    {
        var file = BundleFile.Write("ui", Entries, BundleFile.Compression.Deflate);
        // The range makes a new array, so Mutate does not take it for Body and leaves the length
        // offsets alone.
        var payload = Mutate(file[SealedBundle.BodyOffset..], c);
        c.Note("in the compressed bytes");
        return file[..SealedBundle.BodyOffset].Concat(payload).ToArray();
    }

    [Fact]
    public void A_damaged_bundle_body_reads_or_is_refused_as_invalid_data_and_the_cache_keeps_only_what_reads() =>
        FuzzRun.Cases(3000, output, c =>
        {
            var file = c.Random.Next(5) == 0 ? DamagedCompressed(c) : Package(Mutate(Body, c), c);
            var cache = new BundleCache(_folder, 1 << 20);
            var path = cache.FileFor("http://host/ui", 1);
            // Written straight to the cache's path, which puts damaged bytes where a cached file
            // would be.
            File.WriteAllBytes(path, file);

            BundleFileContents? contents = null;
            // Any exception other than InvalidDataException escapes and fails the case.
            try
            {
                contents = BundleFile.Read(file);
                c.Note("read");
            }
            catch (InvalidDataException e)
            {
                c.Note("refused: " + e.Message);
            }

            // TryRead has to run before the File.Exists check below, since it is the call that
            // drops an unreadable file.
            Assert.Equal(contents is not null, cache.TryRead("http://host/ui", 1) is not null);
            Assert.Equal(contents is not null, File.Exists(path));
            if (contents is null)
                return;
            // A file that reads must also convert to the stored form with the same data.
            Assert.Equal(contents.Entries.Select(e => e.Data), BundleFile.Read(BundleFile.ToStored(file)).Entries.Select(e => e.Data));
            var bundle = new AssetBundle(contents);
            foreach (var name in bundle.AssetNames)
                bundle.LoadAsset(name);
            File.Delete(path);
        });
}
