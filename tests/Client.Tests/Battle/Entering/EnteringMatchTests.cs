/*
 * Tests the matchmaking screen, created from its bundled template, as it goes from searching to a
 * battle or back to the main screen. The constructor logs a player in without a game and
 * instantiates the template. The tests then change the session's game id or the current game, let
 * frames run, and check the logic's CurrentProcess together with what is shown. A server's reply
 * to a cancellation is given by calling CancelRequestDone directly. Most tests bracket a time
 * limit by checking just before and just after it.
 */
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Battle.Entering;

/// <summary>The matchmaking screen's steps on real time, from the shipped "EnteringMatch" template.</summary>
public sealed class EnteringMatchTests : ShellUITest
{
    /// <summary>
    /// Instantiating the template adds "(Clone)" to the root's name, so the paths have to include
    /// it.
    /// </summary>
    private const string Status = "EnteringMatch(Clone)/Canvas/Status";
    private const string Cancel = "EnteringMatch(Clone)/Canvas/CancelMatchmaking";

    private readonly EnteringMatchLogic _logic;
    private readonly EnteringMatchScreen _screen;

    /// <summary>
    /// The profile and the login come before the template is instantiated, so the screen finds a
    /// player and a session when it starts. The two frames at the end let it do its first work
    /// before a test looks at it.
    /// </summary>
    public EnteringMatchTests()
    {
        var gameui = SampleBundle.Open(Host.Runtime, "gameui") ?? throw new InvalidOperationException("no gameui bundle");
        AccountManager.profile = new PlayerProfile { userId = 1001, name = "Pilot", details = new PlayerProfile.Details { displayName = "Ilsa", avatarId = "" } };
        AccountManager.Login("{\"currentGameInstance\": \"-1\"}");
        var node = ((Template)gameui.LoadAsset("EnteringMatch")!).Instantiate(Host.World);
        _logic = node.GetComponent<EnteringMatchLogic>()!;
        _screen = node.GetComponent<EnteringMatchScreen>()!;
        Host.RunFrames(2);
    }

    /// <summary>
    /// Read through the manager at each use, so it is the object the logic sees, even if a later
    /// login replaced it.
    /// </summary>
    private static ProfileInfo Info => AccountManager.profileInfo!;

    /// <summary>
    /// A second is taken as 60 frames, and a fraction of a frame is rounded up, so the wait is not
    /// cut short: 25 seconds are 1500 frames.
    /// </summary>
    private void Seconds(double seconds) => Host.RunFrames((int)Math.Ceiling(seconds * 60));

    /// <summary>
    /// An empty id and "-1" both mean that no match has been found yet. With a real id the text
    /// depends on whether the game has been loaded as well.
    /// </summary>
    [Theory]
    [InlineData("", false, "EnteringMatch:SearchingForMatch")]
    [InlineData("-1", false, "EnteringMatch:SearchingForMatch")]
    [InlineData("g42", false, "EnteringMatch:ScanningOpponent")]
    [InlineData("g42", true, "EnteringMatch:EnteringMatch")]
    public void The_status_follows_the_session_and_the_loaded_match(string id, bool loaded, string key)
    {
        Info.currentGameInstance = id;
        if (loaded)
            GameShell.SetCurrentGame(new Game { gameState = new CCG { players = new[] { new Player { userId = 1001 }, new Player { userId = 1002 } } } });
        Seconds(0.6);

        Assert.Equal(key, Reader.Text(Status));
        // The cancel button must be hidden exactly when the id is a real one, so the expectation
        // is taken from the same rule the logic uses.
        Assert.Equal(EnteringMatchLogic.IsRealId(id), !Reader.IsShown(Cancel));
    }

    [Fact]
    public void The_own_panel_shows_the_player_and_the_versus_text_pulses_between_a_tenth_and_full()
    {
        Assert.Equal("Ilsa", Reader.Text("EnteringMatch(Clone)/Canvas/LocalPlayerPanel/Name"));
        Assert.False(Reader.IsShown("EnteringMatch(Clone)/Canvas/OpponentPanel"));
        Assert.False(Reader.IsShown("EnteringMatch(Clone)/Canvas/LocalPlayerPanel/GuildName"));
        var alphas = new List<float>();
        // 240 frames are four seconds, long enough for the pulse to reach both ends. The bounds
        // leave some room because a frame rarely falls exactly on an extreme.
        for (var i = 0; i < 240; i++)
        {
            Host.Step();
            alphas.Add(_screen.VSPanelText!.Color.A);
        }
        Assert.InRange(alphas.Min(), 0.09f, 0.12f);
        Assert.InRange(alphas.Max(), 0.98f, 1.001f);
    }

