/*
 * Drives the main screen's controller through its own callbacks and judges it by its mode, its
 * process, the log and the requests journalled by the local server. Tests about replies arriving
 * mid-road hold the account service's entry route, which keeps the screen on the connecting panel
 * while they set the account by hand and feed the replies in a chosen order. Tests about
 * challenges and the intro sign in first and wait for the menu. The stored way of signing in and
 * the intro flag steer the opening road, so they are set before the screen is shown.
 */
using CardClient.Engine;
using CardClient.LocalServer.Faults;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Menu;

/// <summary>The main screen's controller: its roads by the last way of signing in, its replies, its match requests and its intro.</summary>
public sealed class MainScreenTests : MainScreenTest
{
    /// <summary>
    /// The hold and its release look the route up by this text, so both must use the same one.
    /// </summary>
    private const string EnterRoute = "pellix/sdk/enterPellix.qz";

    /// <summary>The main screen on its first-run road, held at the account service's entry.</summary>
    private MainUI HeldAtTheAccountService()
    {
        // The first run calls this route unprompted, so the hold has to be in place before the
        // screen is shown; otherwise the real sign-in would race the replies a test feeds in.
        Server.Faults.Set(EnterRoute, new RouteFault { Hold = true });
        var screen = ShowMainScreen();
        RunUntil(() => screen.currentMode == MainUI.Mode.Connecting, "the connecting panel");
        return screen;
    }

    public override void Dispose()
    {
        // Released before the base class tears down, so that no request is still held by then.
        // This also runs after tests that set no hold.
        Server.Faults.ReleaseAll(EnterRoute);
        base.Dispose();
    }

    /// <summary>
    /// .NET's enum parsing takes digits as well as names, so "5" covers a stored value that can
    /// parse without being a known way of signing in.
    /// </summary>
    [Theory]
    [InlineData("Bogus")]
    [InlineData("GameCenter")]
    [InlineData("5")]
    public void An_unknown_last_way_of_signing_in_is_a_first_run(string stored)
    {
        EncryptedPrefs.SetString(MainUI.LAST_CONNECTION_METHOD, stored);
        var screen = ShowMainScreen();

        RunUntil(() => AccountServiceEntries == 1, "the first run's own sign-in");

        Assert.True(Logs.Has(LogLevel.Error, "THIS wasn't supposed to be possible!  " + stored));
        Assert.Equal(AccountManager.GameService, AccountManager.loginInfo!.type);
        Assert.NotEqual(MainUI.Process.beginLoginConnectFacebook, screen.currentProcess);
    }

    [Fact]
    public void Account_details_before_the_session_information_wait_for_it_before_the_menu()
    {
        var screen = HeldAtTheAccountService();
        HoldSignedIn("Ace");
        // Without session information the details can arrive first, which is the order under test.
        AccountManager.profileInfo = null;
        screen.currentProcess = MainUI.Process.ready;
        // The key and the completed tutorial are what a finished first run leaves behind, so the
        // call-sign picker has no reason to step in.
        Host.Runtime.Store.SetInt(MainUI.PlayerPrefsInitializedKey, 1);
        TutorialManager.SetCompletedTutorial(Tutorials.AccountSetup);
        var details = JsonMapper.Write(AccountManager.profile!.details!);

        screen.AccountDetailsReceived(200, details);
        // The frames give a premature move to the menu time to show.
        Host.RunFrames(2);
        Assert.Equal(MainUI.Mode.Connecting, screen.currentMode);

        // An empty currentGameInstance means no running match. The mode is asserted without
        // running a frame, so the switch has to happen inside this call.
        screen.ProfileInfoGetDone(200, "{\"currentGameInstance\":\"\",\"userChangeCounter\":1}");
        Assert.Equal(MainUI.Mode.MenuScreen, screen.currentMode);
    }

    [Fact]
    public void Account_details_before_the_session_information_of_a_running_match_lead_to_matchmaking()
    {
        var screen = HeldAtTheAccountService();
        HoldSignedIn("Ace");
        AccountManager.profileInfo = null;
        screen.currentProcess = MainUI.Process.ready;
        Host.Runtime.Store.SetInt(MainUI.PlayerPrefsInitializedKey, 1);
        TutorialManager.SetCompletedTutorial(Tutorials.AccountSetup);

        screen.AccountDetailsReceived(200, JsonMapper.Write(AccountManager.profile!.details!));
        // The same order as with the menu, but the instance "g7" names a running match, which
        // takes precedence over the menu.
        screen.ProfileInfoGetDone(200, "{\"currentGameInstance\":\"g7\",\"userChangeCounter\":1}");
        Host.RunFrames(2);

        Assert.Equal(MainUI.Mode.Matchmaking, screen.currentMode);
        Assert.False(MenuShown);
    }

