/*
 * Drives the main menu with clicks, keys and stepped frames, then reads the result from the node
 * tree, the screen states, the settings store, the log and the server's journal. Most tests begin
 * with ShowMenuOf, which prepares a signed-in account and waits for the menu. The guide tests do
 * those steps themselves, because they have to replace the store link between Boot and the menu's
 * first showing. Input is followed by at least one frame before its effect is checked. Accounts,
 * tutorial flags and menu links are static, so each test sets what it depends on before the menu
 * appears.
 */
using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Content;
using CardClient.Engine.Input;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Menu;

/// <summary>The main menu of a signed-in player: its guides, its settings page, its badge and its popups.</summary>
public sealed class MainMenuTests : MainScreenTest
{
    private const string Bubble = MenuPath + "/TalkBubble";
    private const string Blocker = MenuPath + "/TutorialBlocker";
    /// <summary>
    /// Ends at the page's panel; the credits dialog hangs from SettingsPage itself, so the tests
    /// spell out its path.
    /// </summary>
    private const string Settings = MenuPath + "/SettingsPage/Panel";

    private static ServerInterface Api => ServerInterfaceSource.Get();

    /// <summary>A signed-in player back on the menu (the intro has been played in this run).</summary>
    private MainUI ShowMenuOf(string callSign, int tokens = 0)
    {
        // The account and the intro flag must be in place before the screen is shown, because the
        // menu comes up from them.
        HoldSignedIn(callSign, tokens);
        MainMenuUI.IntroPlayed = true;
        var screen = ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        return screen;
    }

    /// <summary>
    /// The rows fix the order of the guides. The store guide needs its flag unset, a real catalogue
    /// and 25 tokens; if any offer condition fails while the flag is unset, the battle guide shows,
    /// not the hangar's. Once the store flag is set, the hangar guide comes next whatever the
    /// tokens, then the battle guide, then none. A null key means no bubble, and a null button
    /// means no overlay.
    /// </summary>
    public static TheoryData<int, bool, Tutorials, string?, string?, string?, bool> GuideCases => new()
    {
        // tokens, real catalogue, flags done, bubble key, voice line, button above the overlay, battle highlight
        { 9, true, Tutorials.None, "Tutorial:FUE_PlayBattle", "PlayBattle", null, true },
        // Tokens short of the store guide's 25-token offer: the menu is not shut behind its Store button.
        { 10, true, Tutorials.None, "Tutorial:FUE_PlayBattle", "PlayBattle", null, true },
        { 24, true, Tutorials.None, "Tutorial:FUE_PlayBattle", "PlayBattle", null, true },
        { 25, true, Tutorials.None, "Tutorial:FUE_OpenStore", "OpenStore", "StoreButton", false },
        { 25, false, Tutorials.None, "Tutorial:FUE_PlayBattle", "PlayBattle", null, true },
        { 0, false, Tutorials.StoreTutorial, "Tutorial:FUE_OpenHangar", "OpenHangar", "HangarButton", false },
        { 50, true, Tutorials.StoreTutorial, "Tutorial:FUE_OpenHangar", "OpenHangar", "HangarButton", false },
        { 50, true, Tutorials.StoreTutorial | Tutorials.HangarTutorial, "Tutorial:FUE_PlayBattle", "PlayBattle", null, true },
        { 50, true, Tutorials.StoreTutorial | Tutorials.HangarTutorial | Tutorials.BattleTutorial, null, null, null, false },
    };

