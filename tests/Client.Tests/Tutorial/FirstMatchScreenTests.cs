using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Shell;
using CardClient.Rules;
using CardClient.Tests.Battle.Input;
using CardClient.Tests.Battle.Screen;
using CardClient.Tutorial;

namespace CardClient.Tests.Tutorial;

/// <summary>The first match's battle screen with the shipped first match, its opening dealt, played by mouse.</summary>
public sealed class FirstMatchScreenTests : BattleScreenTest
{
    private PointerPlayer Player => new(Host, () => Screen);

    private FUE_GameUI Fue => (FUE_GameUI)Screen;

    private void ShowFirstMatch()
    {
        var assets = Host.Runtime.Resources.Assets;
        TutorialManager.ReadFUEData(assets.LoadText("FirstMatch/FUE_GameState"), assets.LoadText("FirstMatch/FUE_Ruleset"), out var game, out var rules);
        UseMatch(game!, ruleset: rules);
        FirstMatchBoard.Prepare(game!, rules, new RandomNumberGenerator(FirstMatchBoard.Seed));
        ShowScreen(templateName: "FUE_GameUI");
        Assert.IsType<FUE_GameUI>(Screen);
        Assert.True(State.IsLocalPlayersTurn());
        PressPlay();
    }

    private Node StartScreen => Screen.Node.FindChild("Canvas/PlaySimulationScreen")!;

    /// <summary>The start screen's play control, pressed by the pointer once it shows.</summary>
    private void PressPlay()
    {
        var play = StartScreen.FindChild("PlayButton")!;
        Assert.True(Host.RunUntil(() => play.ActiveInHierarchy, 600), "the start screen offers Play");
        new Engine.Testing.UIReader(Host).Click(play.Path);
        Assert.False(StartScreen.ActiveSelf);
        // Play sweeps the camera in; the board is pointed at once it rests again.
        if (GameCamera.AnimController is { } camera)
            Assert.True(Host.RunUntil(() => camera.GetCurrentStateInfo(0).Name == "Idle" && !camera.IsInTransition(0), 600), "the camera's intro ends");
    }

    /// <summary>The lit move as an action the mouse can carry out: a card of the hand is deployed, a card of the board moves or attacks.</summary>
    private MatchAction? ActionOf(LitMove lit)
    {
        var inHand = State.players[0].FindCard(lit.SourceId) is not null;
        if (lit.TargetId is { } target)
            return MatchAction.Attack(0, lit.SourceId, lit.TargetOwner ?? 1, target);
        if (inHand && lit.Area == TargetableArea.UnitStack)
            return MatchAction.Deploy(0, lit.SourceId, lit.Region == RegionEnum.Player1 ? 1 : 0, State.board.GetRegion(lit.Region!.Value)!.slots[lit.Slot!.Value].primaryCard!.instanceId, TargetableArea.UnitStack, lit.Region.Value, lit.Slot.Value, 0);
        if (inHand)
            return MatchAction.Deploy(0, lit.SourceId, 0, 0, lit.Region == RegionEnum.Player1 ? TargetableArea.EnemyPerimeter : TargetableArea.FriendlyPerimeter, lit.Region ?? RegionEnum.Player0, -1, 1);
        if (lit.Region == RegionEnum.Control)
            return MatchAction.Move(0, lit.SourceId, RegionEnum.Control, lit.Slot ?? -1, 0);
        return null;
    }

    /// <summary>The action by mouse; an attack on the opponent's commander (card 0) is dragged onto the commander's tile.</summary>
    private bool Play(MatchAction action, Action? beforeRelease = null)
    {
        if (action.Kind != MatchActionKind.Attack || action.TargetId != 0)
            return Player.Play(action, State, beforeRelease);
        if (Player.NodeOf(action.CardId, 0) is not { } tile || EnemyCommander is not { } commander)
            return false;
        Player.Pointer.Press(Player.Pointer.Over(tile));
        Player.Pointer.MoveTo(Player.Pointer.Over(commander));
        beforeRelease?.Invoke();
        Player.Pointer.Release();
        return true;
    }

    private Node? EnemyCommander => Screen.GameField!.RemoteField.Commander?.GetTileView()?.Node;

