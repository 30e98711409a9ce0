/*
 * Draws one image of a content bundle as a sprite in a real window and compares one pixel of the
 * screenshot with an expected colour. The bundle is read from the server's content folder, and the
 * matching entry becomes a texture placed at (40, 20) on a canvas. The picture is loaded after the
 * window is disposed, and the sampled point is shifted by the same (40, 20).
 */
using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Hosting;
using CardClient.Engine.UI;
using CardClient.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>
/// Sprites of the built avatar and insignia bundles drawn in a real window: each image shows its
/// description's colours where the description puts them, upright.
/// </summary>
public sealed class AvatarArtScreenshotTests : NetTest
{
    /// <summary>
    /// The table's coordinates are added to the square's corner unscaled, so another size would
    /// change which part of the picture each case reads.
    /// </summary>
    private const int Size = 64;

    // Pixels of the descriptions (image coordinates from the top left) and their colours.
    public static TheoryData<string, string, int, int, uint> Pixels() => new()
    {
        { "avatars", "avatar_01", 2, 2, 0x1E3A5F },
        { "avatars", "avatar_01", 32, 23, 0x9BC4FF },
        { "avatars", "avatar_01", 12, 58, 0x2E6BD6 },
        { "avatars", "avatarlocked", 32, 34, 0x20242B },
        { "guildinsignia", "insignia_01", 32, 30, 0xE8EEF8 },
        { "guildinsignia", "insignia_01", 14, 14, 0x2E6BD6 },
    };

    private Sprite SpriteOf(string bundle, string id)
    {
        var contents = BundleFile.Read(File.ReadAllBytes(Path.Combine(Server.Content.BundlesFolder, bundle)));
        // Folder and extension are ignored in the match; Single throws if no entry, or more than
        // one, has this name.
        var entry = contents.Entries.Single(e => Path.GetFileNameWithoutExtension(e.Path) == id);
        return new Sprite(new Texture(entry.Path, entry.Data));
    }

    [SkippableTheory]
    [MemberData(nameof(Pixels))]
    public void A_bundle_image_drawn_as_a_sprite_shows_its_colours_upright(string bundle, string id, int x, int y, uint rgb)
    {
        using var folder = WindowFolder.ForTest("avatar-shot");
        var sprite = SpriteOf(bundle, id);
        var shot = folder.File("avatar.png");
        using (var window = new WindowHost("avatars", 200, 120, folder.Path, 1))
        {
            var canvas = new Node("Canvas", window.Runtime.World.ActiveScene);
            canvas.AddComponent<RectTransform>();
            // Keeps one canvas unit equal to one window pixel, which the sampling below relies on.
            canvas.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var avatar = new Node("Avatar");
            avatar.AddComponent<RectTransform>().SetRectInParent(40, 20, Size, Size);
            avatar.AddComponent<Image>().Sprite = sprite;
            avatar.SetParent(canvas);
            window.Run(5, shot, 5);
        }
        var image = RL.LoadImage(shot);
        try
        {
            var c = RL.GetImageColor(image, 40 + x, 20 + y);
            // Unpacks the expected colour by channel: 0x9BC4FF is 155, 196, 255. Each channel may
            // be off by at most 11, so red passes from 144 to 166.
            Assert.True(Math.Abs(c.R - (int)(rgb >> 16)) < 12 && Math.Abs(c.G - (int)((rgb >> 8) & 0xFF)) < 12 && Math.Abs(c.B - (int)(rgb & 0xFF)) < 12,
                $"{id} at ({x}, {y}) is #{c.R:X2}{c.G:X2}{c.B:X2}, expected #{rgb:X6}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
