/*
 * Exercises the discard dialog against a real match, with doubles at its edges: the gestures
 * double delivers taps and drags, and the screen double records the events and picks the dialog
 * sends. The constructor builds the dialog from bare nodes. Each test then deals a hand with
 * HandOf, which must come first because it starts the match that State reads, opens the dialog
 * with MakeActive, and lets time pass by running frames.
 */
using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Physics;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Dialogs;

public sealed class DiscardUITests : DialogTest
{
    private readonly TokenPool _pool;
    private readonly DiscardUI _dialog;
    private readonly GesturesDouble _gestures = new();
    private readonly Node _root;

    public DiscardUITests()
    {
        _pool = StartPool();
        _root = Scene.CreateNode("DiscardUI");
        // The root is off while the nodes are assigned and Init runs. The tests never switch it on
        // themselves; they only call MakeActive.
        _root.SetActive(false);
        _dialog = _root.AddComponent<DiscardUI>();
        _dialog.DiscardButton = Label(_root, "DiscardButton");
        _dialog.InstructionsLabel = Label(_root, "Instructions");
        _dialog.TimeoutLabel = Label(_root, "Timeout");
        _dialog.WarningLabel = Label(_root, "Warning");
        _dialog.HandDragRegion = Region(_root, "HandDragRegion");
        _dialog.DiscardDragRegion = Region(_root, "DiscardDragRegion");
        _dialog.Init(_gestures, Screen, BattleCamera);
    }

    /// <summary>
    /// Empty until HandOf fills it, in the order of the hand, so an index here is also the place in
    /// the offered row.
    /// </summary>
    private List<TokenView> Hand { get; set; } = new();

    /// <summary>
    /// The label component is what lets the tests read the dialog's text back through TextNodes.
    /// </summary>
    private static Node Label(Node root, string name)
    {
        var node = new Node(name);
        node.SetParent(root);
        node.AddComponent<CardClient.Engine.UI.Label>();
        return node;
    }

    private static Node Region(Node root, string name)
    {
        var node = new Node(name);
        node.SetParent(root);
        node.AddComponent<BoxCollider>();
        return node;
    }

    /// <summary>The local player's hand drawn up to <paramref name="size"/> cards, as pieces, on the local turn.</summary>
    private List<TokenView> HandOf(int size)
    {
        // The opening swaps must be done before cards are drawn, since they begin the first turn.
        StartMatch();
        KeepHands();
        using (Match.Enter())
        {
            var player = State.players[0];
            // Only adds cards, so a size below the opening hand leaves the larger hand. The size
            // must be one the deck can supply, because nothing else ends the loop.
            while (player.hand.cards.Count < size)
                player.hand.DrawFromDeck(player.deck, State, 0);
        }
        return Hand = Pieces(_pool, State.players[0].hand.cards);
    }

    private int Id(TokenView piece) => piece.GetCard()!.instanceId;

    /// <summary>
    /// Reads the marker node itself, so it tells what a player would see and not what the dialog
    /// has chosen.
    /// </summary>
    private bool Marked(TokenView piece) => piece.GetCardView()!.discardMarker!.ActiveSelf;

