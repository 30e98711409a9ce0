using System.Numerics;
using CardClient.LocalServer;
using CardClient.LocalServer.Faults;
using CardClient.Menu;
using CardClient.Net;
using CardClient.PvE;
using CardClient.Shell;
using CardClient.Tests.Battle.Input;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.PvE.Screens;

/// <summary>
/// The running client's road into the mission screen: a signed-in player of the local server on the main
/// menu, the Missions button pressed by the pointer, the mission server's clock held by the test (the
/// device's clock moves with it, as real time does).
/// </summary>
public abstract class MissionRoadTest : MainScreenTest
{
    public const string MenuRoot = "MissionMenu(Clone)";
    public const string Canvas = MenuRoot + "/Canvas";
    public const string Views = Canvas + "/Views";
    public const string Select = Views + "/MissionSelect";
    public const string Brief = Views + "/MissionBrief";
    public const string Results = Views + "/MissionResults";
    public const string Overlay = Canvas + "/SlottingOverlay";

    private static readonly DateTime DeviceStart = new(2030, 1, 1, 12, 0, 0);

    protected MissionRoadTest()
        : this(new TestClock(DeviceStart + TimeSpan.FromMinutes(5)))
    {
    }

    private MissionRoadTest(TestClock serverClock)
        : base(new LocalServerOptions { MissionClock = serverClock, DebugRoutes = true })
    {
        ServerClock = serverClock;
        PvELinks.DeviceClock = () => Device;
    }

    protected TestClock ServerClock { get; }

    protected DateTime Device { get; set; } = DeviceStart;

    protected static MissionMenu? Menu => MissionMenu.Me;

    protected static PvEClientManager Client => PvEClientManager.Me!;

    protected PointerDriver Pointer => new(Host, () => Menu!.MyCamera!);

    /// <summary>Both clocks move together.</summary>
    protected void PassTime(TimeSpan time)
    {
        Device += time;
        ServerClock.Advance(time);
    }

    /// <summary>
    /// Moves both clocks on to the next second at which the service, deciding a stage started then, draws a
    /// success for its required slot (its draw is seeded by the player, the stage and the start).
    /// </summary>
    protected void PassTimeToASuccessfulStart(string stage, double chance = 0.5) =>
        PassTimeToAStartDrawing(stage, draw => draw < chance, "a success");

    /// <summary>The same, to a second whose draw fails a required slot of at most <paramref name="chance"/>.</summary>
    protected void PassTimeToAFailedStart(string stage, double chance) =>
        PassTimeToAStartDrawing(stage, draw => draw >= chance, "a failure");

    private void PassTimeToAStartDrawing(string stage, Func<double, bool> wanted, string what)
    {
        var userId = AccountManager.profile!.userId;
        for (var k = 0; k < 3600; k++)
        {
            var at = ServerClock.Now.AddSeconds(k);
            var hash = 2166136261u;
            foreach (var ch in $"0|{userId}|{stage}|{at.Ticks}")
            {
                hash ^= ch;
                hash *= 16777619u;
            }
            if (wanted(new Random((int)hash).NextDouble()))
            {
                PassTime(TimeSpan.FromSeconds(k));
                return;
            }
        }
        Assert.Fail("no start second draws " + what);
    }

    /// <summary>The menu of a signed-in player whose mission client is ready; the mission tutorial done unless asked.</summary>
    protected void ToMenu(bool tutorialDone = true)
    {
        if (tutorialDone)
            TutorialManager.SetCompletedTutorial(Tutorials.MissionTutorial);
        HoldSignedIn("Ace");
        GameShell.UseRuleset(PvEFixture.ShippedRuleset());
        MainMenuUI.IntroPlayed = true;
        ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        AccountManager.OnPlayerProfileChanged();
        RunUntil(() => AccountManager.profile?.details?.Credits > 0, "the account's details");
        // The mission client boots as the session-info answer boots it, the profile and rule set in hand.
        MenuLinks.BootMissions!();
        Client.OnProfileLoaded();
        Client.OnRulesetLoaded();
        RunUntil(() => PvEClientManager.IsReady, "the mission client");
    }

    protected void PressMissions() => Reader.Click(MenuPath + "/MissionsButton");

    protected bool IsListShown => Menu is { IsReady: true, CurrentView: MissionRedirection.ViewState.Select } && Shown(Select) && !States.LoadingScreenVisible;

    protected void ToList(bool tutorialDone = true)
    {
        ToMenu(tutorialDone);
        PressMissions();
        RunUntil(() => IsListShown, "the mission list");
    }

    protected string RowPath(int index) => Select + "/MissionList/MissionListContent/" + RowName(index);

    private string RowName(int index) => Reader.Get(Select + "/MissionList/MissionListContent").Children[index].Name;

    protected void Script(string route, RouteFault fault, string? method = null) => Server.Faults.Set(route, fault, method);

    protected IReadOnlyList<string> MissionCalls() =>
        Server.Journal.Entries.Where(e => e.Path.StartsWith("/pve/", StringComparison.Ordinal)).Select(e => e.Path["/pve/".Length..]).ToList();

    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>An entry of the card picker that the slot takes and that shows beside the picker's panel.</summary>
    protected MissionCarouselItem ShownEntryFor(MissionCardSlotttingView overlay, MissionKey key, int slot = 0) =>
        overlay.Entries.First(e => e.Token is { } piece && piece.Node.ActiveInHierarchy && Client.CanSlotCard(key, slot, piece.GetCard())
            && Over(piece) is { X: > 360f and < 1260f, Y: > 90f and < 700f });

    /// <summary>The pointer position over a piece of the card picker's carousel.</summary>
    protected Vector2 Over(CardClient.Pieces.TokenView piece) => Pointer.Over(piece.Node);
}
