/*
 * Drives the e-mail login window from opening to its end, by clicks, typing and frames, against a
 * local account service. A case usually prepares service members or faults, opens the window
 * through EnterByEmail, moves between screens and then checks three places: what is shown, what
 * the service received, and what the listener was told. A request needs frames to complete, so the
 * cases wait with RunUntil or RunUntilResult before they check its outcome. Success and
 * cancellation both close the window and give the listener one result, while a service or
 * transport error stays on the screen as text.
 */
using System.Numerics;
using CardClient.Engine.Input;
using CardClient.Engine.UI;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.State;
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net.AccountSdk;

/// <summary>The SDK's e-mail login window, driven like a player against the local account service.</summary>
public sealed class PellixLoginWindowTests : AccountSdkTest
{
    private const string SignIn = "/sdk/signIn.qz";
    /// <summary>
    /// Fault rules use this path with "pellix" in front, while scripted answers and recorded
    /// requests use it as it stands.
    /// </summary>
    private const string Registered = "/sdk/isRegisteredOvAA.qz";

    private static string LoginScreen => PellixTemplates.LoginScreenName;
    private static string PasswordScreen => PellixTemplates.LoginPasswordScreenName;
    private static string SignupScreen => PellixTemplates.SignupScreenName;
    private static string ResetScreen => PellixTemplates.ResetPasswordScreenName;
    private static string SuccessScreen => PellixTemplates.ResetPasswordSuccessScreenName;

    /// <summary>The e-mail road: the service offers only e-mail and the entry opens the window.</summary>
    private void EnterByEmail()
    {
        // Must come before EnterPellix, because the service's answer to the entry decides which
        // login types are offered. With 4 alone the window opens without a further choice.
        Service.SetMemberships(4);
        Account.EnterPellix(Listener);
        RunUntil(() => WindowIsOpen, "the login window");
        Host.RunFrames(1);
    }

    /// <summary>
    /// LoginWindow becomes null once the window has closed, so use this only while it is open.
    /// </summary>
    private PellixUi Window => Account.LoginWindow!;

    private string Part(string screen, string part) => $"{ScreenPath(screen)}/{part}";

    private void TypeInto(string screen, string field, string text)
    {
        // The click gives the field the focus that typing needs. Nothing is cleared first, so text
        // already in the field has to be deleted by the caller.
        Reader.Click(Part(screen, field));
        Reader.Type(text);
    }

    /// <summary>
    /// Clicks without asking whether the button is usable, which lets a test show that pressing a
    /// disabled button does nothing.
    /// </summary>
    private void Press(string screen, string button) => Reader.Click(Part(screen, button));

    private bool Usable(string screen, string button) =>
        Reader.Get(Part(screen, button)).GetComponent<Button>()!.IsInteractable();

    /// <summary>Types the address and continues, then waits for the next screen.</summary>
    private void ContinueWith(string email, string expectedScreen)
    {
        // The service's answer picks the next screen: an address added with AddEmailMember leads
        // to the password screen, any other to sign-up. Add the member first, or the wait for
        // expectedScreen runs out.
        TypeInto(LoginScreen, "EmailInput", email);
        Press(LoginScreen, "ContinueButton");
        RunUntil(() => Reader.Find(ScreenPath(expectedScreen)) is not null, expectedScreen);
        Host.RunFrames(1);
    }