    [Fact]
    public void Two_taps_show_the_button_and_the_choice_goes_out_as_a_discard_and_an_end_of_turn_with_the_ids_chosen()
    {
        HandOf(6);
        _dialog.MakeActive(Hand, 2, DiscardUI.SelectUIMode.EndTurnDiscard, State.GetGameTemplate());
        // No texts are installed yet, so the labels show their keys; this pins which key each one
        // uses, the plural for two cards.
        Assert.Equal("Discard:CardDiscardButton", TextNodes.Get(_dialog.DiscardButton));
        Assert.Equal("Discard:Warning", TextNodes.Get(_dialog.WarningLabel));
        Assert.Equal("Discard:CardDiscardInstructionsPlural", TextNodes.Get(_dialog.InstructionsLabel));
        // With the texts installed, UpdateInstructions has to run again before the label changes
        // from the key to the sentence.
        UIServices.UIText = Loc.UITexts;
        _dialog.UpdateInstructions();
        Assert.Equal("Choose 2 cards to discard.", TextNodes.Get(_dialog.InstructionsLabel));

        _gestures.Click(Hand[4].Node);
        Assert.Equal("Choose 1 card to discard.", TextNodes.Get(_dialog.InstructionsLabel));
        Assert.False(_dialog.DiscardButton!.ActiveSelf);
        _gestures.Click(Hand[1].Node);
        // A third tap with two cards already chosen: it must not push out an earlier choice.
        _gestures.Click(Hand[2].Node);

        // The row keeps the order of the taps, 4 before 1, not the order of the hand.
        Assert.Equal(new[] { Hand[4], Hand[1] }, _dialog.DiscardRow);
        Assert.True(_dialog.DiscardButton.ActiveSelf);
        Assert.False(_dialog.InstructionsLabel!.ActiveSelf);
        Assert.False(Marked(Hand[4]), "an end-of-turn discard marks nothing when tapped");

        _dialog.DiscardCards();
        // Taken now because the dialog empties its own list when it finishes. The last assertion
        // compares with this copy, to show that the queued events keep their ids after that.
        var chosen = new[] { Id(Hand[4]), Id(Hand[1]) };
        Assert.Equal(new[] { GameEvent.DiscardCard, GameEvent.EndTurn }, Screen.Queued.Select(q => q.Kind));
        Assert.All(Screen.Queued, q => Assert.Equal(chosen, q.Ids));
        Assert.Equal(0, _gestures.ClickListeners);

        // Seat 1 is the opponent, whose discard must not be taken as the answer to ours.
        _dialog.OnDiscardEventReceived(new GameEventDiscardParams { playerIndex = 1, gameEvent = GameEvent.DiscardCard });
        Host.RunFrames(2);
        Assert.False(_dialog.IsFinished);
        _dialog.OnDiscardEventReceived(new GameEventDiscardParams { playerIndex = 0, gameEvent = GameEvent.DiscardCard });
        Host.RunFrames(2);
        Assert.True(_dialog.IsFinished);
        Assert.Empty(_dialog.CardIdsToDiscard);
        Assert.All(Screen.Queued, q => Assert.Equal(chosen, q.Ids));
    }

    [Fact]
    public void A_chosen_piece_goes_back_to_its_offered_place_and_taps_beyond_the_count_do_nothing()
    {
        HandOf(5);
        // Without a game template there is no time limit: the remaining time stays at -1, and the
        // 30 seconds run below send nothing.
        _dialog.MakeActive(Hand, 1, DiscardUI.SelectUIMode.DiscardFromHand, null);
        _gestures.Click(Hand[2].Node);
        _gestures.Click(Hand[3].Node);
        Assert.Equal(new[] { Hand[2] }, _dialog.DiscardRow);
        Assert.True(Marked(Hand[2]), "a discard for a rule marks the piece");

        _gestures.Click(Hand[2].Node);

        // The piece returns between its old neighbours; appended at the end, it would break this
        // comparison.
        Assert.Equal(Hand, _dialog.HandRow);
        Assert.False(Marked(Hand[2]));
        Assert.Equal(-1f, _dialog.TimeRemaining);
        RunSeconds(30f);
        Assert.Empty(Screen.Queued);
    }

    [Fact]
    public void When_the_time_runs_out_the_highest_cost_cards_are_marked_one_by_one_and_sent()
    {
        HandOf(6);
        _dialog.MakeActive(Hand, 2, DiscardUI.SelectUIMode.EndTurnDiscard, State.GetGameTemplate());
        Assert.Equal(15f, _dialog.TimeRemaining);
        // Leaves about 13.5 of the 15 seconds, which the label shows as 13.
        RunSeconds(1.5f);
        Assert.Equal("13", TextNodes.Get(_dialog.TimeoutLabel));
        // Asks the rules for the automatic choice, so the test follows them if their ordering
        // changes.
        List<int> expected;
        using (Match.Enter())
            expected = State.players[0].GetAutoDiscardCards(2).Select(c => c.instanceId).ToList();

        // 1.5 + 13.6 + 1 is 16.1 seconds, about one past the limit: taps are no longer heard and
        // just the first card has moved. One more second brings the second card and the sending.
        RunSeconds(13.6f + 1f);
        Assert.Equal(0, _gestures.ClickListeners);
        Assert.Single(_dialog.DiscardRow);
        RunSeconds(1f);

        Assert.Equal(expected, Screen.Queued[0].Ids);
        Assert.Equal(new[] { GameEvent.DiscardCard, GameEvent.EndTurn }, Screen.Queued.Select(q => q.Kind));
        // Cards chosen by the time-out are marked, unlike tapped ones in this same mode.
        Assert.All(Hand.Where(p => expected.Contains(Id(p))), p => Assert.True(Marked(p)));
    }

