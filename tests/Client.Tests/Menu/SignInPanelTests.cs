/*
 * Plays the call-sign picker and the e-mail log-in panel by clicking and typing, then checks the
 * controls, the account details and the server's state. Picker tests reach it through a first run,
 * log-in tests by storing EmailLogin as the last way of signing in before the screen is shown.
 * Faults on the profile route are set per HTTP method, so reading the profile and writing it can
 * fail separately.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.LocalServer.Faults;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Menu;

/// <summary>The call-sign picker and the e-mail log-in panel, driven as a player drives them.</summary>
public sealed class SignInPanelTests : MainScreenTest
{
    private const string Picker = PickerPath + "/Panel";
    private const string LoginDialogPath = CanvasPath + "/LoginPanel/LoginDialog";

    private Button Enter => Reader.Get(Picker + "/EnterButton").GetComponent<Button>()!;

    private Button AvatarButton(string id) => Reader.Get($"{Picker}/AvatarView/Avatar_{id}").GetComponent<Button>()!;

    private AccountProfileCustomizer Customizer => Reader.Get(PickerPath).GetComponent<AccountProfileCustomizer>()!;

    /// <summary>A first run to the picker with its avatars shown.</summary>
    private void ToThePicker()
    {
        // The avatars appear separately from the panel. The locked one is last in the list, so its
        // presence serves as the sign that the others are there.
        ShowMainScreen();
        RunUntil(() => PickerShown && Reader.Find(Picker + "/AvatarView/Avatar_avatarlocked") is not null, "the picker with its avatars");
        Host.RunFrames(1);
    }

    /// <summary>
    /// The click gives the field the focus. Typing adds to the text already there, so "V" followed
    /// by "x" makes "Vx".
    /// </summary>
    private void TypeCallSign(string text)
    {
        Reader.Click(Picker + "/CallsignInput");
        Reader.Type(text);
        Host.RunFrames(1);
    }

    [Fact]
    public void Enter_needs_a_call_sign_of_two_characters_and_a_chosen_avatar()
    {
        ToThePicker();
        Assert.Equal(Loc.UITexts("AccountProfileCustomizer:Header"), Reader.Text(Picker + "/Header"));
        Assert.Equal(Loc.UITexts("Tutorial:FUE_Callsign"), Reader.Get(PickerPath + "/TalkBubbleArea/Text").GetComponent<Label>()!.Text);

        // One condition is met at a time: "V" alone fails, "V" with an avatar still fails, and
        // "Vx" with the avatar passes. Two characters without an avatar are covered by the locked
        // avatar's test.
        TypeCallSign("V");
        Assert.False(Enter.Interactable);
        Reader.Click($"{Picker}/AvatarView/Avatar_avatar_04");
        Host.RunFrames(1);
        Assert.False(Enter.Interactable);
        TypeCallSign("x");

        Assert.True(Enter.Interactable);
        // selectedAvatarId is an index into Avatars, not the number in the name: avatar_04 stands
        // at index 3.
        Assert.Equal(3, Customizer.selectedAvatarId);
        Assert.True(Shown($"{Picker}/AvatarView/Avatar_avatar_04/AvatarHighlight"));
    }

    [Fact]
    public void The_locked_avatar_cannot_be_chosen()
    {
        ToThePicker();
        TypeCallSign("Vx");

        Reader.Click($"{Picker}/AvatarView/Avatar_avatarlocked");
        Host.RunFrames(1);

        Assert.False(AvatarButton("avatarlocked").Interactable);
        // -1 stands for no choice. The call sign is long enough here, so the missing avatar alone
        // keeps the button off.
        Assert.Equal(-1, Customizer.selectedAvatarId);
        Assert.False(Enter.Interactable);
        Assert.Equal(AvatarManager.LOCKED_AVATAR_ID, Customizer.Avatars[^1]);
    }

    [Fact]
    public void The_avatar_the_account_has_is_chosen_at_first()
    {
        // Only the GET is replaced, and before the screen asks for the profile. The empty
        // displayName keeps the account in need of a call sign, so the picker still opens.
        Server.Faults.Set("virtu2/profiles/", RouteFault.Answer(200,
            "{\"profileId\":1,\"userId\":1,\"displayName\":\"\",\"avatarId\":\"avatar_06\",\"gameProfiles\":[]}"), "GET");
        ToThePicker();
        Server.Faults.Clear("virtu2/profiles/");

        Assert.Equal("avatar_06", Customizer.Avatars[Customizer.selectedAvatarId]);
        Assert.True(Shown($"{Picker}/AvatarView/Avatar_avatar_06/AvatarHighlight"));
    }

    [Fact]
    public void A_refused_update_puts_the_old_name_and_avatar_back_and_the_picker_stays_for_another_try()
    {
        ToThePicker();
        // Limited to PUT and set once the picker is up, so the profile it was filled from loaded
        // normally.
        Server.Faults.Set("virtu2/profiles/", RouteFault.Answer(500, "down"), "PUT");
        TypeCallSign("Vexa");
        Reader.Click($"{Picker}/AvatarView/Avatar_avatar_02");
        Host.RunFrames(1);

        Reader.Click(Picker + "/EnterButton");
        RunUntil(() => Logs.Has(LogLevel.Error, "Account Profile Update Failure."), "the refusal");

        var details = AccountManager.profile!.details!;
        // Empty strings are what a new account had before the attempt; a name the server refused
        // must not linger in the local details.
        Assert.Equal(("", ""), (details.displayName, details.avatarId));
        Assert.True(PickerShown);
        Assert.True(Enter.Interactable);
        Assert.False(TutorialManager.HasCompletedTutorial(Tutorials.AccountSetup));

        // Nothing is typed or chosen again, so the second attempt succeeds only if the picker kept
        // both entries.
        Server.Faults.Clear("virtu2/profiles/");
        Reader.Click(Picker + "/EnterButton");
        RunUntil(() => !PickerShown && MenuShown, "the menu");
        Assert.Equal("Vexa", Server.State.FindAccount(AccountManager.profile.userId)!.DisplayName);
    }

    [Fact]
    public void The_picker_without_a_signed_in_account_says_so_and_goes()
    {
        HoldSignedIn("Ace");
        MainMenuUI.IntroPlayed = true;
        var screen = ShowMainScreen();
        // The log-out comes after the menu is up, which leaves a live screen to attach the picker
        // to but no account behind it.
        AccountManager.Logout();
        object? loaded = null;
        UIServices.Content.LoadAsset(MainUI.ProfileCustomizerAsset, a => loaded = a);
        // The asset is delivered through the callback, so frames run until the template is in
        // hand.
        RunUntil(() => loaded is not null, "the picker's template");

        var picker = Host.World.Instantiate((Node)loaded!, screen.Node);
        Host.RunFrames(2);

        // The picker removes itself within these two frames, and the popup outlives it.
        Assert.False(picker.Alive());
        Assert.Equal((AccountProfileCustomizer.UnavailableTitle, AccountProfileCustomizer.UnavailableText), (PopupTitle, PopupBody));
    }

    private void ToTheLogInPanel()
    {
        // The preference holds the enum member's name as text, and the screen reads it when
        // choosing its road, so it is stored first.
        EncryptedPrefs.SetString(MainUI.LAST_CONNECTION_METHOD, nameof(AccountAccessType.EmailLogin));
        ShowMainScreen();
        RunUntil(() => Shown(LoginDialogPath + "/DataEntry"), "the log-in panel");
    }

    private string FieldText(string field) => Reader.Get($"{LoginDialogPath}/DataEntry/{field}").GetComponent<InputField>()!.Text;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_in_panel_is_filled_from_the_last_e_mail_sign_in_only_when_one_is_kept(bool kept)
    {
        // Kept before the panel opens, since that is when the fields are filled. The other row
        // relies on no sign-in being kept at the start.
        if (kept)
            LastEmailLogin.Keep("rook@example.org", "castle9");

        ToTheLogInPanel();

        Assert.Equal(kept ? "rook@example.org" : "", FieldText("EmailInput"));
        Assert.Equal(kept ? "castle9" : "", FieldText("PasswordInput"));
        Assert.Equal(Loc.UITexts("LoginDialog:LoginButton"), Reader.Text(LoginDialogPath + "/Login/Text"));
    }

    [Fact]
    public void Continuing_without_a_password_sends_and_keeps_nothing()
    {
        ToTheLogInPanel();
        Reader.Click(LoginDialogPath + "/DataEntry/EmailInput");
        Reader.Type("rook@example.org");
        Host.RunFrames(1);

        Reader.Click(LoginDialogPath + "/Login");
        // The frames allow for a request that leaves late; the empty journal then shows that the
        // click was stopped on the client.
        Host.RunFrames(3);

        Assert.Empty(Server.Journal.For("virtu/accts/"));
        Assert.Null(LastEmailLogin.Email);
        Assert.Null(AccountManager.user);
        Assert.Equal(MainUI.Mode.Login, Screen!.currentMode);
    }
}
