/*
 * Drives the battle screen through its match phases and checks CurrentGameState, CurrentUIState
 * and the events it raises. A test first puts State into the shape the rules would leave behind,
 * then notifies the screen through HandleGameUIEvent, a UI event, a pause or a direct call. Some
 * phases change within that call and others on a later frame, so the number of frames run before
 * an assertion is part of what is tested. Heard also collects the events of the first build, so
 * tests clear it or count from a baseline. NumModes is the phase the screen rests in between
 * transitions.
 */
using CardClient.Battle;
using CardClient.Events;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Screen;

/// <summary>The battle screen's match phases and its reactions to the events the rules have applied.</summary>
public sealed class MatchPhaseTests : BattleScreenTest
{
    [Fact]
    public void A_match_before_its_first_turn_without_a_redraw_dialog_skips_the_redraw_with_a_warning()
    {
        var game = SampleMatch();
        // Has to be set before ShowScreen, because the screen picks its opening phase from the
        // match it is given.
        game.gameState!.playerTurn = CCG.GAMESTART_INDICATOR;
        UseMatch(game);
        // Without the panels the screen has no redraw dialog, which leads to the warning checked
        // below.
        ShowScreen(panels: false);

        Assert.True(Logs.Has(LogLevel.Warning, "GameUI is missing a reference to its mulligan UI -- skipping the redraw phase"));
        Assert.Equal(GameUI.GameStateEnum.NumModes, Screen.CurrentGameState);
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
        // A Ready interface alone does not allow actions; playerTurn still holds the game start
        // indicator.
        Assert.False(Screen.CanSubmitActions());
    }

    [Fact]
    public void On_the_local_turn_the_End_Turn_button_is_up_and_the_new_turn_lasts_while_its_banner_shows()
    {
        UseMatch(SampleMatch());
        ShowScreen();

        Assert.True(Screen.CanSubmitActions());
        Assert.Equal(GameUI.GameStateEnum.NumModes, Screen.CurrentGameState);
        // The banner is raised before the turn starts because NewTurn lasts only while it is
        // active. Three frames show that the phase waits for it, and one frame after hiding it the
        // phase is over.
        Screen.playerNewTurnBanner!.SetActive(true);
        Screen.StartPlayerTurnUI();
        Host.RunFrames(3);
        Assert.Equal(GameUI.GameStateEnum.NewTurn, Screen.CurrentGameState);
        Screen.playerNewTurnBanner.SetActive(false);
        Host.RunFrames(1);
        Assert.Equal(GameUI.GameStateEnum.NumModes, Screen.CurrentGameState);
    }

    [Fact]
    public void A_local_turn_whose_end_turn_traits_have_run_resumes_the_end_of_turn_and_queues_it_with_the_cards_over_the_limit()
    {
        var game = SampleMatch();
        var local = game.gameState!.GetLocalPlayer()!;
        // Marks the end of turn as half done: the traits have run, but the turn has not been
        // passed, so the screen must pick it up from there.
        local.EndTurnTraitsTriggered = true;
        // Two cards over the hand limit of 4.
        for (var id = 900; local.hand.cards.Count < 6; id++)
            local.hand.cards.Add(new Card { instanceId = id, templateId = 200 });
        UseMatch(game);
        ShowScreen(panels: false);

        Assert.True(Host.RunUntil(() => Facade!.Posted.Count == 1, 60), "the end of turn is posted");
        var endTurn = Assert.IsType<GameEventEndTurnParams>(Facade!.Posted[0]);
        // The discards travel inside the end of turn event itself: 6 cards less the limit of 4
        // gives 2 ids.
        Assert.Equal(2, endTurn.HandCardIdsToDiscard!.Length);
        Assert.True(Logs.Has(LogLevel.Warning, "2 cards over the limit are discarded with the end of the turn"));
        Assert.Equal(GameUI.GameStateEnum.NumModes, Screen.CurrentGameState);
    }

    /// <summary>
    /// The event names the opponent in both rows; only State.playerTurn differs. The side whose
    /// turn ended is taken as the one not on turn now, so when the turn stays with the opponent the
    /// End event is reported as local.
    /// </summary>
    [Theory]
    [InlineData(true, GameUI.GameStateEnum.NewTurn, false, true)]
    [InlineData(false, GameUI.GameStateEnum.NumModes, true, false)]
    public void A_resolved_end_of_the_opponents_turn_posts_the_turn_events_and_starts_the_local_turn_only_when_it_passes(
        bool passesToLocal, GameUI.GameStateEnum phase, bool endedLocal, bool startedLocal)
    {
        UseMatch(SampleMatch());
        ShowScreen();
        // Drops what was heard during the build, so that exactly two turn events can be expected.
        Heard.Clear();
        // The state changes before the event is handled, as the screen reacts to events the rules
        // have already applied.
        State.playerTurn = (sbyte)(passesToLocal ? State.localPlayer : State.GetRemotePlayerIndex());

        Screen.HandleGameUIEvent(new GameEventEndTurnParams { playerIndex = (sbyte)State.GetRemotePlayerIndex(), gameEvent = GameEvent.EndTurn });
        // Checked before any frame runs, so the phase has to change within the call itself.
        Assert.Equal(phase, Screen.CurrentGameState);
        Host.RunFrames(2);

        var turns = Heard.OfType<TurnEvent>().ToList();
        Assert.Equal(2, turns.Count);
        Assert.Equal((endedLocal, TurnEvent.Phase.End), (turns[0].Local, turns[0].TurnPhase));
        Assert.Equal((startedLocal, TurnEvent.Phase.Start), (turns[1].Local, turns[1].TurnPhase));
    }

