/*
 * Plays matches against the local server up to the end-of-match screen and checks the outcome, the
 * rewards and what is drawn. Each test starts with ToFirstTurn; the ones about rewards or best
 * pieces go on with PlayToRoundFour. One side then gives up: the local player through the battle
 * screen, or the remote seat through a record posted to the server. The accessors look up Screen
 * and State on each use, so they work only while the battle screen and its match exist.
 */
using CardClient.Input;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Engine.Testing;
using CardClient.Engine.UI;
using CardClient.LocalServer;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Road;

/// <summary>The end of a match against the local server's stand-in: surrender, victory and defeat with their rewards, and the way back to the main screen.</summary>
public sealed class EndOfMatchRoadTests : BattleRoadTest
{
    private MulliganDialog Redraw => Screen!.playerMulliganUI!;

    private EndOfMatchScreen End => Screen!.endOfMatchScreen!;

    private Player Me => State.GetLocalPlayer()!;

    /// <summary>
    /// The order is trophies, credits, tokens, supplies, as in the tests' expected rewards. These
    /// are the counters' values at this moment, which trail State.rewards until the count is done.
    /// </summary>
    private int[] Counters => new[] { End.Trophies!, End.Credits!, End.Tokens!, End.Supplies! }.Select(c => c.m_Value).ToArray();

    /// <summary>
    /// Keeps the dealt hand, as continue is pressed with no card marked; playerTurn at zero or
    /// above shows that a seat has the turn.
    /// </summary>
    private void ToFirstTurn()
    {
        ToMainScreenSignedIn();
        PressBattle();
        RunUntil(() => Screen is { IsBoardBuilt: true } && Redraw.SelectionStarted, "the redraw's ring");
        Redraw.OnContinuePressed();
        RunUntil(() => Redraw.IsFinished && State.playerTurn >= 0, "the first turn");
        // The HUD, with the commander button, comes as the camera's fly-in ends.
        RunUntil(() => Screen!.hud is { ActiveSelf: true }, "the HUD after the fly-in");
    }

    /// <summary>Both players end their turns until the match is in its fourth round (rewards come only after the third).</summary>
    private void PlayToRoundFour()
    {
        while (State.currentRound <= 3)
        {
            RunUntil(() => State.IsLocalPlayersTurn() && Screen!.CanSubmitActions() && !Screen.IsGameBoardBusy(), "the local player's turn");
            // The round can move on during the wait above. If the local player ended a turn in
            // round 3 and the opponent's turn closes that round, the local turn comes back in
            // round 4, and ending it as well would play on past the start of that round.
            if (State.currentRound > 3)
                break;
            // Lets the next wait end even if the turn has already come back: a turn ended in round
            // 2 and seen again in round 3 is told apart by the round alone.
            var round = State.currentRound;
            Screen!.OnEndTurn();
            // Cards over the limit go when the discard's time runs out.
            RunUntil(() => !State.IsLocalPlayersTurn() || State.currentRound > round, "the end of the local turn");
        }
        RunUntil(() => !Screen!.IsGameBoardBusy(), "an idle board");
    }

    /// <summary>The stand-in's seat gives up, as its player would.</summary>
    private void OpponentSurrenders()
    {
        // The record goes to the server under the remote seat without passing through the client,
        // which has to learn of the surrender from the server.
        var seat = State.GetRemotePlayerIndex();
        var record = JsonMapper.WriteWithTypeNames(new GameEventParams { playerIndex = (sbyte)seat, gameEvent = GameEvent.Surrender });
        var answer = Server.Matches.Post(Server.State.FindMatch(GameId)!, Hosted.Play, seat, record);
        Assert.True(answer.IsSuccess, answer.Body);
    }

    private void ClickPopupButton(string text)
    {
        var popup = Reader.Get(PopupPath);
        var label = popup.GetComponentsInChildren<Label>().First(l => l.Text == text);
        label.Node.GetComponentInParent<Button>()!.Press();
    }

    [Fact]
    public void Surrender_from_the_commander_menu_asks_once_more_then_ends_the_match_in_defeat_and_continue_leads_to_the_main_screen()
    {
        ToFirstTurn();
        var menu = Screen!.commanderMenu!;
        Reader.Click(menu.Node.Parent!.FindChild("CommanderMenuButton")!.Path);
        Host.RunFrames(2);
        Assert.True(Screen!.commanderMenu!.IsShown);
        Reader.Click(menu.Node.FindChild("BackgroundTop/Surrender")!.Path);
        Host.RunFrames(2);
        Assert.False(Screen.commanderMenu.IsShown);
        Assert.Equal(Loc.UITexts("GameUI:SurrenderTitle"), PopupTitle);
        Assert.Equal(Loc.UITexts("GameUI:SurrenderBodyText"), PopupBody);
        Assert.False(Me.surrender);

        ClickPopupButton(Loc.UITexts("Popup:YES"));
        RunUntil(() => End.Node.ActiveSelf, "the end-of-match screen");

        Assert.True(Me.surrender);
        Assert.False(End.IsWinner);
        Assert.True(End.DefeatImage!.ActiveSelf && !End.VictoryImage!.ActiveSelf);
        Assert.Equal(GameUI.GameStateEnum.EndOfMatch, Screen.CurrentGameState);
        Assert.False(Screen.CanSubmitActions());
        // A surrender in the first rounds earns nothing.
        End.SkipToEnd();
        // The skip has to come first: the counters also read 0 before they start to count, so
        // zeros mean "nothing earned" only after it.
        Host.RunFrames(2);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Counters);

