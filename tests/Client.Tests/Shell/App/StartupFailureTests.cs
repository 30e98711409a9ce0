/*
 * Boots the client into faulty content, a damaged cache, a silent server, a full disk and a
 * maintenance answer, and checks the popup, the log and what stays loaded. Faults the start-up
 * itself must meet are arranged before Boot, and frames then run until a popup title or the main
 * screen shows. Recovery goes through the popup as a player would: the fault is removed first,
 * then ClickPopupButton(0) and RunToMainScreen follow. The server's journal tells how often
 * something was asked for, and CacheFileOf and ManifestCrc work out where a bundle lies on disk.
 */
using CardClient.Engine.Bundles;
using CardClient.LocalServer;
using CardClient.LocalServer.Content;
using CardClient.Net;
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using CardClient.Tests.Bundles;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.App;

/// <summary>
/// Every way the start-up can fail ends in a popup rather than a logo that never goes; the "Network
/// Error" popup's button runs the start-up's retry, which reaches the main screen once the fault is gone.
/// </summary>
public sealed class StartupFailureTests : ShellRoadTest
{
    /// <summary>
    /// Each row holds a label for the wait, the action that sets the fault, and a piece of the
    /// error expected in the log. The first three fail while the list and manifests are read, the
    /// CRC row only once bundles are loaded, hence its different message.
    /// </summary>
    public static TheoryData<string, Action<ContentHost>, string> ContentFaults => new()
    {
        { "an empty bundle list", c => c.EmptyList = true, "Failed to initialize" },
        { "a manifest answering 404", c => c.FailManifest("mainui"), "Failed to initialize" },
        { "a manifest the host never answers", c => c.Stall("gameui.manifest"), "Failed to initialize" },
        { "a bundle whose bytes fail their CRC", c => c.ServeWrongCrc("mainui"), "Failed to load common bundles" },
    };

    [Theory]
    [MemberData(nameof(ContentFaults))]
    public void A_content_fault_shows_the_network_error_popup_and_its_retry_reaches_the_main_screen(string fault, Action<ContentHost> arrange, string logged)
    {
        arrange(Server.Content);
        Boot();

        RunUntil(() => PopupTitle == PerformanceMonitor.NetworkErrorTitle, fault);
        Assert.True(Logs.Has(LogLevel.Error, logged), logged);
        Assert.False(Startup!.IsAssetManagerLoaded);
        // The extra frames show that the start-up stays where it is until the button is clicked,
        // rather than slipping on to the next state.
        Host.RunFrames(30);
        Assert.IsType<StartupUIState>(States.ActiveState);

        // Both sets of faults must be gone before the click, because the retry asks the same
        // server again.
        Server.Content.ClearFaults();
        Server.Faults.ClearAll();
        ClickPopupButton(0);
        RunToMainScreen();

        Assert.False(PopUpManager.HasActivePopup());
        // A count below zero would mean that the failed attempt and the retry released the same
        // bundle twice.
        Assert.All(Assets.BundleReferences.Values, r => Assert.True(r.References >= 0, r.ToString()));
        // One listener, one preload that held: each bundle the main screen and the piece pool do not hold went again.
        Assert.Equal(new[] { "common", "mainui", "scenes", "tokens" }, LoadedBundles());
        Assert.Single(Logs.Lines, l => l.Message.StartsWith("UI State Completed: Startup", StringComparison.Ordinal));
    }

    /// <summary>
    /// These bodies serve two tests: one sends them from the server, the other plants them in the
    /// cache.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableBodies => new()
    {
        { "an overlong length prefix", SealedBundle.OverlongLengthPrefix() },
        { "a negative text length", SealedBundle.NegativeLengthPrefix() },
    };