    [Theory]
    [MemberData(nameof(GuideCases))]
    public void The_guide_follows_the_flags_the_tokens_and_the_store(int tokens, bool realCatalogue, Tutorials done,
        string? key, string? voice, string? exposed, bool highlight)
    {
        // Set before the boot, so that the first guide chosen already sees the case's flags.
        TutorialManager.SetCompletedTutorial(done);

        // The running client's store answers the link once the catalogue has arrived; the case decides it here.
        HoldSignedIn("Ace", tokens);
        MainMenuUI.IntroPlayed = true;
        Boot();
        // Replaced after Boot but before the frames that bring up the menu, so the guide is chosen
        // by this answer.
        MenuLinks.StoreHasCatalogue = () => realCatalogue;
        // The screen is null until the main state has built it, and the menu can exist behind the
        // loading screen, so all four conditions are awaited.
        RunUntil(() => Screen is not null && IsOnMainScreen && !States.LoadingScreenVisible && MenuShown, "the menu");
        Host.RunFrames(1);

        Assert.Equal(key is not null, Shown(Bubble));
        if (key is not null)
        {
            Assert.Equal(Loc.UITexts(key), Reader.Get(Bubble + "/Text").GetComponent<Label>()!.Text);
            // Every row with a bubble names a voice line, so a bubble that played no sound gives
            // null here and fails.
            Assert.Equal(voice, Reader.Get(Bubble + "/Voice").GetComponent<AudioGroup>()!.LastSoundPlayed?.m_Data);
            // Only the battle guide goes after a while.
            Assert.Equal(key == "Tutorial:FUE_PlayBattle", Reader.Get(Bubble).GetComponent<TalkBubbleComponent>()!.IsArmed);
        }
        Assert.Equal(exposed is not null, Shown(Blocker));
        if (exposed is not null)
        {
            Assert.True(Shown(Blocker + "/" + exposed));
            // The highlight is an instance spawned under the overlay's copy of the button, hence
            // the name with (Clone).
            Assert.True(Shown(Blocker + "/" + exposed + "/ButtonHighlightFX(Clone)"));
        }
        // The highlight belongs to the menu's own battle button, and the rows expect it only
        // together with the battle guide.
        Assert.Equal(highlight, Shown(MenuPath + "/BattleButton/Highlight"));
    }

    [Fact]
    public void The_battle_guide_goes_after_fifteen_seconds_and_the_battle_button_sets_its_flag_and_asks_for_one_match()
    {
        var screen = ShowMenuOf("Ace");
        // At 60 frames a second fifteen seconds are 900 frames; the two extra carry the test past
        // the limit.
        Host.RunFrames((int)(15f * 60f) + 2);
        Assert.False(Shown(Bubble));

        // Two clicks with no frame between them, as from an impatient player; the journal must
        // still show a single request.
        Reader.Click(MenuPath + "/BattleButton");
        Reader.Click(MenuPath + "/BattleButton");
        Host.RunFrames(2);

        Assert.True(TutorialManager.HasCompletedTutorial(Tutorials.BattleTutorial));
        Assert.Equal(MainUI.Mode.Matchmaking, screen.currentMode);
        // The profile is marked as pending within these two frames, while the request's answer is
        // awaited only further down.
        Assert.Equal(ProfileInfo.gameRequestPending, AccountManager.profileInfo!.currentGameInstance);
        Assert.False(Shown(MenuPath + "/BattleButton/Highlight"));
        RunUntil(() => Api.gameRequestPending is null, "the match request's answer");
        var request = Assert.Single(Server.Journal.For("session/game/"));
        Assert.Contains("\"gameType\":\"PVP_RANKED\"", request.Param);
        // The answer to the match request must not have signed the player out.
        Assert.True(AccountManager.IsLoggedIn);
    }

