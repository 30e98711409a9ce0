/*
 * Plays the first match on its battle screen with a simulated mouse and checks both what the
 * screen shows and what the match state becomes. ShowFirstMatch deals the opening itself and
 * presses Play with no script running, which suits tests of a single move or tap. EnterFirstMatch
 * starts the shell, the tutorial manager and the script, and leaves the start screen waiting.
 * AutoPlay builds on the latter: it hands the assertion helpers to the auto player as callbacks
 * and returns a Played record to compare. In both set-ups the match must be in use before the
 * screen is shown.
 */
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
    /// <summary>
    /// Each read makes a new auto player, so nothing stored in one instance reaches the next read.
    /// The screen and the state are passed as functions and looked up when needed, which lets the
    /// player be made before either has its final value.
    /// </summary>
    private FirstMatchAutoPlayer AutoPlayer => new(Host, () => Fue, () => State);

    private PointerPlayer Player => AutoPlayer.Player;

    /// <summary>
    /// The cast needs a screen shown from the FUE_GameUI template; with another kind of screen it
    /// throws.
    /// </summary>
    private FUE_GameUI Fue => (FUE_GameUI)Screen;

    /// <summary>
    /// No script is started here, so no move is lit until a test calls Fue.Light itself.
    /// </summary>
    private void ShowFirstMatch()
    {
        var assets = Host.Runtime.Resources.Assets;
        TutorialManager.ReadFUEData(assets.LoadText("FirstMatch/FUE_GameState"), assets.LoadText("FirstMatch/FUE_Ruleset"), out var game, out var rules);
        UseMatch(game!, ruleset: rules);
        // The fixed seed gives the same deal in each run, which lets a test look for card 1 in the
        // local hand by its id.
        FirstMatchBoard.Prepare(game!, rules, new RandomNumberGenerator(FirstMatchBoard.Seed));
        ShowScreen(templateName: "FUE_GameUI");
        Assert.IsType<FUE_GameUI>(Screen);
        // The tests act for player 0, so a match that opens on the opponent's turn has to fail
        // here and not later as a refused move.
        Assert.True(State.IsLocalPlayersTurn());
        PressPlay();
    }

    private Node StartScreen => Screen.Node.FindChild("Canvas/PlaySimulationScreen")!;

    private void PressPlay() => AutoPlayer.PressPlay();

    /// <summary>The arrow starts on the lit card (a hand card, the support card or a tile) and ends on its target, wherever they stand now.</summary>
    private void AssertArrowLeadsTo(MatchAction action, string step)
    {
        Assert.True(Fue.IsArrowShown, $"{step}: the arrow shows for the lit {action.Kind} of card {action.CardId}");
        // Of the curve's control points, index 0 is the arrow's start and index 3 its end.
        var curve = Fue.TutorialArrow!.ControlPoints;
        var piece = Screen.FindAnyTokenView(action.CardId, 0)!;
        var hand = Screen.PlayerHands!.LocalHand;
        // The start depends on where the card stands now. The support card is recognised by
        // reference first, then the hand is searched; any other piece is taken to be on the board,
        // where its tile is measured instead of the piece itself. Each case has its own offset.
        var start = ReferenceEquals(piece, hand.Support) ? piece.Node.Transform.Position + FUE_Script.supportCardOffset
            : hand.Hand.Contains(piece) ? piece.Node.Transform.Position + FUE_Script.handCardOffset
            : piece.GetTileView()!.Node.Transform.Position + FUE_Script.tileOffset;
        Assert.True(Vector3.Distance(start, curve[0]) < 0.01f, $"{step}: the arrow starts at {curve[0]}, on the card at {start}");

        // An attack with target id 0 means the enemy commander, so it is resolved here. Other
        // actions, including a deploy with target id 0, get their place from PlaceOf.
        var target = action.Kind == MatchActionKind.Attack && action.TargetId == 0 ? AutoPlayer.EnemyCommander : Player.PlaceOf(action, State);
        Assert.NotNull(target);
        if (ReferenceEquals(target, Screen.PlayerFieldObject))
        {
            // A drop on the field: the arrow ends above a spot of the field where the card can be let go.
            var spot = Player.Pointer.Over(curve[3] - FUE_Script.perimeterOffset);
            // The arrow ends perimeterOffset above the field, so that lift is taken off before the
            // hit test. Any spot that hits the field will do, hence no distance to the field's
            // centre is compared.
            Assert.True(ReferenceEquals(Player.Pointer.HitAt(spot), target), $"{step}: the arrow ends at {curve[3]}, over the own field");
            return;
        }
        // Hard points are marked with the perimeter lift and other targets with the tile lift; the
        // wrong one would put the expected end off by the difference between the two.
        var lift = Screen.HardPointObjects.Contains(target) ? FUE_Script.perimeterOffset : FUE_Script.tileOffset;
        Assert.True(Vector3.Distance(target!.Transform.Position + lift, curve[3]) < 0.01f,
            $"{step}: the arrow ends at {curve[3]}, on {target.Name} at {target.Transform.Position + lift}");
    }

    /// <summary>While the lit card is carried, only the places of the lit move are lit: no other field, hard point or piece.</summary>
    private void AssertOnlyTheLitMoveGlows(MatchAction action, string step)
    {
        // Places to deploy or move to and places to attack or activate come in two lists. They are
        // joined so that one lookup serves whatever kind of move is carried.
        var lit = Screen.DeployMoveTargets.Concat(Screen.AttackActivationTargets).Select(t => t.target).ToHashSet();
        var target = action.Kind == MatchActionKind.Attack && action.TargetId == 0 ? AutoPlayer.EnemyCommander : Player.PlaceOf(action, State);
        // Without this check the comparisons below would also pass when nothing is offered and
        // nothing is lit.
        Assert.Contains(target, lit);
        var places = new[] { Screen.PlayerFieldObject, Screen.OpponentFieldObject }.Concat(Screen.HardPointObjects);
        // The comparison works both ways: a place that is lit but not offered fails, and so does
        // one that is offered but dark. OfType also skips a field that is null.
        foreach (var place in places.OfType<Node>())
            Assert.True(Screen.IsDeployableGameBoardRegion(place) == lit.Contains(place), $"{step}: {place.Name} lit {Screen.IsDeployableGameBoardRegion(place)}, offered {lit.Contains(place)}");
        var field = Screen.GameField!;
        // Slots can be empty, and OfType leaves the nulls out. The commanders are not among the
        // slots, so they are appended to be checked as possible targets too.
        foreach (var piece in field.PlayerFields.SelectMany(f => f.Slots.Append(f.Commander)).Concat(field.Vanmark.Slots).OfType<TokenView>())
        {
            var tile = piece.GetTileView()?.Node;
            Assert.True(piece.TileTargetHighlight == lit.Contains(tile), $"{step}: card {piece.GetCard()?.instanceId} lit as a target {piece.TileTargetHighlight}");
        }
    }

    /// <summary>
    /// Steps and Lines are joined in the script's own order. OpponentCardsShown is sorted by id,
    /// because the set it comes from promises no order: 7, 1, 5, 2 becomes "1,2,5,7". Flags is the
    /// whole stored integer, not a single flag.
    /// </summary>
    private sealed record Played(string Steps, string Lines, int Flags, int Winner, int MovesLed, string OpponentCardsShown);

    /// <summary>
    /// The opponent's hand shows only backs while its cards are in its hand, and every opponent piece on the
    /// board shows its card; the ids of the opponent's hand cards seen on the board so far are gathered.
    /// </summary>
    private void AssertOpponentCardsHiddenUntilPlayed(HashSet<int> shownOnBoard, string step)
    {
        // The match state decides which cards must be hidden. A piece that the view still holds in
        // the hand is not checked once its card has left the hand in the state.
        var inHand = State.players[1].hand.cards.Select(c => c.instanceId).ToHashSet();
        foreach (var piece in Screen.PlayerHands!.RemoteHand.Hand.Where(p => inHand.Contains(p.GetCard()!.instanceId)))
        {
            var face = piece.GetCardView()!;
            // All three signs are needed: the back is active, there is no tile view, and the name
            // is empty. A card that shows its back but already carries its name fails.
            Assert.True(face.cardBack is { ActiveInHierarchy: true } && piece.GetTileView() is null && piece.GetCardName().Length == 0,
                $"{step}: the opponent's hand card {piece.GetCard()!.instanceId} shows its back");
        }
        var field = Screen.GameField!;
        // The Vanmark slots are searched along with the opponent's own, so the owner filter keeps
        // the player's pieces there out of the gathered ids.
        foreach (var piece in field.RemoteField.Slots.Concat(field.Vanmark.Slots).OfType<TokenView>().Where(p => p.GetCard()?.OwnerIndex == 1))
        {
            var card = piece.GetCard()!;
            Assert.True(card.templateId != 0 && piece.GetTileView()?.Node.ActiveInHierarchy == true, $"{step}: the opponent's card {card.instanceId} on the board shows its face");
            shownOnBoard.Add(card.instanceId);
        }
    }

    /// <summary>Plays the whole first match by mouse, making each lit move and pressing End Turn when it shows, then Continue on the end screen.</summary>
    /// <summary>The first match's screen with its script running, as the shell enters it; its start screen not yet answered.</summary>
    private (FUE_Script Script, TutorialManager Manager) EnterFirstMatch()
    {
        // The shell and the manager are put in the persistent scene and given one step before the
        // match is read and the tutorial begun. Unlike ShowFirstMatch, this path does not deal the
        // opening itself.
        new Node("GameShell", Host.World.PersistentScene).AddComponent<GameShell>();
        var manager = new Node("TutorialManager", Host.World.PersistentScene).AddComponent<TutorialManager>();
        Host.Step();
        var assets = Host.Runtime.Resources.Assets;
        TutorialManager.ReadFUEData(assets.LoadText("FirstMatch/FUE_GameState"), assets.LoadText("FirstMatch/FUE_Ruleset"), out var game, out var rules);
        UseMatch(game!, ruleset: rules);
        var script = new FUE_Script();
        // The tutorial begins before the screen is shown, so the script is already active when the
        // screen appears.
        manager.BeginTutorial(script);
        ShowScreen(templateName: "FUE_GameUI");
        // The match follows the start-up screen, which has gone by then.
        Host.World.FindByPath("UIManager/StartupUI")?.SetActive(false);
        return (script, manager);
    }

    /// <summary>
    /// Runs one complete match and gathers its outcome. The opponent's hidden cards are checked in
    /// each frame callback, the lit places while a card is carried, and the End Turn effect just
    /// before the button is pressed.
    /// </summary>
    private Played AutoPlay()
    {
        var (script, manager) = EnterFirstMatch();
        PressPlay();
        var opponentShown = new HashSet<int>();

        var led = AutoPlayer.PlayToTheEnd(script,
            eachFrame: shown =>
            {
                // Frames pass before the script has a step, so LastOrDefault is used for the
                // label; Last would throw on the empty list.
                AssertOpponentCardsHiddenUntilPlayed(opponentShown, script.Steps.LastOrDefault() ?? "before the first step");
                // There are three cases. A shown move must have its arrow, and with nothing lit
                // there must be no arrow. When moves are lit but none is passed in, the arrow is
                // not judged.
                if (shown is { } move)
                {
                    AssertArrowLeadsTo(move, script.Steps.Last());
                    Assert.False(Screen.PlayerHands!.RemoteHand.Support?.Node.ActiveInHierarchy ?? false, $"{script.Steps.Last()}: the opponent's support card is not shown");
                }
                else if (Fue.LitMoves.Count == 0)
                    Assert.False(Fue.IsArrowShown, $"{script.Steps.LastOrDefault()}: no arrow while nothing is lit");
            },
            whileCarried: action => AssertOnlyTheLitMoveGlows(action, script.Steps.Last()),
            beforeEndTurn: () => Assert.Contains(Screen.playerEndTurnButton!.Parent!.Children, n => n.Name.StartsWith("FUE_EndTurnHighlightFX", StringComparison.Ordinal) && n.ActiveSelf));
        // The wait is limited to 600 frames, ten seconds at sixty frames a second. The stored
        // flags are read only after it, since this test expects the end of the tutorial to set
        // them.
        Assert.True(Host.RunUntil(() => !manager.HasActiveTutorial(), 60 * 10), "Continue ends the tutorial");
        return new Played(string.Join(",", script.Steps), string.Join(",", script.VoiceLines),
            Host.Runtime.Store.GetInt(TutorialManager.STORED_TUTORIAL_KEY), State.winningPlayer, led, string.Join(",", opponentShown.Order()));
    }

    /// <summary>
    /// The run number changes nothing in the play and only labels the failure message. Five equal
    /// runs must give the same steps, moves and cards, which exposes a result that varies between
    /// runs.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_auto_player_plays_the_whole_first_match_by_mouse_alike_each_run_and_its_end_sets_the_flag(int run)
    {
        var played = AutoPlay();

        Assert.True(FirstMatchAutoPlayer.Chain == played.Steps, $"run {run}: {played.Steps}");
        // Every move of the player's turns, each shown by the arrow and carried with only its places lit.
        Assert.Equal(14, played.MovesLed);
        // The opponent's hand cards it played (1, 2, 5, 7) and its support cards each showed on the board.
        Assert.Equal("1,2,5,7,101,102,103,104", played.OpponentCardsShown);
        Assert.Equal(0, played.Winner);
        // Only the lowest bit is tested, so stored values of 1 and 3 would both pass.
        Assert.Equal(1, played.Flags & 1);
        Assert.False(GameShell.IsTutorial());
        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        // Both sides are sorted, so this compares which voice lines played and how often, but not
        // their order. The steps above are compared in order.
        Assert.Equal(FirstMatchAutoPlayer.VoiceLines.Order(), played.Lines.Split(',').Order());
        // These checks go by the wording of the log messages. If that wording changes, the strings
        // here must change with it, or the check passes without testing anything.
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
        // These 360 frames are six seconds, time enough for a card view or a first step that
        // ignored the start screen to show up in the checks below.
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
        // Play returns true here and also for the accepted drop below, so its result does not tell
        // the two apart. The board does.
        Assert.Null(State.board.FindCard(1, 0));

        // The second drop repeats the first exactly. The lit move for card 1 in Player0's region
        // is the one difference, so it must be what lets the card through.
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
        // With no script running, the test has to enable the button itself.
        Screen.EnableEndTurnButton(true);
        Assert.True(Screen.playerEndTurnHighlight!.ActiveSelf);
        var commander = Screen.GameField!.LocalField.Commander!;
        // The commander is moved to where it already stands, over one second. Nothing shifts, but
        // the animation keeps the board busy for that time.
        ProceduralAnimator.Instance.Translate(commander.Node, commander.Transform.Position, 1f, null, null);

        Assert.True(Player.PressEndTurn());
        // Twenty frames are a third of a second, well inside the one-second animation, so the turn
        // must still be player 0's.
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
    public void The_shipped_screen_carries_the_first_match_s_event_handler_in_place_of_the_normal_one()
    {
        ShowFirstMatch();

        // The lookup by the base type also finds derived handlers, so a single result shows that
        // the normal one is not there as well. IsType then demands the exact class.
        var handler = Assert.Single(Screen.Node.GetComponents<CardClient.Match.GameEventLogHandler>());
        Assert.IsType<FUE_GameEventLogHandler>(handler);
    }

    [Fact]
    public void A_reload_is_refused_and_a_pause_changes_nothing()
    {
        ShowFirstMatch();
        // The turn and the hand count are copied as plain values, so later changes to the state
        // cannot alter what is compared.
        var turn = (State.playerTurn, State.players[0].hand.cards.Count);

        Assert.False(Screen.ReloadGameData());
        Screen.OnAppPause(true);
        Screen.OnAppPause(false);
        // Half a second of frames gives a delayed reaction to the pause or resume time to show.
        Host.RunFrames(30);

        Assert.Equal(turn, (State.playerTurn, State.players[0].hand.cards.Count));
        Assert.Empty(Facade!.Posted);
    }
}