    [Fact]
    public void A_pick_from_the_discard_pile_goes_back_to_the_screen_and_its_pieces_go_back_to_the_pool()
    {
        HandOf(3);
        // Deck cards will do here, since the dialog offers whatever pieces it is handed.
        var candidates = Pieces(_pool, State.players[0].deck.cards.Take(3));
        _dialog.MakeActive(candidates, 1, DiscardUI.SelectUIMode.SelectFromDiscard, State.GetGameTemplate());
        _gestures.Click(candidates[1].Node);
        Assert.False(Marked(candidates[1]));

        _dialog.DiscardCards();

        // A pick goes to the screen's own list and queues no game event, so the dialog finishes at
        // once, with no answer to wait for.
        Assert.Equal(new[] { Id(candidates[1]) }, Assert.Single(Screen.Picks));
        Assert.Empty(Screen.Queued);
        Assert.True(_dialog.IsFinished);
        Assert.All(candidates, p => Assert.True(p.IsRetired, "a pick piece is handed back"));
        Assert.All(Hand, p => Assert.False(p.IsRetired));
    }

    [Fact]
    public void A_pick_whose_time_runs_out_takes_the_costliest_piece_on_offer_and_closes()
    {
        HandOf(3);
        var candidates = Pieces(_pool, State.players[0].deck.cards.Take(3));
        // Noted before the time runs out, because the pieces are retired by the time the costs are
        // compared.
        var costs = candidates.ToDictionary(Id, p => p.GetCard()!.GetCurrentCost());
        _dialog.MakeActive(candidates, 1, DiscardUI.SelectUIMode.SelectFromDiscard, State.GetGameTemplate());

        RunSeconds(15f + 1f + 0.6f + 0.2f);

        Assert.True(_dialog.IsFinished);
        var picked = Assert.Single(Assert.Single(Screen.Picks));
        // Compares costs and not ids, so either of two equally costly cards passes.
        Assert.Equal(costs.Values.Max(), costs[picked]);
        Assert.All(candidates, p => Assert.True(p.IsRetired));
    }

    [Fact]
    public void A_time_out_that_cannot_choose_enough_still_closes_the_dialog()
    {
        HandOf(3);
        // Asks for five cards from a hand of three, so even the automatic choice falls short.
        _dialog.MakeActive(Hand, 5, DiscardUI.SelectUIMode.EndTurnDiscard, State.GetGameTemplate());

        RunSeconds(15f + 1f + 3 * 0.5f + 0.5f);

        Assert.True(_dialog.IsFinished);
        // The three cards that could be chosen are not sent as a partial discard.
        Assert.Empty(Screen.Queued);
        Assert.True(Logs.Has(LogLevel.Warning, "the time ran out and 3 of 5 cards could be chosen"));
    }

    [Fact]
    public void A_discard_that_is_never_answered_closes_the_dialog_within_its_bound()
    {
        HandOf(5);
        _dialog.MakeActive(Hand, 1, DiscardUI.SelectUIMode.EndTurnDiscard, State.GetGameTemplate());
        _gestures.Click(Hand[0].Node);
        _dialog.DiscardCards();
        // The test never delivers a discard event. The dialog is still open after 9.5 seconds and
        // closed after 10.5, so its bound lies between the two.
        RunSeconds(9.5f);
        Assert.False(_dialog.IsFinished);

        RunSeconds(1f);

        Assert.True(_dialog.IsFinished);
        Assert.True(Logs.Has(LogLevel.Warning, "no answer to the discard"));
    }

