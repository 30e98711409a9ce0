using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The shell's view of the game server, the download queue and the connectivity monitor: what the shell
/// asks goes to the server interface in use (<see cref="ServerInterfaceSource"/>), with the platform the
/// client runs on and the English language. While the local server beside the client is still starting
/// (<c>localServer</c>, which the launch answers within its own bound), "init/" waits for it frame by
/// frame, so the start-up screen shows from the first frame instead of after the server has come up; what
/// the server then serves about itself goes over the shipped address file.
/// </summary>
public sealed class ShellServerLink(ILocalServerGate? localServer = null) : IShellServer
{
    private static ClientPlatform Platform =>
        ClientPlatforms.FromRuntime(EngineRuntime.HasCurrent ? EngineRuntime.Current.Device.Platform : Engine.Platform.RuntimePlatformKind.Other);

    public void ClientInit(Action<short, string?> onConfigLoaded, bool addressesApplied)
    {
        if (localServer is not { IsStarting: true } starting)
        {
            SendClientInit(onConfigLoaded, addressesApplied);
            return;
        }
        GameDebug.Info(LogGroup.ServerInterface, "The local server is still starting: init/ waits for it");
        EngineRuntime.Current.Routines.Start(ClientInitOnceStarted(starting, onConfigLoaded, addressesApplied));
    }

    private System.Collections.IEnumerator ClientInitOnceStarted(ILocalServerGate starting, Action<short, string?> onConfigLoaded, bool addressesApplied)
    {
        while (starting.IsStarting)
            yield return null;
        SendClientInit(onConfigLoaded, addressesApplied);
    }

    private void SendClientInit(Action<short, string?> onConfigLoaded, bool addressesApplied)
    {
        if (localServer is not null)
            ServerInterface.LocalServerAddressFile = localServer.ServedAddresses;
        ServerInterfaceSource.Get().ClientInit(Platform, ClientLanguage.English, (status, body) => onConfigLoaded(status, body), addressesApplied);
    }

    public bool GetRulesetURI(int version, Action<short, string?> callback) =>
        ServerInterfaceSource.Get().GetRulesetURI(version, (status, body) => callback(status, body));

    public bool LoadGame(string gameId, Action<short, string?> callback) =>
        ServerInterfaceSource.Get().LoadGame(gameId, Platform, ClientLanguage.English, (status, body) => callback(status, body));

    public void RequestText(string uri, Action<bool, string?> onDone) =>
        WWWManager.Instance.RequestText(uri, request => onDone(!request.HasFailed, request.HasFailed ? null : request.Text));

    public void ReportConnectionError()
    {
        if (PerformanceMonitor.Instance is { } monitor)
            monitor.ConnectionError();
        else
            GameDebug.Error(LogGroup.ServerInterface, "A connection failure, and no connectivity monitor to show it");
    }

    public string? WebSiteAddress => BaseAddresses.WebSite;

    public bool IsNetworkAvailable => PerformanceMonitor.Instance?.IsNetworkAvailable ?? true;

    public void SetCurrentGameInstance(string instance, bool refreshProfile)
    {
        if (AccountManager.profileInfo is { } info)
            info.currentGameInstance = instance;
        if (refreshProfile)
            AccountManager.OnPlayerProfileChanged();
    }
}
