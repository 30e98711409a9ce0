/*
 * Checks how the client finds out which bundles exist, either from a storage listing or from a
 * platform bundle list, and then fetches their manifests. The first tests call the static helpers
 * that choose the list and read its text. The later ones run whole discoveries against the test
 * server, where the root address decides which way is taken. There is no discovery in a
 * constructor here, because a test must arrange its fault before discovery starts. Whatever goes
 * wrong, a discovery has to end in one callback.
 */
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Assets;

public sealed class DiscoveryTests : AssetTest
{
    /// <summary>
    /// Kept in ordinal order, because the tests compare it position by position with the discovered
    /// addresses and with sorted manifest names.
    /// </summary>
    private static readonly string[] Shipped = { "audio", "avatars", "common", "eventanim1", "fue", "fx", "gameboard1", "gameui", "guildinsignia", "localization", "mainui", "portraitbase", "pveui", "scenes", "tokens" };

    /// <summary>
    /// In "Linux/Mac" the word that stands first wins. A root without any platform word gives an
    /// empty word, not an error.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/Windows", "StandaloneWindows64")]
    [InlineData("https://cdn.example/bundles/Linux/Mac", "StandaloneLinux64")]
    [InlineData("https://cdn.example/bundles/Android", "Android")]
    [InlineData("https://cdn.example/bundles/iOS", "iOS")]
    [InlineData("https://cdn.example/bundles/WebGL", "WebGL")]
    [InlineData("https://cdn.example/bundles", "")]
    public void The_bundle_list_is_chosen_by_the_first_platform_word_in_the_root(string root, string word) =>
        Assert.Equal(word, AssetManager.PlatformWord(root));

    /// <summary>
    /// The path moves into the prefix without its leading slash, and the port stays with the host.
    /// Text that is no address gives null.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5/bucket/bundles/android", "http://127.0.0.1:5?prefix=bucket/bundles/android")]
    [InlineData("http://store.example/content", "http://store.example?prefix=content")]
    [InlineData("not an address", null)]
    public void The_storage_listing_is_asked_for_the_root_path_as_a_prefix(string root, string? listing) =>
        Assert.Equal(listing, AssetManager.S3ListingURI(root));

    [Fact]
    public void Bundle_list_names_are_the_trimmed_text_after_the_last_colon_up_to_the_first_empty_line()
    {
        // Only the "Name" lines count, with or without indentation or a space after the colon. The
        // one with nothing after the colon is left out, and "after" is not reached because an
        // empty line comes before it.
        var names = AssetManager.ReadListNames("CRC: 0\n    Info_0:\n      Name: mainui\nName:common\n  Name:\n  Dependency_0: x\n\n  Name: after\n");

        Assert.Equal(new[] { "mainui", "common" }, names);
    }

    [Fact]
    public void Listing_keys_come_from_every_contents_element_leaving_out_manifests()
    {
        // The elements are in an XML namespace, and one key comes after a sibling element, so
        // neither a plain tag name nor a fixed position is enough to find them.
        var xml = """
            <?xml version="1.0" encoding="UTF-8"?>
            <ListBucketResult xmlns="http://s3.amazonaws.com/doc/2006-03-01/">
              <Contents><Key>bucket/android/common</Key></Contents>
              <Contents><Key>bucket/android/common.manifest</Key></Contents>
              <Contents><Size>3</Size><Key>bucket/android/mainui</Key></Contents>
            </ListBucketResult>
            """;

        Assert.Equal(new[] { "bucket/android/common", "bucket/android/mainui" }, AssetManager.ReadListingKeys(xml));
        // Broken XML gives an empty list instead of an exception.
        Assert.Empty(AssetManager.ReadListingKeys("<unclosed"));
    }

    [Fact]
    public void The_storage_listing_gives_every_bundle_and_their_manifests_arrive_with_audio_last()
    {
        Assert.True(Discover(Server.ListingRoot));

        Assert.True(Assets.IsInitialized);
        // The listing is asked for at the server's root with the path as prefix, and only once.
        Assert.Single(Server.Journal.Entries, e => e.Target == "/?prefix=content");
        Assert.Equal(Shipped.Select(n => Server.ListingRoot + "/" + n), Assets.BundleURIs);
        // Audio is first among the addresses above but last among the manifests, so the two lists
        // cannot be matched by index.
        Assert.Equal("audio", Assets.BundleManifests[^1].Name);
        // Sorted before comparing, since beyond audio being last this test does not rely on the
        // order of arrival.
        Assert.Equal(Shipped, Assets.BundleManifests.Select(m => m.Name).Order(StringComparer.Ordinal));
        var mainui = Assets.FindBundleManifest("mainui", false)!;
        Assert.Equal(new[] { "common" }, mainui.Dependencies);
        Assert.NotEqual(0u, mainui.CRC);
        Assert.True(mainui.Contains("MainUI", AssetManifest.Type.Blueprint));
    }

