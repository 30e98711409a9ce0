/*
 * Checks how loads and releases are counted along the bundle chain scenes → mainui → common, and
 * when a bundle is really unloaded. The constructor runs discovery, so each test starts with known
 * manifests and no loads of its own. Releases only lower counts; the tests then step a frame, in
 * which unreferenced bundles are swept. Results are read from the counts, the loaded bundles, the
 * manager's text dump and the log.
 */
using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Assets;

public sealed class ReferenceCountTests : AssetTest
{
    public ReferenceCountTests() => Assert.True(Discover(Server.ListingRoot));

    /// <summary>One way of holding something of the chain scenes → mainui → common: its load and its release.</summary>
    public sealed record Holder(string Kind, Action<AssetManager> Load, Action<AssetManager> Release)
    {
        /// <summary>
        /// Gives the theory's cases a short readable name in the test output.
        /// </summary>
        public override string ToString() => Kind;
    }

    /// <summary>
    /// The four kinds enter the chain at different depths: "bundle" and "scene" hold scenes and so
    /// all three bundles, while "asset" and "all assets" start at mainui and leave scenes unloaded.
    /// </summary>
    public static TheoryData<Holder> Holders => new()
    {
        new Holder("bundle", a => a.LoadBundle("scenes", 0, false), a => a.UnloadBundle("scenes")),
        new Holder("asset", a => a.LoadAsset("MainUI", 0, null), a => a.UnloadAsset("MainUI")),
        new Holder("all assets", a => a.LoadAllAssets("mainui", 0, null), a => a.UnloadAllAssets("mainui")),
        new Holder("scene", a => a.LoadScene("MainScene", 0, true, null), a => a.UnloadScene("MainScene")),
    };

    private (int Scenes, int MainUI, int Common) Counts() => (RefsOf("scenes"), RefsOf("mainui"), RefsOf("common"));

    [Theory]
    [MemberData(nameof(Holders))]
    public void Load_load_release_release_keeps_the_chain_loaded_then_unloads_it_once(Holder holder)
    {
        holder.Load(Assets);
        holder.Load(Assets);
        Settle();
        var held = Counts();
        var chain = holder.Kind == "bundle" || holder.Kind == "scene" ? new[] { "common", "mainui", "scenes" } : new[] { "common", "mainui" };
        Assert.Equal(chain, LoadedBundles());

        holder.Release(Assets);
        // One frame is enough for a sweep, so a bundle wrongly left at zero after the first
        // release would be gone by the next check.
        Host.Step();
        Assert.Equal(chain, LoadedBundles());
        var halfway = Counts();

        holder.Release(Assets);
        Host.Step();

        Assert.Empty(LoadedBundles());
        Assert.Empty(Host.Runtime.Bundles.Loaded);
        Assert.All(chain, b => Assert.Single(Logs.Lines, l => l.Message == "Unloaded Bundle " + Server.ListingRoot + "/" + b));
        // The ratio avoids fixing how many references one load puts on a deeper bundle: if it puts
        // n there, two loads give 2n and one release must leave n.
        Assert.True(held.MainUI == 2 * halfway.MainUI && held.Common == 2 * halfway.Common, $"{held} then {halfway}");
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Error);
    }

    [Fact]
    public void A_release_without_a_load_is_logged_and_ignored_so_a_bundle_in_use_is_not_swept()
    {
        Assets.LoadBundle("common", 0, false);
        Settle();
        Assets.UnloadBundle("common");
        // The first release brings the count to 0 and this one has no load to match. Were it
        // counted, the count would be -1, the next load would bring it back to just 0, and the
        // sweep in Host.Step would unload a bundle in use.
        Assets.UnloadBundle("common");

        Assets.LoadBundle("common", 0, false);
        Host.Step();

        Assert.Equal(new[] { "common" }, LoadedBundles());
        Assert.Equal(1, RefsOf("common"));
        Assert.True(Logs.Has(LogLevel.Error, "without a matching load; the release is ignored"));
    }

    [Theory]
    [InlineData("asset")]
    [InlineData("all assets")]
    [InlineData("scene")]
    public void A_release_of_something_never_loaded_changes_no_count(string kind)
    {
        // The whole chain is loaded through its bundle, so the bundle of MainUI is present while
        // the asset, the asset set and the scene have no load of their own. Their releases must
        // not eat into the bundle's references.
        Assets.LoadBundle("scenes", 0, false);
        Settle();
        var before = Counts();

        switch (kind)
        {
            case "asset": Assets.UnloadAsset("MainUI"); break;
            case "all assets": Assets.UnloadAllAssets("mainui"); break;
            default: Assets.UnloadScene("MainScene"); break;
        }
        Host.Step();

        Assert.Equal(before, Counts());
        Assert.True(Logs.Has(LogLevel.Error, "without a matching load; the release is ignored"));
    }

    [Fact]
    public void A_permanent_bundle_and_the_dependencies_it_holds_survive_every_release_and_sweep()
    {
        // A permanent load passes its hold on to dependencies, so "common" is expected to show "P"
        // too without being loaded by name.
        Assets.LoadBundle("mainui", 0, permanent: true);
        Settle();

        Assets.UnloadBundle("mainui");
        Assets.Preload(false);
        Host.Step();

        Assert.Equal(new[] { "common", "mainui" }, LoadedBundles());
        Assert.Contains(Server.ListingRoot + "/mainui - Refs: P", Assets.ToString());
        Assert.Contains(Server.ListingRoot + "/common - Refs: P", Assets.ToString());
    }

    [Fact]
    public void Releasing_every_reference_of_a_bundle_still_downloading_drops_it_without_callbacks_or_a_loaded_bundle()
    {
        Content.Stall("common");
        var called = false;
        Assets.LoadBundle("common", 0, false, (_, _) => called = true);
        // The server holding one request proves that the download is under way, so the release
        // below hits a running request and not a queued one.
        RunUntil(() => Server.Faults.Held("content/common") == 1, "the download to start");

        Assets.UnloadBundle("common");
        Host.Step();
        // The held answer is let go only after the request was dropped, and the wait that follows
        // gives late data time to arrive and wrongly create a bundle.
        Server.Faults.ReleaseAll("content/common");
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.False(called);
        Assert.False(Assets.IsLoading);
        Assert.Empty(LoadedBundles());
        Assert.Empty(Host.Runtime.Bundles.Loaded);
        Assert.Equal(0, CardClient.Net.WWWManager.Instance.QueuedCount);
    }

    [Fact]
    public void Two_assets_of_one_bundle_asked_in_one_frame_share_one_bundle_request_and_start_when_it_is_recorded()
    {
        var frames = new List<int>();
        // Both decoded in the frame their bundle is recorded: no frame's share of decoding holds the second back.
        Assets.NewFrameBudget = () => CardClient.Engine.Bundles.LoadBudget.Unlimited;
        Assets.LoadAsset("GameUI", 0, _ => frames.Add(Host.Clock.FrameCount));
        Assets.LoadAsset("FUE_GameUI", 0, _ => frames.Add(Host.Clock.FrameCount));

        // Read before a frame has run: both assets already wait on a single gameui request that
        // carries one reference for each.
        Assert.Contains(Server.ListingRoot + "/gameui - (Waiting) Refs: 2", Assets.ToString());
        Settle();

        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0], frames[1]);
        Assert.Equal(2, RefsOf("gameui"));
    }
}