    [Theory]
    [MemberData(nameof(UnreadableBodies))]
    public void A_served_bundle_whose_body_does_not_read_ends_in_the_network_error_popup_with_its_cause_logged_and_nothing_cached(string damage, byte[] served)
    {
        // The manifest vouches for the bytes, so only the body itself can tell.
        Server.Content.ServeInstead("mainui", served, Crc32.Compute(served));
        Boot();

        RunUntil(() => PopupTitle == PerformanceMonitor.NetworkErrorTitle, damage);

        Assert.True(Logs.Has(LogLevel.Error, Server.ListingRoot + "/mainui is not a readable bundle: A length in the bundle's content is malformed"), damage);
        Assert.True(Logs.Has(LogLevel.Error, "Failed to load common bundles"));
        // Keeps the two causes apart: a damaged body must not be reported as a connection that
        // timed out.
        Assert.False(Logs.Has(LogLevel.Error, "Stalled connection"));
        // The first request plus every allowed retry: a limit of 3 would give 4 journal entries.
        // An unreadable body thus counts as a failed download and is asked for again.
        Assert.Equal(WWWRequest.MAX_RETRIES + 1, Server.Journal.Entries.Count(e => e.Path == "/content/mainui"));
        // Nothing of it is kept for the next start to trip over.
        Assert.False(File.Exists(CacheFileOf("mainui", Crc32.Compute(served))));
        Assert.IsType<StartupUIState>(States.ActiveState);
    }

    /// <summary>
    /// Asks a second BundleCache over the client's own folder and size limit, so the path follows
    /// the cache's naming by address and CRC and is not spelled out here.
    /// </summary>
    private string CacheFileOf(string bundle, uint crc) =>
        new BundleCache(Path.Combine(Host.Runtime.Options.DataFolder, AssetManager.CACHE_FOLDER), AssetManager.MAX_CACHE_SPACE)
            .FileFor(Server.ListingRoot + "/" + bundle, crc);

    [Theory]
    [MemberData(nameof(UnreadableBodies))]
    public void A_cached_bundle_whose_body_does_not_read_is_dropped_fetched_again_and_the_start_reaches_the_main_screen(string damage, byte[] cached)
    {
        // The damaged bytes go under the CRC the manifest names; under any other, the client would
        // look for a different file and the test would prove nothing.
        var path = CacheFileOf("mainui", ManifestCrc("mainui"));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, cached);

        Boot();
        RunToMainScreen();

