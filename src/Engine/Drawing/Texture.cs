using System.Buffers.Binary;

namespace CardClient.Engine.Drawing;

/// <summary>
/// An image that UI sprites draw from: pixels made in code, a PNG file, or a PNG's bytes (a bundle's
/// image). It holds no renderer resource itself; a renderer makes one on first draw (headless: never).
/// </summary>
public sealed class Texture
{
    private Texture(int width, int height, byte[]? pixels, string? path, byte[]? encoded = null)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Path = path;
        Encoded = encoded;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Red, green, blue, alpha bytes, row by row from the top; null for a file texture.</summary>
    public byte[]? Pixels { get; }

    /// <summary>The PNG file of a file texture.</summary>
    public string? Path { get; }

    /// <summary>The PNG bytes of a texture made from a loaded image; null otherwise.</summary>
    public byte[]? Encoded { get; }

    public static Texture FromPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        return new Texture(width, height, rgba, null);
    }

    /// <summary>A PNG file; its size is read from the file's header, so layout works without a window.</summary>
    public static Texture FromFile(string path)
    {
        var (w, h) = ReadPngSize(path);
        return new Texture(w, h, null, path);
    }

    /// <summary>A PNG held in memory (a bundle's image asset), sized from its header; none when the bytes are no PNG.</summary>
    public static Texture? FromPng(byte[] png)
    {
        if (png.Length < 24 || png[0] != 0x89 || png[1] != (byte)'P' || png[12] != (byte)'I' || png[13] != (byte)'H')
            return null;
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        return width > 0 && height > 0 ? new Texture(width, height, null, null, png) : null;
    }

    private static (int, int) ReadPngSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(path);
        if (stream.Read(header) < 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[12] != (byte)'I' || header[13] != (byte)'H')
            throw new InvalidDataException($"{path} is not a PNG file.");
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }
}
