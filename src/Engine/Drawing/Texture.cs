using System.Buffers.Binary;
using CardClient.Engine.Content;

namespace CardClient.Engine;

/// <summary>
/// An image: from a bundle or a file (its encoded bytes: PNG, TGA, TIFF) or made in code (raw pixels). The
/// same object serves UI sprites, 3D materials and sprite renderers. It holds no renderer resource itself;
/// a renderer makes one on first use (headless: never).
/// </summary>
public sealed class Texture : Asset
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>An image file's bytes; a PNG's size is read from its header.</summary>
    public Texture(string path, byte[] bytes) : base(path)
    {
        Bytes = bytes;
        if (IsPng(bytes))
        {
            Width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            Height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        }
    }

    private Texture(string name, int width, int height, byte[] rgba) : base(name)
    {
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    /// <summary>One white pixel: what a material shows where no texture is given.</summary>
    public static Texture White { get; } = FromPixels(1, 1, new byte[] { 255, 255, 255, 255 }, "White");

    public int Width { get; }
    public int Height { get; }

    /// <summary>Red, green, blue, alpha bytes, row by row from the top; null for a texture made from a file.</summary>
    public byte[]? Pixels { get; }

    /// <summary>The encoded image file; null for a texture made from pixels.</summary>
    public byte[]? Bytes { get; }

    public static Texture FromPixels(int width, int height, byte[] rgba, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        return new Texture(name, width, height, rgba);
    }

    /// <summary>A PNG file, read now; its size comes from the file's header, so layout works without a window.</summary>
    public static Texture FromFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (!IsPng(bytes))
            throw new InvalidDataException($"{path} is not a PNG file.");
        return new Texture(path.Replace('\\', '/'), bytes);
    }

    private static bool IsPng(byte[] bytes) => bytes.Length >= 24 && bytes.AsSpan(0, 8).SequenceEqual(PngSignature);
}
