using CardClient.Engine;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// The account SDK's facade: the game's one way into the publisher's account service. It enters the
/// service, signs the member in (as a guest, or by e-mail through its own login window) and fetches the
/// member's information; every outcome reaches the caller's <see cref="IOvListener"/>. Made on first use
/// of <see cref="Instance"/>, with a persistent host node for its request routines. The other operations
/// of the publisher's platform (see the partial file of inert operations) do nothing.
/// </summary>
public sealed partial class OvAccount : Singleton<OvAccount>
{
    public const string MissingSettingsText = "[PELLIX] PellixInfo asset not found in Resources folder. Please create a PellixInfo asset.";

    public const string HOST_NODE_NAME = "OvAccount";

    internal readonly OvAccountHost mHost;
    internal readonly PellixSession session;
    internal PellixUi? _pellixUiRoot;
    internal IOvListener? _pendingLoginListener;

    public OvAccount()
    {
        session = new PellixSession();

        var world = EngineRuntime.Current.World;
        var node = new Node(HOST_NODE_NAME);
        world.PersistentScene.AddRoot(node);
        mHost = node.AddComponent<OvAccountHost>();

        var info = PellixInfoObject.Load(EngineRuntime.Current.Resources);
        PellixRequestFactory.PellixInfo = info;
        if (info is null)
        {
            GameDebug.Error(MissingSettingsText);
            return;
        }
        session.ServiceId = info.ServiceId;
        if (!PellixAddress.IsAllowed(info.PellixUrl))
            GameDebug.Error("[PELLIX] {0} Requests to {1} are refused.", PellixAddress.RefusedText, info.PellixUrl ?? "no address");
        if (info.CommonAesKey is not { Length: 32 } key || !key.All(char.IsAsciiHexDigit))
            GameDebug.Error("[PELLIX] The common request key in PellixInfo is not 32 hexadecimal digits; ciphered requests will fail.");
    }

    /// <summary>The open login window, or none.</summary>
    public PellixUi? LoginWindow => _pellixUiRoot.Alive() ? _pellixUiRoot : null;

    /// <summary>
    /// Enters the service (which replaces the offered login types) and, without a stored sign-in, logs
    /// in. Ends in one result tagged <see cref="OvRequestTypeTag.OvRequestTypeEnterPellix"/>: the entry's
    /// own when it failed or a sign-in is stored, else the login's.
    /// </summary>
    public void EnterPellix(IOvListener? listener)
    {
        var request = (PellixEnterRequest)PellixRequestFactory.CreateRequest(PellixRequestType.EnterPellix, session);
        request.SetListener(answer =>
        {
            if (answer.errorCode != 0 || session.HasStoredSignIn)
            {
                Report(listener, OvRequestTypeTag.OvRequestTypeEnterPellix, answer.errorCode, OvResult.JsonOf(answer));
                return;
            }
            Login(new RequestTagOverrideListener(listener, OvRequestTypeTag.OvRequestTypeEnterPellix));
        });
        mHost.ExecuteRequest(request);
    }

    /// <summary>Logs in as a guest when the service offers it, else by e-mail.</summary>
    public void Login(IOvListener? listener) =>
        Login(session.AvailableMemberships.Contains((int)OvLoginType.OvLoginTypeGuest) ? (int)OvLoginType.OvLoginTypeGuest : (int)OvLoginType.OvLoginTypeEmail, listener);

