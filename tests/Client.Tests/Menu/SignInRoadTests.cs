/*
 * Follows the whole sign-in road of the main screen against the local server: first run, e-mail
 * sign-up, e-mail log-in, returning player, time-out and log-out. Each test prepares accounts,
 * stored preferences and server faults first, because the screen starts on its road as soon as it
 * is shown. It then runs frames until a panel appears and compares the client's account state with
 * what the server stored or was asked. Holding a route or replacing its answer fixes the order of
 * replies that would otherwise depend on timing.
 */
using CardClient.Engine.UI;
using CardClient.LocalServer.Faults;
using CardClient.Net.AccountSdk;
using CardClient.LocalServer.State;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Menu;

/// <summary>The sign-in road of the main screen against the local server, driven as a player drives it.</summary>
public sealed class SignInRoadTests : MainScreenTest
{
    private const string Picker = CallSignPanel;

    [Fact]
    public void A_first_run_signs_in_as_a_guest_then_the_call_sign_and_avatar_then_the_menu_with_its_intro()
    {
        var profileLoaded = 0;
        // Registered before the screen exists, so that no load goes uncounted; the later check for
        // 1 also catches a second notice for the same profile.
        MainUI.RegisterProfileLoadedEventHandler(() => profileLoaded++);

        var screen = ShowMainScreen();
        // Waits for avatar_03 itself, since that is the one clicked below.
        RunUntil(() => PickerShown && Reader.Find(Picker + "/AvatarView/Avatar_avatar_03") is not null, "the call-sign picker with its avatars");

        Assert.Equal(1, AccountServiceEntries);
        var access = Assert.Single(Requests("POST", "/virtu/accts/"));
        Assert.Contains("\"type\":\"PELLIX\"", access.Param);
        Assert.Single(Requests("GET", "/session/info"));
        Assert.Equal(1, profileLoaded);
        Assert.True(AccountManager.IsLoggedIn);
        // Being logged in is not enough for the menu: it stays away until the account has a call
        // sign.
        Assert.False(MenuShown);
        var enter = Reader.Get(Picker + "/EnterButton").GetComponent<Button>()!;
        Assert.False(enter.Interactable);

        PickCallSign("Vexa", "avatar_03");
        RunUntil(() => !PickerShown && MenuShown, "the menu");

        var account = Server.State.FindAccount(AccountManager.profile!.userId)!;
        // Read from the server's own account, which shows that the update was stored and not just
        // shown on the client.
        Assert.Equal(("Vexa", "avatar_03"), (account.DisplayName, account.AvatarId));
        Assert.True(TutorialManager.HasCompletedTutorial(Tutorials.AccountSetup));
        Assert.Equal(MainUI.Mode.MenuScreen, screen.currentMode);
        Assert.True(MainMenuUI.IntroPlayed);
        Assert.Equal("Vexa", Reader.Text(MenuPath + "/TopBar/PlayerName"));
        Assert.Equal(1, Host.Runtime.Store.GetInt(MainUI.PlayerPrefsInitializedKey));
    }

    [Fact]
    public void A_refresh_of_the_profile_answered_while_the_call_sign_is_being_stored_leaves_the_call_sign_in_the_top_bar()
    {
        ShowMainScreen();
        RunUntil(() => PickerShown && Reader.Find(Picker + "/AvatarView/Avatar_avatar_03") is not null, "the call-sign picker with its avatars");
        const string write = "virtu2/profiles/{0}/private/";
        // The user id is known only after the sign-in, so the route is put together here. The hold
        // covers PUT alone and lets the refresh's GET through.
        var route = string.Format(System.Globalization.CultureInfo.InvariantCulture, write, AccountManager.profile!.userId);
        Server.Faults.Set(route, new RouteFault { Hold = true }, "PUT");

        PickCallSign("Vexa", "avatar_03");
        // Gives the write time to reach the held route before the refresh starts.
        Host.RunFrames(5);
        // The refresh reads the details the server holds before the write: no call sign yet.
        AccountManager.OnPlayerProfileChanged();
        // The pattern matches an empty name but not null, so the wait ends on details that really
        // hold the old, empty call sign.
        RunUntil(() => AccountManager.profile?.details?.displayName is "", "the refreshed details");
        // The write now completes after the outdated refresh, the order in which the new call sign
        // could be lost from the top bar.
        Server.Faults.ReleaseAll(route);
        RunUntil(() => !PickerShown && MenuShown, "the menu");

        Assert.Equal("Vexa", Reader.Text(MenuPath + "/TopBar/PlayerName"));
    }

    private const string LoginDialogPath = CanvasPath + "/LoginPanel/LoginDialog";

