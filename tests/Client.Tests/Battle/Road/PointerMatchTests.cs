using System.Numerics;
using CardClient.Battle;
using CardClient.LocalServer;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Battle.Input;

namespace CardClient.Tests.Battle.Road;

/// <summary>
/// Whole matches against the local server's stand-in, played by the mouse alone from the starting-hand
/// redraw to the end: the redraw's cards marked by clicks, and in every match a card zoomed and put back by
/// clicks, a play the rules refuse answered by its notice, and a card let go beside the board sending nothing.
/// </summary>
public sealed class PointerMatchTests : BattleRoadTest
{
    private const int MaxMoves = 800;

    /// <summary>The notices a refused play may show, as the player reads them.</summary>
    private static readonly string[] RefusalTexts = { "Wait for your turn.", "Not enough command points.", "That place is taken.", "That can't go there." };

    [Fact]
    public void A_match_against_the_stand_in_is_played_to_its_end_by_the_mouse_alone()
    {
        ToMainScreenSignedIn();
        PressBattle();
        var run = new Run(this, Server);
        run.PlayToTheEnd(extras: false);

        Assert.Equal("Ilsa", run.Nameplate);
        Assert.Contains(MatchActionKind.Deploy, run.Pointed.Keys);
        Assert.Contains(MatchActionKind.Attack, run.Pointed.Keys);
        Assert.Contains(MatchActionKind.EndTurnTraits, run.Pointed.Keys);
    }