    /// <summary>
    /// PellixScreen.None as the target stands for a cancelled login, not for an empty screen.
    /// </summary>
    [Theory]
    [InlineData(PellixScreen.ResetPassword, PellixScreen.LoginPassword)]
    [InlineData(PellixScreen.ResetPasswordSuccess, PellixScreen.LoginPassword)]
    [InlineData(PellixScreen.LoginPassword, PellixScreen.Login)]
    [InlineData(PellixScreen.Signup, PellixScreen.Login)]
    [InlineData(PellixScreen.Login, PellixScreen.None)]
    public void Back_leads_one_screen_up_and_from_the_e_mail_screen_cancels_the_login(PellixScreen from, PellixScreen to)
    {
        EnterByEmail();
        // The window was on the e-mail screen until this jump, yet Back from ResetPassword must
        // reach LoginPassword. The way back therefore depends on the current screen and not on the
        // screens visited.
        Window.SetScreen(from);
        Host.RunFrames(1);

        Reader.Click(PanelPath + "/BackButton");

        if (to == PellixScreen.None)
        {
            Assert.False(WindowIsOpen);
            var result = Assert.Single(Listener.Results);
            // The tag names the call that opened the window, here EnterPellix; the Close test
            // below opens it with Login and gets that tag instead.
            Assert.Equal((OvRequestTypeTag.OvRequestTypeEnterPellix, -1), (result.requestTag, result.errorCode));
            return;
        }
        Assert.Equal(to, Window.currentScreen);
        // A single child shows that the earlier screen was removed and not just covered.
        Assert.Single(Reader.Get(ContentPath).Children);
        Assert.True(Reader.IsShown(ScreenPath(PellixTemplates.ScreenTemplates[to].Template)));
        Assert.Equal(PellixTemplates.ScreenTemplates[to].Title, Reader.Text(PanelPath + "/Title"));
        Assert.Empty(Listener.Results);
    }