        Assert.False(PopUpManager.HasActivePopup(), damage);
        // One request: the planted file was tried first, and a single download replaced it.
        Assert.Single(Server.Journal.Entries, e => e.Path == "/content/mainui");
        Assert.NotNull(BundleFile.Read(File.ReadAllBytes(path)));
    }

    /// <summary>
    /// Takes the first line that starts with "CRC: " and parses what follows, so "CRC: 123" gives
    /// 123. A manifest without such a line throws.
    /// </summary>
    private uint ManifestCrc(string bundle) =>
        uint.Parse(File.ReadLines(Path.Combine(Server.Content.BundlesFolder, bundle + ".manifest")).First(l => l.StartsWith("CRC: ", StringComparison.Ordinal))["CRC: ".Length..],
            System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Closing_the_network_error_popup_on_another_screen_returns_to_the_main_screen()
    {
        Boot();
        RunToMainScreen();
        States.SetState(UIState.State.Missions);
        // Waits for the built screen, so that its bundle is really held before the popup sends the
        // player away; otherwise the last check could pass without any release.
        RunUntil(() => States.CurrentState is MissionsUIState { IsLoaded: true, ui: not null }, "the mission screen");

        PerformanceMonitor.Instance!.ConnectionError();
        Assert.Equal(PerformanceMonitor.NetworkErrorTitle, PopupTitle);
        ClickPopupButton(0);
        RunToMainScreen();

        Assert.DoesNotContain("pveui", LoadedBundles());
    }

    [Fact]
    public void Quitting_tears_every_bundle_down()
    {
        Boot();
        RunToMainScreen();
        // Guards the check after the stop, which would pass emptily if nothing had been loaded.
        Assert.NotEmpty(Assets.BundleReferences);

        ClientBoot.Stop();

        Assert.Empty(Assets.BundleReferences);
    }

    [Fact]
    public void Nothing_answering_init_shows_the_network_error_popup_whose_retry_asks_again()
    {
        var port = ClosedPort();
        PointAddressesAt($"http://127.0.0.1:{port}/");
        Boot();

        RunUntil(() => PopupTitle == PerformanceMonitor.NetworkErrorTitle, "the network error popup");
        Assert.True(Logs.Has(LogLevel.Error, "The game server did not answer init/"));

        // Listens on the very port that was closed, so the address the client already holds comes
        // alive without being changed.
        var late = StartServer(new LocalServerOptions { Port = port });
        ClickPopupButton(0);
        RunToMainScreen();

        Assert.Single(late.Journal.For("init/"));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 399 is refused, and exactly 400 is enough.
    /// </summary>
    [Theory]
    [InlineData(399, true)]
    [InlineData(400, false)]
    public void Less_than_400_MB_free_shows_not_enough_space_and_stops_the_managers(long freeMB, bool stops)
    {
        Host.Device.FreeStorageMB = freeMB;
        var records = new RecordedAnalytics();
        OrbekManager.Instance.Sink = records;
        var camera = 0;
        ShellSteps.Register(ShellStep.Camera, () => camera++);
        Boot();

        // When the start-up should stop, the condition is never true and the whole wait passes,
        // giving a wrong start time to show itself. Otherwise it ends at the main screen.
        Host.RunUntil(() => stops ? false : IsOnMainScreen, Patience / 10);

        Assert.True(Logs.Has(LogLevel.Info, $"Checking Device - Available Space: {freeMB}MB"));
        Assert.Equal(stops, GameShell.notEnoughSpace);
        if (!stops)
        {
            Assert.True(IsOnMainScreen);
            Assert.DoesNotContain(nameof(OrbekManager.ReportNotEnoughSpaceToZandrix), records.Kinds);
            return;
        }
        Assert.Equal("Not Enough Space!", PopupTitle);
        Assert.Equal(Loc.ErrorTexts("ErrorModalType.InsufficientSpace"), PopupBody);
        // The camera step was replaced by a counter above; zero shows that the shell halted before
        // reaching it.
        Assert.Equal(0, camera);
        Assert.Single(records.Kinds, k => k == nameof(OrbekManager.ReportNotEnoughSpaceToZandrix));
        Assert.Empty(Server.Journal.For("init/"));
        Assert.IsType<StartupUIState>(States.ActiveState);
        Assert.False(GameShell.CheckDeviceStatus());
    }

    [Fact]
    public void The_maintenance_popup_shows_once_while_it_is_up_and_again_after_a_queue_clear_dropped_it()
    {
        Boot();
        Host.RunFrames(2);
        var listener = new ShellAccountServiceListener();
        var maintenance = new OvResult(OvRequestTypeTag.OvRequestTypeLogin, ShellAccountServiceListener.MaintenanceCode, null);

        listener.OnResult(maintenance);
        // A different request type with the same code must neither open nor queue a second popup.
        listener.OnResult(new OvResult(OvRequestTypeTag.OvRequestTypeLoginWithGuest, ShellAccountServiceListener.MaintenanceCode, null));
        Assert.Equal("Server Mantenance", PopupTitle);
        Assert.Equal(0, PopUpManager.QueuedCount);

        // The main menu drops the previous screen's popups without running their buttons.
        PopUpManager.ClearQueue();
        PopUpManager.CloseActivePopup();
        listener.OnResult(maintenance);
        Assert.Equal("Server Mantenance", PopupTitle);

        ClickPopupButton(0);
        Assert.Equal(0, GameShell.Instance!.maintenanceDialogId);
        Assert.False(PopUpManager.HasActivePopup());
    }

    private sealed class RecordedAnalytics : IAnalyticsSink
    {
        public readonly List<string> Kinds = new();

        /// <summary>
        /// Keeps just the kind, which the tests compare with the names of the reporting methods.
        /// </summary>
        public void Write(AnalyticsRecord record) => Kinds.Add(record.Kind);
    }
}