    [Fact]
    public void The_music_slider_at_half_stores_musicVolume_and_sets_the_mixer_to_minus_30_dB()
    {
        ShowMenuOf("Ace");
        var changes = 0;
        // Subscribed before the slider is touched, so that the count shows one notice for one
        // click.
        SettingsManager.SubscribeOnSettingsVolumeChanged(() => changes++);

        Reader.Click(MenuPath + "/TopBar/SettingsButton");
        Host.RunFrames(2);
        Reader.Click(Settings + "/Music");
        Host.RunFrames(1);

        Assert.Equal(1, changes);
        Assert.Equal(0.5f, Host.Runtime.Store.GetFloat(SettingsMenuUI.MusicVolumeKey), 3);
        Assert.Equal(0.5f, SettingsManager.Instance!.musicVolume, 3);
        Assert.True(AudioManager.mixer!.GetFloat(AudioMixLevels.MUSIC_VOLUME, out var db));
        // The mixer level is not the plain amplitude ratio, which would give about -6 dB for one
        // half; the slider's half has to arrive as -30 dB.
        Assert.Equal(-30f, db, 1);
        // Moving one slider must not write the other one's key.
        Assert.False(Host.Runtime.Store.HasKey(SettingsMenuUI.SfxVolumeKey));
    }

    [Fact]
    public void The_settings_page_shows_the_user_id_opens_credits_once_and_the_help_site_in_the_browser()
    {
        ShowMenuOf("Ace");
        Reader.Click(MenuPath + "/TopBar/SettingsButton");
        Host.RunFrames(2);

        Assert.Equal("User Id :" + AccountManager.profile!.userId, Reader.Text(Settings + "/UserId"));
        Reader.Click(Settings + "/CreditsButton");
        Host.RunFrames(1);
        // The first credits dialog is still open at this click, which must not add a second.
        Reader.Click(Settings + "/CreditsButton");
        Host.RunFrames(1);
        Assert.Single(Reader.Get(MenuPath + "/SettingsPage").Children, c => c.Name == "Credits(Clone)");

        Reader.Click(MenuPath + "/SettingsPage/Credits(Clone)/Cancel");
        Host.RunFrames(1);
        Reader.Click(Settings + "/HelpToggle");
        Host.RunFrames(1);

        Assert.Null(Reader.Find(MenuPath + "/SettingsPage/Credits(Clone)"));
        // The whole list is compared, so this also shows that the help control opened one address
        // and the credits clicks opened none.
        Assert.Equal(new[] { Server.BaseAddress + SettingsMenuUI.HelpPath }, Host.Device.OpenedUrls);
    }

    [Fact]
    public void Credits_scroll_up_and_go_once_off_the_top()
    {
        ShowMenuOf("Ace");
        Reader.Click(MenuPath + "/TopBar/SettingsButton");
        Host.RunFrames(2);
        // Calls the handler directly, since the click on the button is covered by the settings
        // page test.
        Reader.Get(MenuPath + "/SettingsPage").GetComponent<SettingsMenuUI>()!.OnCredits();
        var list = Reader.Get(MenuPath + "/SettingsPage/Credits(Clone)/List").GetComponent<RectTransform>()!;
        var start = list.AnchoredPosition.Y;
        Host.RunFrames(60);

        // Sixty frames are one second, and the list moves 80 units in it. Up means a smaller Y
        // here: a start of 600 would give 520. The comparison is to the whole unit.
        Assert.Equal(start - 80f, list.AnchoredPosition.Y, 0);
        var logo = Reader.Get(MenuPath + "/SettingsPage/Credits(Clone)/List/Logo").GetComponent<RectTransform>()!;
        var text = Reader.Get(MenuPath + "/SettingsPage/Credits(Clone)/List/Text").GetComponent<Label>()!;
        // The logo's offset equals the text's measured height, so it follows the text when the
        // credits grow or shrink.
        Assert.Equal(text.PreferredHeight, logo.AnchoredPosition.Y, 1);
        // Nobody presses Cancel: the dialog has to remove itself when the scroll is over.
        RunUntil(() => Reader.Find(MenuPath + "/SettingsPage/Credits(Clone)") is null, "the credits to end");
    }