    /// <summary>
    /// Logs in with a login type: a type the service does not offer reports -1 at once; a guest login is
    /// sent; any other offered type opens the login window, which reports through the pending listener.
    /// Results are tagged <see cref="OvRequestTypeTag.OvRequestTypeLogin"/>.
    /// </summary>
    public void Login(int loginType, IOvListener? listener)
    {
        if (!session.AvailableMemberships.Contains(loginType))
        {
            Report(listener, OvRequestTypeTag.OvRequestTypeLogin, PellixResult.FailedCode, OvResult.LocalFailureJson());
            return;
        }
        if (loginType == (int)OvLoginType.OvLoginTypeGuest)
        {
            var request = (PellixLoginRequest)PellixRequestFactory.CreateRequest(PellixRequestType.LoginWithGuest, session);
            request.MemType = loginType;
            request.SetListener(answer => Report(listener, OvRequestTypeTag.OvRequestTypeLogin, answer.errorCode, OvResult.JsonOf(answer)));
            mHost.ExecuteRequest(request);
            return;
        }
        _pendingLoginListener = listener;
        OpenUi(PellixScreen.Login);
    }

    /// <summary>Asks for the member's information; a success carries the stored member number and token.</summary>
    public void GetUserInfo(IOvListener? listener)
    {
        var request = (PellixGetUserInfoRequest)PellixRequestFactory.CreateRequest(PellixRequestType.GetUserInfo, session);
        request.SetListener(answer => Report(listener, OvRequestTypeTag.OvRequestTypeGetUserInfo, answer.errorCode, OvResult.JsonOf(answer)));
        mHost.ExecuteRequest(request);
    }

    /// <summary>The codes on which a caller should log in again.</summary>
    public bool isAuthCrashError(int errorCode) => errorCode is 5001 or 5002 or 5003 or 90502 or 90707;

    /// <summary>Opens the login window (unless open) on a screen; a missing window template is logged.</summary>
    public void OpenUi(PellixScreen screen)
    {
        var template = PellixTemplates.Load(PellixTemplates.WindowName);
        if (template is null)
        {
            GameDebug.Error("[PELLIX] The login window template {0} is missing.", PellixTemplates.WindowName);
            return;
        }
        if (!_pellixUiRoot.Alive())
        {
            var world = EngineRuntime.Current.World;
            var window = world.Instantiate(template, scene: world.PersistentScene);
            _pellixUiRoot = window.GetComponent<PellixUi>();
        }
        _pellixUiRoot?.SetScreen(screen);
    }

    public void CloseUi()
    {
        if (_pellixUiRoot.Alive())
            EngineRuntime.Current.World.Destroy(_pellixUiRoot.Node);
        _pellixUiRoot = null;
    }

    /// <summary>The login window's success: reported once to the pending login listener.</summary>
    public void NotifyLoginResult(PellixLoginResult result)
    {
        var listener = TakePendingListener();
        if (listener is not null)
            Report(listener, OvRequestTypeTag.OvRequestTypeLogin, result.errorCode, OvResult.JsonOf(result));
    }

    /// <summary>The login window was closed: a cancelled login, reported once to the pending login listener.</summary>
    public void NotifyLoginCanceled()
    {
        var listener = TakePendingListener();
        if (listener is not null)
            Report(listener, OvRequestTypeTag.OvRequestTypeLogin, PellixResult.FailedCode, OvResult.LocalFailureJson());
    }

    public static void PellixDebugLog(string message)
    {
    }

    private IOvListener? TakePendingListener()
    {
        var listener = _pendingLoginListener;
        _pendingLoginListener = null;
        return listener;
    }

    // A failing listener is logged; the SDK goes on.
    private static void Report(IOvListener? listener, OvRequestTypeTag tag, int errorCode, JToken json)
    {
        if (listener is null)
            return;
        try
        {
            listener.OnResult(new OvResult(tag, errorCode, json));
        }
        catch (Exception e)
        {
            GameDebug.Error("[PELLIX] A listener failed on the result {0} {1}: {2}", tag, errorCode, e);
        }
    }

    /// <summary>Hands results on to another listener under another tag (the login that the service entry starts).</summary>
    public sealed class RequestTagOverrideListener(IOvListener? inner, OvRequestTypeTag tag) : IOvListener
    {
        public void OnResult(OvResult result) => inner?.OnResult(new OvResult(tag, result.errorCode, result.resultJson));
    }
}