    /// <summary>The arrow starts on the lit card (a hand card, the support card or a tile) and ends on its target, wherever they stand now.</summary>
    private void AssertArrowLeadsTo(MatchAction action, string step)
    {
        Assert.True(Fue.IsArrowShown, $"{step}: the arrow shows for the lit {action.Kind} of card {action.CardId}");
        var curve = Fue.TutorialArrow!.ControlPoints;
        var piece = Screen.FindAnyTokenView(action.CardId, 0)!;
        var hand = Screen.PlayerHands!.LocalHand;
        var start = ReferenceEquals(piece, hand.Support) ? piece.Node.Transform.Position + FUE_Script.supportCardOffset
            : hand.Hand.Contains(piece) ? piece.Node.Transform.Position + FUE_Script.handCardOffset
            : piece.GetTileView()!.Node.Transform.Position + FUE_Script.tileOffset;
        Assert.True(Vector3.Distance(start, curve[0]) < 0.01f, $"{step}: the arrow starts at {curve[0]}, on the card at {start}");

        var target = action.Kind == MatchActionKind.Attack && action.TargetId == 0 ? EnemyCommander : Player.PlaceOf(action, State);
        Assert.NotNull(target);
        if (ReferenceEquals(target, Screen.PlayerFieldObject))
        {
            // A drop on the field: the arrow ends above a spot of the field where the card can be let go.
            var spot = Player.Pointer.Over(curve[3] - FUE_Script.perimeterOffset);
            Assert.True(ReferenceEquals(Player.Pointer.HitAt(spot), target), $"{step}: the arrow ends at {curve[3]}, over the own field");
            return;
        }
        var lift = Screen.HardPointObjects.Contains(target) ? FUE_Script.perimeterOffset : FUE_Script.tileOffset;
        Assert.True(Vector3.Distance(target!.Transform.Position + lift, curve[3]) < 0.01f,
            $"{step}: the arrow ends at {curve[3]}, on {target.Name} at {target.Transform.Position + lift}");
    }

    /// <summary>While the lit card is carried, only the places of the lit move are lit: no other field, hard point or piece.</summary>
    private void AssertOnlyTheLitMoveGlows(MatchAction action, string step)
    {
        var lit = Screen.DeployMoveTargets.Concat(Screen.AttackActivationTargets).Select(t => t.target).ToHashSet();
        var target = action.Kind == MatchActionKind.Attack && action.TargetId == 0 ? EnemyCommander : Player.PlaceOf(action, State);
        Assert.Contains(target, lit);
        var places = new[] { Screen.PlayerFieldObject, Screen.OpponentFieldObject }.Concat(Screen.HardPointObjects);
        foreach (var place in places.OfType<Node>())
            Assert.True(Screen.IsDeployableGameBoardRegion(place) == lit.Contains(place), $"{step}: {place.Name} lit {Screen.IsDeployableGameBoardRegion(place)}, offered {lit.Contains(place)}");
        var field = Screen.GameField!;
        foreach (var piece in field.PlayerFields.SelectMany(f => f.Slots.Append(f.Commander)).Concat(field.Vanmark.Slots).OfType<TokenView>())
        {
            var tile = piece.GetTileView()?.Node;
            Assert.True(piece.TileTargetHighlight == lit.Contains(tile), $"{step}: card {piece.GetCard()?.instanceId} lit as a target {piece.TileTargetHighlight}");
        }
    }

    private sealed record Played(string Steps, string Lines, int Flags, int Winner, int MovesLed);

    /// <summary>Plays the whole first match by mouse, making each lit move and pressing End Turn when it shows, then Continue on the end screen.</summary>
    /// <summary>The first match's screen with its script running, as the shell enters it; its start screen not yet answered.</summary>
    private (FUE_Script Script, TutorialManager Manager) EnterFirstMatch()
    {
        new Node("GameShell", Host.World.PersistentScene).AddComponent<GameShell>();
        var manager = new Node("TutorialManager", Host.World.PersistentScene).AddComponent<TutorialManager>();
        Host.Step();
        var assets = Host.Runtime.Resources.Assets;
        TutorialManager.ReadFUEData(assets.LoadText("FirstMatch/FUE_GameState"), assets.LoadText("FirstMatch/FUE_Ruleset"), out var game, out var rules);
        UseMatch(game!, ruleset: rules);
        var script = new FUE_Script();
        manager.BeginTutorial(script);
        ShowScreen(templateName: "FUE_GameUI");
        // The match follows the start-up screen, which has gone by then.
        Host.World.FindByPath("UIManager/StartupUI")?.SetActive(false);
        return (script, manager);
    }

