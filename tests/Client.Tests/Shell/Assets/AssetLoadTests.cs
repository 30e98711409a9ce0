/*
 * Loads assets, whole bundles and scenes through Assets from a test server, and checks the order
 * of downloads, the callbacks and the reference counts. The constructor runs discovery first,
 * because a load finds its bundle through the manifests. A test then asks for a load, runs frames
 * until the callback arrives, and reads the outcome from the bundle records, the world or the
 * server's journal. Releases take effect only once a frame has run, so the tests step the host
 * before they look for unloaded bundles.
 */
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Assets;

public sealed class AssetLoadTests : AssetTest
{
    public AssetLoadTests() => Assert.True(Discover(Server.ListingRoot));

    /// <summary>
    /// Gives the position of the first request for the bundle in the server's journal, so two
    /// bundles can be compared by download order. It throws when the bundle was never asked for,
    /// which also fails the test.
    /// </summary>
    private int DownloadIndex(string bundle) =>
        Server.Journal.Entries.Select((e, i) => (e, i)).First(x => x.e.Path == "/content/" + bundle).i;

    [Fact]
    public void An_asset_loads_after_the_bundles_its_bundle_depends_on()
    {
        var template = Assert.IsType<Template>(Load("MainUI"));

        Assert.Equal("MainUI", template.Name);
        Assert.NotNull(template.Root.FindChild("Canvas/MainMenu"));
        Assert.True(DownloadIndex("common") < DownloadIndex("mainui"));
        Assert.Equal(new[] { "common", "mainui" }, LoadedBundles());
    }

    [Fact]
    public void A_loaded_asset_is_handed_out_before_the_call_returns_with_one_more_reference()
    {
        var first = Load("MainUI");
        Asset? second = null;

        // No frame runs between this call and the check, so the callback must have run inside the
        // call itself.
        Assets.LoadAsset("MainUI", 0, a => second = a);

        Assert.Same(first, second);
        // One reference comes from each of the two loads, and each needs its own release.
        Assert.Equal(2, Assets.BundleReferences.Values.Single(r => r.Manifest.Name == "mainui").FindAsset("MainUI")!.References);
    }

    [Fact]
    public void Two_loads_before_the_asset_arrives_make_one_request_with_two_callbacks_at_the_first_priority()
    {
        var got = new List<Asset?>();

        Assets.LoadAsset("ProfileUI", 3, got.Add);
        Assets.LoadAsset("ProfileUI", 9, got.Add);
        // The text of Assets has one line for a pending asset. A single line with "Refs: 2" shows
        // that the second load joined the first request instead of starting another.
        Assert.Single(Assets.ToString().Split('\n'), l => l.StartsWith("ProfileUI - ", StringComparison.Ordinal));
        Assert.Contains("ProfileUI - (Waiting) Refs: 2", Assets.ToString());
        RunUntil(() => got.Count == 2, "both callbacks");

        Assert.Same(got[0], got[1]);
    }

    [Theory]
    [InlineData("", "Invalid Asset Name for Asset ")]
    [InlineData("Nobody", "No Bundle lists the Asset Nobody")]
    public void A_load_refused_at_once_is_logged_and_answered_with_nothing(string name, string error)
    {
        var answers = new List<Asset?>();

        Assets.LoadAsset(name, 0, answers.Add);
        Assert.Equal(new Asset?[] { null }, answers);
        // The answer was already there before any frame ran. These frames would bring out a
        // second, late callback.
        Host.RunFrames(10);

        Assert.Single(answers);
        Assert.True(Logs.Has(LogLevel.Error, error));
        Assert.False(Assets.IsLoading);
    }