    [Fact]
    public void A_row_that_fits_is_centred_in_order_and_does_not_scroll()
    {
        HandOf(4);
        _dialog.MakeActive(Hand, 1, DiscardUI.SelectUIMode.EndTurnDiscard, null);
        RunSeconds(0.5f);
        // Viewport coordinates run from 0 to 1 across the picture, which makes the checks
        // independent of the window's size.
        var seen = Hand.Select(p => BattleCamera.WorldToViewportPoint(p.Transform.Position)).ToList();
        Assert.All(seen, v => Assert.InRange(v.X, 0.02f, 0.98f));
        Assert.All(seen, v => Assert.Equal(0.75f, v.Y, 2));
        Assert.Equal(seen.Select(v => v.X).Order(), seen.Select(v => v.X));
        // Compared to one decimal, so the row's middle may be slightly off 0.5.
        Assert.Equal(0.5f, (seen[0].X + seen[^1].X) / 2f, 1);

        Drag(_dialog.HandDragRegion!, 400f, 200f, 100f);

        Assert.Equal(0f, _dialog.HandOffset);
    }

    [Fact]
    public void A_long_row_scrolls_between_its_start_and_its_end_and_a_fling_glides_on_and_stops_without_turning_back()
    {
        HandOf(14);
        _dialog.MakeActive(Hand, 1, DiscardUI.SelectUIMode.EndTurnDiscard, null);
        Drag(_dialog.HandDragRegion!, 600f, 400f, 200f);
        Assert.True(_dialog.HandOffset < 0f, "a drag to the left scrolls the row to the left");
        // Read right after the release, before another frame can slow the row.
        var velocity = _dialog.HandVelocity;
        Assert.True(velocity < 0f, "the fling keeps the drag's direction");
        Assert.True(-velocity <= _dialog.maxVelocity);

        var last = velocity;
        // At most 600 frames, ten seconds; a glide that never stops fails the check after the loop
        // instead of hanging the test.
        for (var i = 0; i < 600 && _dialog.HandVelocity != 0f; i++)
        {
            Host.Step();
            Assert.True(_dialog.HandVelocity <= 0f, "it never turns back");
            // The velocity is negative, so slowing down means rising towards 0, as from -300 to
            // -200.
            Assert.True(_dialog.HandVelocity >= last);
            last = _dialog.HandVelocity;
        }
        Assert.Equal(0f, _dialog.HandVelocity);

        // Far more than the row's scroll to the right, so the offset must stop at 0. The repeated
        // last position rests the pointer for a frame before the release.
        Drag(_dialog.HandDragRegion!, 100f, 1200f, 1200f);
        Assert.Equal(0f, _dialog.HandOffset);
        // Two long drags to the left reach the end of the row; the third must leave the offset
        // unchanged.
        Drag(_dialog.HandDragRegion!, 1200f, 0f, 0f);
        Drag(_dialog.HandDragRegion!, 1200f, 0f, 0f);
        var limit = _dialog.HandOffset;
        Drag(_dialog.HandDragRegion!, 1200f, 0f, 0f);
        Assert.Equal(limit, _dialog.HandOffset);
        RunSeconds(1f);
        var lastPiece = BattleCamera.WorldToViewportPoint(Hand[^1].Transform.Position);
        // At the end of the scroll the last card stands near the right edge, still in view.
        Assert.InRange(lastPiece.X, 0.8f, 1f);
    }

    /// <summary>A drag over the node through the given pointer x positions (pixels), one frame apart.</summary>
    private void Drag(Node over, params float[] xs)
    {
        // The pointer is in place for a frame before the drag begins, so the jump to the first
        // position is not counted as movement.
        Host.Input.MovePointer(new Vector2(xs[0], 200f));
        Host.Step();
        _gestures.BeginDrag(over);
        foreach (var x in xs.Skip(1))
        {
            Host.Input.MovePointer(new Vector2(x, 200f));
            Host.Step();
            _gestures.Drag(over);
        }
        _gestures.EndDrag(over);
    }
}
