using System.Buffers.Binary;
using System.Text;

namespace CardClient.Engine.Content;

/// <summary>
/// A loaded piece of content: from a bundle or from the resource folder. Its <see cref="Name"/> is its
/// file name without folder and extension, the name callers load it by.
/// </summary>
public abstract class Asset
{
    protected Asset(string path)
    {
        Path = path;
        Name = AssetNames.FromPath(path);
    }

    /// <summary>Settable for the kinds that can be renamed at run time (materials).</summary>
    public string Name { get; protected set; }

    /// <summary>The path it was stored under ("Assets/mainui/Art/Icon.png").</summary>
    public string Path { get; }

    /// <summary>Its bundle was unloaded together with the objects taken from it: it must not be used any more.</summary>
    public bool IsUnloaded { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Text content (JSON data, plain text, XML) as text and as the bytes it was stored as.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string path, byte[] bytes) : base(path)
    {
        Bytes = bytes;
        Text = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();
    }

    public string Text { get; }
    public byte[] Bytes { get; }
}

/// <summary>A sound as its file bytes; a PCM WAV file's format is read from its header.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string path, byte[] bytes) : base(path)
    {
        Bytes = bytes;
        ReadWaveHeader(bytes);
    }

    public byte[] Bytes { get; }
    public int Channels { get; private set; }
    public int Frequency { get; private set; }
    public int Samples { get; private set; }
    public int BitsPerSample { get; private set; }
    public float Length => Frequency > 0 ? (float)Samples / Frequency : 0f;

    /// <summary>A PCM WAV file with sound in it; anything else plays nothing.</summary>
    public bool IsValid => Channels > 0 && Frequency > 0 && Samples > 0;

    private void ReadWaveHeader(byte[] b)
    {
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return;
        for (var pos = 12; pos + 8 <= b.Length;)
        {
            var id = b.AsSpan(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (size < 0 || pos + 8 + size > b.Length)
                return;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                Channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 10));
                Frequency = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                BitsPerSample = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 22));
            }
            else if (id.SequenceEqual("data"u8) && Channels > 0 && BitsPerSample >= 8)
            {
                Samples = size / (Channels * (BitsPerSample / 8));
            }
            pos += 8 + size + (size & 1);
        }
    }
}

/// <summary>A font file (TrueType or OpenType) as its bytes.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(string path, byte[] bytes) : base(path) => Bytes = bytes;

    public byte[] Bytes { get; }
}

/// <summary>Content the engine does not interpret (shaders, materials, data files): its bytes.</summary>
public sealed class BinaryAsset : Asset
{
    public BinaryAsset(string path, byte[] bytes) : base(path) => Bytes = bytes;

    public byte[] Bytes { get; }
}
