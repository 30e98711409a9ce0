using CardClient.Engine;
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Shell;

// The "init/" reply and the free-storage check, which together let the start-up go on.
public sealed partial class GameShell
{
    public const string UpdatePagePath = "docs/vanmark/installation/android";

    private bool _initInFlight;

    /// <summary>The free-storage check the start-up screen asks for; once failed, it stays failed for the run.</summary>
    public static bool CheckDeviceStatus()
    {
        if (S.notEnoughSpace)
            return false;
        var free = EngineRuntime.Current.Device.FreeStorageMB;
        GameDebug.Log("Checking Device - Available Space: {0}MB", free);
        if (free >= S.minSpaceReqInMB)
            return true;
        PopUpManager.ShowOk("Not Enough Space!", UIServices.ErrorText(ErrorModalType.InsufficientSpace), null);
        S.notEnoughSpace = true;
        ShellLinks.NotEnoughSpace?.Invoke();
        return false;
    }

    /// <summary>Sends "init/" again (the start-up's retry when no asset root ever arrived); nothing while one is on its way.</summary>
    public void RetryClientInit()
    {
        if (_initInFlight || ShellLinks.Server is not { } server)
            return;
        GameDebug.Info("Asking the game server for its configuration again");
        _initInFlight = true;
        server.ClientInit(OnConfigLoaded, true);
    }

    private void SendClientInit(IShellServer server)
    {
        _initInFlight = true;
        server.ClientInit(OnConfigLoaded, false);
    }

    /// <summary>The "init/" reply: the version check, then the asset root goes to the start-up screen.</summary>
    public void OnConfigLoaded(short status, string? body)
    {
        _initInFlight = false;
        if (status == 0)
        {
            // Nothing answered: a connection failure, whose popup leads back here through the start-up's retry.
            GameDebug.Error("The game server did not answer init/: {0}", body);
            ShellLinks.Server?.ReportConnectionError();
            return;
        }
        if (status != 200)
        {
            UIManager.ShowErrorModal((ErrorModalType)status);
            return;
        }
        if (body is null || JsonMapper.TryParse(body) is not JObject config)
        {
            GameDebug.Error("The init/ reply is not a JSON object: {0}", body);
            return;
        }
        var minimum = config["minClientVersion"]?.Type == JTokenType.String ? (string?)config["minClientVersion"] : null;
        if (!ClientVersion.IsAccepted(version, minimum))
        {
            GameDebug.Warning("Client version {0} is below the minimum {1}", version, minimum);
            ShowUpdateAppPopup();
            return;
        }
        var root = AssetRoot(config);
        if (UIStateManager.Instance.ActiveState is StartupUIState startup)
            startup.Initialize(root);
    }

    /// <summary>The "uri" of element 0 of "assetBundleInfo" up to its last "/"; empty when there is none (discovery then fails and says so).</summary>
    public static string AssetRoot(JObject config)
    {
        var uri = config["assetBundleInfo"] is JArray { Count: > 0 } list && list[0] is JObject first && first["uri"]?.Type == JTokenType.String
            ? (string?)first["uri"]
            : null;
        var slash = uri?.LastIndexOf('/') ?? -1;
        if (uri is null || slash < 0)
        {
            GameDebug.Error("The init/ reply names no asset root: {0}", uri);
            return string.Empty;
        }
        return uri[..slash];
    }

    public void ShowUpdateAppPopup() =>
        PopUpManager.ShowOk("Error", UIServices.ErrorText(ErrorModalType.NeedUpdate), OpenUpdatePage);

    /// <summary>The update page's address; none when no host is known.</summary>
    public string? UpdatePageAddress
    {
        get
        {
            var host = updatePageHost.Length > 0 ? updatePageHost : ShellLinks.Server?.WebSiteAddress;
            if (string.IsNullOrEmpty(host))
                return null;
            return (host.EndsWith('/') ? host : host + "/") + UpdatePagePath;
        }
    }

    /// <summary>Opens the update page and quits.</summary>
    public void OpenUpdatePage()
    {
        var device = World!.Runtime.Device;
        if (UpdatePageAddress is { } page)
            device.OpenUrl(page);
        else
            GameDebug.Error("No web site is known: the update page cannot be opened");
        device.Quit();
    }
}
