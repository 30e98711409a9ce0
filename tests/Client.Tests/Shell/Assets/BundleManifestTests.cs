/*
 * Checks how a bundle manifest is read: its CRC, assets and dependencies from the text, its name
 * and bundle address from its own address, and the kind of an asset from its path. Nothing is
 * downloaded here. The text goes straight to the parser, and faults in it show up as log lines and
 * default values, not as exceptions.
 */
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Assets;

public sealed class BundleManifestTests : ClientTest
{
    private const string Address = "http://host/bundles/Android/mainui";

    /// <summary>
    /// The address must end in ".manifest", since the bundle address and name are worked out from
    /// it before any text is read.
    /// </summary>
    private static BundleManifest Parse(string text)
    {
        var manifest = new BundleManifest(Address + ".manifest");
        manifest.Parse(text);
        return manifest;
    }

    [Fact]
    public void A_manifest_gives_the_crc_the_assets_with_their_kinds_and_the_dependency_names()
    {
        // The CRC is the largest value a uint can hold, so reading it as a signed int would fail.
        // The dependency is a build path, of which only the last part, "common", is kept. The file
        // without an extension stays in the list as Unknown and is only warned about.
        var manifest = Parse("ManifestFileVersion: 0\nCRC: 4294967295\nAssets:\n- Assets/Art/Icon.png\n- Assets/Data/README\n- Assets/Data/cards.json\n" +
                             "Dependencies:\n- /build/bundles/Android/common\n");

        Assert.Equal(("mainui", Address, 4294967295u), (manifest.Name, manifest.BundleURI, manifest.CRC));
        Assert.Equal(new[] { "Icon (Texture)", "README (Unknown)", "cards (Text)" }, manifest.AssetManifests.Select(a => a.ToString()));
        Assert.Equal(new[] { "common" }, manifest.Dependencies);
        Assert.True(Logs.Has(LogLevel.Warning, "Unknown Asset Extension: Assets/Data/README"));
    }

    [Fact]
    public void Reading_stops_at_the_first_empty_line()
    {
        // The empty line stands between the two assets, so "Two" and the whole dependency section
        // after it are ignored. The lines end in \r\n, so an empty line must be recognised despite
        // the carriage return.
        var manifest = Parse("CRC: 5\r\nAssets:\r\n- Assets/a/One.png\r\n\r\n- Assets/a/Two.png\r\nDependencies:\r\n- x/common\r\n");

        Assert.Equal(new[] { "One" }, manifest.Assets);
        Assert.Empty(manifest.Dependencies);
        Assert.False(manifest.HasDependencies);
    }

    /// <summary>
    /// Covers a word, a negative number that does not fit an unsigned value, and a line with no
    /// colon. The assets after the bad line do not prevent the error from being logged.
    /// </summary>
    [Theory]
    [InlineData("CRC: twelve")]
    [InlineData("CRC: -1")]
    [InlineData("CRC")]
    public void An_unreadable_crc_is_logged_and_left_at_zero(string line)
    {
        Assert.Equal(0u, Parse(line + "\nAssets:\n- Assets/a/One.png\n").CRC);
        Assert.True(Logs.Has(LogLevel.Error, "Failed to parse CRC in AssetManifest " + Address));
    }

    /// <summary>
    /// The address loses only the ".manifest" ending, while the name stops at the first dot of the
    /// last path part. So "common.v2.manifest" gives an address ending in "common.v2" but the name
    /// "common".
    /// </summary>
    [Theory]
    [InlineData("http://h/x/common.manifest", "http://h/x/common", "common")]
    [InlineData("http://h/x/common.v2.manifest", "http://h/x/common.v2", "common")]
    [InlineData("file:///data/Bundles/audio.manifest", "file:///data/Bundles/audio", "audio")]
    public void The_bundle_address_and_name_follow_from_the_manifest_address(string manifestUri, string bundleUri, string name)
    {
        var manifest = new BundleManifest(manifestUri);
        Assert.Equal((bundleUri, name), (manifest.BundleURI, manifest.Name));
    }

    /// <summary>
    /// The match is case-sensitive: "Icon.png" is a Texture, "Icon.PNG" is Unknown. Animations and
    /// controllers have no kind of their own and count as Asset.
    /// </summary>
    [Theory]
    [InlineData("Assets/ui/MainUI.template", AssetManifest.Type.Blueprint)]
    [InlineData("Assets/ui/Icon.png", AssetManifest.Type.Texture)]
    [InlineData("Assets/ui/Icon.tga", AssetManifest.Type.Texture)]
    [InlineData("Assets/ui/Main.scene", AssetManifest.Type.Scene)]
    [InlineData("Assets/ui/cards.json", AssetManifest.Type.Text)]
    [InlineData("Assets/ui/notes.xml", AssetManifest.Type.Text)]
    [InlineData("Assets/audio/Global.mixer", AssetManifest.Type.Audio)]
    [InlineData("Assets/audio/Click.wav", AssetManifest.Type.Audio)]
    [InlineData("Assets/fx/Glow.shader", AssetManifest.Type.Shader)]
    [InlineData("Assets/ui/Sans.otf", AssetManifest.Type.Font)]
    [InlineData("Assets/fx/Glow.mat", AssetManifest.Type.Material)]
    [InlineData("Assets/data/Cards.asset", AssetManifest.Type.Asset)]
    [InlineData("Assets/fx/Hop.anim", AssetManifest.Type.Asset)]
    [InlineData("Assets/fx/Tile.controller", AssetManifest.Type.Asset)]
    [InlineData("Assets/ui/Icon.PNG", AssetManifest.Type.Unknown)]
    public void The_kind_of_an_asset_follows_from_the_end_of_its_path(string path, AssetManifest.Type kind) =>
        Assert.Equal(kind, AssetManifest.FromPath(path));

    [Fact]
    public void Contains_matches_the_kind_unless_none_is_asked_for()
    {
        var manifest = Parse("Assets:\n- Assets/ui/MainUI.template\n");

        // Unknown works as a wildcard for the kind, but the name must still match, as the last
        // check shows.
        Assert.True(manifest.Contains("MainUI", AssetManifest.Type.Unknown));
        Assert.True(manifest.Contains("MainUI", AssetManifest.Type.Blueprint));
        Assert.False(manifest.Contains("MainUI", AssetManifest.Type.Scene));
        Assert.False(manifest.Contains("Other", AssetManifest.Type.Unknown));
    }
}
