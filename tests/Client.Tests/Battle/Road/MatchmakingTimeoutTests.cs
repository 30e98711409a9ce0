/*
 * Lets a match request run into its time-out and follows the consequences on both sides. The
 * client searches until its popup appears, by which time the server's journal must hold the one
 * DELETE that withdrew the request. The main screen then returns, and a later session read shows
 * the request gone.
 */
using CardClient.Battle;
using CardClient.LocalServer;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Road;

/// <summary>A match request that no one meets: the time-out withdraws it on the server before the player is told.</summary>
public sealed class MatchmakingTimeoutTests : BattleRoadTest
{
    public MatchmakingTimeoutTests()
        : base(new LocalServerOptions { StandInAfter = null })
    {
    }

    [Fact]
    public void No_match_in_20_seconds_cancels_the_request_on_the_server_says_so_and_returns_to_the_main_screen()
    {
        ToMainScreenSignedIn();
        PressBattle();
        RunUntil(() => Matchmaking is not null && AccountManagerKnowsRequest, "the request known to the server");
        var started = Host.World.Runtime.Clock.RealtimeSinceStartup;
        RunUntil(() => Reader.Text("EnteringMatch(Clone)/Canvas/Status") == Loc.UITexts("EnteringMatch:SearchingForMatch"), "the searching status");
        Assert.True(Reader.IsShown("EnteringMatch(Clone)/Canvas/CancelMatchmaking"));

        RunUntil(() => PopupTitle is not null, "the time-out popup");

        // Timing starts only once the request is known, slightly after the search began, hence the
        // second of tolerance: for a limit of 20, 19 passes.
        Assert.True(Host.World.Runtime.Clock.RealtimeSinceStartup - started >= EnteringMatchLogic.SECS_STUCK_IN_MATCHMAKING - 1.0);
        var cancel = Assert.Single(Server.Journal.For("session/game/"), e => e.Method == "DELETE");
        Assert.True(cancel.HasHeader("Cookie"));
        Assert.Equal(EnteringMatchLogic.MatchMakingTimeoutTitle, PopupTitle);
        Assert.Equal(EnteringMatchLogic.MatchMakingTimeoutBody, PopupBody);
        RunUntil(() => States.CurrentState is MainUIState, "the main screen");
        Assert.Null(Reader.Find("EnteringMatch(Clone)"));

        // The session state is read again 5 s later; the server holds no request any more.
        var asked = Server.Journal.For("session/info").Count;
        RunUntil(() => Server.Journal.For("session/info").Count > asked, "the session state read again");
        Assert.Equal(string.Empty, AccountManagerState);
    }

    /// <summary>
    /// Without a loaded profile this is false, so the wait simply goes on.
    /// </summary>
    private static bool AccountManagerKnowsRequest => CardClient.Net.AccountManager.profileInfo?.currentGameInstance == "-1";

    private static string? AccountManagerState => CardClient.Net.AccountManager.profileInfo?.currentGameInstance;
}
