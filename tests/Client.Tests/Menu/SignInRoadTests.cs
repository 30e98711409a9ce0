using CardClient.Engine.UI;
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
    private const string Picker = PickerPath + "/Panel";

    private void PickCallSign(string callSign, string avatar)
    {
        Reader.Click(Picker + "/CallsignInput");
        Reader.Type(callSign);
        Host.RunFrames(2);
        Reader.Click($"{Picker}/AvatarView/Avatar_{avatar}");
        Host.RunFrames(1);
        Reader.Click(Picker + "/EnterButton");
    }

    [Fact]
    public void A_first_run_signs_in_as_a_guest_then_the_call_sign_and_avatar_then_the_menu_with_its_intro()
    {
        var profileLoaded = 0;
        MainUI.RegisterProfileLoadedEventHandler(() => profileLoaded++);

        var screen = ShowMainScreen();
        RunUntil(() => PickerShown && Reader.Find(Picker + "/AvatarView/Avatar_avatar_03") is not null, "the call-sign picker with its avatars");

        Assert.Equal(1, Shell.AccountServiceStarts);
        var access = Assert.Single(Requests("POST", "/virtu/accts/"));
        Assert.Contains("\"type\":\"PELLIX\"", access.Param);
        Assert.Single(Requests("GET", "/session/info"));
        Assert.Equal(1, profileLoaded);
        Assert.True(AccountManager.IsLoggedIn);
        Assert.False(MenuShown);
        var enter = Reader.Get(Picker + "/EnterButton").GetComponent<Button>()!;
        Assert.False(enter.Interactable);

        PickCallSign("Vexa", "avatar_03");
        RunUntil(() => !PickerShown && MenuShown, "the menu");

        var account = Server.State.FindAccount(AccountManager.profile!.userId)!;
        Assert.Equal(("Vexa", "avatar_03"), (account.DisplayName, account.AvatarId));
        Assert.True(TutorialManager.HasCompletedTutorial(Tutorials.AccountSetup));
        Assert.Equal(MainUI.Mode.MenuScreen, screen.currentMode);
        Assert.True(MainMenuUI.IntroPlayed);
        Assert.Equal("Vexa", Reader.Text(MenuPath + "/TopBar/PlayerName"));
        Assert.Equal(1, Host.Runtime.Store.GetInt(MainUI.PlayerPrefsInitializedKey));
    }
}
