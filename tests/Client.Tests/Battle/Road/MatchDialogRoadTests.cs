/*
 * Drives the battle screen's redraw, turn countdown and discard dialog, and checks what each sends
 * and leaves behind. Every test starts with ToRedraw; those that need a turn go on with KeepHand
 * and RunToLocalTurn, in that order, and FillHandTo then brings the hand over its limit. Taps and
 * drags are handed straight to the dialogs' handlers with the node that was hit. Results are read
 * on two sides: the client's copy through Me and State, and the server's event list through
 * LastEndTurnOf.
 */
using CardClient.Input;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.LocalServer;
using CardClient.LocalServer.Faults;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Road;

/// <summary>
/// A match on the battle screen against the local server's stand-in: the starting-hand redraw, turns with
/// their countdown, discards over the hand limit, a pick, surrender from the commander menu, and the end of
/// the match with its rewards, back to the main screen.
/// </summary>
public sealed class MatchDialogRoadTests : BattleRoadTest
{
    /// <summary>
    /// The same settings as the base class's default, plus cheats for the gift cards that
    /// FillHandTo asks for.
    /// </summary>
    public MatchDialogRoadTests()
        : base(new LocalServerOptions
        {
            StandInAfter = TimeSpan.Zero,
            StandInPause = TimeSpan.FromMilliseconds(20),
            MatchSeed = 11,
            MatchDropships = Dropships,
            AllowCheats = true,
        })
    {
    }

    private MulliganDialog Redraw => Screen!.playerMulliganUI!;

    private DiscardUI Discard => Screen!.discardUI!;

    private Player Me => State.GetLocalPlayer()!;

    private void ToRedraw()
    {
        ToMainScreenSignedIn();
        PressBattle();
        RunUntil(() => Screen is { IsBoardBuilt: true } && Redraw.SelectionStarted, "the redraw's ring");
        Assert.Equal(GameUI.GameStateEnum.PregameMulligan, Screen!.CurrentGameState);
    }

    /// <summary>
    /// Sends the redraw as it stands: with nothing marked the hand is kept, but cards marked
    /// beforehand are swapped.
    /// </summary>
    private void KeepHand()
    {
        Redraw.OnContinuePressed();
        RunUntil(() => Redraw.IsFinished, "the redraw's end");
    }

    /// <summary>
    /// Having the turn is not enough: the screen must also accept actions, the board must be idle,
    /// and the screen's state must have moved on to NumModes from the redraw's PregameMulligan.
    /// </summary>
    private void RunToLocalTurn() =>
        RunUntil(() => State.IsLocalPlayersTurn() && Screen!.CanSubmitActions() && !Screen.IsGameBoardBusy()
            && Screen.CurrentGameState == GameUI.GameStateEnum.NumModes, "the local player's turn");

    private int Events => Hosted.EventCount;

    /// <summary>The debug gift through the facade: cards into the local hand until it holds <paramref name="size"/>.</summary>
    private void FillHandTo(int size)
    {
        while (Me.hand.cards.Count < size)
        {
            var before = Me.hand.cards.Count;
            // The gift is asked for inside the wait's condition, so it is repeated while the game
            // answers BUSY, and the first other answer ends the wait. That keeps it to one
            // accepted request per pass; from four cards, a size of 6 takes two passes.
            RunUntil(() => Match.Game.Cheat_GiveCardAndCommandPoints(State.localPlayer, 200, 1, 0, false, false) != Game.BUSY, "the gift to be taken");
            RunUntil(() => Me.hand.cards.Count > before && !Screen!.IsGameBoardBusy(), "the gift's card in the hand");
        }
    }

    /// <summary>
    /// Reads the server's event list, so it shows what was really recorded and not what the client
    /// meant to send. Both seats end turns, hence the filter by seat; Last throws if this seat has
    /// not ended one yet.
    /// </summary>
    private GameEventEndTurnParams LastEndTurnOf(int seat) =>
        (GameEventEndTurnParams)JsonMapper.Read<GameEventList>(Hosted.Play.EventsFor(seat, 0, -1).Body)!.events!
            .Last(e => e.gameEvent == GameEvent.EndTurn && e.playerIndex == seat);

