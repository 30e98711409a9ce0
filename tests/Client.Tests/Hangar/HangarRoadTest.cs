using CardClient.Engine;
using CardClient.Hangar;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.Journal;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Hangar;

/// <summary>
/// The running client's road into the hangar: a signed-in player of the local server (with the
/// collection a new account starts with) on the main menu, the Hangar button pressed by the pointer,
/// and the hangar's requests answered by the server's routes (or the faults a test scripts).
/// </summary>
public abstract class HangarRoadTest : MainScreenTest
{
    /// <summary>A server whose new accounts get the sample collection beside the starter one (spare copies to retire, cards away on missions).</summary>
    protected HangarRoadTest()
        : this(new CardClient.LocalServer.LocalServerOptions { SampleCollection = true })
    {
    }

    /// <summary>A server of these options (give it the sample collection).</summary>
    protected HangarRoadTest(CardClient.LocalServer.LocalServerOptions options)
        : base(options)
    {
    }

    public const string HangarPath = "Hangar(Clone)";
    public const string HangarCanvas = HangarPath + "/Canvas";
    public const string ErrorPopupPath = HangarCanvas + "/ErrorPopup";

    protected static HangarMain? Hangar => HangarMain.Instance;

    protected bool IsHangarShown => States.CurrentState is HangarUIState { IsLoaded: true } && !States.LoadingScreenVisible && Hangar is { IsReady: true };

    protected string SessionId => AccountManager.profile!.sessionId!;

    /// <summary>
    /// The menu of a signed-in player, the intro seen; the account's session state and details as a sign-in
    /// leaves them. A returning player, its menu guides done, unless <paramref name="newPlayer"/>: then only
    /// the hangar's guide is done (it would cover the hangar until the boosters are opened), and the store's
    /// guide stands over the menu once the catalogue has come.
    /// </summary>
    protected void ToMenu(string callSign = "Ace", bool newPlayer = false)
    {
        if (newPlayer)
            TutorialManager.SetCompletedTutorial(Tutorials.HangarTutorial);
        else
            MenuGuidesDone.Set();
        HoldSignedIn(callSign);
        MainMenuUI.IntroPlayed = true;
        ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        AccountManager.OnPlayerProfileChanged();
        RunUntil(() => AccountManager.profileInfo?.userChangeCounter >= 0 && AccountManager.profile!.details!.Credits > 0, "the account's details");
    }

    /// <summary>The menu's Hangar button pressed, and the hangar entered (not yet waited for).</summary>
    protected void PressHangar() => Reader.Click(MenuPath + "/HangarButton");

    protected void ToHangar(string callSign = "Ace")
    {
        ToMenu(callSign);
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
    }

    /// <summary>The requests the server received for the hangar's fetches, in order.</summary>
    protected IReadOnlyList<JournalEntry> Fetches() =>
        Server.Journal.Entries.Where(e => e.Path is "/session/inventory/" or "/session/booster/" or "/session/dropships/" && !IsWholeCollectionFetch(e)).ToList();

    // The mission client and the inbox beside the menu fetch every card (no upper bound); the hangar asks for its first 768.
    private static bool IsWholeCollectionFetch(JournalEntry e) =>
        e.Path == "/session/inventory/" && e.Param?.Contains("\"maxItem\":-1", StringComparison.Ordinal) == true;

    protected void Script(string route, RouteFault fault, string? method = null) => Server.Faults.Set(route, fault, method);

    protected string? ErrorShown => Shown(ErrorPopupPath) ? Reader.Text(ErrorPopupPath + "/Panel/ErrorMessage") : null;

    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60f));
}