    [Fact]
    public void Every_asset_of_a_bundle_loads_as_one_array_recorded_under_the_bundle_and_each_name()
    {
        Asset[]? all = null;
        Assets.LoadAllAssets(BundleId.Audio, 1, a => all = a);
        RunUntil(() => all is not null, "the audio assets");
        var record = Assets.BundleReferences.Values.Single(r => r.Manifest.Name == "audio");

        Assert.Equal(record.Manifest.AssetManifests.Select(m => m.Name), all!.Select(a => a.Name));
        Assert.Equal("GlobalAudioMixer", all![0].Name);
        Assert.Contains(all!, a => a.Name == "SoundBankContainer");
        Assert.Equal(0.08f, ((AudioClip)all!.Single(a => a.Name == "UI_press")).Length, 3);
        // The array as a whole is recorded under the bundle's own address, beside the records of
        // the single assets, and both kinds hold one reference.
        Assert.Equal(1, record.FindAsset(record.URI)!.References);
        Assert.All(all!, a => Assert.Equal(1, record.FindAsset(a.Name)!.References));

        // One release has to undo the array's record and those of its assets together. A reference
        // left on any of them would keep the bundle loaded.
        Assets.UnloadAllAssets(BundleId.Audio);
        Host.Step();

        Assert.Empty(LoadedBundles());
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Error);
    }

    [Fact]
    public void Loading_all_assets_again_while_loaded_adds_a_reference_to_each_and_balances_on_release()
    {
        Asset[]? first = null, second = null;
        Assets.LoadAllAssets("audio", 0, a => first = a);
        RunUntil(() => first is not null, "the audio assets");

        Assets.LoadAllAssets("audio", 0, a => second = a);
        Assert.Same(first, second);
        // The first release takes the count from 2 to 1, so the bundle must survive the next
        // frame. Only the second release lets it go.
        Assets.UnloadAllAssets("audio");
        Host.Step();
        Assert.Equal(new[] { "audio" }, LoadedBundles());
        Assets.UnloadAllAssets("audio");
        Host.Step();

        Assert.Empty(LoadedBundles());
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Error);
    }

    [Fact]
    public void A_single_scene_replaces_the_loaded_scenes_and_calls_back_in_the_frame_after_it_loaded()
    {
        var calls = new List<(string Name, bool Ok, float At)>();
        Assets.LoadScene("MainScene", 0, additive: false, (name, ok) => calls.Add((name, ok, Host.Clock.Time)));
        float? loadedAt = null;
        RunUntil(() =>
        {
            // Notes the clock the first time the scene is seen in the world. The condition is
            // checked again and again while frames run, and ??= keeps the earliest time.
            loadedAt ??= Host.World.GetScene("MainScene") is null ? null : Host.Clock.Time;
            return calls.Count > 0;
        }, "the scene");

        Assert.Equal(("MainScene", true), (calls[0].Name, calls[0].Ok));
        // At 60 frames a second the callback comes one to two frames after the scene was seen,
        // about 0.017 to 0.033 seconds, with a millisecond of slack for rounding.
        Assert.InRange(calls[0].At - loadedAt!.Value, 1f / 60f - 0.001f, 2f / 60f + 0.001f);
        // Persistent scenes outlive a single-scene load, so they are left out of the comparison.
        Assert.Equal(new[] { "MainScene" }, Host.World.Scenes.Where(s => !s.IsPersistent).Select(s => s.Name));
        Assert.NotNull(Host.World.Find("Board"));
        // The scene's own bundle is "scenes". The other two are loaded because it depends on them.
        Assert.Equal(new[] { "common", "mainui", "scenes" }, LoadedBundles());
    }

    [Fact]
    public void An_additive_scene_joins_the_loaded_ones_and_goes_when_released()
    {
        var before = Host.World.ActiveScene;
        var done = false;
        Assets.LoadScene("MainScene", 0, additive: true, (_, ok) => done = ok);
        RunUntil(() => done, "the scene");
        // Unlike a single load, an additive one must leave the scene that was active before in
        // place, both now and after the release.
        Assert.True(before.IsLoaded);

        Assets.UnloadScene("MainScene");
        Host.Step();

        Assert.Null(Host.World.GetScene("MainScene"));
        Assert.True(before.IsLoaded);
        Assert.Empty(LoadedBundles());
    }

    [Fact]
    public void A_scene_whose_bundle_fails_calls_back_with_false_in_the_next_frame()
    {
        Content.ServeWrongCrc("scenes");
        var calls = new List<(bool Ok, float At)>();
        float? failedAt = null;

        Assets.LoadScene("MainScene", 0, additive: true, (_, ok) => calls.Add((ok, Host.Clock.Time)));
        RunUntil(() =>
        {
            // The error line marks the moment of failure. The callback must not come in that same
            // frame, which the range below checks by its lower bound.
            failedAt ??= Logs.Has(LogLevel.Error, "Load Failed Scene MainScene") ? Host.Clock.Time : null;
            return calls.Count > 0;
        }, "the failed scene");

        Assert.False(calls.Single().Ok);
        Assert.InRange(calls[0].At - failedAt!.Value, 1f / 60f - 0.001f, 2f / 60f + 0.001f);
    }

    [Fact]
    public void A_higher_priority_bundle_request_starts_before_earlier_waiting_ones_and_equal_ones_start_in_request_order()
    {
        // With one request at a time, the order in the journal is the order in which the requests
        // were started.
        Assets.MaxActiveBundleRequests = 1;
        Assets.LoadBundle("gameui", 0, false);
        Assets.LoadBundle("localization", 0, false);
        Assets.LoadBundle("audio", 5, false);

        Settle();

        // Keeps only bundle downloads: the manifests fetched by discovery lie under the same path
        // and would otherwise come first.
        var order = Server.Journal.Entries.Where(e => e.Path.StartsWith("/content/", StringComparison.Ordinal) && !e.Path.EndsWith(".manifest", StringComparison.Ordinal))
            .Select(e => e.Path["/content/".Length..]).ToArray();
        // gameui waits for common and tokens, its dependencies, which were asked for after it.
        Assert.Equal(new[] { "audio", "common", "tokens", "gameui", "localization" }, order);
    }
}