    [Fact]
    public void Each_End_Turn_pressed_by_the_mouse_ends_the_turn_at_its_first_request()
    {
        ToMainScreenSignedIn();
        PressBattle();
        var run = new Run(this, Server);
        run.PlayToTheEnd(extras: false);

        Assert.True(run.Pointed.GetValueOrDefault(MatchActionKind.EndTurnTraits) >= 2, "the match lasted two turns of the player's");
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("End Turn failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_match_of_each_seed_is_played_by_the_mouse_alone_with_its_redraw_a_zoom_a_refused_play_and_a_card_let_go_beside_the_board(int seed)
    {
        var server = ToBattleOfSeed(seed);
        var run = new Run(this, server);
        run.PlayToTheEnd(extras: true);

        Assert.True(run.Zoomed, $"seed {seed}: no card was zoomed and put back");
        Assert.NotNull(run.Refusal);
        Assert.Contains(run.Refusal, RefusalTexts);
        Assert.True(run.LetGoBeside, $"seed {seed}: no card was let go beside the board");
        Assert.Contains(MatchActionKind.Deploy, run.Pointed.Keys);
    }

    /// <summary>
    /// Units die on the way: heavy machines under their death vignette, which hides their pieces while the
    /// sequences after them look at those pieces; pilots leaving their machines on pieces made hidden until
    /// they land; pilots riding in machines that die, with no piece of their own. None of it is an error.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_match_by_the_mouse_in_which_units_die_and_pilots_leave_their_machines_logs_no_error(int seed)
    {
        var server = ToBattleOfSeed(seed, afterDownloads: () => Logs.Clear());
        var landed = 0;
        void OnLanded(CardClient.Events.BaseEvent e) => landed++;
        CardClient.Events.EventManager.Instance.AddListener(CardClient.Events.BaseEvent.Type.Disembark, OnLanded);
        new Run(this, server).PlayToTheEnd(extras: false);

        Assert.True(Logs.Has(LogLevel.Info, "Death Animation Starting"), "a machine died under its vignette");
        Assert.True(landed > 0, "a pilot left its machine");
        var errors = MatchErrors();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Two units sent by the mouse, one right after the other, at one enemy unit that the first destroys:
    /// the board still shows the target when the second is let go, but the second is checked only once
    /// the first has come back from the server, and refused on the board. The server refuses nothing and
    /// the match is not loaded again.
    /// </summary>
    [Fact]
    public void A_second_attack_let_go_before_the_first_came_back_on_the_unit_it_destroys_is_refused_on_the_board()
    {
        var server = ToBattleOfSeed(4, afterDownloads: () => Logs.Clear());
        var run = new Run(this, server);
        (MatchAction First, MatchAction Second)? pair = null;
        run.PlayToTheEnd(extras: false, until: state =>
        {
            pair = AttacksWhereTheFirstDestroysTheTarget(state, run.Legal(state));
            return pair is not null;
        });
        Assert.True(pair is not null, "the match offered two attacks on a unit the first destroys");
        var (first, second) = pair.Value;
        var state = State;
        var events = run.EventCount(state);

        var player = new PointerPlayer(Host, () => Screen!);
        Assert.True(player.Play(first, state), $"{first} can be pointed at");
        Assert.True(player.Play(second, state), $"{second} can be pointed at");
        Assert.True(Screen!.CardsWaitingForResponse.ContainsKey(second.CardId), "the board took the second attack");
        // A match loaded again leaves the screen: that ends the wait too.
        Host.RunUntil(() => Screen is not { } shown || (shown.QueuedGameEvents.Count == 0 && shown.CardsWaitingForResponse.Count == 0 && !shown.IsGameBoardBusy()), 60 * 30);

        var errors = MatchErrors();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.False(PopUpManager.HasActivePopup(), "no reload of the match");
        // The second waited for the first to come back, not for its bound.
        Assert.False(Logs.Has(LogLevel.Warning, "for the plays before it to come back"));
        Assert.Equal(events + 1, run.EventCount(state));
        Assert.Null(Screen!.GameField!.FindToken(first.TargetId, (sbyte)first.TargetOwner));
        Assert.Equal("That can't go there.", Screen.GameNotifyTextObject!.Text);
    }

    /// <summary>Two attacks by different units on one enemy unit (not the commander) where the first, played on a copy of the match, leaves the second refused.</summary>
    private (MatchAction, MatchAction)? AttacksWhereTheFirstDestroysTheTarget(CCG state, List<MatchAction> legal)
    {
        var commander = state.GetRemotePlayer()?.commander?.primaryCard?.instanceId;
        var attacks = legal.Where(a => a.Kind == MatchActionKind.Attack && a.TargetId != commander).ToList();
        foreach (var first in attacks)
        {
            foreach (var second in attacks.Where(a => a.TargetId == first.TargetId && a.CardId != first.CardId))
            {
                var copy = Match.Game.Copy();
                if (copy.Attack(state.localPlayer, first.CardId, first.TargetOwner, first.TargetId, remote: true) != Game.SUCCEEDED)
                    continue;
                using (RulesContext.EnterGame(copy, copy.gameState!.GetCurrentRuleset(), null, null))
                {
                    if (!copy.gameState.CanAttack(state.localPlayer, second.CardId, second.TargetOwner, second.TargetId, false))
                        return (first, second);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The error lines of the client's log but the downloads': a content download beside the match can
    /// stall on a loaded machine and is retried, with its own lines.
    /// </summary>
    private List<string> MatchErrors() =>
        Logs.Lines.Where(l => l.Level <= LogLevel.Error && l.Group != LogGroup.WWW).Select(l => l.Message).ToList();

    /// <summary>A signed-in player at the menu of a server whose stand-in deals the seed's match, Battle pressed.</summary>
    private LocalGameServer ToBattleOfSeed(int seed, Action? afterDownloads = null)
    {
        var server = StartServer(new LocalServerOptions
        {
            StandInAfter = TimeSpan.Zero,
            StandInPause = TimeSpan.FromMilliseconds(20),
            MatchSeed = seed,
            MatchDropships = Dropships,
        });
        PointAddressesAt(server.BaseAddress);
        LocalServerPlayer.SignIn(server, "Ilsa");
        CardClient.Menu.MainMenuUI.IntroPlayed = true;
        ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        if (afterDownloads is not null)
        {
            // The menu's sounds and art arrive before the match, as on a player's screen.
            RunUntil(() => CardClient.Net.WWWManager.Instance.ActiveCount == 0 && CardClient.Net.WWWManager.Instance.QueuedCount == 0, "the downloads");
            afterDownloads();
        }
        PressBattle();
        return server;
    }

    /// <summary>One match by mouse: the redraw, then the player's moves until the match is over.</summary>
    private sealed class Run(PointerMatchTests test, LocalGameServer server)
    {
        private GameUI Screen => BattleRoadTest.Screen!;

        private PointerPlayer Player => new(test.Host, () => Screen);

        public Dictionary<MatchActionKind, int> Pointed { get; } = new();

        public bool Zoomed { get; private set; }

        public string? Refusal { get; private set; }

        public bool LetGoBeside { get; private set; }

        /// <summary>What the player's own nameplate read once the board stood.</summary>
        public string? Nameplate { get; private set; }

        public int EventCount(CCG state) => server.State.FindMatch(state.gameInstanceId!)!.Play!.EventCount;

        /// <summary>The player's moves until the match is over, or until <paramref name="until"/>, asked at each move of the player's, has done its own and answers true.</summary>
        public void PlayToTheEnd(bool extras, Func<CCG, bool>? until = null)
        {
            test.RunToBoard();
            Nameplate = Screen.PlayerName?.Text;
            var match = test.Match;
            var state = match.Game.gameState!;
            Redraw();
            var refused = new HashSet<MatchAction>();
            var turn = -1;
            var ends = 0;
            var trail = new List<string>();
            for (var moves = 0; !state.IsGameOver(); moves++)
            {
                Assert.True(moves < MaxMoves, "the match did not end: " + Diagnose(state) + " " + string.Join("; ", trail.Take(6)));
                var ready = test.Host.RunUntil(() => state.IsGameOver() || IsLocalPlayersMove(match), Patience);
                Assert.True(ready, "timed out waiting for the player's move: " + Diagnose(state));
                if (state.IsGameOver())
                    break;
                DismissNotice();
                if (until?.Invoke(state) == true)
                    return;
                if (extras && TryExtra(state))
                    continue;
                // A new turn of the player's: what was refused before may be taken now.
                if (EventCount(state) != turn && state.IsLocalPlayersTurn() && refused.Count > 0 && Pointed.GetValueOrDefault(MatchActionKind.EndTurnTraits) != ends)
                {
                    ends = Pointed.GetValueOrDefault(MatchActionKind.EndTurnTraits);
                    refused.Clear();
                }
                turn = EventCount(state);
                var action = Choose(state, refused);
                var events = EventCount(state);
                Assert.True(Player.Play(action, state), $"{action} can be pointed at");
                Pointed[action.Kind] = Pointed.GetValueOrDefault(action.Kind) + 1;
                trail.Add($"{action} mode {Screen.CurrentUIState} q {Screen.QueuedGameEvents.Count}");
                // A drop the screen did not take (a card put back) sends nothing: another action is chosen.
                test.Host.RunFrames(3);
                if (Screen.QueuedGameEvents.Count == 0 && Screen.CardsWaitingForResponse.Count == 0 && EventCount(state) == events
                    && action.Kind is not (MatchActionKind.EndTurn or MatchActionKind.EndTurnTraits))
                    refused.Add(action);
            }
            Assert.True(state.IsGameOver());
            Assert.Equal(0, test.Logs.Lines.Count(l => l.Message.Contains("DESYNC", StringComparison.Ordinal)));
        }

        private static readonly int Patience = 60 * 90;

        /// <summary>The redraw: the first card clicked twice (marked, unmarked), the second clicked once, then the Continue button.</summary>
        private void Redraw()
        {
            var dialog = Screen.playerMulliganUI!;
            Assert.True(test.Host.RunUntil(() => dialog.SelectionStarted && !Screen.IsGameBoardBusy(), Patience), "the redraw's cards are in place");
            Assert.Equal(GameUI.GameUIState.ChoosingMulligan, Screen.CurrentUIState);
            var cards = Screen.PlayerHands!.LocalHand.Hand.ToList();
            var pointer = Player.Pointer;
            pointer.Tap(pointer.Over(cards[0].Node));
            Assert.Equal(new[] { cards[0] }, dialog.MarkedCards);
            pointer.Tap(pointer.Over(cards[0].Node));
            Assert.Empty(dialog.MarkedCards);
            pointer.Tap(pointer.Over(cards[1].Node));
            Assert.Equal(new[] { cards[1] }, dialog.MarkedCards);
            // The marks show: the swapped card glows in its colour, the kept ones in theirs, and stay so.
            test.Host.RunFrames(30);
            Assert.Equal(dialog.DiscardGlowColor, cards[1].CardGlowColor);
            Assert.All(cards.Where(c => c != cards[1]), c => Assert.Equal(dialog.KeepGlowColor, c.CardGlowColor));
            var swapped = cards[1].GetCard()!.instanceId;
            pointer.Tap(dialog.ContinueButton!.GetComponent<CardClient.Engine.UI.RectTransform>()!.ScreenRect.Center);
            Assert.Equal(new[] { swapped }, dialog.CardIdsToSwap);
            Assert.True(test.Host.RunUntil(() => dialog.IsFinished, Patience), "the redraw closes");
            Assert.DoesNotContain(test.State.GetLocalPlayer()!.hand.cards, c => c.instanceId == swapped);
        }

        /// <summary>One of the match's checks not yet done, when the board offers it now; true when one was done.</summary>
        private bool TryExtra(CCG state)
        {
            if (!Zoomed && ZoomAndPutBack())
                return Zoomed = true;
            if (Refusal is null && RefusePlay(state) is { } notice)
            {
                Refusal = notice;
                return true;
            }
            if (!LetGoBeside && LetGoBesideTheBoard(state))
                return LetGoBeside = true;
            return false;
        }

        /// <summary>A click on an enemy unit (or the enemy commander) zooms it; a click beside the card puts it back.</summary>
        private bool ZoomAndPutBack()
        {
            var field = Screen.GameField!;
            var enemy = field.RemoteField.Slots.FirstOrDefault(p => p is not null) ?? field.RemoteField.Commander;
            if (enemy?.GetTileView() is not { } tile)
                return false;
            var view = Screen.detailedTokenView!;
            var at = Player.Pointer.Over(tile.Node);
            var mode = Screen.CurrentUIState;
            Player.Pointer.Tap(at);
            Assert.True(view.IsOpen, $"a click on an enemy unit zooms it: it hit {Player.Pointer.HitAt(at)?.Name} at {at} in mode {mode}, now {Screen.CurrentUIState}");
            test.Host.RunFrames(90);
            var beside = new Vector2(700f, 300f);
            var (closable, before) = (view.CanClose, Screen.CurrentUIState);
            Player.Pointer.Tap(beside);
            Assert.True(test.Host.RunUntil(() => !view.IsOpen, 180),
                $"a click beside the zoomed card puts it back: it hit {Player.Pointer.HitAt(beside)?.Name}, closable {closable}, mode {before}, now {Screen.CurrentUIState}");
            Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
            return true;
        }

        /// <summary>A unit card dropped on the enemy commander, where no unit card goes: nothing is sent and a notice says why.</summary>
        private string? RefusePlay(CCG state)
        {
            var legal = Legal(state);
            var commander = Screen.GameField!.RemoteField.Commander?.GetTileView()?.Node;
            var piece = Screen.PlayerHands!.LocalHand.Hand.FirstOrDefault(p => p.GetCardType() is CardType.Pilot or CardType.Colossar
                && !legal.Any(a => a.CardId == p.GetCard()!.instanceId && a.TargetId == state.GetRemotePlayer()?.commander?.primaryCard?.instanceId));
            if (piece is null || commander is null || Player.FreeSpotOn(Screen.PlayerFieldObject!) is not { } over)
                return null;
            var events = EventCount(state);
            Player.LiftOffHand(piece.Node);
            Player.Pointer.MoveTo(over);
            Player.Pointer.MoveTo(Player.Pointer.Over(commander));
            Player.Pointer.Release();
            test.Host.RunFrames(30);
            Assert.Equal(events, EventCount(state));
            Assert.Empty(Screen.QueuedGameEvents);
            Assert.Contains(piece, Screen.PlayerHands.LocalHand.Hand);
            var notice = Screen.GameNotifyTextObject!;
            Assert.True(notice.Node.ActiveSelf, "the refused play is answered by a notice");
            return notice.Text;
        }

        /// <summary>A playable card carried over the own field and let go beside the board: nothing is sent and it is back in the hand.</summary>
        private bool LetGoBesideTheBoard(CCG state)
        {
            var legal = Legal(state);
            var piece = Screen.PlayerHands!.LocalHand.Hand.FirstOrDefault(p => p.GetCardType() is CardType.Pilot or CardType.Colossar
                && legal.Any(a => a.Kind == MatchActionKind.Deploy && a.CardId == p.GetCard()!.instanceId && (int)a.Region == state.localPlayer));
            if (piece is null || Player.FreeSpotOn(Screen.PlayerFieldObject!) is not { } over)
                return false;
            var beside = new Vector2(6f, over.Y);
            if (Player.Pointer.HitAt(beside) is not null)
                return false;
            var events = EventCount(state);
            Player.LiftOffHand(piece.Node);
            Player.Pointer.MoveTo(over);
            Assert.Equal(GameUI.GameUIState.ActiveToken, Screen.CurrentUIState);
            Player.Pointer.MoveTo(beside);
            Player.Pointer.Release();
            test.Host.RunFrames(30);
            Assert.Equal(events, EventCount(state));
            Assert.Empty(Screen.QueuedGameEvents);
            Assert.Contains(piece, Screen.PlayerHands.LocalHand.Hand);
            Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
            return true;
        }

        public List<MatchAction> Legal(CCG state)
        {
            var legal = new List<MatchAction>();
            using (CardClient.Match.ClientMatch.Current!.Enter())
                state.GetLegalActions(state.localPlayer, false, legal);
            return legal;
        }

        /// <summary>An attack on the opposing commander first, then other attacks, deploys and moves into the Vanmark row; the end of the turn last.</summary>
        private MatchAction Choose(CCG state, HashSet<MatchAction> refused)
        {
            var legal = Legal(state);
            var commander = state.GetRemotePlayer()?.commander?.primaryCard?.instanceId;
            MatchAction? best = null;
            var bestRank = int.MaxValue;
            foreach (var a in legal)
            {
                if (refused.Contains(a))
                    continue;
                var rank = a.Kind switch
                {
                    MatchActionKind.Attack when a.TargetId == commander => 0,
                    MatchActionKind.Attack => 1,
                    MatchActionKind.Deploy when a.Area is TargetableArea.UnitStack or TargetableArea.Vanmark => 2,
                    MatchActionKind.Move when a.Region == RegionEnum.Control && a.Push == 0 => 3,
                    MatchActionKind.EndTurnTraits or MatchActionKind.EndTurn => 9,
                    _ => int.MaxValue,
                };
                if (rank < bestRank)
                {
                    best = a;
                    bestRank = rank;
                }
            }
            return best ?? legal.Find(a => a.Kind is MatchActionKind.EndTurnTraits or MatchActionKind.EndTurn);
        }

        /// <summary>
        /// A notice over the board is read and closed with its button. (The stepped clock runs far ahead of the
        /// server's own while the stand-in pairs the match, so the matchmaking screen's time-out has told the
        /// player there was none before the match came.)
        /// </summary>
        private void DismissNotice()
        {
            if (!PopUpManager.HasActivePopup())
                return;
            var button = test.Reader.Get(PopupPath).GetComponentsInChildren<CardClient.Engine.UI.Button>(includeInactive: false).First();
            Player.Pointer.Tap(button.Node.GetComponent<CardClient.Engine.UI.RectTransform>()!.ScreenRect.Center);
            test.Host.RunFrames(2);
        }

        private string Diagnose(CCG state) =>
            $"turn {state.playerTurn}, {Screen.QueuedGameEvents.Count} queued, waiting {string.Join(",", Screen.CardsWaitingForResponse.Keys)}, "
            + $"phase {Screen.CurrentGameState}, mode {Screen.CurrentUIState}, busy {Screen.IsGameBoardBusy()}, end turn shown {Screen.CanSubmitActions()}, may act {state.GetLocalPlayer()!.CanSubmitActions()}";

        /// <summary>The player may act: its turn, nothing queued or on its way, the screen idle, and the server caught up.</summary>
        private bool IsLocalPlayersMove(CardClient.Match.ClientMatch match)
        {
            var state = match.Game.gameState!;
            return state.IsLocalPlayersTurn() && Screen.QueuedGameEvents.Count == 0 && Screen.CardsWaitingForResponse.Count == 0
                && Screen.CurrentGameState == GameUI.GameStateEnum.NumModes && state.GetLocalPlayer()!.CanSubmitActions() && !Screen.IsGameBoardBusy()
                && Screen.CanSubmitActions() && match.Game.currentEventCount == EventCount(state);
        }
    }
}
