/*
 * Checks textures from files and from raw pixels, and the sprite that ProceduralSprites draws. The
 * file test writes its own small files into a temporary directory and deletes it even when an
 * assertion fails.
 */
using CardClient.Engine.Drawing;
using CardClient.Engine.UI;

namespace CardClient.Engine.Tests.UI;

public sealed class TextureTests
{
    [Fact]
    public void A_png_texture_knows_its_size_from_the_file_header_and_other_files_are_refused()
    {
        var dir = Directory.CreateTempSubdirectory("texture-");
        try
        {
            var png = Path.Combine(dir.FullName, "a.png");
            // The bytes end right after the header's width and height, with no image data, so the
            // size can come only from the header: 1 * 256 + 0x2C = 300.
            File.WriteAllBytes(png, new byte[]
            {
                0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
                0, 0, 1, 0x2C, 0, 0, 0, 0x40,
            });
            var texture = Texture.FromFile(png);
            Assert.Equal((300, 64), (texture.Width, texture.Height));

            var text = Path.Combine(dir.FullName, "b.png");
            // The name still ends in .png, so the refusal has to rest on the content.
            File.WriteAllText(text, "not an image, just some words");
            Assert.Throws<InvalidDataException>(() => Texture.FromFile(text));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Pixels_must_fill_the_texture_exactly()
    {
        // Four bytes per pixel: 2 x 2 needs 16, so 15 is one short.
        Assert.Throws<ArgumentException>(() => Texture.FromPixels(2, 2, new byte[15]));
        Assert.Equal(2, Texture.FromPixels(2, 1, new byte[8]).Width);
    }

    [Fact]
    public void A_rounded_rectangle_sprite_is_clear_in_its_corners_solid_inside_and_sliced_at_its_radius()
    {
        var sprite = ProceduralSprites.RoundedRectangle(8);
        var t = sprite.Texture;
        byte AlphaAt(int x, int y) => t.Pixels![(y * t.Width + x) * 4 + 3];
        Assert.Equal(0, AlphaAt(0, 0));
        Assert.Equal(255, AlphaAt(t.Width / 2, t.Height / 2));
        // The middle of the top edge is opaque, so only the corners are cut away.
        Assert.Equal(255, AlphaAt(t.Width / 2, 0));
        Assert.Equal(new RectOffset(8f, 8f, 8f, 8f), sprite.Border);
    }
}