    [Fact]
    public void An_error_popup_over_the_road_returns_to_the_first_run_panel_on_the_next_frame_and_a_401_to_the_log_in_panel()
    {
        var screen = HeldAtTheAccountService();

        UIManager.ShowErrorModal((ErrorModalType)500);
        Assert.Equal("Error", PopupTitle);
        // The popup is up at once, while the panel behind it changes only as frames run. The 401
        // below is asserted without a frame, as it switches inside the call.
        Host.RunFrames(2);
        Assert.Equal(MainUI.Mode.FirstUser, screen.currentMode);
        Assert.True(Shown(CanvasPath + "/FirstUser"));

        UIManager.UnauthorizedError();
        Assert.Equal(MainUI.Mode.Login, screen.currentMode);
        Assert.True(Shown(CanvasPath + "/LoginPanel/LoginDialog"));
    }

    /// <summary>
    /// A signed-in screen on the chat panel. It waits for the menu before switching, because the
    /// sign-in road ends by showing the menu and would override an earlier switch.
    /// </summary>
    private MainUI ChatOf(string callSign)
    {
        HoldSignedIn(callSign);
        MainMenuUI.IntroPlayed = true;
        var screen = ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        screen.SwitchMode(MainUI.Mode.ChatUI);
        return screen;
    }

    /// <summary>
    /// The first two are not whole numbers. "-5" and "0" do parse as integers, so they show that an
    /// id must also be above zero.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("12x")]
    [InlineData("-5")]
    [InlineData("0")]
    public void An_accepted_challenge_whose_opponent_is_no_user_id_is_refused_and_logged(string opponent)
    {
        var screen = ChatOf("Ace");

        screen.challengeManager_onChallengeAcceptedEvent(opponent);
        // A request would need frames to reach the server, so the empty journal below means
        // something only after these.
        Host.RunFrames(5);

        Assert.NotEqual(MainUI.Process.requestPVPCasualGame, screen.currentProcess);
        Assert.True(Logs.Has(LogLevel.Error, "Casual game requires an opponent's user id, not \"" + opponent + "\""));
        Assert.Empty(Server.Journal.For("session/game/"));
        Assert.Equal(MainUI.Mode.ChatUI, screen.currentMode);
    }

    [Fact]
    public void An_accepted_challenge_asks_for_a_casual_match_against_that_player_from_any_panel_of_the_signed_in_menu()
    {
        var screen = ChatOf("Ace");
        // The same opponent is refused here and accepted from the menu below, so only the mode
        // differs between the two calls.
        screen.SwitchMode(MainUI.Mode.Login);
        screen.challengeManager_onChallengeAcceptedEvent("1234");
        Assert.True(Logs.Has(LogLevel.Warning, "Can't request PVP_CASUAL game from UI mode Login"));
        // The challenge was issued from a profile opened over the menu, not from the chat.
        screen.SwitchMode(MainUI.Mode.MenuScreen);

        screen.challengeManager_onChallengeAcceptedEvent("1234");
        RunUntil(() => Server.Journal.For("session/game/").Count == 1, "the match request");

        Assert.Contains("\"gameType\":\"PVP_CASUAL\"", Server.Journal.For("session/game/")[0].Param);
        // The id arrives as text and is sent as a JSON number, hence no quotes around 1234.
        Assert.Contains("\"opponentId\":1234", Server.Journal.For("session/game/")[0].Param);
        Assert.Equal(MainUI.Mode.Matchmaking, screen.currentMode);
    }

    [Fact]
    public void The_intro_plays_on_the_first_menu_of_a_run_its_buttons_wait_for_it_and_it_does_not_play_again()
    {
        // IntroPlayed is left alone here, unlike in ChatOf, since the test needs it unset at the
        // start.
        HoldSignedIn("Ace");
        var screen = ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        var menu = Reader.Get(MenuPath).GetComponent<MainMenuUI>()!;
        Assert.True(menu.IntroPlaying);

        // A click during the intro must neither change the mode nor ask for a match.
        Reader.Click(MenuPath + "/BattleButton");
        Host.RunFrames(2);
        Assert.Equal(MainUI.Mode.MenuScreen, screen.currentMode);
        Assert.Empty(Server.Journal.For("session/game/"));

        RunUntil(() => !menu.IntroPlaying, "the end of the intro");
        Reader.Click(MenuPath + "/StoreButton");
        RunUntil(() => States.CurrentState is { StateType: UIState.State.Store, IsLoaded: true }, "the store");
        States.SetState(UIState.State.Main);
        RunUntil(() => Screen is not null && IsOnMainScreen && MenuShown, "the main screen again");

        Assert.False(Reader.Get(MenuPath).GetComponent<MainMenuUI>()!.IntroPlaying);
        // The return builds a new screen, so the intro stays away because of the static flag and
        // not because of anything the old screen remembered.
        Assert.NotSame(screen, Screen);
    }
}
