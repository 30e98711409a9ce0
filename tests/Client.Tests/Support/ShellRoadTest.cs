using System.Net;
using System.Net.Sockets;
using CardClient.Engine.Testing;
using CardClient.LocalServer;
using CardClient.Net;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Support;

/// <summary>
/// Base of the tests of the running client's road: a local game server on a free loopback port, a
/// server-address file that points at it, and the client booted as the program boots it (every seam
/// filled, the shipped start-up scene, the shell stepping the managers). Frames are fixed-step; the
/// server answers in real time between them.
/// </summary>
public abstract class ShellRoadTest : ClientTest
{
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public const string PopupPath = "PopUpManager/GenericPopupWindow(Clone)";

    private readonly string _addressFolder = Path.Combine(Path.GetTempPath(), "cardclient-addresses-" + Guid.NewGuid().ToString("N"));
    private readonly List<LocalGameServer> _servers = new();

    protected ShellRoadTest()
        : this(null)
    {
    }

    protected ShellRoadTest(LocalServerOptions? options)
    {
        Server = StartServer(options);
        PointAddressesAt(Server.BaseAddress);
        Reader = new UIReader(Host);
    }

    protected LocalGameServer Server { get; private set; }
    protected UIReader Reader { get; private set; }

    protected static UIStateManager States => UIStateManager.Instance;
    protected static StartupUIState? Startup => States.ActiveState as StartupUIState;
    protected static AssetManager Assets => AssetManager.Instance;

    protected string? PopupTitle => PopUpManager.HasActivePopup() ? Reader.Text(PopupPath + "/Window/Panel/Title") : null;
    protected string? PopupBody => PopUpManager.HasActivePopup() ? Reader.Text(PopupPath + "/Window/Panel/Body") : null;

    /// <summary>Another local server (stopped with the test).</summary>
    protected LocalGameServer StartServer(LocalServerOptions? options = null)
    {
        var server = LocalGameServer.StartAsync(options).GetAwaiter().GetResult();
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// The client and the server both stopped and started again: a new server of these options (on the same
    /// world file, when they name one) and a new client run pointed at it, not yet booted.
    /// </summary>
    protected void RestartClientAndServer(LocalServerOptions options)
    {
        ClientBoot.Stop();
        Server.Dispose();
        _servers.Remove(Server);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        RestartHost();
        Server = StartServer(options);
        PointAddressesAt(Server.BaseAddress);
        Reader = new UIReader(Host);
        OnRestarted();
    }

    /// <summary>Called after <see cref="RestartClientAndServer"/>: a base that sets up the host sets up the new one.</summary>
    protected virtual void OnRestarted()
    {
    }

    /// <summary>Writes the server-address file the client reads at start: every address at the base given.</summary>
    protected void PointAddressesAt(string baseAddress)
    {
        Directory.CreateDirectory(_addressFolder);
        var entry = new JObject();
        foreach (var key in new[] { "serverAddress", "storeAddress", "profileServerAddress", "leaderboardAddress", "dealershipAddress", "webSiteAddress" })
            entry[key] = baseAddress;
        entry["missionAddress"] = baseAddress + "pve/";
        entry["chatAddress"] = "127.0.0.1";
        entry["chatMUCAddress"] = "conference.127.0.0.1";
        File.WriteAllText(Path.Combine(_addressFolder, ServerInterface.ServerAddressFileName), new JObject { ["addresses"] = new JArray(entry) }.ToString());
    }

    /// <summary>A loopback port nothing listens on (it was free a moment ago).</summary>
    protected static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Boots the client as the program does (with the local server the program would have started
    /// beside it, with "--debug-menu" and "--screen" when asked). Unless the test takes the device's store as
    /// it is (empty: a fresh install), the device has played the first match, so the start-up goes on to the
    /// main screen.</summary>
    protected void Boot(ILocalServerGate? localServer = null, bool debugMenu = false, bool storeAsIs = false, string? screen = null)
    {
        if (!storeAsIs)
            FirstMatchPlayed.On(Host.Runtime.Store);
        ServerInterfaceSource.Real().StreamingAssetsFolder = _addressFolder;
        ClientBoot.Start(Host.Runtime, screen, localServer, debugMenu);
    }

    /// <summary>Steps frames until the condition holds, giving the server real time to answer.</summary>
    protected void RunUntil(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntil(condition, Patience), "timed out waiting for " + what);

    protected bool IsOnMainScreen => States.CurrentState is MainUIState { IsLoaded: true } && States.TransitionState is null;

    protected void RunToMainScreen() => RunUntil(() => IsOnMainScreen, "the main screen");

    protected static bool IsInFirstMatch => States.CurrentState is GameFUEUIState { IsLoaded: true } && States.TransitionState is null
        && CardClient.Tutorial.TutorialManager.Instance?.ActiveScript is not null;

    /// <summary>A fresh install's start-up, run until the first match is up.</summary>
    protected void RunIntoFirstMatch() => RunUntil(() => IsInFirstMatch, "the first match");

    /// <summary>The running first match finished at once, as the developer menu finishes it: the flag is set and the main screen follows.</summary>
    protected static void FinishFirstMatch() => CardClient.Tutorial.TutorialManager.Instance!.ActiveScript!.FinishTutorial();

    protected void ClickPopupButton(int slot) => Reader.Click($"{PopupPath}/Window/Panel/Buttons/Button{slot}");

    /// <summary>The names of the loaded bundles, sorted.</summary>
    protected static string[] LoadedBundles() =>
        Assets.BundleReferences.Values.Select(r => r.Manifest.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>An account with a live session on the server, held by the client as a finished sign-in leaves it.</summary>
    protected void SignIn()
    {
        var account = Server.State.AddAccount(authId: "member-1", password: "token");
        var session = Server.State.OpenSession(account.UserId);
        AccountManager.profile = new PlayerProfile { userId = account.UserId, sessionId = session.SessionId, name = "Pilot" };
    }

    public override void Dispose()
    {
        ClientBoot.Stop();
        foreach (var server in _servers)
            server.Dispose();
        base.Dispose();
        if (Directory.Exists(_addressFolder))
            Directory.Delete(_addressFolder, recursive: true);
    }
}