    [Fact]
    public void Log_out_from_the_settings_page_while_another_view_is_the_active_one_does_nothing()
    {
        var screen = ShowMenuOf("Ace");
        // A newly added view becomes the active one after a frame; the check below makes sure of
        // that, or the test would prove nothing.
        var other = new Node("OtherView", Host.World.ActiveScene).AddComponent<BaseUI>();
        Host.RunFrames(1);
        Assert.Same(other, BaseUI.ActiveUI);

        // Called directly while the other view is active: it must neither sign the player out nor
        // change the menu's mode.
        Reader.Get(MenuPath + "/SettingsPage").GetComponent<SettingsMenuUI>()!.OnLogout();

        Assert.True(AccountManager.IsLoggedIn);
        Assert.Equal(MainUI.Mode.MenuScreen, screen.currentMode);
        
    }

    [Fact]
    public void The_chat_badge_counts_new_messages_and_leaving_the_chat_clears_the_count()
    {
        var screen = ShowMenuOf("Ace");
        var inbox = MessagesManager.Instance!;
        // The inbox is a shared instance, so messages that came with the sign-in are cleared first
        // and the count below is exactly the three published here.
        inbox.ClearNumberOfNewMessages();
        Host.RunFrames(1);
        Assert.False(Shown(MenuPath + "/ChatButton/NoticeBadge"));

        inbox.PublishLocalMessage("challenge", "{}");
        inbox.PublishLocalMessage("challenge", "{}");
        inbox.PublishLocalMessage("challenge", "{}");
        // No frame is stepped after the last message, so the badge has to follow the inbox at
        // once.
        Assert.True(Shown(MenuPath + "/ChatButton/NoticeBadge"));
        Assert.Equal("3", Reader.Text(MenuPath + "/ChatButton/NoticeBadge/Count"));

        Reader.Click(MenuPath + "/ChatButton");
        Host.RunFrames(1);
        Assert.True(Shown(CanvasPath + "/ChatPanel"));
        Reader.Click(CanvasPath + "/BackButton");
        Host.RunFrames(1);

        // Read after the way back to the menu, so both the inbox's own count and the badge must be
        // cleared by then.
        Assert.Equal(0, inbox.GetNumberNewMessages());
        Assert.Equal(MainUI.Mode.MenuScreen, screen.currentMode);
        Assert.False(Shown(MenuPath + "/ChatButton/NoticeBadge"));
    }