        End.ContinueButton!.Press();
        RunUntil(() => States.CurrentState is MainUIState { IsLoaded: true }, "the main screen");
        Assert.Null(Screen);
        Assert.Equal(ProfileInfo.noGameActive, AccountManager.profileInfo!.currentGameInstance);
    }

    [Fact]
    public void An_opponent_who_gives_up_in_the_fourth_round_leaves_a_victory_whose_counters_count_to_the_winners_rewards()
    {
        ToFirstTurn();
        PlayToRoundFour();

        OpponentSurrenders();
        RunUntil(() => End.Node.ActiveSelf, "the end-of-match screen");

        Assert.True(End.IsWinner);
        Assert.True(End.VictoryImage!.ActiveSelf);
        Assert.Equal("UI_VictoryCharacterVEXAR", End.CommanderImage);
        var rewards = State.rewards![State.localPlayer];
        Assert.Equal((10, 100, 1, 0), (rewards.trophies, rewards.credits, rewards.tokens, rewards.supply));
        // The rewards are already in State here while the counters still stand at 0, so the 10,
        // 100, 1, 0 checked later come from the screen's own counting.
        Host.RunFrames(10);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Counters);
        RunUntil(() => End.CurrentState == EndOfMatchScreen.State.End, "the screen's clips to end");
        Host.RunFrames(90);
        Assert.Equal(new[] { 10, 100, 1, 0 }, Counters);
        Assert.NotNull(End.CommanderAvatar!.Texture);

        End.ContinueButton!.Press();
        RunUntil(() => States.CurrentState is MainUIState { IsLoaded: true }, "the main screen");
    }

    private static bool IsUnder(Node node, Node root)
    {
        // The walk starts at the node itself, so a node counts as under itself; running out of
        // parents gives false.
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, root))
                return true;
        }
        return false;
    }

    [Fact]
    public void The_end_screen_draws_its_backdrop_and_best_pieces_with_its_own_camera_after_the_board_wherever_the_death_left_the_board_camera()
    {
        ToFirstTurn();
        PlayToRoundFour();
        var rig = Camera.MainOf(Host.World)!.Node.Parent!;
        var idle = rig.Transform.Position;
        // A pilot and a Colossar with XP, so that the screen has its best pieces to show.
        using (Match.Enter())
        {
            // The XP goes into the client's copy only. First throws if neither the hand nor the
            // discard holds a card of the type, so the test depends on what the seeded match has
            // dealt by now.
            foreach (var type in new[] { CardType.Pilot, CardType.Colossar })
                Me.hand.cards.Concat(Me.discard.cards).First(c => c.GetTemplate()?.type == type).xp = 40;
        }

        Screen!.QueueSurrender();
        RunUntil(() => End.Node.ActiveSelf, "the end-of-match screen");
        // Guards the test's premise: with the rig still at its idle place, the checks below would
        // say nothing about a board camera that was moved.
        Assert.NotEqual(idle, rig.Transform.Position);
        var pieces = new[] { End.PilotToken!, End.ColossarToken! };
        var scene = new SceneReader(Host);
        var draws = scene.DrawFrame();

        var cameras = scene.Recording.Cameras;
        Assert.True(cameras.Count >= 2);
        // The last camera recorded draws over the earlier ones, so it has to be the end screen's
        // own, and its solid-colour clear covers what the board's camera drew.
        var stage = cameras[^1];
        Assert.False(stage.Camera.IsMainCamera);
        Assert.True(IsUnder(stage.Camera.Node, End.Node));
        Assert.Equal(CameraClearFlags.SolidColor, stage.ClearFlags);
        Assert.Contains(cameras.Take(cameras.Count - 1), c => c.Camera.IsMainCamera);
        var staged = draws.Where(d => ReferenceEquals(d.Camera, stage.Camera)).ToList();
        Assert.All(staged, d => Assert.True(IsUnder(d.Node, End.Node), d.Node.Path + " is not the end screen's"));
        Assert.Contains(staged, d => d.Node.Name == "Backdrop");
        foreach (var piece in pieces)
        {
            var own = staged.Where(d => IsUnder(d.Node, piece.Node)).ToList();
            Assert.NotEmpty(own);
            // Viewport X and Y run from 0 to 1 across the view and Z is the distance in front of
            // the camera: (0.5, 0.5, 4) is in the middle, an X of 1.2 is past the right edge, a
            // negative Z is behind.
            var at = stage.Camera.WorldToViewportPoint(piece.Transform.Position);
            Assert.True(at.Z > 0f && at.X is > 0f and < 1f && at.Y is > 0f and < 1f, $"{piece.Node.Path} is out of view at {at}");
        }
    }

    [Fact]
    public void Giving_up_in_the_fourth_round_is_a_defeat_with_the_losers_rewards_counted_at_a_tap()
    {
        ToFirstTurn();
        PlayToRoundFour();

        Screen!.QueueSurrender();
        RunUntil(() => End.Node.ActiveSelf, "the end-of-match screen");
        Assert.False(End.IsWinner);
        Assert.Equal("UI_DefeatCharacterVEXAR", End.CommanderImage);
        // The tap alone has to bring the screen to End and fill the counters within three frames,
        // where the victory test waits for the clips and then 90 frames more.
        End.OnPointerClick(new PointerInfo());
        Host.RunFrames(3);

        Assert.Equal(EndOfMatchScreen.State.End, End.CurrentState);
        var rewards = State.rewards![State.localPlayer];
        Assert.Equal(new[] { rewards.trophies, rewards.credits, rewards.tokens, rewards.supply }, Counters);
        Assert.Equal(25, rewards.credits);
    }
}