    [Fact]
    public void A_root_with_cdn_uses_the_platform_bundle_list_beside_it()
    {
        var root = Server.CdnRoot();

        Assert.True(Discover(root));

        // The list is named after its platform folder, and one request for it replaces the storage
        // listing.
        Assert.Single(Server.Journal.Entries, e => e.Path == "/cdn/StandaloneLinux64/StandaloneLinux64.manifest");
        Assert.Equal(Shipped.Select(n => root + "/" + n), Assets.BundleURIs);
        Assert.Equal(Shipped.Length, Assets.BundleManifests.Count);
    }

    /// <summary>
    /// Each row holds a label used in the wait message, whether to use the CDN root, and the fault
    /// to set up. The two ways of finding bundles fail in different places, so a missing manifest
    /// and an empty list are tried on both.
    /// </summary>
    public static TheoryData<string, bool, Action<AssetTest>> Faults => new()
    {
        { "a manifest answering 404, listing", false, t => t.Content.FailManifest("mainui") },
        { "a manifest answering 404, bundle list", true, t => t.Content.FailManifest("mainui") },
        { "an empty listing", false, t => t.Content.EmptyList = true },
        { "an empty bundle list", true, t => t.Content.EmptyList = true },
        { "a manifest that stalls", false, t => t.Content.Stall("gameui.manifest") },
        { "a bundle list that stalls", true, t => t.Content.Stall("StandaloneLinux64.manifest") },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Discovery_that_meets_a_fault_ends_in_one_failure_callback(string fault, bool cdn, Action<AssetTest> arrange)
    {
        arrange(this);
        var results = new List<bool>();

        Assets.Init(cdn ? Server.CdnRoot() : Server.ListingRoot, results.Add);
        RunUntil(() => results.Count > 0, fault);
        // The first callback ends the wait above. The extra time and frames give a second one the
        // chance to appear, for instance from a request that was still under way.
        RunFor(TimeSpan.FromMilliseconds(200));
        Host.RunFrames(60);

        Assert.Equal(new[] { false }, results);
        Assert.False(Assets.IsInitialized);
        // A failed discovery must leave no requests waiting, or they would get in the way of the
        // next attempt.
        Assert.Equal(0, CardClient.Net.WWWManager.Instance.QueuedCount);
    }

    [Fact]
    public void A_bundle_listed_twice_is_taken_once_and_discovery_completes()
    {
        Content.ListTwice("mainui");

        Assert.True(Discover(Server.ListingRoot));

        // Without dropping the repeat, the same address would stand in the list twice and its
        // manifest would be fetched twice.
        Assert.Single(Assets.BundleURIs, u => u.EndsWith("/mainui", StringComparison.Ordinal));
        Assert.True(Logs.Has(LogLevel.Warning, "is listed twice"));
    }

    [Fact]
    public void A_retried_discovery_calls_a_listener_registered_twice_once_and_each_discovery_ends_once()
    {
        Content.FailManifest("mainui");
        var results = new List<bool>();
        // Both Init calls get this same method, so a listener kept from the failed discovery and
        // added again would be called twice by the second one, giving three results instead of
        // two.
        void OnInit(bool ok) => results.Add(ok);
        Assets.Init(Server.ListingRoot, OnInit);
        RunUntil(() => results.Count == 1, "the failed discovery");

        // The missing manifest is served again from here on, so the second discovery can succeed.
        Server.Faults.ClearAll();
        Assets.Init(Server.ListingRoot, OnInit);
        RunUntil(() => results.Count == 2, "the second discovery");
        RunFor(TimeSpan.FromMilliseconds(200));
        Host.RunFrames(30);

        Assert.Equal(new[] { false, true }, results);
        Assert.True(Assets.IsInitialized);
    }
}
