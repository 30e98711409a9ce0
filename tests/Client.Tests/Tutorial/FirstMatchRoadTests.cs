/*
 * Boots the whole client against a local server and follows start-up into, past or around the
 * first match. Each test arranges the device's stored flags or resource files before Boot, because
 * start-up decides from them whether the match is played. It then steps frames until a condition
 * holds and checks the outcome through the stored flags, the server's request journal, the log
 * lines and the screens.
 */
using CardClient.Battle;
using CardClient.Engine.Logging;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Tutorial;

/// <summary>The running client's road through the first match: a fresh install plays it by mouse before it signs in.</summary>
public sealed class FirstMatchRoadTests : MainScreenTest
{
    /// <summary>
    /// Null while no UI is current, so waits can poll it across screen changes.
    /// </summary>
    private static FUE_GameUI? Fue => UIManager.CurrentUI?.GetComponent<FUE_GameUI>();

    /// <summary>
    /// Read this only after RunIntoFirstMatch has returned: that wait requires a manager with an
    /// active script, which the casts here take for granted.
    /// </summary>
    private static FUE_Script Script => (FUE_Script)TutorialManager.Instance!.ActiveScript!;

    private int StoredFlags => Host.Runtime.Store.GetInt(TutorialManager.STORED_TUTORIAL_KEY);

    [Fact]
    public void A_fresh_install_plays_the_first_match_by_mouse_with_no_request_then_signs_in_and_reaches_the_menu()
    {
        Boot(storeAsIs: true);
        RunIntoFirstMatch();
        // Kept in a local because its steps and voice lines are still read after the match has
        // ended.
        var script = Script;
        var game = GameShell.TheGame()!;
        var player = new FirstMatchAutoPlayer(Host, () => Fue!, () => game.gameState!);
        RunUntil(() => Fue is not null, "the first match's screen");
        player.PressPlay();
        RunUntil(() => script.Steps.Count > 0, "the first step of the first match");
        // Nothing of the sign-in has happened: no account, no session, no call to the account service.
        Assert.False(AccountManager.IsLoggedIn);
        Assert.Equal(0, AccountServiceEntries);
        Assert.Empty(Server.Journal.For("virtu/"));
        Assert.Empty(Server.Journal.For("session/info"));
        // Marks the journal's length, so that skipping this many entries later leaves just the
        // requests made while the match ran.
        var beforeMatch = Server.Journal.Count;

        // The advisor's voice stands under the screen, and the glow of the lit card stands at that card's place.
        RunUntil(() => Fue!.LitMoves.Count > 0 && Fue.Node.FindChild(FUE_Script.HandEffectName) is { ActiveSelf: true }, "the lit card's glow");
        Assert.Same(Fue!.Node, script.VoiceGroup?.Node.Parent);
        // The first step lights a hand card, so the hand must hold exactly one card with the lit
        // move's source id; Single fails on none or on two.
        var litCard = Fue!.PlayerHands!.LocalHand.Hand.Single(p => p.GetCard()?.instanceId == Fue.LitMoves[0].SourceId);
        var glow = Fue.Node.FindChild(FUE_Script.HandEffectName)!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(litCard.Transform.Position, glow) < 0.001f, $"the glow at {glow}, the lit card at {litCard.Transform.Position}");
        player.PlayToTheEnd(script);
        RunUntil(() => !GameShell.IsTutorial(), "the end of the first match");
        // Copied to a list at once, so requests of the sign-in that follows are not counted
        // against the match.
        var duringMatch = Server.Journal.Entries.Skip(beforeMatch).ToList();

