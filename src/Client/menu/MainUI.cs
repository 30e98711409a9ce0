using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Menu;

/// <summary>
/// The main screen's controller. It shows one panel at a time (<see cref="Mode"/>) and runs, once per
/// frame, the step of the sign-in road or of a match request (<see cref="Process"/>): the account
/// service through the shell, account access, the session information and the account details, the
/// current rule set and the match requests of the menu and of accepted challenges.
/// </summary>
public sealed partial class MainUI : BaseUI
{
    public enum Mode
    {
        Init = 0,
        FirstUser = 1,
        Login = 2,
        Connecting = 3,
        MenuScreen = 4,
        Matchmaking = 5,
        GameReload = 6,
        GuildUI = 7,
        MissionLeaderboard = 8,
        GuildLeaderboard = 9,
        EventLeaderboard = 10,
        News = 11,
        ChatUI = 12,
        StoreUI = 13,
    }

    public enum Process
    {
        wait = 0,
        beginLoginGuest = 1,
        beginLoginGameService = 2,
        beginLoginConnectFacebook = 3,
        beginLoginEmail = 4,
        getProfileInfo = 5,
        waitForRulesetToLoad = 6,
        requestPVPRankedGame = 7,
        requestPVPCasualGame = 8,
        ready = 9,
    }

    /// <summary>The encrypted preference naming how the player last signed in (an access type's name).</summary>
    public const string LAST_CONNECTION_METHOD = "last_connection_method";

    public const string NewsPath = "Canvas/News";
    public const string CurrenciesPath = "Canvas/Currencies";

    private static readonly RunScoped<SafeEvent> profileLoaded = new(() => new());
    private static readonly RunScoped<SafeEvent> rulesetLoaded = new(() => new());

    public Node? mainMenu;
    public Button? backButton;
    public FirstUserUI? firstUserUI;
    public LoginDialog? loginDialog;
    public Node? ConnectingUI;

    /// <summary>The leaderboards panel: its tab controller, on the panel's node.</summary>
    public TabController? leaderboardsUI;

    public Node? chatUI;

    [NotSerialized]
    public Node? newsUI;

    [NotSerialized]
    public GameRequestParams gameRequestParams = new();

    [NotSerialized]
    public Mode currentMode = Mode.Init;

    [NotSerialized]
    public Process currentProcess = Process.wait;

    public float _connectingTimeoutTime = 25f;

    [NotSerialized]
    public uint _connectingTimerHandle;

    /// <summary>Raised when the session information has arrived and been applied.</summary>
    public static SafeEvent OnProfileLoaded => profileLoaded.Value;

    /// <summary>Raised when the current rule set is there after the menu has been reached.</summary>
    public static SafeEvent OnRulesetLoaded => rulesetLoaded.Value;

    public static void RegisterProfileLoadedEventHandler(Action listener) => OnProfileLoaded.Subscribe(listener);

    public static void UnregisterProfileLoadedEventHandler(Action listener) => OnProfileLoaded.Unsubscribe(listener);

    public static void RegisterRulesetLoadedEventHandler(Action listener) => OnRulesetLoaded.Subscribe(listener);

    public static void UnregisterRulesetLoadedEventHandler(Action listener) => OnRulesetLoaded.Unsubscribe(listener);

    protected override void OnBegin()
    {
        base.OnBegin();
        newsUI = Node.FindChild(NewsPath);
        HideUI();
        UIManager.AddUIEventCallback(HandleUIEvent);

        if (AccountManager.IsLoggedIn)
        {
            if (HasPendingOrRunningMatch())
                TimerManager.Instance.AddTimer(TimerManager.ONE_FRAME, (_, _) =>
                {
                    if (!IsDestroyed)
                        SwitchMode(Mode.Matchmaking);
                });
            else
                SwitchMode(Mode.MenuScreen);
        }
        else
        {
            StartByLastConnectionMethod();
        }

        AudioManager.StartPlaylist("menu");
        backButton?.OnClick.AddListener(BackButtonPressed);
        // The desktop has no screen sleep time-out to set. The composition root hands each accepted
        // challenge to challengeManager_onChallengeAcceptedEvent of the main screen shown.
        if (Node.FindChild(CurrenciesPath) is { } currencies)
        {
            currencies.FindChild("Supplies")?.SetActive(false);
            currencies.FindChild("Trophies")?.SetActive(false);
        }
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        CancelConnectingTimeout();
        UIManager.RemoveUIEventCallback(HandleUIEvent);
    }