    [Fact]
    public void An_empty_id_never_times_out_but_a_pending_request_does_after_20_seconds()
    {
        Info.currentGameInstance = "";
        Seconds(25);
        Assert.Equal(EnteringMatchLogic.Process.waitForGameRequest, _logic.CurrentProcess);
        Assert.False(PopUpManager.HasActivePopup());

        Info.currentGameInstance = "-1";
        // One frame is enough, because the 25 seconds already waited count towards the 20 second
        // limit. The empty id only held the timeout back and did not reset the clock.
        Host.Step();
        // The withdrawal is asked for first; its answer leads to the popup.
        Assert.Equal(EnteringMatchLogic.Process.waitForCancelResponse, _logic.CurrentProcess);
        Assert.False(Reader.IsShown(Cancel));
        Assert.False(PopUpManager.HasActivePopup());
        // The server's answer (here given by hand): whatever it is, with no match there is none.
        _logic.CancelRequestDone(0, string.Empty);
        Assert.True(Host.RunUntil(() => PopUpManager.HasActivePopup(), 300), "the popup, once the main screen is up");
        Assert.Equal(EnteringMatchLogic.MatchMakingTimeoutBody, PopupBody);
        Assert.Equal(UIState.State.Main, States.CurrentState?.StateType);
    }

    [Fact]
    public void A_match_found_is_loaded_2_seconds_later_and_the_battle_follows_3_seconds_after_it_has_loaded()
    {
        Info.currentGameInstance = "g42";
        Host.Step();
        Assert.Equal(EnteringMatchLogic.Process.showMatchInfo, _logic.CurrentProcess);
        // 1.9 and then 2.1 seconds bracket the two-second pause in which the found match is shown
        // before loading begins.
        Seconds(1.9);
        Assert.Equal(EnteringMatchLogic.Process.showMatchInfo, _logic.CurrentProcess);
        Seconds(0.2);
        Assert.Equal(EnteringMatchLogic.Process.waitForGameDataToLoad, _logic.CurrentProcess);

        // An empty game state is enough here, since the logic only waits for a current game to
        // exist.
        GameShell.SetCurrentGame(new Game { gameState = new CCG() });
        Host.Step();
        Assert.Equal(EnteringMatchLogic.Process.showOpponentInfo, _logic.CurrentProcess);
        Seconds(2.9);
        Assert.Null(States.NextState);
        Seconds(0.2);
        Assert.Equal(EnteringMatchLogic.Process.waitToAdvanceToGameplay, _logic.CurrentProcess);
        // The change of state may still be pending or may already be complete after these frames,
        // so the next state is read first and the current one if there is none.
        Assert.Equal(UIState.State.Game, States.NextState?.StateType ?? States.CurrentState?.StateType);
    }

    [Fact]
    public void A_match_found_that_does_not_load_in_20_seconds_is_reported_as_such_and_the_main_screen_follows()
    {
        Info.currentGameInstance = "g42";
        Seconds(10);
        Assert.Equal(EnteringMatchLogic.Process.waitForGameDataToLoad, _logic.CurrentProcess);

        // This makes 21 seconds since the match was found, although loading began only about two
        // seconds in. The limit therefore includes the time spent showing the match: 20 seconds
        // from the start of loading would not be over yet.
        Seconds(11);

        Assert.Equal(EnteringMatchLogic.Process.leaving, _logic.CurrentProcess);
        Assert.True(Host.RunUntil(() => PopUpManager.HasActivePopup(), 300), "the popup, once the main screen is up");
        Assert.Equal(EnteringMatchLogic.MatchLoadTimeoutBody, PopupBody);
        Assert.Equal(UIState.State.Main, States.CurrentState?.StateType);
    }

    /// <summary>
    /// Status 204 confirms the withdrawal and the screen leaves. With 500 it goes back to waiting
    /// and offers the cancel button again. In the last row a match arrived before the answer, so it
    /// wins over the confirmed withdrawal.
    /// </summary>
    [Theory]
    [InlineData((short)204, "-1", EnteringMatchLogic.Process.leaving)]
    [InlineData((short)500, "-1", EnteringMatchLogic.Process.waitForGameRequest)]
    [InlineData((short)204, "g42", EnteringMatchLogic.Process.showMatchInfo)]
    public void A_cancellation_is_answered_by_its_status_unless_a_match_came_first(short status, string id, EnteringMatchLogic.Process after)
    {
        _logic.OnCancelMatchmaking();
        // The id is set between the request and its answer, which plays out a match being found
        // while the cancellation is under way.
        Info.currentGameInstance = id;
        _logic.CancelRequestDone(status, string.Empty);
        Host.Step();

        Assert.Equal(after, _logic.CurrentProcess);
        if (after == EnteringMatchLogic.Process.waitForGameRequest)
            Assert.True(Reader.IsShown(Cancel));
        if (after == EnteringMatchLogic.Process.leaving)
            Assert.Equal(ProfileInfo.noGameActive, Info.currentGameInstance);
    }

    [Fact]
    public void A_faction_badge_shows_the_commanders_faction_and_a_neutral_one_leaves_both()
    {
        var badge = Host.World.Find("EnteringMatch(Clone)")!.FindChild("Canvas/LocalPlayerPanel/Affiliation")!.GetComponent<PlayerAffiliation>()!;
        badge.SetAffiliation(Faction.Harrowan);
        Assert.True(badge.Harrowan!.ActiveSelf);
        Assert.False(badge.Vexar!.ActiveSelf);
        // Neutral has no badge of its own and changes nothing, so the Harrowan badge from the call
        // before stays on. The last call shows that a real faction still switches the two over.
        badge.SetAffiliation(Faction.Neutral);
        Assert.True(badge.Harrowan.ActiveSelf);
        badge.SetAffiliation(Faction.Vexar);
        Assert.Equal((true, false), (badge.Vexar.ActiveSelf, badge.Harrowan.ActiveSelf));
    }
}