    /// <summary>
    /// Each field is clicked for the focus before typing. No frame runs after the last click, so
    /// the caller has to wait for the outcome itself.
    /// </summary>
    private void LogInWith(string email, string password)
    {
        Reader.Click(LoginDialogPath + "/DataEntry/EmailInput");
        Reader.Type(email);
        Host.RunFrames(1);
        Reader.Click(LoginDialogPath + "/DataEntry/PasswordInput");
        Reader.Type(password);
        Host.RunFrames(1);
        Reader.Click(LoginDialogPath + "/Login");
    }

    [Fact]
    public void An_e_mail_sign_up_in_the_account_service_window_leads_to_the_call_sign_picker()
    {
        // With an e-mail membership the account service opens its login window, where the plain
        // first run signs in as a guest without one.
        Server.AccountService.SetMemberships(AccountServiceState.EmailType);
        ShowMainScreen();
        RunUntil(() => Reader.Find(SdkScreen(PellixTemplates.LoginScreenName)) is not null, "the account service's login window");
        Host.RunFrames(1);

        TypeInSdk(PellixTemplates.LoginScreenName, "EmailInput", "new.pilot@example.org");
        Reader.Click(SdkScreen(PellixTemplates.LoginScreenName) + "/ContinueButton");
        // The service knows no member with this address, so continuing leads to sign-up and not to
        // a password.
        RunUntil(() => Reader.Find(SdkScreen(PellixTemplates.SignupScreenName)) is not null, "the sign-up screen");
        Host.RunFrames(1);
        TypeInSdk(PellixTemplates.SignupScreenName, "PasswordInput", "vanmark-77");
        Reader.Click(SdkScreen(PellixTemplates.SignupScreenName) + "/SignupButton");

        RunUntil(() => PickerShown, "the call-sign picker");
        var member = Server.AccountService.FindByEmail("new.pilot@example.org")!;
        // The account is tied to the member by number: authID is the member's Ovsn written as
        // culture-independent text.
        Assert.Equal(member.Ovsn.ToString(System.Globalization.CultureInfo.InvariantCulture), AccountManager.loginInfo!.authID);
        Assert.Equal(AccountAccessType.PELLIX, AccountManager.loginInfo.type);
        Assert.True(AccountManager.IsLoggedIn);
    }

    /// <summary>
    /// A screen in the tree is a copy of its template, and its node's name carries the "(Clone)"
    /// suffix.
    /// </summary>
    private static string SdkScreen(string template) => $"{AccountSdkTest.ContentPath}/{template}(Clone)";

    private void TypeInSdk(string screen, string field, string text)
    {
        Reader.Click(SdkScreen(screen) + "/" + field);
        Reader.Type(text);
        Host.RunFrames(1);
    }

    [Fact]
    public void An_e_mail_log_in_on_the_log_in_panel_reaches_the_menu_of_an_account_with_a_name_and_keeps_the_address()
    {
        var account = Server.State.AddAccount(email: "rook@example.org", password: "castle9");
        // The name is what lets this account pass the call-sign picker.
        Server.State.Change(account, a => a.DisplayName = "Rook");
        EncryptedPrefs.SetString(MainUI.LAST_CONNECTION_METHOD, nameof(AccountAccessType.EmailLogin));
        var screen = ShowMainScreen();
        RunUntil(() => Shown(LoginDialogPath + "/DataEntry"), "the log-in panel");

        LogInWith("rook@example.org", "castle9");
        RunUntil(() => MenuShown, "the menu");

        // The address is part of the path. Matching only as far as "rook" keeps the test
        // independent of how the @ is encoded.
        var access = Assert.Single(Server.Journal.Entries, e => e.Method == "POST" && e.Path.StartsWith("/virtu/accts/rook", StringComparison.Ordinal));
        Assert.Contains("\"type\":\"EmailLogin\"", access.Param);
        Assert.Equal(MainUI.Mode.MenuScreen, screen.currentMode);
        Assert.False(PickerShown);
        // An account that already has a name ends up with all tutorials stored as completed.
        Assert.Equal((int)Tutorials.AllTutorials, Host.Runtime.Store.GetInt(TutorialManager.STORED_TUTORIAL_KEY));
        Assert.Equal("rook@example.org", LastEmailLogin.Email);
        Assert.Null(AccountManager.user);
        // The password is gone from the login information once the sign-in is through.
        Assert.Null(AccountManager.loginInfo!.pass);
        // The e-mail road goes to the game's own server and does not enter the account service at
        // all.
        Assert.Equal(0, AccountServiceEntries);
    }

