/*
 * Tests the opening redraw dialog from the marking of cards to the countdown that closes it. Open
 * starts a seeded match, turns seat 0's hand into pieces and activates the dialog. The tests then
 * mark cards, press continue and play the server's part by changing the match with Swap and
 * reporting it through OnSwapEventReceived. Requests the dialog sends are read from the screen
 * double, and its progress from the instruction text, the logs and IsFinished. Several tests leave
 * an answer out and let time run to reach the dialog's own limits.
 */
using System.Numerics;
using CardClient.Input;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Storage;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Dialogs;

public sealed class MulliganDialogTests : DialogTest
{
    /// <summary>
    /// The glow the tests expect: green on a card that can be marked or is kept, red on a marked
    /// one.
    /// </summary>
    private static readonly CardClient.Engine.Color Green = new(0f, 1f, 0f, 1f);
    private static readonly CardClient.Engine.Color Red = new(1f, 0f, 0f, 1f);

    private readonly TokenPool _pool;
    private readonly MulliganDialog _dialog;
    private readonly Node _root;

    public MulliganDialogTests()
    {
        _pool = StartPool();
        _root = Scene.CreateNode("MulliganDialog");
        _root.SetActive(false);
        _dialog = _root.AddComponent<MulliganDialog>();
        _dialog.ContinueButton = Label(_root, "Continue");
        // Button and label are the same node here, so hiding the button hides its text as well.
        _dialog.ContinueButtonLabel = _dialog.ContinueButton;
        _dialog.InstructionsLabel = Label(_root, "Instructions");
        _dialog.TimeoutLabel = Label(_root, "Timeout");
    }

    /// <summary>
    /// The dialog is given this very list, and the replacement test reads the newcomer back from
    /// it. Handing over a copy would leave that test looking at the old pieces.
    /// </summary>
    private List<TokenView> Hand { get; set; } = new();

    /// <summary>
    /// The half second after activation lets the dialog reach the point where marking is possible.
    /// It also counts against the redraw time, which the timing tests have to include.
    /// </summary>
    private void Open(int seed = 7)
    {
        StartMatch(seed);
        Hand = Pieces(_pool, State.players[0].hand.cards);
        _dialog.MakeActive(Hand, State.GetGameTemplate(), BattleCamera, Screen);
        RunSeconds(0.5f);
    }

    private static Node Label(Node root, string name)
    {
        var node = new Node(name);
        node.SetParent(root);
        node.AddComponent<CardClient.Engine.UI.Label>();
        return node;
    }

    private string Text(Node? node) => TextNodes.Get(node);

    [Fact]
    public void Marks_stop_at_the_rule_sets_count_and_unmarking_makes_room_again()
    {
        Open();
        Assert.True(_dialog.SelectionStarted);
        Assert.Equal("Mulligan:Continue", Text(_dialog.ContinueButtonLabel));

        _dialog.ProcessCardClick(Hand[0]);
        _dialog.ProcessCardClick(Hand[1]);
        // Two marks are the limit in this match, so the third click is refused: the card stays
        // green and the refusal is logged.
        _dialog.ProcessCardClick(Hand[2]);

        Assert.Equal(new[] { Hand[0], Hand[1] }, _dialog.MarkedCards);
        Assert.Equal((Red, Red, Green), (Glow(Hand[0]).Colour, Glow(Hand[1]).Colour, Glow(Hand[2]).Colour));
        Assert.True(Logs.Has(LogLevel.Info, "SWAP LIST is FULL"));
        Assert.Equal("Mulligan:Redraw", Text(_dialog.ContinueButtonLabel));

        // Clicking a marked card takes its mark off, which leaves only Hand[1]. Hand[2] now fits
        // and is added at the end, so the list keeps the order of marking.
        _dialog.ProcessCardClick(Hand[0]);
        _dialog.ProcessCardClick(Hand[2]);
        Assert.Equal(new[] { Hand[1], Hand[2] }, _dialog.MarkedCards);
        Assert.Equal(Green, Glow(Hand[0]).Colour);
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(30f)]
    public void The_ring_stands_in_view_and_the_timer_counts_whole_seconds_then_sends_an_empty_swap(float fieldOfView)
    {
        // A narrow view is lower than the ring.
        BattleCamera.FieldOfView = fieldOfView;
        Open();
        foreach (var piece in Hand)
        {
            var seen = BattleCamera.WorldToViewportPoint(piece.Transform.Position);
            Assert.InRange(seen.X, 0f, 1f);
            Assert.InRange(seen.Y, 0f, 1f);
            // The whole card, its top and bottom edges too.
            var edge = BattleCamera.Transform.Up * DialogSpace.ColliderHeight(piece.Node) * 0.5f;
            // Half the collider height along the camera's up axis leads from the centre to the
            // card's edges. The small margin around 0 and 1 absorbs rounding when an edge lies
            // right on the border of the view.
            Assert.InRange(BattleCamera.WorldToViewportPoint(piece.Transform.Position + edge).Y, -1e-4f, 1.0001f);
            Assert.InRange(BattleCamera.WorldToViewportPoint(piece.Transform.Position - edge).Y, -1e-4f, 1.0001f);
        }
        // Open has already used half a second, so 19.5 of the 20 seconds remain, and the label
        // shows the whole seconds only.
        Assert.Equal("19", Text(_dialog.TimeoutLabel));

        RunSeconds(20f);

        var swap = Assert.Single(Screen.Queued);
        // Running out of time counts as keeping the hand: the request goes out with an empty id
        // list, not with null.
        Assert.Equal(GameEvent.DoInitialSwap, swap.Kind);
        Assert.Empty(swap.Ids!);
        Assert.False(_dialog.ContinueButton!.ActiveSelf);
        Assert.False(_dialog.TimeoutLabel!.ActiveSelf);
        Assert.Equal("Mulligan:PleaseWait", Text(_dialog.InstructionsLabel));
        // Once the swap has been sent, a click on a card must leave the marks as they are, so the
        // count is taken before and after.
        var taps = _dialog.MarkedCards.Count;
        _dialog.OnObjectClicked(new PointerInfo { hitObject = Hand[0].Node });
        Assert.Equal(taps, _dialog.MarkedCards.Count);
    }

