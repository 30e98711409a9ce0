/*
 * Runs the whole content build against folders on disk and inspects what lands in the output
 * folder. A test takes its own TempContent, fills it or points the build at the shipped content,
 * runs ContentBuild and then reads the files back. The reading side uses the engine's own
 * BundleManifest, AssetManager, BundleFile and AssetBundle, so a format change on one side alone
 * shows up here.
 */
using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Shell;

namespace CardClient.ContentBuilder.Tests;

public sealed class ContentBuildTests
{
    [Fact]
    public void Two_builds_of_the_shipped_content_give_byte_identical_files()
    {
        using var temp = new TempContent();
        var first = ContentBuild.Run(TempContent.Shipped(), Path.Combine(temp.Root, "a"));
        var second = ContentBuild.Run(TempContent.Shipped(), Path.Combine(temp.Root, "b"));

        Assert.True(first.Succeeded, string.Join("\n", first.Errors));
        var names = Directory.GetFiles(Path.Combine(temp.Root, "a")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // GetFiles promises no order, so both listings are sorted ordinally before they are
        // compared. Equal name lists also guarantee that the byte comparison below finds a partner
        // for each file of the first build.
        Assert.Equal(names, Directory.GetFiles(Path.Combine(temp.Root, "b")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(names, n => Assert.Equal(File.ReadAllBytes(Path.Combine(temp.Root, "a", n!)), File.ReadAllBytes(Path.Combine(temp.Root, "b", n!))));
        Assert.Equal(first.Bundles.Select(b => b.Crc), second.Bundles.Select(b => b.Crc));
    }

    [Fact]
    public void A_build_over_an_unchanged_output_writes_nothing_and_drops_files_of_bundles_that_are_gone()
    {
        using var temp = new TempContent();
        temp.Write("bundles/one/a.txt", "a").Write("bundles/two/b.txt", "b");
        // Two bundles give a data file and a .manifest each, and the two platform lists make it
        // six.
        Assert.Equal(6, temp.Build().Written.Count);
        Directory.Delete(Path.Combine(temp.Content, "bundles", "two"), recursive: true);

        var again = temp.Build();

        // The lists name the bundles, so losing "two" changes both of them. The files of "one"
        // come out the same as before and are therefore not in Written.
        Assert.Equal(new[] { "StandaloneLinux64.manifest", "StandaloneWindows64.manifest" }, again.Written.Order(StringComparer.Ordinal));
        Assert.False(File.Exists(Path.Combine(temp.Output, "two")));
        Assert.False(File.Exists(Path.Combine(temp.Output, "two.manifest")));
    }

    [Fact]
    public void The_manifests_and_bundle_lists_read_back_as_the_client_reads_them()
    {
        using var temp = new TempContent();
        temp.Write("bundles/common/Art/Logo.image.json", """{ "width": 3, "height": 2 }""")
            .Write("bundles/ui/bundle.json", """{ "dependencies": ["common"] }""")
            .Write("bundles/ui/Data/cards.json", "{}")
            .Write("bundles/ui/Screen.template", """{ "name": "Screen" }""");
        var result = temp.Build();
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));

        var manifest = new BundleManifest("http://host/content/ui.manifest");
        manifest.Parse(File.ReadAllText(Path.Combine(temp.Output, "ui.manifest")));

        // The manifest's checksum covers the bundle file exactly as it lies on disk, so it can be
        // recomputed from the raw bytes.
        Assert.Equal(Crc32.Compute(File.ReadAllBytes(Path.Combine(temp.Output, "ui"))), manifest.CRC);
        // The ending decides the asset type, and bundle.json is settings, not an asset, so it is
        // missing from the list.
        Assert.Equal(new[] { "cards (Text)", "Screen (Blueprint)" }, manifest.AssetManifests.Select(a => a.ToString()));
        Assert.Equal(new[] { "common" }, manifest.Dependencies);
        Assert.Equal(new[] { "common", "ui" }, AssetManager.ReadListNames(File.ReadAllText(Path.Combine(temp.Output, "StandaloneLinux64.manifest"))));
    }

    [Fact]
    public void Art_and_sounds_are_generated_from_their_descriptions()
    {
        using var temp = new TempContent();
        temp.Write("bundles/art/Logo.image.json", """{ "width": 8, "height": 4, "color": "#102030FF", "rects": [ { "x": 1, "y": 1, "width": 2, "height": 2, "color": "#FFFFFFFF" } ] }""")
            .Write("bundles/art/Click.tone.json", """{ "frequency": 440, "seconds": 0.25, "sampleRate": 8000 }""");
        Assert.True(temp.Build().Succeeded);

        var bundle = new AssetBundle(BundleFile.Read(File.ReadAllBytes(Path.Combine(temp.Output, "art"))));

        Assert.Equal(new[] { "Click", "Logo" }, bundle.AssetNames);
        var logo = Assert.IsType<Texture>(bundle.LoadAsset("Logo"));
        Assert.Equal((8, 4), (logo.Width, logo.Height));
        var click = Assert.IsType<AudioClip>(bundle.LoadAsset("Click"));
        // One channel at 8000 samples a second for 0.25 s makes 2000 samples.
        Assert.Equal((1, 8000, 2000), (click.Channels, click.Frequency, click.Samples));
        // The path names the generated picture: Logo.image.json is known in the bundle as
        // Logo.png.
        Assert.Equal("Assets/art/Logo.png", bundle.PathOf("Logo"));
    }
}