    [Fact]
    public void Close_ends_the_window_as_a_cancelled_login_reported_once()
    {
        // Set on the session directly, so Login can open the window at once without first asking
        // the service what it offers.
        Session.AvailableMemberships = new List<int> { 4 };
        Account.Login(Listener);
        Window.SetScreen(PellixScreen.Signup);
        Host.RunFrames(1);

        Reader.Click(PanelPath + "/CloseButton");

        Assert.False(WindowIsOpen);
        Assert.Null(Account.LoginWindow);
        var result = Assert.Single(Listener.Results);
        Assert.Equal((OvRequestTypeTag.OvRequestTypeLogin, -1), (result.requestTag, result.errorCode));
        Assert.Equal("{\"errorCode\":-1}", result.resultJson!.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Theory]
    [InlineData(PellixScreen.Login, "EmailInput", "ContinueButton")]
    [InlineData(PellixScreen.LoginPassword, "PasswordInput", "LoginButton")]
    [InlineData(PellixScreen.Signup, "PasswordInput", "SignupButton")]
    [InlineData(PellixScreen.ResetPassword, "EmailInput", "ResetButton")]
    public void A_main_button_is_usable_only_while_its_field_holds_text(PellixScreen screen, string field, string button)
    {
        EnterByEmail();
        // The reset screen fills its field from Session.Email, so a leftover address would make
        // its button usable from the start.
        Session.Email = null;
        Window.SetScreen(screen);
        Host.RunFrames(1);
        var template = PellixTemplates.ScreenTemplates[screen].Template;

        Assert.False(Usable(template, button));
        Press(template, button);
        // No loading state after the press means the disabled button started no request.
        Assert.False(IsLoading);

        // One letter is enough even in the e-mail fields: the button depends on the field having
        // text, not on a well-formed address. Backspace then empties the field, which must disable
        // the button again.
        TypeInto(template, field, "x");
        Assert.True(Usable(template, button));

        Reader.PressKey(Key.Backspace);
        Assert.False(Usable(template, button));
        // Counted just before the press, because opening the window has already sent requests of
        // its own.
        var requests = Service.Requests.Count;
        Press(template, button);
        Assert.Equal(requests, Service.Requests.Count);
    }

    [Fact]
    public void A_registered_address_leads_to_the_password_screen_showing_it()
    {
        Service.AddEmailMember("ana@example.com", "right");
        EnterByEmail();

        ContinueWith("ana@example.com", PasswordScreen);

        Assert.Equal(PellixScreen.LoginPassword, Window.currentScreen);
        Assert.Equal("ana@example.com", Reader.Text(Part(PasswordScreen, "EmailText")));
        Assert.False(Reader.IsShown(Part(PasswordScreen, "ErrorText")));
        Assert.False(IsLoading);
        Assert.Equal("ana@example.com", Session.Email);
        Assert.Equal("{\"userID\":\"ana@example.com\"}", Assert.Single(Service.RequestsTo(Registered)).Json);
    }

    [Fact]
    public void An_unregistered_address_leads_to_the_sign_up_screen_showing_it()
    {
        EnterByEmail();

        ContinueWith("new@example.com", SignupScreen);

        Assert.Equal("Sign up", Reader.Text(PanelPath + "/Title"));
        Assert.Equal("new@example.com", Reader.Text(Part(SignupScreen, "EmailText")));
    }

    [Fact]
    public void A_wrong_password_shows_the_services_text_keeps_the_window_and_changes_no_key()
    {
        // Stores known values first, so that a failed login which overwrote or cleared them would
        // be noticed below.
        StoreSignIn(0, "earlier-token");
        Service.AddEmailMember("ana@example.com", "right");
        EnterByEmail();
        ContinueWith("ana@example.com", PasswordScreen);

        TypeInto(PasswordScreen, "PasswordInput", "wrong");
        // Five typed letters show as five asterisks.
        Assert.Equal("*****", Reader.Text(Part(PasswordScreen, "PasswordInput") + "/Text"));
        Press(PasswordScreen, "LoginButton");
        RunUntil(() => Reader.IsShown(Part(PasswordScreen, "ErrorText")), "the error text");

        Assert.Equal("The password is not correct.", Reader.Text(Part(PasswordScreen, "ErrorText")));
        Assert.True(WindowIsOpen);
        Assert.False(IsLoading);
        Assert.Empty(Listener.Results);
        Assert.Equal("0", StoredOvsn);
        Assert.Equal("earlier-token", StoredToken);
        var login = Assert.Single(Service.RequestsTo(SignIn));
        // The recorded JSON holds "(password)" where the password was, so SentPassword is needed
        // to check what was really sent.
        Assert.Contains("\"userId\":\"ana@example.com\",\"passwd\":\"(password)\",\"memType\":4", login.Json);
        Assert.True(login.SentPassword("wrong"));
        // The service's error text says "not correct", so it cannot set off this search; a match
        // would mean that the typed password was logged.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("wrong", StringComparison.Ordinal));
    }

    [Fact]
    public void The_right_password_stores_the_member_closes_the_window_and_reports_tag_38_with_code_0()
    {
        // Kept because the service chooses the number and token that must later appear in the
        // result and in storage.
        var member = Service.AddEmailMember("ana@example.com", "right");
        EnterByEmail();
        ContinueWith("ana@example.com", PasswordScreen);

        TypeInto(PasswordScreen, "PasswordInput", "right");
        Press(PasswordScreen, "LoginButton");
        var result = RunUntilResult();

        Assert.Equal((OvRequestTypeTag.OvRequestTypeEnterPellix, 0), (result.requestTag, result.errorCode));
        Assert.Equal(member.OvToken, (string?)result.resultJson!["result"]!["ovToken"]);
        Assert.False(WindowIsOpen);
        Assert.Equal(member.Ovsn.ToString(System.Globalization.CultureInfo.InvariantCulture), StoredOvsn);
        Assert.Equal(member.OvToken, StoredToken);
    }

    [Fact]
    public void A_sign_up_makes_the_member_and_reports_it_and_a_service_error_stays_on_the_screen()
    {
        EnterByEmail();
        ContinueWith("new@example.com", SignupScreen);
        // Times = 1 limits the scripted error to the first sign-up; the second press gets the
        // service's normal handling and makes the member.
        Service.Script("/sdk/signUpOvAA.qz", AccountServiceAnswer.Error(10005, "Choose a longer password.") with { Times = 1 });

        TypeInto(SignupScreen, "PasswordInput", "pw");
        Press(SignupScreen, "SignupButton");
        RunUntil(() => Reader.IsShown(Part(SignupScreen, "ErrorText")), "the error text");
        Assert.Equal("Choose a longer password.", Reader.Text(Part(SignupScreen, "ErrorText")));
        Assert.Empty(Service.Members);

        // Pressed again without retyping, so this also relies on the password staying in the field
        // after the error.
        Press(SignupScreen, "SignupButton");
        var result = RunUntilResult();

        var member = Assert.Single(Service.Members);
        Assert.Equal("new@example.com", member.Email);
        Assert.Equal((OvRequestTypeTag.OvRequestTypeEnterPellix, 0), (result.requestTag, result.errorCode));
        Assert.False(WindowIsOpen);
        Assert.Equal(member.OvToken, StoredToken);
    }

    [Fact]
    public void A_reset_goes_to_the_address_in_the_field_and_the_success_screen_names_that_address()
    {
        Service.AddEmailMember("ana@example.com", "right");
        // The second member must exist too, since the service refuses a reset for an address
        // without an account.
        Service.AddEmailMember("ana.other@example.com", "right");
        EnterByEmail();
        ContinueWith("ana@example.com", PasswordScreen);
        Press(PasswordScreen, "ForgotPasswordButton");
        Host.RunFrames(1);

        Assert.Equal("Reset Password", Reader.Text(PanelPath + "/Title"));
        Assert.Equal("ana@example.com", Reader.Text(Part(ResetScreen, "EmailInput")));
        Reader.Click(Part(ResetScreen, "EmailInput"));
        for (var i = 0; i < "@example.com".Length; i++)
            Reader.PressKey(Key.Backspace);
        Reader.Type(".other@example.com");
        Press(ResetScreen, "ResetButton");
        RunUntil(() => Reader.Find(ScreenPath(SuccessScreen)) is not null, "the success screen");

        Assert.Equal(new[] { "ana.other@example.com" }, Service.Resets);
        Assert.Equal("ana@example.com", Session.Email);
        Assert.Contains("sent to ana.other@example.com.", Reader.Text(Part(SuccessScreen, "Text")));
        Assert.False(IsLoading);

        Press(SuccessScreen, "BackButton");
        Assert.Equal(PellixScreen.LoginPassword, Window.currentScreen);
        Assert.Equal("ana@example.com", Reader.Text(Part(PasswordScreen, "EmailText")));
    }

    [Fact]
    public void A_refused_reset_shows_the_services_detail()
    {
        EnterByEmail();
        // Has to be set before SetScreen, which fills the field from it. No member has this
        // address, so the service refuses the reset.
        Session.Email = "nobody@example.com";
        Window.SetScreen(PellixScreen.ResetPassword);
        Host.RunFrames(1);

        Press(ResetScreen, "ResetButton");
        RunUntil(() => Reader.IsShown(Part(ResetScreen, "ErrorText")), "the error text");

        Assert.Equal("No account uses this e-mail address.", Reader.Text(Part(ResetScreen, "ErrorText")));
        Assert.Equal(PellixScreen.ResetPassword, Window.currentScreen);
    }

    [Fact]
    public void The_loading_overlay_covers_the_screen_while_a_request_is_held_and_leaves_back_and_close_usable()
    {
        EnterByEmail();
        // Hold keeps the answer back until ReleaseAll, so the overlay can be examined without
        // racing the reply.
        Server.Faults.Set("pellix" + Registered, new RouteFault { Hold = true });
        TypeInto(LoginScreen, "EmailInput", "ana@example.com");
        Press(LoginScreen, "ContinueButton");
        RunUntil(() => Server.Faults.Held("pellix" + Registered) == 1, "the held request");

        Assert.True(IsLoading);
        // Hit-tests the middle of the button. Whatever lies on top must belong to the overlay, and
        // StartsWith also allows a child of it.
        Assert.StartsWith(PanelPath + "/LoadingOverlay", Reader.TopNodeAt(Reader.Rect(Part(LoginScreen, "ContinueButton")).Center)!.Path);
        Assert.Equal(PanelPath + "/BackButton", Reader.TopNodeAt(Reader.Rect(PanelPath + "/BackButton").Center)!.Path);

        // Closing while the request is still held must work at once and report a single
        // cancellation.
        Reader.Click(PanelPath + "/CloseButton");
        Assert.False(WindowIsOpen);
        Assert.Equal(-1, Assert.Single(Listener.Results).errorCode);
        Server.Faults.ReleaseAll("pellix" + Registered);
    }

    [Fact]
    public void A_transport_failure_ends_the_wait_with_the_reason_in_the_error_text()
    {
        EnterByEmail();
        Server.Faults.Set("pellix" + Registered, new RouteFault { Drop = true });

        TypeInto(LoginScreen, "EmailInput", "ana@example.com");
        Press(LoginScreen, "ContinueButton");
        RunUntil(() => Reader.IsShown(Part(LoginScreen, "ErrorText")), "the error text");

        Assert.False(IsLoading);
        // Only the start is compared, because the rest of the text gives the reason for the
        // failure.
        Assert.StartsWith("The account service could not be reached", Reader.Text(Part(LoginScreen, "ErrorText")));
        Assert.Equal(PellixScreen.Login, Window.currentScreen);
        // The typed address is still in the field, so the player can try again straight away.
        Assert.True(Usable(LoginScreen, "ContinueButton"));
    }

    [Fact]
    public void A_service_error_text_is_shown_as_plain_text()
    {
        EnterByEmail();
        Service.Script(Registered, AccountServiceAnswer.Error(2012, "<b>Please</b> try later"));

        TypeInto(LoginScreen, "EmailInput", "ana@example.com");
        Press(LoginScreen, "ContinueButton");
        RunUntil(() => Reader.IsShown(Part(LoginScreen, "ErrorText")), "the error text");

        // The tags must survive as characters; if the text were read as markup they would be lost
        // from what is shown.
        Assert.Equal("<b>Please</b> try later", Reader.Text(Part(LoginScreen, "ErrorText")));
    }

    [Fact]
    public void A_missing_screen_template_is_logged_and_ends_the_window_as_a_cancellation()
    {
        // Removed before the window opens, which still works because entry needs only the window
        // and e-mail screen templates. The failure comes when SetScreen asks for the missing one.
        PellixTemplates.Remove(PellixTemplates.SignupScreenName);
        EnterByEmail();

        Window.SetScreen(PellixScreen.Signup);

        Assert.True(Logs.Has(LogLevel.Error, "Signup Screen"));
        Assert.False(WindowIsOpen);
        Assert.Equal(-1, Assert.Single(Listener.Results).errorCode);
    }

    [Fact]
    public void A_screen_value_out_of_range_is_logged_and_ends_the_window()
    {
        EnterByEmail();

        // The cast is unchecked, so SetScreen itself has to deal with a value that has no
        // template.
        Window.SetScreen((PellixScreen)9);

        Assert.True(Logs.Has(LogLevel.Error, "9"));
        Assert.False(WindowIsOpen);
        Assert.Single(Listener.Results);
    }

    [Fact]
    public void A_missing_window_template_is_logged_and_the_pending_listener_waits_for_a_later_window()
    {
        PellixTemplates.Remove(PellixTemplates.WindowName);
        Session.AvailableMemberships = new List<int> { 4 };

        Account.Login(Listener);

        Assert.True(Logs.Has(LogLevel.Error, "PELLIX UI"));
        Assert.False(WindowIsOpen);
        Assert.Empty(Listener.Results);
        // No window exists to report anything, so this call shows that the listener was kept: the
        // cancellation reaches it now, exactly once.
        Account.NotifyLoginCanceled();
        Assert.Single(Listener.Results);
    }

    [Fact]
    public void An_empty_screen_keeps_the_window_open_and_empty()
    {
        EnterByEmail();

        // None set directly only empties the content. It does not cancel the login as Back from
        // the e-mail screen does, nor is it treated as an error like the value 9 above.
        Window.SetScreen(PellixScreen.None);

        Assert.True(WindowIsOpen);
        Assert.Empty(Reader.Get(ContentPath).Children);
        Assert.Equal(PellixScreen.None, Window.currentScreen);
    }

    [Fact]
    public void The_throbber_turns_clockwise_once_a_second()
    {
        EnterByEmail();
        Window.ShowLoading(true);
        var throbber = Reader.Get(PanelPath + "/LoadingOverlay/Throbber");

        // Fifteen frames are a quarter of a second at 60 frames a second, so one turn a second
        // gives 90 degrees, negative about Z for clockwise.
        Host.RunFrames(15);

        var turned = throbber.Transform.LocalRotation;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        // A quaternion and its negative describe the same rotation, hence the Abs. The dot product
        // is the cosine of half the angle between the two, so 0.999 allows about 5 degrees, less
        // than the 6 degrees of one frame.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.999f, $"rotation {turned}");
    }
}