    [Fact]
    public void The_local_players_resolved_end_of_turn_ends_the_turn_for_one_frame()
    {
        UseMatch(SampleMatch());
        ShowScreen();

        Screen.HandleGameUIEvent(new GameEventEndTurnParams { playerIndex = State.localPlayer, gameEvent = GameEvent.EndTurn });
        Assert.Equal(GameUI.GameStateEnum.EndTurn, Screen.CurrentGameState);
        // The ending turn must block further actions at once, before the next frame brings the
        // resting phase back.
        Assert.False(Screen.CanSubmitActions());
        Host.RunFrames(1);
        Assert.Equal(GameUI.GameStateEnum.NumModes, Screen.CurrentGameState);
    }

    [Fact]
    public void A_reload_asked_by_the_match_shows_its_popup_but_not_once_the_match_is_over()
    {
        UseMatch(SampleMatch());
        ShowScreen();
        ShellLinks.Server = new CardClient.Tests.Shell.App.FakeShellServer();

        // Has to come before the reload request: once the match has ended, that request must
        // neither open a popup nor take the screen out of EndOfMatch.
        Screen.OnEndMatchBegin();
        UIManager.TriggerUIEvent(UIEvent.ReloadGameData, null);
        Assert.False(PopUpManager.HasActivePopup());
        Assert.Equal(GameUI.GameUIState.EndOfMatch, Screen.CurrentUIState);
        Assert.True(Screen.uiBlocker!.ActiveSelf);
    }

    [Fact]
    public void A_reload_asked_by_the_match_during_play_leaves_for_the_matchmaking_screen_with_one_close_button()
    {
        UseMatch(SampleMatch());
        ShowScreen();
        ShellLinks.Server = new CardClient.Tests.Shell.App.FakeShellServer();

        UIManager.TriggerUIEvent(UIEvent.ReloadGameData, null);

        Assert.True(PopUpManager.HasActivePopup());
        var reader = new CardClient.Engine.Testing.UIReader(Host);
        Assert.Equal("Popup:CLOSE", reader.Text("PopUpManager/GenericPopupWindow(Clone)/Window/Panel/Buttons/Button0/Text"));
        // The way out is already under way when the call returns, so the target is read from
        // TransitionState without running a frame.
        Assert.Equal(UIState.State.EnteringGame, UIStateManager.Instance.TransitionState?.StateType);
    }

    [Fact]
    public void Back_from_pause_the_match_is_reloaded_without_a_popup_and_going_into_pause_does_nothing()
    {
        UseMatch(SampleMatch());
        ShowScreen();
        var server = new CardClient.Tests.Shell.App.FakeShellServer();
        ShellLinks.Server = server;

        // The engine's pause, as the window raises it when it loses the focus and gets it back.
        Host.Runtime.SetPaused(true);
        // Nothing may be requested on going into pause, so the single request counted below can
        // only come from the return.
        Assert.Empty(server.GameInstances);
        Host.Runtime.SetPaused(false);

        Assert.True(Logs.Has(LogLevel.Warning, "Application returning from Pause. Reloading Game Data."));
        Assert.Single(server.GameInstances);
        Assert.False(PopUpManager.HasActivePopup());
    }

    [Fact]
    public void The_end_of_the_match_without_an_end_screen_returns_to_the_main_screen()
    {
        UseMatch(SampleMatch());
        ShowScreen(panels: false);

        // Begin puts the blocker over the interface and End takes it away again; with no end
        // screen to show, End logs the error and leaves for the main screen.
        Screen.OnEndMatchBegin();
        Screen.OnEndMatchEnd();

        Assert.False(Screen.uiBlocker!.ActiveSelf);
        Assert.True(Logs.Has(LogLevel.Error, "EndOfMatch screen reference is missing"));
        Assert.Equal(UIState.State.Main, UIStateManager.Instance.NextState?.StateType ?? UIStateManager.Instance.CurrentState?.StateType);
    }