    [Fact]
    public void The_redraw_swaps_the_marked_cards_and_the_first_turn_follows_the_count()
    {
        ToRedraw();
        var hand = Screen!.PlayerHands!.LocalHand.Hand;
        // The ids are taken before the swap, while the pieces still show the marked cards.
        var marked = new[] { hand[0], hand[2] }.Select(p => p.GetCard()!.instanceId).ToArray();
        Redraw.OnObjectClicked(new PointerInfo { hitObject = hand[0].Node });
        Redraw.OnObjectClicked(new PointerInfo { hitObject = hand[2].Node });

        KeepHand();

        Assert.True(Me.initialCardsSwapped);
        Assert.DoesNotContain(Me.hand.cards, c => marked.Contains(c.instanceId));
        RunUntil(() => State.playerTurn >= 0 && !Screen.IsGameBoardBusy(), "the first turn");
        Assert.Null(Screen.BoardDifference());
        Assert.Equal(Me.hand.cards.Select(c => c.instanceId).Order(), Screen.PlayerHands.LocalHand.Hand.Select(p => p.GetCard()!.instanceId).Order());
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Error);
    }

    [Fact]
    public void A_kept_hand_goes_out_as_an_empty_swap_and_the_hand_stays()
    {
        ToRedraw();
        var before = Me.hand.cards.Select(c => c.instanceId).ToArray();

        KeepHand();

        // The flag tells that the redraw was answered, not that a card changed: it is set for an
        // empty swap too.
        Assert.True(Me.initialCardsSwapped);
        Assert.Equal(before.Order(), Me.hand.cards.Select(c => c.instanceId).Order());
    }

    [Fact]
    public void A_swap_the_facade_refuses_cannot_hang_the_redraw_the_kept_hand_goes_out_after_the_time_out()
    {
        ToRedraw();
        var hand = Screen!.PlayerHands!.LocalHand.Hand;
        Redraw.OnObjectClicked(new PointerInfo { hitObject = hand[1].Node });
        // The client's copy is out of step for a moment: the marked card is not in its hand, so the swap is refused.
        var card = Me.hand.cards.First(c => c.instanceId == hand[1].GetCard()!.instanceId);
        Me.hand.cards.Remove(card);
        Redraw.OnContinuePressed();
        RunUntil(() => Screen.QueuedGameEvents.Count == 0, "the refused swap");
        Assert.True(Logs.Has(LogLevel.Warning, "DoInitialSwap failed"));
        // The card goes back before the redraw's time-out, so the client's hand is whole again
        // when it goes out as kept. No second press follows; the dialog has to finish by itself.
        Me.hand.cards.Add(card);
        Assert.False(Me.initialCardsSwapped);

        RunUntil(() => Redraw.IsFinished, "the redraw's end");

        Assert.True(Me.initialCardsSwapped, "the hand went out as kept once the swap was not answered");
        Assert.Contains(PlatformLogs.Records, r => r.Message.Contains("offered again as kept", StringComparison.Ordinal));
        Assert.Contains(Me.hand.cards, c => c.instanceId == card.instanceId);
    }

    [Fact]
    public void A_turn_whose_time_runs_out_shows_its_countdown_and_ends_by_itself()
    {
        ToRedraw();
        KeepHand();
        RunToLocalTurn();
        var timer = Screen!.TurnTimerPanel!;
        var sweep = Screen.turnTimerSweep!;

        // The turn began 50 s ago on the client's clock: ten seconds are left.
        State.playerTurnStart -= 50_000;
        Host.RunFrames(2);
        Assert.True(Screen.turnTimerObject!.ActiveSelf && sweep.Node.ActiveSelf);
        Assert.InRange(sweep.FillAmount, 0.6f, 0.7f);

        var events = Events;
        // Together with the 50 s above, the turn now began 61 s ago. Ten seconds were left at 50
        // s, so the time is over by one second.
        State.playerTurnStart -= 11_000;
        // The client's copy alone is not enough to wait for: LastEndTurnOf below reads the
        // server's list, so at least two new events must have arrived there as well.
        RunUntil(() => !State.IsLocalPlayersTurn() && Events >= events + 2, "the turn's end by the countdown");

        Assert.False(Screen.turnTimerObject.ActiveSelf);
        Assert.Equal(State.GetRemotePlayerIndex(), State.playerTurn);
        Assert.Empty(LastEndTurnOf(State.localPlayer).HandCardIdsToDiscard!);
    }

    [Fact]
    public void Cards_over_the_limit_chosen_by_tap_go_with_the_discard_and_the_end_of_the_turn()
    {
        ToRedraw();
        KeepHand();
        RunToLocalTurn();
        FillHandTo(6);
        var limit = State.GetGameTemplate()!.maxCardsInHand;

        Screen!.OnEndTurn();
        RunUntil(() => Discard.Node.ActiveSelf && !Discard.IsFinished, "the discard dialog");
        // The limit cancels out on both sides, so this checks that the two rows together hold the
        // whole hand.
        Assert.Equal(Me.hand.cards.Count - limit, Discard.DiscardRow.Count + Discard.HandRow.Count - limit);
        // Takes just the surplus, for example two of six cards at a limit of four. ToList fixes
        // the choice before the taps can change the row.
        var chosen = Discard.HandRow.Take(Me.hand.cards.Count - limit).ToList();
        foreach (var piece in chosen)
            Discard.OnPointerClick(new PointerInfo { hitObject = piece.Node });
        var ids = chosen.Select(p => p.GetCard()!.instanceId).ToArray();
        Discard.DiscardCards();
        RunUntil(() => Discard.IsFinished && !State.IsLocalPlayersTurn(), "the discard and the end of the turn");

        Assert.All(ids, id => Assert.Contains(Me.discard.cards, c => c.instanceId == id));
        Assert.Equal(limit, Me.hand.cards.Count);
        // Compared without sorting, so the server must have received the ids in the order of the
        // taps.
        Assert.Equal(ids, LastEndTurnOf(State.localPlayer).HandCardIdsToDiscard);
    }

    [Fact]
    public void Cards_over_the_limit_are_chosen_after_the_hand_row_is_scrolled_by_a_drag()
    {
        ToRedraw();
        KeepHand();
        RunToLocalTurn();
        FillHandTo(9);
        Screen!.OnEndTurn();
        RunUntil(() => Discard.Node.ActiveSelf && !Discard.IsFinished, "the discard dialog");

        // The pointer goes from X 900 to X 500, a drag of 400 to the left, which must make
        // HandOffset negative. Each move is followed by a step so that the input is current when
        // the drag handler runs.
        Host.Input.MovePointer(new System.Numerics.Vector2(900f, 200f));
        Host.Step();
        Discard.OnBeginDrag(new PointerInfo { hitObject = Discard.HandDragRegion });
        Host.Input.MovePointer(new System.Numerics.Vector2(500f, 200f));
        Host.Step();
        Discard.OnDrag(new PointerInfo { hitObject = Discard.HandDragRegion });
        Discard.OnEndDrag(new PointerInfo { hitObject = Discard.HandDragRegion });
        Assert.True(Discard.HandOffset < 0f, "the row scrolled");
        // Picks the last five pieces, at the end of the row that the drag scrolled. Of nine cards
        // four then stay, which has to equal the template's limit.
        var chosen = Discard.HandRow.Skip(Discard.HandRow.Count - 5).ToList();
        foreach (var piece in chosen)
            Discard.OnPointerClick(new PointerInfo { hitObject = piece.Node });
        Discard.DiscardCards();
        RunUntil(() => Discard.IsFinished && !State.IsLocalPlayersTurn(), "the discard and the end of the turn");

        Assert.Equal(State.GetGameTemplate()!.maxCardsInHand, Me.hand.cards.Count);
        Assert.Equal(chosen.Count, LastEndTurnOf(State.localPlayer).HandCardIdsToDiscard!.Length);
    }

    [Fact]
    public void When_the_discards_time_runs_out_the_highest_cost_cards_go()
    {
        ToRedraw();
        KeepHand();
        RunToLocalTurn();
        FillHandTo(6);
        Screen!.OnEndTurn();
        RunUntil(() => Discard.Node.ActiveSelf && !Discard.IsFinished, "the discard dialog");
        // The expected cards come from the rules' own choice, asked before the time runs out
        // because the hand is different afterwards. DiscardCards is not called here; the dialog
        // has to act by itself.
        int[] expected;
        using (Match.Enter())
            expected = Me.GetAutoDiscardCards(Me.hand.cards.Count - State.GetGameTemplate()!.maxCardsInHand).Select(c => c.instanceId).ToArray();

        RunUntil(() => Discard.IsFinished && !State.IsLocalPlayersTurn(), "the time-out's discard and the end of the turn");

        Assert.Equal(expected, LastEndTurnOf(State.localPlayer).HandCardIdsToDiscard);
        Assert.All(expected, id => Assert.Contains(Me.discard.cards, c => c.instanceId == id));
    }

    [Fact]
    public void A_pick_from_the_discard_pile_goes_back_to_the_screen_as_the_trait_request_and_its_pieces_to_the_pool()
    {
        ToRedraw();
        KeepHand();
        RunToLocalTurn();
        FillHandTo(6);
        Screen!.OnEndTurn();
        RunUntil(() => Discard.Node.ActiveSelf && !Discard.IsFinished, "the discard dialog");
        // Letting the time run out is what puts cards in the discard pile for the pick below.
        RunUntil(() => Discard.IsFinished && !State.IsLocalPlayersTurn(), "the discard");
        RunToLocalTurn();
        var pile = Me.discard.cards.ToList();
        var pieces = pile.Select(c => TokenPool.Instance!.CreateToken(c, null)!).ToList();
        var actor = Screen.PlayerHands!.LocalHand.Hand[0];
        // Sets the screen's private selectedObject by reflection, so that the hand piece becomes
        // the request's source. The field is found by its name: after a rename GetField returns
        // null and this line throws.
        typeof(GameUI).GetField("selectedObject", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(Screen, actor.Node);
        Discard.MakeActive(pieces, 1, DiscardUI.SelectUIMode.SelectFromDiscard, State.GetGameTemplate());
        Discard.OnPointerClick(new PointerInfo { hitObject = pieces[0].Node });

        Discard.DiscardCards();

        // Checked before any further frame runs, since the frames of the wait below empty the
        // queue.
        var request = Assert.Single(Screen.QueuedGameEvents);
        Assert.Equal((actor.GetCard()!.instanceId, pile[0].instanceId), (request.target.sourceID, request.target.targetInstanceID));
        Assert.True(Discard.IsFinished);
        Assert.All(pieces, p => Assert.True(p.IsRetired));
        // No card of the shipped rule set picks from the pile: the rules refuse the request and nothing changes.
        RunUntil(() => Screen.QueuedGameEvents.Count == 0, "the request's answer");
        Assert.Equal(pile.Select(c => c.instanceId), Me.discard.cards.Select(c => c.instanceId));
    }
}