    [Fact]
    public void Only_replaced_cards_leave_and_their_replacements_take_their_places()
    {
        Open();
        _dialog.ProcessCardClick(Hand[0]);
        _dialog.ProcessCardClick(Hand[2]);
        // The positions and the instance id are taken before the swap, because the piece that
        // leaves goes back to the pool and may come back as the newcomer with another card and
        // place.
        var places = (Hand[0].Transform.Position, Hand[2].Transform.Position);
        var (kept, first, last) = (Hand[1], Hand[0], Hand[2]);
        var replaced = first.GetCard()!.instanceId;
        _dialog.OnContinuePressed();
        Assert.Equal(new[] { replaced, last.GetCard()!.instanceId }, Screen.Queued.Single().Ids);

        // The server replaced only one of the two marked cards.
        Swap(0, replaced);
        _dialog.OnSwapEventReceived(new GameEventMulliganParams { playerIndex = 0, HandCardIdsToReplace = new[] { replaced } });
        // The opponent's swap is needed too, since the dialog moves on to the pregame step only
        // when both sides are done.
        Swap(1);
        RunSeconds(2f);

        // The piece that left went back to the pool (which may hand it out again for the newcomer).
        Assert.DoesNotContain(Hand, p => p.GetCard()!.instanceId == replaced);
        Assert.Contains(Logs.Lines, l => l.Message.Contains($"Destroy Token: Card {replaced}:", StringComparison.Ordinal));
        Assert.False(last.IsRetired);
        // The card that was marked but not replaced keeps its piece and its red glow.
        Assert.Equal(Red, Glow(last).Colour);
        Assert.Equal(3, Hand.Count);
        var newcomer = Hand.Single(p => p != kept && p != last);
        // Both id lists are sorted first, because the check is about which cards are in hand and
        // not about their order.
        Assert.Equal(State.players[0].hand.cards.Select(c => c.instanceId).Order(), Hand.Select(p => p.GetCard()!.instanceId).Order());
        Assert.True(Vector3.Distance(places.Item1, newcomer.Transform.Position) < 1e-3f, "the newcomer stands where the replaced card stood");
        Assert.Equal(Green, Glow(newcomer).Colour);
        Assert.Equal(1, Screen.PregameMulligans);
    }

    [Fact]
    public void The_count_of_three_two_one_closes_the_dialog_and_fills_the_opponents_hand()
    {
        Open();
        _dialog.OnContinuePressed();
        Swap(0);
        _dialog.OnSwapEventReceived(new GameEventMulliganParams { playerIndex = 0, HandCardIdsToReplace = Array.Empty<int>() });
        Swap(1);
        _dialog.OnSwapEventReceived(new GameEventMulliganParams { playerIndex = 1 });
        // The waits are set to fall inside each one-second step of the count, so that 3, 2 and 1
        // are each read while they are showing.
        RunSeconds(1.5f);
        Assert.Equal("Mulligan:BeginMatch3", Text(_dialog.InstructionsLabel));
        RunSeconds(1f);
        Assert.Equal("Mulligan:BeginMatch2", Text(_dialog.InstructionsLabel));
        RunSeconds(1f);
        Assert.Equal("Mulligan:BeginMatch1", Text(_dialog.InstructionsLabel));
        Assert.False(_dialog.IsFinished);
        RunSeconds(1f);

        Assert.True(_dialog.IsFinished);
        Assert.False(_root.ActiveSelf);
        // The opponent's pieces must match seat 1's hand card by card and in the same order.
        Assert.Equal(State.players[1].hand.cards.Select(c => c.instanceId), Screen.RemoteHand.Select(p => p.GetCard()!.instanceId));
    }