    [Fact]
    public void A_match_that_is_over_keeps_its_final_board_up_a_moment_and_then_leaves_for_the_main_screen()
    {
        UseMatch(SampleMatch());
        ShowScreen(panels: false);
        // The profile has to name this match first, or the empty id checked at the end would prove
        // nothing.
        CardClient.Net.AccountManager.profileInfo = new CardClient.Net.ProfileInfo { currentGameInstance = State.gameInstanceId! };
        State.playerTurn = CCG.GAMEOVER_INDICATOR;
        State.winningPlayer = State.localPlayer;

        Screen.HandleGameUIEvent(new GameEventParams { playerIndex = (sbyte)State.GetRemotePlayerIndex(), gameEvent = GameEvent.Surrender });
        Host.RunFrames(3);
        Assert.Equal(GameUI.GameStateEnum.EndOfMatch, Screen.CurrentGameState);
        Assert.Equal(GameUI.GameUIState.EndOfMatch, Screen.CurrentUIState);
        // No next state yet: the final board is still being held.
        Assert.Null(UIStateManager.Instance.NextState);

        // Turns the hold from seconds into frames at 60 a second and adds 2 as a margin; a hold of
        // 2 seconds would give 122 frames.
        Host.RunFrames((int)(GameUI.EndOfMatchHold * 60) + 2);
        Assert.Equal(UIState.State.Main, UIStateManager.Instance.NextState?.StateType ?? UIStateManager.Instance.CurrentState?.StateType);
        Assert.Equal(string.Empty, CardClient.Net.AccountManager.profileInfo.currentGameInstance);
    }

    [Fact]
    public void A_refresh_of_the_field_rebuilds_the_board_once_on_the_next_frame()
    {
        UseMatch(SampleMatch());
        ShowScreen();
        var embarks = Heard.OfType<EmbarkEvent>().Count();
        // With no embarked pilots the doubled count below would be 0 as well, and the test would
        // pass without a rebuild.
        Assert.True(embarks > 0);

        UIManager.TriggerUIEvent(UIEvent.RefreshField, null);
        Host.RunFrames(3);

        // A rebuild announces every embarked pilot again, so the total doubles after one rebuild.
        // Its staying there for 10 more frames shows that the request is used up and does not
        // repeat.
        Assert.Equal(2 * embarks, Heard.OfType<EmbarkEvent>().Count());
        Host.RunFrames(10);
        Assert.Equal(2 * embarks, Heard.OfType<EmbarkEvent>().Count());
    }

    [Fact]
    public void A_piece_whose_card_left_the_board_stays_findable_while_it_animates_and_once_it_was_the_last_dead_one_the_board_is_rebuilt()
    {
        UseMatch(SampleMatch());
        ShowScreen();
        var field = Screen.GameField!;
        // Takes a card without a pilot on purpose: removing a piloted one would lower the number
        // of embark events per rebuild and spoil the count at the end.
        var slot = Array.FindIndex(State.board.regions[State.localPlayer].slots, s => s.primaryCard is { } c && !c.HasPilot());
        var card = State.board.regions[State.localPlayer].slots[slot].primaryCard!;
        // The piece is fetched now, since the field's slot no longer holds it once the board has
        // been rebuilt.
        var piece = field.LocalField.Slots[slot]!;
        ((ActiveEntityCardData)card.activeData!).currentHealth = 0;
        State.board.regions[State.localPlayer].slots[slot] = new CardStack();
        piece.IsAnimated = true;
        // The baseline for one build. If it were 2, the total would be 4 after the requested
        // rebuild and 6 after the one that follows the piece's retirement.
        var embarks = Heard.OfType<EmbarkEvent>().Count();

        Screen.UpdateTokenField();
        Host.RunFrames(5);
        // The animation keeps the piece among the disposed tokens, so events that still refer to
        // its card can find it; it is retired only after IsAnimated goes false.
        Assert.Contains(piece, Screen.DisposedTokens);
        Assert.Same(piece, Screen.FindAnyTokenView(card));
        Assert.False(piece.IsRetired);

        piece.IsAnimated = false;
        Host.RunFrames(3);
        Assert.True(piece.IsRetired);
        Assert.Empty(Screen.DisposedTokens);
        Assert.Null(Screen.FindAnyTokenView(card));
        Assert.Null(field.LocalField.Slots[slot]);
        // The rebuild asked for above, and one more once the dead piece has gone.
        Assert.Equal(3 * embarks, Heard.OfType<EmbarkEvent>().Count());
    }

    [Fact]
    public void A_hand_piece_whose_card_left_the_hand_goes_back_to_the_pool_with_the_next_rebuild()
    {
        UseMatch(SampleMatch());
        ShowScreen();
        var hand = State.GetLocalPlayer()!.hand.cards;
        var gone = hand[0];
        // Looked up before the card is removed, so that the test still holds the piece after the
        // hand has let go of it.
        var piece = Screen.PlayerHands!.LocalHand.FindToken(gone)!;
        hand.RemoveAt(0);

        Screen.UpdateTokenField();
        Host.RunFrames(3);

        Assert.DoesNotContain(piece, Screen.PlayerHands.LocalHand.Hand);
        Assert.True(piece.IsRetired);
    }
}