    [Fact]
    public void Without_a_profile_for_ten_seconds_the_missing_profile_popup_shows_once_however_often_the_menu_is_shown()
    {
        HoldSignedIn("Ace");
        MainMenuUI.IntroPlayed = true;
        var screen = ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        // The account goes while the menu waits for it.
        AccountManager.profile = null;
        // Five seconds, half of the ten the popup waits for; the menu is then left and shown again
        // before the time is up.
        Host.RunFrames(5 * 60);
        screen.SwitchMode(MainUI.Mode.ChatUI);
        screen.SwitchMode(MainUI.Mode.MenuScreen);
        // Eleven seconds after each return to the menu take the wait past its ten.
        Host.RunFrames(11 * 60);
        screen.SwitchMode(MainUI.Mode.ChatUI);
        screen.SwitchMode(MainUI.Mode.MenuScreen);
        Host.RunFrames(11 * 60);

        Assert.Equal((MainMenuUI.NoProfileTitle, MainMenuUI.NoProfileText), (PopupTitle, PopupBody));
        // An empty queue shows that no second popup waits behind the one on screen.
        Assert.Equal(0, PopUpManager.QueuedCount);
        // The failure is logged for both long waits although the popup shows once, so the limit
        // applies to the popup and not to the log.
        Assert.Equal(2, Logs.Lines.Count(l => l.Message.StartsWith("MainMenuUI.RequestGuildInfo failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_signed_in_menu_shows_the_player_and_an_empty_guild_area_that_invites_to_join()
    {
        ShowMenuOf("Ace");
        Host.RunFrames(2);

        Assert.Equal("Ace", Reader.Text(MenuPath + "/TopBar/PlayerName"));
        Assert.Equal("Join Guild", Reader.Text(MenuPath + "/TopBar/GuildButton/GuildName"));
        Assert.True(Shown(MenuPath + "/TopBar/GuildButton/FindGuildImage"));
        // The button is open even without a guild, as it leads to the dialog for finding one.
        Assert.True(Reader.Get(MenuPath + "/TopBar/GuildButton").GetComponent<Button>()!.Interactable);
        Assert.True(Logs.Has(LogLevel.Info, "AccountManager.profile = (value)"));
        // The log line above shows that setting the profile is recorded with a placeholder; here
        // no line at all may hold the session id.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains(AccountManager.profile!.sessionId!, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("MissionsButton", UIState.State.Missions)]
    [InlineData("HangarButton", UIState.State.Hangar)]
    [InlineData("StoreButton", UIState.State.Store)]
    public void The_buttons_of_screens_of_their_own_change_the_screen_state(string button, UIState.State state)
    {
        ShowMenuOf("Ace");

        Reader.Click(MenuPath + "/" + button);
        Host.RunFrames(1);

        // One frame after the click the change is read from NextState if there is one, otherwise
        // from WaitingState. The test does not wait for the new screen to load.
        Assert.Equal(state, States.NextState?.StateType ?? States.WaitingState);
    }

    [Theory]
    [InlineData(25, Tutorials.None, "StoreButton", UIState.State.Store)]
    [InlineData(0, Tutorials.StoreTutorial, "HangarButton", UIState.State.Hangar)]
    public void The_guides_copy_of_a_button_above_its_overlay_does_what_the_button_does(int tokens, Tutorials done, string button, UIState.State state)
    {
        // Each row recreates a case where the guide shuts the menu: 25 tokens with no flag expose
        // the store button, and the store flag alone exposes the hangar button.
        TutorialManager.SetCompletedTutorial(done);
        HoldSignedIn("Ace", tokens);
        MainMenuUI.IntroPlayed = true;
        Boot();
        MenuLinks.StoreHasCatalogue = () => true;
        RunUntil(() => Screen is not null && IsOnMainScreen && !States.LoadingScreenVisible && MenuShown, "the menu");
        Host.RunFrames(1);
        Assert.True(Shown(Blocker + "/" + button));

        // The path runs through the overlay, so this clicks the guide's copy and not the menu's
        // button of the same name.
        Reader.Click(Blocker + "/" + button);
        Host.RunFrames(1);

        Assert.Equal(state, States.NextState?.StateType ?? States.WaitingState);
    }

    /// <summary>
    /// The back button must be visible even when the key is used, so both ways start from the same
    /// screen. The caller has to step the frames afterwards.
    /// </summary>
    private void GoBack(string backButton, bool byKey)
    {
        Assert.True(Shown(backButton));
        if (byKey)
            Reader.PressKey(Key.Escape);
        else
            Reader.Click(backButton);
    }

    [Theory]
    [InlineData("StoreButton", UIState.State.Store, "StoreUI", "Store:Title", false)]
    [InlineData("StoreButton", UIState.State.Store, "StoreUI", "Store:Title", true)]
    public void The_buttons_of_screens_to_come_reach_their_skeleton_and_its_back_button_the_menu(
        string button, UIState.State state, string root, string titleKey, bool byKey)
    {
        ShowMenuOf("Ace");

        Reader.Click(MenuPath + "/" + button);
        // The state's type alone is not enough: its content must be loaded and the loading screen
        // gone before the title can be read.
        RunUntil(() => States.CurrentState is { IsLoaded: true } current && current.StateType == state && !States.LoadingScreenVisible, state + " shown");
        Host.RunFrames(1);
        Assert.Equal(Loc.UITexts(titleKey), Reader.Text(root + "/Canvas/Header/Title"));
        // The main screen is gone while the other state runs, which is why the way back waits for
        // a new menu to be shown.
        Assert.Null(Screen);

        GoBack(root + "/Canvas/BackButton", byKey);
        RunUntil(() => IsOnMainScreen && !States.LoadingScreenVisible && MenuShown, "the menu again");
        Assert.Null(Reader.Find(root));
    }

    [Theory]
    [InlineData("CharacterButton", CanvasPath + "/ProfileDialog", "/Panel/Back", false)]
    [InlineData("CharacterButton", CanvasPath + "/ProfileDialog", "/Panel/Back", true)]
    [InlineData("TopBar/GuildButton", "PopUpManager/FindGuildDialog(Clone)", "/Panel/Close", false)]
    [InlineData("TopBar/GuildButton", "PopUpManager/FindGuildDialog(Clone)", "/Panel/Close", true)]
    public void The_profile_and_guild_buttons_open_their_dialog_over_the_menu_and_its_back_button_closes_it(
        string button, string path, string back, bool byKey)
    {
        ShowMenuOf("Ace");
        // The guild button takes no clicks until the guild area is ready, so an earlier click
        // would be lost.
        RunUntil(() => Reader.Get(MenuPath + "/TopBar/GuildButton").GetComponent<Button>()!.Interactable, "the guild area");

        Reader.Click(MenuPath + "/" + button);
        Host.RunFrames(1);
        Assert.True(Shown(path));
        // Only the profile dialog's title comes from the localised texts here; the guild dialog's
        // is compared as a literal.
        Assert.Equal(button == "CharacterButton" ? Loc.UITexts("CharacterUI:Title") : "FIND A GUILD", Reader.Text(path + "/Panel/Title"));
        // The dialog covers the menu: its buttons cannot be reached under it.
        Reader.Click(MenuPath + "/HangarButton");
        Host.RunFrames(1);
        // A click that got through to the hangar button would have queued a state change.
        Assert.Null(States.NextState);

        GoBack(path + back, byKey);
        Host.RunFrames(1);
        Assert.False(Shown(path));
        Assert.True(MenuShown);
        // The dialogs lie over the menu without changing its mode, so closing one leaves
        // MenuScreen as it was.
        Assert.Equal(MainUI.Mode.MenuScreen, Screen!.currentMode);
    }

    [Theory]
    [InlineData("LeaderboardsButton", "LeaderboardsPanel")]
    [InlineData("EventsButton", "News")]
    [InlineData("ChatButton", "ChatPanel")]
    public void The_back_key_leaves_a_panel_for_the_menu(string button, string panel)
    {
        var screen = ShowMenuOf("Ace");
        Reader.Click(MenuPath + "/" + button);
        Host.RunFrames(1);
        Assert.True(Shown(CanvasPath + "/" + panel));

        // Only the key is tried here; the chat badge test leaves its panel by the button.
        GoBack(CanvasPath + "/BackButton", byKey: true);
        Host.RunFrames(1);

        Assert.False(Shown(CanvasPath + "/" + panel));
        Assert.True(MenuShown);
        Assert.Equal(MainUI.Mode.MenuScreen, screen.currentMode);
    }

    [Theory]
    [InlineData("LeaderboardsButton", MainUI.Mode.EventLeaderboard, "LeaderboardsPanel")]
    [InlineData("EventsButton", MainUI.Mode.News, "News")]
    [InlineData("ChatButton", MainUI.Mode.ChatUI, "ChatPanel")]
    public void The_buttons_of_panels_show_their_panel_with_the_back_button(string button, MainUI.Mode mode, string panel)
    {
        var screen = ShowMenuOf("Ace");

        Reader.Click(MenuPath + "/" + button);
        Host.RunFrames(1);

        Assert.Equal(mode, screen.currentMode);
        Assert.True(Shown(CanvasPath + "/" + panel));
        Assert.True(Shown(CanvasPath + "/BackButton"));
        // A panel takes the menu's place, unlike the dialogs, which leave it beneath them.
        Assert.False(MenuShown);
        // The leaderboards button leads to the event mode, so its panel must open on the event
        // page.
        if (mode == MainUI.Mode.EventLeaderboard)
            Assert.True(Shown(CanvasPath + "/LeaderboardsPanel/EventPage"));
    }
}