    private Played AutoPlay()
    {
        var (script, manager) = EnterFirstMatch();
        PressPlay();

        var frames = 0;
        var led = 0;
        while (!State.IsGameOver() && frames++ < 60 * 600)
        {
            if (Fue.LitMoves.Count > 0 && ActionOf(Fue.LitMoves[0]) is { } shown)
            {
                AssertArrowLeadsTo(shown, script.Steps.Last());
                Assert.False(Screen.PlayerHands!.RemoteHand.Support?.Node.ActiveInHierarchy ?? false, $"{script.Steps.Last()}: the opponent's support card is not shown");
            }
            else if (Fue.LitMoves.Count == 0)
                Assert.False(Fue.IsArrowShown, $"{script.Steps.LastOrDefault()}: no arrow while nothing is lit");
            if (Fue.LitMoves.Count > 0 && !Screen.IsGameBoardBusy() && ActionOf(Fue.LitMoves[0]) is { } action)
            {
                var step = script.Steps.Count;
                var lit = Fue.LitMoves[0];
                led++;
                Assert.True(Play(action, () => AssertOnlyTheLitMoveGlows(action, script.Steps.Last())), $"the lit move {lit} can be pointed at");
                Assert.True(Host.RunUntil(() => Fue.LitMoves.Count == 0 || script.Steps.Count != step, 600), $"the lit move {action.Kind} of card {action.CardId} is taken; steps {string.Join(",", script.Steps)}");
                continue;
            }
            if (script.Steps.LastOrDefault() == "PlayerEndTurn" && Screen.playerEndTurnButton!.ActiveSelf && !Screen.IsGameBoardBusy())
            {
                Assert.Contains(Screen.playerEndTurnButton.Parent!.Children, n => n.Name.StartsWith("FUE_EndTurnHighlightFX", StringComparison.Ordinal) && n.ActiveSelf);
                Player.PressEndTurn();
                continue;
            }
            Host.Step();
        }
        Assert.True(State.IsGameOver(), $"the match ends; the steps: {string.Join(", ", script.Steps)}");
        Assert.True(Host.RunUntil(() => Screen.endOfMatchScreen?.ContinueButton?.Node.ActiveInHierarchy == true, 60 * 30), "the end screen offers Continue");
        new Engine.Testing.UIReader(Host).Click(Screen.endOfMatchScreen!.ContinueButton!.Node.Path);
        Assert.True(Host.RunUntil(() => !manager.HasActiveTutorial(), 60 * 10), "Continue ends the tutorial");
        return new Played(string.Join(",", script.Steps), string.Join(",", script.VoiceLines),
            Host.Runtime.Store.GetInt(TutorialManager.STORED_TUTORIAL_KEY), State.winningPlayer, led);
    }