        Assert.True(duringMatch.Count == 0, "requests during the first match: " + string.Join(", ", duringMatch.Select(e => $"{e.Method} {e.Path}")));
        Assert.Equal(FirstMatchAutoPlayer.Chain, string.Join(",", script.Steps));
        // The expected names run from 004 to 022. Zero padding makes text order equal number
        // order, and a line asked for twice would break the equality.
        Assert.Equal(FirstMatchAutoPlayer.VoiceLines, script.VoiceLines.Order());
        // Every line was sounded by the audio, not just asked for.
        Assert.Equal(FirstMatchAutoPlayer.VoiceLines, script.LinesPlayed.Order());
        Assert.Equal(1, StoredFlags & (int)Tutorials.FirstUserExperience);
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("the first match makes it", StringComparison.Ordinal)
            || l.Message.StartsWith("The first match waited", StringComparison.Ordinal));

        // Then the sign-in road: a guest, the call sign and avatar, the menu.
        RunUntil(() => PickerShown && Reader.Find(PickerPath + "/Panel/AvatarView/Avatar_avatar_03") is not null, "the call-sign picker");
        Assert.True(AccountManager.IsLoggedIn);
        Assert.Single(Requests("POST", "/virtu/accts/"));
        PickCallSign("Vexa", "avatar_03");
        RunUntil(() => !PickerShown && MenuShown && IsOnMainScreen, "the menu");
        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        Assert.Equal("Vexa", Reader.Text(MenuPath + "/TopBar/PlayerName"));
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Error);

        // A second start of client and server on this device, its stored flags kept: the main screen.
        var flags = StoredFlags;
        RestartClientAndServer(new CardClient.LocalServer.LocalServerOptions());
        // The restart makes a new host, so the flags are read before it and must be written to the
        // new store before Boot.
        Host.Runtime.Store.SetInt(TutorialManager.STORED_TUTORIAL_KEY, flags);
        Boot(storeAsIs: true);
        RunUntil(() => PickerShown || MenuShown, "the sign-in road of the second start");
        Assert.False(GameShell.IsTutorial());
        // The one line expected comes from the first run; a second would mean that the later start
        // entered the tutorial too.
        Assert.Single(Logs.Lines, l => l.Message == "Setting GameMode: Tutorial");
    }

    /// <summary>A later start on the same device: the flags the first match and the menus left, with and without the first match's bit.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_after_the_first_match_goes_to_the_main_screen_and_one_with_its_flag_cleared_plays_it_again(bool cleared)
    {
        TutorialManager.MarkAllTutorialsComplete();
        if (cleared)
            FUE_Script.ClearFUE_TutorialFlag();
        // Taking the store as it is matters here: otherwise Boot would mark the first match played
        // and undo the cleared case.
        Boot(storeAsIs: true);

        if (cleared)
        {
            RunIntoFirstMatch();
            Assert.Equal((int)Tutorials.AllTutorials & ~(int)Tutorials.FirstUserExperience, StoredFlags);
            Assert.Equal(UIMode.FUE_GameUI, UIManager.CurrentMode());
        }
        else
        {
            RunToMainScreen();
            // The log also catches a tutorial that was entered and left before the main screen,
            // which the final state alone would not show.
            Assert.False(Logs.Has(LogLevel.Info, "Setting GameMode: Tutorial"));
        }
    }

    [Fact]
    public void The_first_match_sample_plays_it_on_a_device_that_has_played_it_and_leaves_the_other_flags()
    {
        TutorialManager.MarkAllTutorialsComplete();
        // Boot first marks the match as played, since storeAsIs is left false; asking for this
        // screen must still start it, and the last assertion expects just that one flag to be
        // cleared.
        Boot(screen: ClientBoot.FirstMatchScreen);

        RunIntoFirstMatch();
        RunUntil(() => Script.Steps.Count > 0 && Fue?.LitMoves.Count > 0, "the first lit move");

        Assert.Equal("PlayerTurn1Step1", Script.Steps[0]);
        Assert.True(Fue!.TalkBubble?.ActiveInHierarchy == true, "the tip shows");
        // The shown tip must equal one of the texts whose keys are the prefix followed by 0 to 19.
        Assert.Contains(Fue.TalkBubbleText?.Text, Enumerable.Range(0, 20).Select(n => UIServices.UIText(FUE_Script.TipPrefix + n)));
        Assert.Equal((int)Tutorials.AllTutorials & ~(int)Tutorials.FirstUserExperience, StoredFlags);
    }

    [Theory]
    [InlineData("FUE_GameState.json", "{ this is not a match")]
    [InlineData("FUE_Ruleset.json", "")]
    public void A_broken_first_match_asset_skips_the_first_match_for_good_with_a_log_line(string file, string text)
    {
        // Overwritten before Boot so that the client reads the damaged text; one case is malformed
        // JSON, the other an empty file, and the other asset stays intact each time.
        File.WriteAllText(Path.Combine(ResourcesFolder, "FirstMatch", file), text);
        Boot(storeAsIs: true);

        RunUntil(() => PickerShown || MenuShown, "the sign-in road");

        Assert.True(Logs.Has(LogLevel.Error, "The first match could not be made: it is skipped and the normal game goes on"));
        Assert.True(Logs.Has(LogLevel.Error, "parse failure"));
        // The flag is set although nothing was played, which is what keeps later starts from
        // trying the broken match again.
        Assert.Equal(1, StoredFlags & (int)Tutorials.FirstUserExperience);
        Assert.False(GameShell.IsTutorial());
    }
}