    [Fact]
    public void A_swap_that_is_never_answered_is_offered_again_as_a_kept_hand_and_then_the_redraw_goes_on()
    {
        Open();
        _dialog.ProcessCardClick(Hand[0]);
        _dialog.OnContinuePressed();

        // Just past 10 seconds without an answer, the dialog sends a second request. Its empty id
        // list gives up the marked card and asks to keep the whole hand.
        RunSeconds(10.5f);
        Assert.Equal(2, Screen.Queued.Count);
        Assert.Empty(Screen.Queued[1].Ids!);
        Assert.Contains(PlatformLogs.Records, r => r.Message.Contains("offered again as kept", StringComparison.Ordinal));

        // The opponent has swapped; the kept hand is never answered either.
        Swap(1);
        // The sum covers a second unanswered wait of 10 seconds with its margin, a short
        // transition and the count of three.
        RunSeconds(10.5f + 0.5f + 3.5f);

        Assert.True(_dialog.IsFinished, "the redraw closes within its bounds");
        Assert.False(Hand[0].IsRetired);
        Assert.Contains(PlatformLogs.Records, r => r.Message.Contains("goes on without it", StringComparison.Ordinal));
    }

    [Fact]
    public void An_opponent_who_never_swaps_is_waited_for_no_longer_than_the_redraw_time_and_its_grace()
    {
        Open();
        _dialog.OnContinuePressed();
        Swap(0);
        _dialog.OnSwapEventReceived(new GameEventMulliganParams { playerIndex = 0, HandCardIdsToReplace = Array.Empty<int>() });
        // With the half second from Open, 34.5 seconds have passed, just short of 20 seconds of
        // redraw time plus 15 of grace. The next wait brings it to 36, past the limit, and leaves
        // 3.5 seconds for the count.
        RunSeconds(20f + 15f - 1f);
        Assert.False(_dialog.IsFinished);
        Assert.Equal("Mulligan:WaitForOpponent", Text(_dialog.InstructionsLabel));

        RunSeconds(1.5f + 3.5f);

        Assert.True(_dialog.IsFinished);
        Assert.Contains(PlatformLogs.Records, r => r.Message.Contains("the opponent has not swapped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_match_entered_again_after_the_local_swap_waits_for_the_opponent_at_once_and_still_counts_down()
    {
        StartMatch();
        // Seat 0 swaps before the dialog is activated, which is why this test does not use Open.
        // The dialog has to notice the finished swap by itself and skip the marking.
        Swap(0);
        Hand = Pieces(_pool, State.players[0].hand.cards);
        _dialog.MakeActive(Hand, State.GetGameTemplate(), BattleCamera, Screen);

        Assert.Equal("Mulligan:WaitForOpponent", Text(_dialog.InstructionsLabel));
        Assert.False(_dialog.ContinueButton!.ActiveSelf);
        Assert.False(_dialog.TimeoutLabel!.ActiveSelf);
        Swap(1);
        RunSeconds(1f);
        Assert.Equal("Mulligan:BeginMatch3", Text(_dialog.InstructionsLabel));
        RunSeconds(3.5f);

        Assert.True(_dialog.IsFinished);
        // Even on this path one initial swap request is sent, and only one.
        Assert.Equal(GameEvent.DoInitialSwap, Assert.Single(Screen.Queued).Kind);
    }

    [Fact]
    public void The_tip_and_its_voice_line_come_only_with_the_first_redraw_of_the_installation()
    {
        var store = Host.Runtime.Store;
        Open();
        Assert.Equal("Mulligan:Mulligan_Tip", Text(_dialog.InstructionsLabel));
        Assert.Contains("Mulligan_VoiceOver", Content.Loads);
        Assert.True(TutorialFlags.HasCompleted(store, TutorialFlags.MulliganTip));
        Assert.Equal(TutorialFlags.MulliganTip, store.GetInt(FirstMatchFlag.StoreKey));

        // The record of loaded content is cleared between the two openings, so the last check sees
        // only what the second one loads. The store is left alone, because the flag kept in it is
        // what suppresses the tip.
        _dialog.Deactivate();
        Content.Loads.Clear();
        _dialog.MakeActive(Hand, State.GetGameTemplate(), BattleCamera, Screen);
        RunSeconds(0.5f);

        Assert.Equal("Mulligan:CardDrawInstructions", Text(_dialog.InstructionsLabel));
        Assert.DoesNotContain("Mulligan_VoiceOver", Content.Loads);
    }
}
