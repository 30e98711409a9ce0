using CardClient.Engine;
using CardClient.Engine.Testing;
using CardClient.LocalServer;
using CardClient.LocalServer.State;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using Newtonsoft.Json;

namespace CardClient.Tests.Support;

/// <summary>
/// Base of the main screen's tests: a local server (game server, account service and content host), the
/// account SDK's settings pointed at it, the shell's start-up nodes, the bundles discovered and served to
/// the screens, the managers stepped in the shell's order, and a stand-in for the shell's part of the
/// sign-in. <see cref="ShowMainScreen"/> enters the main-menu state as the shell does.
/// </summary>
public abstract class MainScreenTest : ClientTest
{
    public const string PopupPath = "PopUpManager/GenericPopupWindow(Clone)";
    public const string ScreenPath = "UIManager/MainUI(Clone)";
    public const string CanvasPath = ScreenPath + "/Canvas";
    public const string MenuPath = CanvasPath + "/MainMenu";
    public const string PickerPath = ScreenPath + "/AccountProfileCustomizer(Clone)";

    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    protected MainScreenTest()
    {
        Server = LocalGameServer.StartAsync().GetAwaiter().GetResult();
        ServerInterface.serverAddress = Server.BaseAddress;
        ServerInterface.profileServerAddress = Server.BaseAddress + "profile/";
        Host.Runtime.RestAddresses = BaseAddresses.Rest;
        Host.Runtime.Resources = Resources.Folder;
        Resources.Write("PellixInfo.json", JsonConvert.SerializeObject(new PellixInfoObject
        {
            PellixUrl = Server.AccountServiceAddress,
            ServiceId = Server.AccountService.ServiceId,
            CommonAesKey = Server.AccountService.CommonKeyHex,
        }));
        var terms = Path.Combine(AppContext.BaseDirectory, "Resources", "Localization", "English.terms.json");
        Resources.Write("Localization/English.terms.json", File.ReadAllText(terms));

        UIServices.Content = new BundleUIContent();
        UIServices.UIText = Loc.UITexts;
        UIServices.SignOut = AccountManager.Logout;
        NetUi.UnauthorizedError = UIManager.UnauthorizedError;
        NetUi.ShowErrorModal = UIManager.ShowErrorModal;
        MenuLinks.Shell = Shell;

        var scene = Host.World.ActiveScene;
        ShellRootTemplate.Build(scene, "Card Client");
        var managers = new Node("Managers", Host.World.PersistentScene);
        managers.AddComponent<MainScreenStepper>();
        managers.AddComponent<SettingsManager>();
        managers.AddComponent<AvatarManager>();
        Reader = new UIReader(Host);
        AccountManager.Init();
    }

    protected LocalGameServer Server { get; }
    protected TempResources Resources { get; } = new();
    protected ShellStandIn Shell { get; } = new();
    protected UIReader Reader { get; }

    protected static UIStateManager States => UIStateManager.Instance;

    protected static MainUI? Screen => UIManager.CurrentUI?.GetComponent<MainUI>();

    protected string? PopupTitle => PopUpManager.HasActivePopup() ? Reader.Text(PopupPath + "/Window/Panel/Title") : null;
    protected string? PopupBody => PopUpManager.HasActivePopup() ? Reader.Text(PopupPath + "/Window/Panel/Body") : null;

    protected void ClickPopupButton(int slot) => Reader.Click($"{PopupPath}/Window/Panel/Buttons/Button{slot}");

    /// <summary>Steps frames until the condition holds, giving the server real time to answer.</summary>
    protected void RunUntil(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntil(condition, Patience), "timed out waiting for " + what + "; the last log lines:\n" + LastLines());

    /// <summary>The newest lines of both logs, for a failure's message.</summary>
    protected string LastLines(int count = 40) =>
        string.Join("\n", Logs.Lines.TakeLast(count).Select(l => $"{l.Level}: {l.Message}"))
        + "\n--- platform ---\n" + string.Join("\n", PlatformLogs.Records.TakeLast(count / 2).Select(r => $"{r.Severity}: {r.Message}"));

