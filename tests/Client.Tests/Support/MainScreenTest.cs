using System.Globalization;
using CardClient.Engine.Content;
using CardClient.LocalServer.State;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using CardClient.Tutorial;
using Newtonsoft.Json;

namespace CardClient.Tests.Support;

/// <summary>
/// Base of the main screen's tests: the client booted as the program boots it against a local server
/// (game server, account service and content host), with the account SDK's settings pointed at that
/// server. <see cref="ShowMainScreen"/> runs the road from launch to the main screen.
/// </summary>
public abstract class MainScreenTest : ShellRoadTest
{
    public const string ScreenPath = "UIManager/MainUI(Clone)";
    public const string CanvasPath = ScreenPath + "/Canvas";
    public const string MenuPath = CanvasPath + "/MainMenu";
    public const string PickerPath = ScreenPath + "/AccountProfileCustomizer(Clone)";
    protected const string CallSignPanel = PickerPath + "/Panel";

    /// <summary>The test's own copy of the shipped resources, which the client reads.</summary>
    protected string ResourcesFolder => _resources;

    private readonly string _resources = Path.Combine(Path.GetTempPath(), "cardclient-resources-" + Guid.NewGuid().ToString("N"));

    protected MainScreenTest()
        : this(null)
    {
    }

    protected MainScreenTest(CardClient.LocalServer.LocalServerOptions? options)
        : base(options)
    {
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Resources"), _resources);
        UseResources();
    }

    // The account SDK's settings point at the server's account service; the host reads the copied resources.
    private void UseResources()
    {
        File.WriteAllText(Path.Combine(_resources, PellixInfoObject.ResourceName + ".json"), JsonConvert.SerializeObject(new PellixInfoObject
        {
            PellixUrl = Server.AccountServiceAddress,
            ServiceId = Server.AccountService.ServiceId,
            CommonAesKey = Server.AccountService.CommonKeyHex,
        }));
        Host.Runtime.Resources = new ResourceFolder(_resources);
    }

    /// <summary>The call sign typed and the avatar picked on the call-sign picker, then Enter.</summary>
    protected void PickCallSign(string callSign, string avatar)
    {
        Reader.Click(CallSignPanel + "/CallsignInput");
        Reader.Type(callSign);
        Host.RunFrames(2);
        Reader.Click($"{CallSignPanel}/AvatarView/Avatar_{avatar}");
        Host.RunFrames(1);
        Reader.Click(CallSignPanel + "/EnterButton");
    }

    protected override void OnRestarted() => UseResources();

    protected static MainUI? Screen => UIManager.CurrentUI?.GetComponent<MainUI>();

    /// <summary>The client started and run until the main screen is up, loaded and not behind the loading screen.</summary>
    protected MainUI ShowMainScreen()
    {
        Boot();
        RunUntil(() => Screen is not null && IsOnMainScreen && !States.LoadingScreenVisible, "the main screen");
        return Screen!;
    }

    /// <summary>Steps frames until the condition holds, giving the server real time to answer; a failure shows the last log lines.</summary>
    protected new void RunUntil(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntil(condition, Patience), "timed out waiting for " + what + "; the last log lines:\n" + LastLines());

    /// <summary>The newest lines of both logs.</summary>
    protected string LastLines(int count = 40) =>
        string.Join("\n", Logs.Lines.TakeLast(count).Select(l => $"{l.Level}: {l.Message}"))
        + "\n--- platform ---\n" + string.Join("\n", PlatformLogs.Records.TakeLast(count / 2).Select(r => $"{r.Severity}: {r.Message}"));

    protected bool Shown(string path) => Reader.Find(path) is { } node && node.ActiveInHierarchy;

    protected bool MenuShown => Shown(MenuPath);

    protected bool PickerShown => Shown(PickerPath);

    /// <summary>How often the account service was entered (each sign-in through it enters once).</summary>
    protected int AccountServiceEntries => Server.AccountService.RequestsTo("/sdk/enterPellix.qz").Count;

    /// <summary>The requests the server received on a path, oldest first.</summary>
    protected IReadOnlyList<CardClient.LocalServer.Journal.JournalEntry> Requests(string method, string path) =>
        Server.Journal.Entries.Where(e => e.Method == method && e.Path == path).ToList();

    /// <summary>
    /// A player who has been here before: the account service's member, stored on this device as the SDK
    /// stores a sign-in, and the game server's account of that member with its call sign; the device has
    /// seen the account's details, the account has been set up and its menu guides are done.
    /// </summary>
    protected ServerAccount ReturningPlayer(string callSign, string avatar = "avatar_02")
    {
        var member = Server.AccountService.AddEmailMember("returning@example.org", "hunter22");
        var ovsn = member.Ovsn.ToString(CultureInfo.InvariantCulture);
        Host.Runtime.Store.SetString(PellixSession.OvsnKey, ovsn);
        EncryptedPrefs.SetString(PellixSession.OvTokenKey, member.OvToken);
        var account = Server.State.AddAccount(authId: ovsn, password: member.OvToken);
        Server.State.Change(account, a =>
        {
            a.DisplayName = callSign;
            a.AvatarId = avatar;
        });
        Host.Runtime.Store.SetInt(MainUI.PlayerPrefsInitializedKey, 1);
        TutorialManager.SetCompletedTutorial(Tutorials.AccountSetup | MenuGuidesDone.Flags);
        return account;
    }

    /// <summary>An account of the server with a live session, held on the client as a finished sign-in leaves it.</summary>
    protected void HoldSignedIn(string callSign, int tokens = 0, string currentGame = "")
    {
        // The same call sign is the same member: after a restart the account is found again.
        var account = Server.State.FindByAuthId("member-" + callSign) ?? Server.State.AddAccount(authId: "member-" + callSign, password: "token");
        Server.State.Change(account, a =>
        {
            a.DisplayName = callSign;
            a.AvatarId = "avatar_01";
        });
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

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_resources))
            Directory.Delete(_resources, recursive: true);
    }
}
