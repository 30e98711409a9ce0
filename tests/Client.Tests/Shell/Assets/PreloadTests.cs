/*
 * Drives AssetManager through a whole start-up and through its failures. The nested Startup chains
 * the callbacks: Init leads to the preload, and a good preload takes a lasting hold on "common",
 * drops the preload and loads the audio assets. The tests let frames run until that chain sets
 * Audio or records a failure, then compare the recorded callbacks and the bundles still loaded.
 * The last two tests call the manager directly, without Startup.
 */
using CardClient.Engine.Content;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Assets;

/// <summary>The start-up's use of the manager, driven as the start-up state drives it.</summary>
public sealed class PreloadTests : AssetTest
{
    /// <summary>The start-up chain: discovery, the preload, "common" kept, the rest released, the audio assets taken and given back.</summary>
    private sealed class Startup(AssetManager assets, string root)
    {
        public List<bool> Initialized { get; } = new();
        public List<(string? Failed, bool Ok)> Preloads { get; } = new();
        public List<float> Progress { get; } = new();
        public Asset[]? Audio { get; private set; }

        public void Initialize() => assets.Init(root, OnInitializationComplete);

        public void Retry()
        {
            // The branch depends on how far the first attempt got. After a failed preload the
            // discovery still stands, so the preload alone is repeated, with the failed attempt's
            // hold dropped first so that holds don't add up. After a failed discovery there is
            // nothing to preload from, and Init has to run again.
            if (assets.IsInitialized)
            {
                assets.Preload(false);
                Preload();
            }
            else
            {
                Initialize();
            }
        }

        private void OnInitializationComplete(bool ok)
        {
            Initialized.Add(ok);
            if (ok)
                Preload();
        }

        private void Preload() => assets.Preload(true, OnPreloadComplete, (_, f) => Progress.Add(f));

        private void OnPreloadComplete(string? failed, bool ok)
        {
            Preloads.Add((failed, ok));
            if (!ok)
                return;
            // The permanent hold on "common" is taken before the preload is dropped. In the
            // reverse order "common" would be left without a hold in between and could be unloaded
            // with the rest.
            assets.LoadBundle("common", 0, true);
            assets.Preload(false);
            assets.LoadAllAssets(BundleId.Audio, 1, all =>
            {
                // Setting Audio marks the end of the chain, which the tests wait for. The assets
                // are released straight away, so the audio bundle must be gone after Settle
                // although the array is kept.
                Audio = all;
                assets.UnloadAllAssets(BundleId.Audio);
            });
        }
    }

    [Fact]
    public void The_start_up_preload_leaves_only_common_loaded_with_progress_from_zero_to_one()
    {
        var startup = new Startup(Assets, Server.ListingRoot);

        startup.Initialize();
        RunUntil(() => startup.Audio is not null, "the start-up chain");
        Settle();

        Assert.Equal(new[] { true }, startup.Initialized);
        Assert.Equal(new[] { ((string?)null, true) }, startup.Preloads);
        Assert.Equal(new[] { "common" }, LoadedBundles());
        // "P" stands where a count would be and shows that the hold is permanent.
        Assert.Contains(Server.ListingRoot + "/common - Refs: P", Assets.ToString());
        Assert.Equal(Assets.BundleManifests.Single(m => m.Name == "audio").AssetManifests.Count, startup.Audio!.Length);
        Assert.Equal(1f, startup.Progress[^1]);
        // Comparing the list with its sorted copy proves that progress never went backwards.
        Assert.Equal(startup.Progress.Order(), startup.Progress);
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Error);
    }

    [Fact]
    public void A_failed_preload_reports_the_failed_bundle_and_a_retry_once_fixed_ends_like_a_first_success()
    {
        Content.ServeWrongCrc("gameui");
        var startup = new Startup(Assets, Server.ListingRoot);
        startup.Initialize();
        // Waiting for IsLoading to clear as well lets the preload's other loads end before the
        // retry starts.
        RunUntil(() => startup.Preloads.Count == 1 && !Assets.IsLoading, "the failed preload");
        Assert.Equal((Server.ListingRoot + "/gameui", false), startup.Preloads[0]);

        Content.ClearFaults();
        startup.Retry();
        RunUntil(() => startup.Audio is not null, "the retried start-up chain");
        Settle();

        // A single entry shows that the retry went straight to the preload and did not discover
        // again.
        Assert.Equal(new[] { true }, startup.Initialized);
        Assert.True(startup.Preloads[^1].Ok);
        Assert.Equal(new[] { "common" }, LoadedBundles());
        // A release without its load would show here as a count below zero.
        Assert.True(Assets.BundleReferences.Values.All(r => r.References >= 0));
    }

    [Fact]
    public void A_retry_after_a_failed_discovery_initialises_again_and_preloads_once()
    {
        Content.FailManifest("audio");
        var startup = new Startup(Assets, Server.ListingRoot);
        startup.Initialize();
        RunUntil(() => startup.Initialized.Count == 1, "the failed discovery");

        Server.Faults.ClearAll();
        startup.Retry();
        RunUntil(() => startup.Audio is not null, "the retried start-up chain");
        Settle();

        // The failed discovery reported false and started no preload, which is why Preloads holds
        // one entry after the retry.
        Assert.Equal(new[] { false, true }, startup.Initialized);
        Assert.Single(startup.Preloads);
        Assert.Equal(new[] { "common" }, LoadedBundles());
    }

    [Fact]
    public void An_empty_group_calls_back_at_once_and_one_with_an_unknown_bundle_never_does()
    {
        Assert.True(Discover(Server.ListingRoot));
        var calls = new List<(string? Failed, bool Ok)>();

        Assets.LoadBundleGroup(Array.Empty<string>(), 0, false, (f, ok) => calls.Add((f, ok)));
        // No frame has run since the call, so the callback must have come from inside
        // LoadBundleGroup.
        Assert.Equal(new[] { ((string?)null, true) }, calls);

        Assets.LoadBundleGroup(new[] { "common", "nobody" }, 0, false, (f, ok) => calls.Add((f, ok)));
        // Ten frames give a late callback the chance to show up. The list must still hold just the
        // entry from the empty group, even though "common" itself is a known bundle.
        Host.RunFrames(10);

        Assert.Single(calls);
        Assert.True(Logs.Has(LogLevel.Critical, "No Bundle Manifest for nobody"));
        Assert.False(Assets.IsLoading);
    }

    [Fact]
    public void Loads_before_discovery_has_ended_are_refused_with_a_critical_log()
    {
        var called = false;

        // This test skips Discover, and both callbacks set the same flag, so either one firing
        // would fail it.
        Assets.LoadAsset("MainUI", 0, _ => called = true);
        Assets.LoadScene("MainScene", 0, false, (_, _) => called = true);

        Assert.False(called);
        Assert.True(Logs.Has(LogLevel.Critical, "Attempting to load Asset MainUI before intialization is complete!"));
        Assert.True(Logs.Has(LogLevel.Critical, "Attempting to load Scene MainScene before intialization is complete!"));
    }
}