    [Fact]
    public void A_404_on_e_mail_access_reopens_the_log_in_panel_with_its_invalid_line_and_a_usable_button()
    {
        var account = Server.State.AddAccount(email: "rook@example.org", password: "castle9");
        EncryptedPrefs.SetString(MainUI.LAST_CONNECTION_METHOD, nameof(AccountAccessType.EmailLogin));
        var screen = ShowMainScreen();
        RunUntil(() => Shown(LoginDialogPath + "/DataEntry"), "the log-in panel");

        // The account exists and only the password is wrong, so the 404 here stands for a failed
        // match and not for an unknown address.
        LogInWith("rook@example.org", "wrong-one");
        RunUntil(() => Logs.Has(LogLevel.Info, "Account Access Not Found: "), "the refusal");

        Assert.Equal(MainUI.Mode.Login, screen.currentMode);
        Assert.True(Shown(LoginDialogPath + "/Status"));
        // The player must be able to try again at once: the refusal shows on the panel's status
        // line, with no popup in the way.
        Assert.True(Reader.Get(LoginDialogPath + "/Login").GetComponent<Button>()!.Interactable);
        Assert.False(AccountManager.IsLoggedIn);
        Assert.False(PopUpManager.HasActivePopup());
    }

    [Fact]
    public void A_returning_player_goes_straight_to_the_menu()
    {
        ReturningPlayer("Kestrel");
        var screen = ShowMainScreen();

        RunUntil(() => MenuShown, "the menu");

        Assert.False(PickerShown);
        Assert.Equal("Kestrel", Reader.Text(MenuPath + "/TopBar/PlayerName"));
        // The kept session is confirmed with a single getUserInfo request, so no new sign-in is
        // sent.
        Assert.Empty(Server.AccountService.RequestsTo("/sdk/signIn.qz"));
        Assert.Single(Server.AccountService.RequestsTo("/sdk/getUserInfo.qz"));
        // The menu is already up at this stage, so the end of this wait is not a condition for
        // showing it.
        Assert.Equal(MainUI.Process.waitForRulesetToLoad, screen.currentProcess);
    }

    [Fact]
    public void A_returning_player_with_a_running_match_goes_to_matchmaking_without_the_menu()
    {
        ReturningPlayer("Kestrel");
        // Replaces the session information before the screen asks for it; the instance "g42" marks
        // a match still running.
        Server.Faults.Set("session/info", RouteFault.Answer(200, "{\"currentGameInstance\":\"g42\",\"userChangeCounter\":3}"));
        var screen = ShowMainScreen();

        RunUntil(() => screen.currentMode == MainUI.Mode.Matchmaking, "matchmaking");

        // The change to the game may be under way, next in line or still waiting when the mode
        // flips, so the first of the three that is present is taken.
        Assert.Equal(UIState.State.EnteringGame, (States.TransitionState ?? States.NextState)?.StateType ?? States.WaitingState);
        Assert.False(MainMenuUI.IntroPlayed);
        Assert.False(MenuShown);
        Assert.Equal("g42", AccountManager.profileInfo!.currentGameInstance);
    }

    [Fact]
    public void Twenty_five_seconds_of_connecting_without_an_answer_return_to_the_first_run_panel_with_the_time_out_popup()
    {
        Server.Faults.Set("pellix/sdk/enterPellix.qz", new RouteFault { Hold = true });
        var screen = ShowMainScreen();
        RunUntil(() => screen.currentMode == MainUI.Mode.Connecting, "the connecting panel");

        // At 60 frames a second, 25 seconds are 1500 frames. After 1495 the panel must still be
        // connecting, and after 1505 the time-out must have struck; the margin of five absorbs
        // small differences in where the count begins.
        Host.RunFrames((int)(25f * 60f) - 5);
        Assert.Equal(MainUI.Mode.Connecting, screen.currentMode);
        Assert.False(PopUpManager.HasActivePopup());
        Host.RunFrames(10);

        Assert.Equal(MainUI.Mode.FirstUser, screen.currentMode);
        Assert.True(Shown(CanvasPath + "/FirstUser"));
        Assert.Equal(("Error", "Connection Timeout"), (PopupTitle, PopupBody));
        Server.Faults.ReleaseAll("pellix/sdk/enterPellix.qz");
    }

    [Fact]
    public void Logging_out_on_the_settings_page_shows_the_first_run_panel_which_then_waits_for_the_player()
    {
        ReturningPlayer("Kestrel");
        MainMenuUI.IntroPlayed = true;
        var screen = ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");

        Reader.Click(MenuPath + "/TopBar/SettingsButton");
        Host.RunFrames(2);
        Reader.Click(MenuPath + "/SettingsPage/Panel/Logout");
        // Two seconds at 60 frames each, enough for an unwanted automatic sign-in to show itself.
        Host.RunFrames(120);

        Assert.False(AccountManager.IsLoggedIn);
        
        Assert.Equal(MainUI.Mode.FirstUser, screen.currentMode);
        Assert.True(Shown(CanvasPath + "/FirstUser/Panel/GuestPlayer"));
        Assert.False(Shown(MenuPath + "/SettingsPage"));
        // The one entry belongs to the returning player's sign-in; a second would mean that the
        // panel had started the guest road by itself after the log-out.
        Assert.Equal(1, AccountServiceEntries);
    }
}