    /// <summary>
    /// The road of a player who is not signed in, by how they signed in last. A name that is no known way
    /// of signing in, or one this client has no road for, is a first run.
    /// </summary>
    private void StartByLastConnectionMethod()
    {
        var last = EncryptedPrefs.GetString(LAST_CONNECTION_METHOD) ?? string.Empty;
        if (last.Length == 0)
        {
            SwitchMode(Mode.FirstUser);
            return;
        }
        if (!EnumUtility<AccountAccessType>.TryToEnum(last, out var method))
        {
            GameDebug.Error("THIS wasn't supposed to be possible!  {0}", last);
            SwitchMode(Mode.FirstUser);
            return;
        }
        GameDebug.Log("LAST LOGIN METHOD: {0}", method);
        switch (method)
        {
            case AccountAccessType.Facebook:
                FacebookConnect();
                break;
            case AccountAccessType.Guest:
                GuestConnect();
                break;
            case AccountAccessType.EmailLogin:
                SwitchMode(Mode.Login);
                break;
            case AccountAccessType.PELLIX:
                GameServiceConnect();
                break;
            default:
                GameDebug.Error("THIS wasn't supposed to be possible!  {0}", method);
                SwitchMode(Mode.FirstUser);
                break;
        }
    }

    /// <summary>Shows one panel; the one shown already changes nothing.</summary>
    public void SwitchMode(Mode mode)
    {
        if (mode == currentMode)
            return;
        if (currentMode == Mode.ChatUI && MenuLinks.Inbox is { } inbox)
            inbox.NumberOfNewMessages = 0;
        CancelConnectingTimeout();
        HideUI();
        switch (mode)
        {
            case Mode.FirstUser:
                GameDebug.Log("SHOW FIRST USER...");
                Show(firstUserUI?.Node);
                currentProcess = Process.wait;
                break;
            case Mode.Login:
                Show(loginDialog?.Node.Parent);
                break;
            case Mode.Connecting:
                Show(ConnectingUI);
                _connectingTimerHandle = TimerManager.Instance.AddTimer(_connectingTimeoutTime, OnConnectingTimeout);
                break;
            case Mode.MenuScreen:
                Show(mainMenu);
                currentProcess = Process.waitForRulesetToLoad;
                break;
            case Mode.Matchmaking:
                // The profile dialog, once it exists, is closed here when it is the popup shown.
                UIStateManager.Instance.SetState(UIState.State.EnteringGame);
                break;
            case Mode.MissionLeaderboard:
                ShowLeaderboard("mission");
                break;
            case Mode.GuildLeaderboard:
                ShowLeaderboard("guild");
                break;
            case Mode.EventLeaderboard:
                ShowLeaderboard("event");
                break;
            case Mode.News:
                if (newsUI.Alive())
                {
                    newsUI.SetActive(true);
                    Show(backButton?.Node);
                }
                break;
            case Mode.ChatUI:
                Show(chatUI);
                Show(backButton?.Node);
                break;
            case Mode.StoreUI:
                UIStateManager.Instance.SetState(UIState.State.Store);
                break;
        }
        currentMode = mode;
    }

    /// <summary>Hides every panel of the screen and closes the dialogs over it.</summary>
    public override void HideUI()
    {
        Hide(firstUserUI?.Node);
        Hide(loginDialog?.Node.Parent);
        Hide(mainMenu);
        Hide(ConnectingUI);
        Hide(chatUI);
        Hide(leaderboardsUI?.Node);
        Hide(backButton?.Node);
        DialogManager.Instance?.CloseDialogs();
        Hide(newsUI);
    }

    public void BackButtonPressed()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_BACK);
        SwitchMode(Mode.MenuScreen);
    }

    /// <summary>A 401 anywhere: the log-in panel.</summary>
    private void HandleUIEvent(UIEvent e, object? payload)
    {
        if (e == UIEvent.UnauthorizedAccess)
            SwitchMode(Mode.Login);
    }

    private void OnConnectingTimeout(object? data, string? tag)
    {
        SwitchMode(Mode.FirstUser);
        PopUpManager.ShowOk("Error", "Connection Timeout", null);
        _connectingTimerHandle = 0;
    }

    private void CancelConnectingTimeout()
    {
        if (_connectingTimerHandle != 0)
            TimerManager.Instance.RemoveTimer(_connectingTimerHandle);
    }

    private void ShowLeaderboard(string tab)
    {
        if (leaderboardsUI.Alive())
        {
            leaderboardsUI.Node.SetActive(true);
            leaderboardsUI.SelectTab(tab);
        }
        Show(backButton?.Node);
    }

    /// <summary>The session reports a match that is pending or running, and the account's details are there.</summary>
    private static bool HasPendingOrRunningMatch() =>
        AccountManager.profileInfo is { currentGameInstance: { } instance }
        && instance != ProfileInfo.noGameActive
        && instance != ProfileInfo.zeroGameActiveString
        && AccountManager.profile?.details is not null;

    private static void Show(Node? node)
    {
        if (node.Alive())
            node.SetActive(true);
    }

    private static void Hide(Node? node)
    {
        if (node.Alive())
            node.SetActive(false);
    }
}
