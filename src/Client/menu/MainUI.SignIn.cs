using System.Collections;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tutorial;

namespace CardClient.Menu;

// The sign-in road: the ways of signing in, the per-frame step of the road, and the replies of account
// access, the session information and the account details.
public sealed partial class MainUI
{
    public const string ProfileCustomizerAsset = "AccountProfileCustomizer";
    public const string PlayerPrefsInitializedKey = "PlayerPrefsInitialized";

    // The account details came before the session information: the menu waits for both.
    private bool _menuAwaitsSession;

    private static ServerInterface Api => ServerInterfaceSource.Get();

    private static AccountAccess SignInRecord => AccountManager.loginInfo ??= new AccountAccess();

    /// <summary>The publisher's account service: the first-run panel calls it on its first frame and from its button.</summary>
    public void GameServiceConnect()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        SignInRecord.type = AccountManager.GameService;
        SwitchMode(Mode.Connecting);
        currentProcess = Process.beginLoginGameService;
        if (GameShell.Instance is { } shell)
            shell.StartPELLIX_GuestAccountOnly();
        else
            GameDebug.Error("No shell to start the account service: the sign-in waits for its time-out");
    }

    public void GuestConnect()
    {
        GameDebug.Log("GuestConnect: signing in through the account service");
        GameServiceConnect();
    }

    /// <summary>Waits like the account service's road, starting no sign-in of its own.</summary>
    public void FacebookConnect()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        SignInRecord.type = AccountAccessType.Facebook;
        SwitchMode(Mode.Connecting);
        currentProcess = Process.beginLoginConnectFacebook;
    }

    /// <summary>E-mail access with what the log-in panel put into the sign-in record; only from that panel.</summary>
    public void EmailConnect()
    {
        if (currentMode != Mode.Login)
            return;
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        SignInRecord.type = AccountAccessType.EmailLogin;
        SwitchMode(Mode.Connecting);
        currentProcess = Process.beginLoginEmail;
    }

    public void ShowEmailLogin()
    {
        SwitchMode(Mode.Login);
        loginDialog?.EmailButtonClick();
    }

    public void GameServicesUpgradeAccount()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        GameDebug.Log("GameServicesUpgradeAccount");
        GameShell.Instance?.StartPELLIX_UpgradeAccount();
    }

    /// <summary>The platform's own game service; the desktop has none, so there is nobody to log.</summary>
    public void GameServiceConnected() => GameDebug.Log("GameServiceConnected: no platform game-service player on this platform");

    protected override void Tick()
    {
        if (hasError)
        {
            // The error popup hid every panel: the first-run panel comes back, also when it was the one shown.
            currentMode = Mode.Init;
            SwitchMode(Mode.FirstUser);
            hasError = false;
        }
        switch (currentProcess)
        {
            case Process.beginLoginGameService:
                if (AccountManager._gsConnected && Api.AuthAccountAccess(AuthAccessDone))
                    currentProcess = Process.ready;
                break;
            case Process.beginLoginConnectFacebook:
                currentProcess = Process.beginLoginGameService;
                break;
            case Process.beginLoginEmail:
                SendEmailAccess();
                break;
            case Process.getProfileInfo:
                if (Api.GetProfileInfo(ProfileInfoGetDone))
                {
                    GameDebug.Log("GOT PROFILE INFO! ...READY!");
                    currentProcess = Process.ready;
                }
                break;
            case Process.waitForRulesetToLoad:
                if (GameShell.GetCurrentRuleset() is not null)
                {
                    currentProcess = Process.ready;
                    OnRulesetLoaded.Fire();
                }
                break;
            case Process.requestPVPRankedGame:
            case Process.requestPVPCasualGame:
                SendMatchRequest();
                break;
            case Process.ready:
                if (HasPendingOrRunningMatch())
                    SwitchMode(Mode.Matchmaking);
                break;
        }
    }

    private void SendEmailAccess()
    {
        var email = AccountManager.user;
        if (string.IsNullOrEmpty(email))
        {
            GameDebug.Error("E-mail access without an e-mail: the log-in panel again");
            currentProcess = Process.wait;
            ShowEmailLogin();
            return;
        }
        if (!Api.AccessAccountByEmail(email, SignInRecord, AccountAccessDone))
            return;
        // The typed credentials live only until their request is on its way.
        AccountManager.user = null;
        SignInRecord.pass = null;
        currentProcess = Process.ready;
    }

    /// <summary>Account access on the account service's road.</summary>
    private void AuthAccessDone(short status, string? body)
    {
        if (status == ServerRequestStatusCode.NOT_FOUND)
        {
            GameDebug.Error("New Auth Account? {0}", body);
            return;
        }
        AccountAccessAnswered(status, body);
    }

    /// <summary>Account access on the e-mail road.</summary>
    private void AccountAccessDone(short status, string? body)
    {
        if (status == ServerRequestStatusCode.NOT_FOUND)
        {
            loginDialog?.InvalidLogin();
            GameDebug.Log("Account Access Not Found: {0}", body);
            ShowEmailLogin();
            return;
        }
        AccountAccessAnswered(status, body);
    }

    private void AccountAccessAnswered(short status, string? body)
    {
        if (IsDestroyed)
            return;
        if (status != ServerRequestStatusCode.OK)
        {
            UIManager.ShowErrorModal((ErrorModalType)status);
            return;
        }
        if (!JsonMapper.TryRead<PlayerProfile>(body ?? string.Empty, out var profile, out var error))
        {
            // Never logged: the record holds the session id. The connecting time-out ends the attempt.
            GameDebug.Error("Account access answered no account record: {0}", error);
            return;
        }
        AccountManager.profile = profile;
        currentProcess = Process.getProfileInfo;
        StartRoutine(GetAccountDetails());
    }

    /// <summary>Asks for the private account details, again at each end of frame while the channel refuses.</summary>
    private IEnumerator GetAccountDetails()
    {
        while (!Api.GetPrivateAccountDetails(AccountDetailsReceived))
            yield return WaitForEndOfFrame.Instance;
    }

    internal void AccountDetailsReceived(short status, string? body)
    {
        if (status != ServerRequestStatusCode.OK)
        {
            GameDebug.Error("{0}", "AccountDetailsReceived FAILED: " + status + " -- " + body);
            return;
        }
        if (IsDestroyed || AccountManager.profile is not { } profile)
            return;
        if (JsonMapper.TryRead<PlayerProfile.Details>(body ?? string.Empty, out var details, out var error))
            profile.details = details;
        else
            GameDebug.Error("The account details could not be read: {0}", error);
        var name = profile.details?.displayName ?? string.Empty;
        GameDebug.Info("{0}'s details received!!!", name);
        AccountManager.OnAccountUpdate.Fire();

        if (ChatManager.Instance is { } chat)
        {
            chat.SetNickname(name);
            chat.SetAvatar(profile.details?.avatarId);
        }

        var store = World!.Runtime.Store;
        if (!store.HasKey(PlayerPrefsInitializedKey))
        {
            store.SetInt(PlayerPrefsInitializedKey, 1);
            // An account that already has a name, on a new device, has been through every guide.
            if (name.Length > 0)
                TutorialManager.MarkAllTutorialsComplete();
        }

        if (!TutorialManager.HasCompletedTutorial(Tutorials.AccountSetup) || name.Length == 0)
        {
            UIServices.Content.LoadAsset(ProfileCustomizerAsset, OnProfileCustomizerLoaded);
            CancelConnectingTimeout();
            return;
        }
        if (AccountManager.profileInfo is null)
            _menuAwaitsSession = true;
        else if (!HasPendingOrRunningMatch())
            SwitchMode(Mode.MenuScreen);
    }

    private void OnProfileCustomizerLoaded(object? asset)
    {
        if (IsDestroyed)
        {
            if (asset is not null)
                UIServices.Content.UnloadAsset(ProfileCustomizerAsset, null);
            return;
        }
        if (asset is Node template)
        {
            World!.Instantiate(template, Node);
            return;
        }
        GameDebug.Error("Failed to load Account Profile Customizer");
        SwitchMode(Mode.MenuScreen);
    }

    /// <summary>"session/info": the account is signed in, chat connects, the missions boot.</summary>
    internal void ProfileInfoGetDone(short status, string? body)
    {
        if (status == ServerRequestStatusCode.UNAUTHORIZED)
        {
            GameDebug.Error("ProfileInfoGetDone() ...UnauthorizedError");
            UIManager.UnauthorizedError();
            return;
        }
        if (status != ServerRequestStatusCode.OK)
        {
            GameDebug.Error("Profile info not available. Try again later. ({0})", status);
            UIManager.ShowErrorModal((ErrorModalType)status);
            return;
        }
        AccountManager.Login(body ?? string.Empty);

        if (ChatManager.Instance is { } chat && AccountManager.profile is { } profile)
        {
            var configuration = chat.Configuration;
            configuration.UserId = profile.userId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            configuration.Password = profile.sessionId ?? string.Empty;
            configuration.Domain = ChatUtility.ChatAddress;
            configuration.OldStyleSsl = false;
            configuration.AutoRoster = false;
            chat.Connect();
        }

        if (MenuLinks.BootMissions is { } boot)
            boot();
        else
            GameDebug.Info("There is no mission client yet to boot");
        OnProfileLoaded.Fire();

        if (_menuAwaitsSession && !IsDestroyed)
        {
            _menuAwaitsSession = false;
            if (!HasPendingOrRunningMatch())
                SwitchMode(Mode.MenuScreen);
        }
    }
}
