/*
 * Checks what happens to bundle downloads that fail, and to those that are repeated. Discovery
 * runs in the constructor, before a test makes the server misbehave, so the manifests are already
 * known and only the bundle itself is affected. The tests then compare three places that must
 * agree: the requests in the server's journal, the bundles held in memory and the files in the
 * cache folder.
 */
using CardClient.Engine.Content;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Assets;

public sealed class BundleDownloadTests : AssetTest
{
    public BundleDownloadTests() => Assert.True(Discover(Server.ListingRoot));

    private int Downloads(string bundle) => Server.Journal.Entries.Count(e => e.Path == "/content/" + bundle);

    [Fact]
    public void A_bundle_with_a_wrong_crc_is_refused_after_the_retries_and_never_cached()
    {
        Content.ServeWrongCrc("common");
        var results = new List<bool>();

        Assets.LoadBundle("common", 0, false, (_, ok) => results.Add(ok));
        RunUntil(() => results.Count > 0, "the failed bundle");

        Assert.Equal(new[] { false }, results);
        // Four requests are the first attempt and three retries. The callback comes once, after
        // the last of them.
        Assert.Equal(4, Downloads("common"));
        Assert.True(Logs.Has(LogLevel.Error, "CRC mismatch for " + Server.ListingRoot + "/common"));
        Assert.Empty(LoadedBundles());
        Assert.Empty(Host.Runtime.Bundles.Loaded);
        // A refused file must not reach the disk, or a later load could take the bad data from the
        // cache without asking the server.
        Assert.Empty(Directory.GetFiles(Host.Runtime.BundleCache!.Folder));
    }

    [Fact]
    public void A_bundle_whose_dependency_fails_fails_too_and_its_asset_is_called_back_with_none()
    {
        Content.ServeWrongCrc("common");
        var calls = new List<Asset?>();

        Assets.LoadAsset("MainUI", 0, calls.Add);
        RunUntil(() => calls.Count > 0, "the failed asset");
        // Lets the remaining work finish before counting, so a second callback for the same asset
        // would be seen.
        Settle();

        Assert.Equal(new Asset?[] { null }, calls);
        Assert.True(Logs.Has(LogLevel.Error, "its dependency " + Server.ListingRoot + "/common did not load"));
        // The dependency is settled first, so the bundle that needs it is never requested once
        // that has failed.
        Assert.Equal(0, Downloads("mainui"));
        Assert.Empty(LoadedBundles());
    }

    [Fact]
    public void A_bundle_loaded_again_comes_from_the_disk_cache_under_the_users_data_folder()
    {
        Load("MainUI");
        Assets.UnloadAsset("MainUI");
        Host.Step();
        Assert.Empty(LoadedBundles());

        Assert.NotNull(Load("MainUI"));

        // Still one download each after two loads, so the second load did not go to the server.
        Assert.Equal((1, 1), (Downloads("common"), Downloads("mainui")));
        Assert.Equal(Path.Combine(Host.Runtime.Options.DataFolder, "Bundles"), Host.Runtime.BundleCache!.Folder);
        // One file for each bundle: the asset's own and the one it depends on.
        Assert.Equal(2, Directory.GetFiles(Host.Runtime.BundleCache.Folder).Length);
    }

    [Fact]
    public void A_bundle_that_stalls_fails_after_the_retries_and_leaves_nothing_loaded()
    {
        Content.Stall("common");
        var results = new List<bool>();

        Assets.LoadBundle("common", 0, false, (_, ok) => results.Add(ok));
        RunUntil(() => results.Count > 0, "the stalled bundle");

        Assert.Equal(new[] { false }, results);
        Assert.True(Logs.Has(LogLevel.Error, "Stalled connection to " + Server.ListingRoot + "/common"));
        Assert.Empty(Host.Runtime.Bundles.Loaded);
    }
}