    /// <summary>Every run of the first match: the same steps, the same lines and the same end.</summary>
    private const string Chain = "PlayerTurn1Step1,PlayerEndTurn,AITurn1,PlayerTurn2Step1,PlayerTurn2Step4,PlayerEndTurn,AITurn2,"
        + "PlayerTurn3Step1,PlayerTurn3Step4,PlayerTurn3Step5,PlayerTurn3Step6,PlayerEndTurn,AITurn3,PlayerTurn4Step1,PlayerTurn4Step2,"
        + "PlayerTurn4Step3,PlayerEndTurn,AITurn4,PlayerTurn5Step1,PlayerTurn5Step2,PlayerTurn5Step4,PlayerTurn5Step5";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_auto_player_plays_the_whole_first_match_by_mouse_alike_each_run_and_its_end_sets_the_flag(int run)
    {
        var played = AutoPlay();

        Assert.True(Chain == played.Steps, $"run {run}: {played.Steps}");
        // Every move of the player's turns, each shown by the arrow and carried with only its places lit.
        Assert.Equal(14, played.MovesLed);
        Assert.Equal(0, played.Winner);
        Assert.Equal(1, played.Flags & 1);
        Assert.False(GameShell.IsTutorial());
        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        Assert.Equal(Enumerable.Range(4, 19).Select(n => $"QZLW_TUT_F1_{n:D3}").Order(), played.Lines.Split(',').Order());
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("the first match makes it", StringComparison.Ordinal)
            || l.Message.StartsWith("The first match waited", StringComparison.Ordinal));
        Assert.Empty(Facade!.Posted);
    }

    [Fact]
    public void The_start_screen_holds_the_match_until_Play_and_then_the_first_step_begins()
    {
        var (script, _) = EnterFirstMatch();
        Assert.True(Host.RunUntil(() => StartScreen.FindChild("PlayButton")!.ActiveInHierarchy, 600), "the start screen offers Play");

        Assert.False(StartScreen.FindChild("SplashScreen")!.ActiveSelf);
        Assert.Equal(UIServices.UIText(PlaySimulationScreen.StartText), StartScreen.FindChild("TalkBubbleArea/Text")!.GetComponent<Engine.UI.Label>()!.Text);
        // A touch on the board is the start screen's until Play: the own commander shows no card.
        Player.Pointer.Tap(Player.Pointer.Over(Screen.GameField!.LocalField.Commander!.GetTileView()!.Node));
        Host.RunFrames(60 * 6);
        Assert.NotEqual(GameUI.GameUIState.DetailedView, Screen.CurrentUIState);
        Assert.Empty(script.Steps);

        PressPlay();
        Assert.True(Host.RunUntil(() => script.Steps.Count > 0, 60), "Play begins the first step");
        Assert.Equal("PlayerTurn1Step1", script.Steps[0]);
    }

    [Fact]
    public void Only_the_lit_move_is_taken_and_it_applies_at_once_without_a_post()
    {
        ShowFirstMatch();
        var card = Screen.PlayerHands!.LocalHand.Hand.First(p => p.GetCard()!.instanceId == 1);

        // Nothing lit: the drop is refused and the card goes back to the hand.
        Assert.True(Player.Play(MatchAction.Deploy(0, 1, 0, 0, TargetableArea.FriendlyPerimeter, RegionEnum.Player0, -1, 1), State));
        Settle();
        Assert.Null(State.board.FindCard(1, 0));

        Fue.Light(new LitMove(1, Region: RegionEnum.Player0));
        Assert.True(Player.Play(MatchAction.Deploy(0, 1, 0, 0, TargetableArea.FriendlyPerimeter, RegionEnum.Player0, -1, 1), State));
        Settle();

        Assert.NotNull(State.board.FindCard(1, 0));
        Assert.Empty(Facade!.Posted);
        AssertBoardFollowsMatch();
    }

    [Fact]
    public void End_Turn_while_the_board_moves_waits_and_then_ends_the_turn_here_without_a_post()
    {
        ShowFirstMatch();
        Screen.EnableEndTurnButton(true);
        Assert.True(Screen.playerEndTurnHighlight!.ActiveSelf);
        var commander = Screen.GameField!.LocalField.Commander!;
        ProceduralAnimator.Instance.Translate(commander.Node, commander.Transform.Position, 1f, null, null);

        Assert.True(Player.PressEndTurn());
        Host.RunFrames(20);
        Assert.Equal(0, State.playerTurn);

        Assert.True(Host.RunUntil(() => State.playerTurn == 1, 300), "the turn ends once the board is idle");
        Assert.Empty(Facade!.Posted);
    }

    [Fact]
    public void A_tap_on_the_own_commander_shows_its_card_and_no_commander_menu()
    {
        ShowFirstMatch();
        var commander = Screen.GameField!.LocalField.Commander!;

        Player.Pointer.Tap(Player.Pointer.Over(commander.GetTileView()!.Node));
        Host.RunFrames(2);

        Assert.Equal(GameUI.GameUIState.DetailedView, Screen.CurrentUIState);
        Assert.Same(commander, Screen.detailedTokenView!.SelectedToken);
        Assert.False(Screen.commanderMenu?.IsShown ?? false);
    }

    [Fact]
    public void A_reload_is_refused_and_a_pause_changes_nothing()
    {
        ShowFirstMatch();
        var turn = (State.playerTurn, State.players[0].hand.cards.Count);

        Assert.False(Screen.ReloadGameData());
        Screen.OnAppPause(true);
        Screen.OnAppPause(false);
        Host.RunFrames(30);

        Assert.Equal(turn, (State.playerTurn, State.players[0].hand.cards.Count));
        Assert.Empty(Facade!.Posted);
    }
}