    /// <summary>Discovers the server's bundles, as the start-up does.</summary>
    protected void DiscoverContent()
    {
        bool? result = null;
        AssetManager.Instance.Init(Server.ListingRoot, ok => result = ok);
        RunUntil(() => result is not null, "the end of discovery");
        Assert.True(result);
    }

    /// <summary>The content discovered, then the main-menu state entered until its screen is up.</summary>
    protected MainUI ShowMainScreen()
    {
        if (!AssetManager.Instance.IsInitialized)
            DiscoverContent();
        States.SetState(UIState.State.Main);
        RunUntil(() => Screen is not null && States.CurrentState is MainUIState { IsLoaded: true } && !States.LoadingScreenVisible, "the main screen");
        return Screen!;
    }

    protected bool Shown(string path) => Reader.Find(path) is { } node && node.ActiveInHierarchy;

    protected bool MenuShown => Shown(MenuPath);

    protected bool PickerShown => Shown(PickerPath);

    /// <summary>The requests the server received on a path, oldest first.</summary>
    protected IReadOnlyList<CardClient.LocalServer.Journal.JournalEntry> Requests(string method, string path) =>
        Server.Journal.Entries.Where(e => e.Method == method && e.Path == path).ToList();

    /// <summary>
    /// A player who has been here before: the account service's member, stored on this device as the SDK
    /// stores a sign-in, and the game server's account of that member with its call sign; the device has
    /// seen the account's details and the account has been set up.
    /// </summary>
    protected ServerAccount ReturningPlayer(string callSign, string avatar = "avatar_02")
    {
        var member = Server.AccountService.AddEmailMember("returning@example.org", "hunter22");
        Host.Runtime.Store.SetString(PellixSession.OvsnKey, member.Ovsn.ToString(System.Globalization.CultureInfo.InvariantCulture));
        EncryptedPrefs.SetString(PellixSession.OvTokenKey, member.OvToken);
        var account = Server.State.AddAccount(authId: member.Ovsn.ToString(System.Globalization.CultureInfo.InvariantCulture), password: member.OvToken);
        account.DisplayName = callSign;
        account.AvatarId = avatar;
        Host.Runtime.Store.SetInt(MainUI.PlayerPrefsInitializedKey, 1);
        Tutorial.TutorialManager.SetCompletedTutorial(Tutorial.Tutorials.AccountSetup | Tutorial.Tutorials.BattleTutorial);
        return account;
    }

    /// <summary>An account of the server with a live session, held on the client as a finished sign-in leaves it.</summary>
    protected void HoldSignedIn(string callSign, int tokens = 0, string currentGame = "")
    {
        var account = Server.State.AddAccount(authId: "member-" + callSign, password: "token");
        account.DisplayName = callSign;
        account.AvatarId = "avatar_01";
        var session = Server.State.OpenSession(account.UserId);
        AccountManager.profile = new PlayerProfile
        {
            userId = account.UserId,
            sessionId = session.SessionId,
            name = callSign,
            details = new PlayerProfile.Details
            {
                userId = account.UserId,
                displayName = callSign,
                avatarId = "avatar_01",
                gameProfiles = new List<PlayerProfile.Details.Data> { new() { tokens = tokens } },
            },
        };
        AccountManager.profileInfo = new ProfileInfo { currentGameInstance = currentGame };
    }

    public override void Dispose()
    {
        Server.Dispose();
        Resources.Dispose();
        base.Dispose();
    }
}

/// <summary>The plain managers the main screen relies on, stepped in the shell's order.</summary>
public sealed class MainScreenStepper : Component
{
    protected override void Tick()
    {
        UIStateManager.Instance.Update();
        TimerManager.Instance.Update();
        ServerInterfaceSource.Get().Update();
        WWWManager.Instance.Update();
        AssetManager.Instance.Update();
        UIServices.Content.Update();
    }
}
