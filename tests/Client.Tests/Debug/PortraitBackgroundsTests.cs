/*
 * Steps through three one-pixel backgrounds with the page's Up and Down buttons and checks, after
 * each press and one frame, the switcher's index, the tile's materials and the shadow boxes. The
 * viewer loads no backgrounds by itself here, so the test hands them over, along with a tile,
 * before the first press.
 */
using CardClient.Debug;
using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Tests.Debug;

/// <summary>The background preview on the menu's "Portrait Backgrounds" page.</summary>
public sealed class PortraitBackgroundsTests : DebugMenuTest
{
    [Fact]
    public void Up_and_Down_wrap_through_the_backgrounds_and_the_one_shown_goes_onto_the_tile_s_portrait_materials()
    {
        LoadShippedMenu();
        var viewer = PortraitBackgroundsDebugViewer.Instance!;
        var page = OpenPage(PortraitBackgroundsDebugViewer.PAGE_NAME);
        Assert.Contains("No portrait backgrounds are loaded.", viewer.Status);
        var backgrounds = Enumerable.Range(0, 3).Select(i => Texture.FromPixels(1, 1, new byte[] { 10, 20, 30, 255 }, "Background" + i)).ToList();
        viewer.TakeBackgrounds(backgrounds);
        var tile = new Node("Tile", Host.World.ActiveScene);
        var renderer = tile.AddComponent<MeshRenderer>();
        var shader = BuiltInShaders.Unlit;
        renderer.SharedMaterials.Add(new Material(shader, "TilePortrait"));
        renderer.SharedMaterials.Add(new Material(shader, "TileRim"));
        viewer.Switcher.tile = tile;
        var shown = new List<int>();

        foreach (var press in new[] { "Up", "Up", "Down", "Down", "Down" })
        {
            Click(page, press);
            Host.RunFrames(1);
            shown.Add(viewer.Switcher.cnt);
            Assert.Same(backgrounds[viewer.Switcher.cnt], renderer.GetMaterial(0)!.GetTexture(bgSwitcher.TextureProperty));
            // Only the portrait material may take the background; the rim material on the same
            // renderer must keep clear of it.
            Assert.DoesNotContain(renderer.GetMaterial(1)!.GetTexture(bgSwitcher.TextureProperty), backgrounds);
            Assert.Equal(new[] { viewer.Switcher.cnt }, viewer.Switcher.shadowBoxes.Select((b, i) => (b, i)).Where(x => x.b.ActiveSelf).Select(x => x.i));
        }

        // Starting from 0, Up counts down and wraps to 2, then goes to 1; Down gives 2, wraps to 0
        // and ends on 1. The status counts from one, so index 1 reads "2 of 3".
        Assert.Equal(new[] { 2, 1, 2, 0, 1 }, shown);
        Assert.StartsWith("Background 2 of 3: Background1", viewer.Status);
    }
}
