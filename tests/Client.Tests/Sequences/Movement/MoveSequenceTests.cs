/*
 * Plays move and disembark sequences on the built board, from the starting slot to the final
 * events. A test finds the pieces it needs, applies a legal action to the match, then queues the
 * sequence made from the action's record and checks the board against the match. Most of the work
 * is left to Play, but tests that look at a state halfway queue the sequence themselves, step the
 * host, and call Play without arguments to finish.
 */
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Tests.Sequences.Movement;

/// <summary>Moves and disembarks played on the built board from the records of a legal action.</summary>
public sealed class MoveSequenceTests : BoardSequenceTest
{
    /// <summary>
    /// Log text whose absence shows that the clip end a move waits for did arrive.
    /// </summary>
    private const string NeverCame = "never came";

    /// <summary>
    /// On return the match has already made the move while the board still shows the piece in its
    /// old slot, so the caller decides how the sequence meets the board.
    /// </summary>
    private (CardTransitionCCGEvent Record, TokenView Piece) LegalMove()
    {
        Begin();
        var move = Legal(a => a.Kind == MatchActionKind.Move) ?? throw new InvalidOperationException("the sample offers a move");
        var piece = Field.FindToken(move.CardId, State.localPlayer)!;
        var record = Assert.Single(Apply(move));
        Assert.Equal(CCGEventType.Move, record.transition);
        return (record, piece);
    }

    /// <summary>
    /// The destination text gives the slot twice: first within its row, then in brackets within the
    /// region. Slot 2 of Player0 is thus slot 0 of the Support row, while the Vanmark's slot 0 is 0
    /// in both.
    /// </summary>
    [Theory]
    [InlineData(1, 42, RegionEnum.Player0, 2, 0, "Local Field in Row Support, Slot 0 (2)")]
    [InlineData(22, 2, RegionEnum.Control, 0, -1, "Vanmark, Slot 0 (0)")]
    public void A_moved_unit_ends_in_its_new_slot_with_the_board_as_the_match_says_and_its_move_posted_from_start_to_end(
        int seed, int cardId, RegionEnum region, int slot, int push, string destination)
    {
        Begin(seed);
        var piece = Field.FindToken(cardId, State.localPlayer)!;
        var record = Assert.Single(Apply(Action(MatchActionKind.Move, cardId, region, slot, push)));
        var sequence = new MoveSequence(record);

        Play(sequence);

        Assert.True(sequence.IsComplete);
        Assert.Same(piece, Field.FindToken(cardId, State.localPlayer));
        var slots = region == RegionEnum.Control ? Field.Vanmark.Slots : Field.LocalField.Slots;
        Assert.Same(piece, slots[slot]);
        AssertBoardFollowsMatch();
        var moves = Heard.OfType<MoveEvent>().ToList();
        Assert.Equal(new[] { MoveEvent.Phase.Start, MoveEvent.Phase.End }, moves.Select(m => m.MovePhase));
        Assert.All(moves, m => Assert.Same(piece, m.Token));
        Assert.False(piece.IsAnimated);
        Assert.True(Logs.Has(LogLevel.Trace, $"Moving {piece.Node.Name} to {destination}"));
        Assert.False(Logs.Lines.Any(l => l.Message.Contains(NeverCame)), "the move's clip reported its end");
    }

    [Fact]
    public void A_pilot_moved_onto_a_Colossar_boards_it_without_pushing_anyone_and_its_own_piece_goes_back_to_the_pool()
    {
        Begin(120);
        var pilot = Field.FindToken(2, State.localPlayer)!;
        var colossar = Field.LocalField.Slots[3]!;
        // Copied before the move, so that the slots can later be compared with how they stood.
        var others = Field.LocalField.Slots.ToArray();
        var record = Assert.Single(Apply(Action(MatchActionKind.Move, 2, RegionEnum.Player0, 3, 0)));
        Assert.True(record.embark);
        var sequence = new MoveSequence(record);

        Play(sequence);

        Assert.Equal(2, colossar.GetPilotCard()?.instanceId);
        Assert.True(pilot.IsRetired || Pool.IsFree(pilot));
        Assert.Same(colossar, Field.LocalField.Slots[3]);
        for (var s = 0; s < others.Length; s++)
        {
            // The pilot's old slot is skipped because boarding empties it. The remaining slots,
            // the Colossar's included, must hold the same pieces; a push would have shifted one.
            if (!ReferenceEquals(others[s], pilot))
                Assert.Same(others[s], Field.LocalField.Slots[s]);
        }
        AssertBoardFollowsMatch();
        var embark = Assert.Single(Heard.OfType<EmbarkEvent>());
        Assert.Same(colossar, embark.Colossar);
        Assert.Equal(2, embark.PilotCard?.instanceId);
        Assert.False(embark.IsDeploy);
        Assert.Equal(MoveEvent.Phase.End, Heard.OfType<MoveEvent>().Last().MovePhase);
    }

    [Fact]
    public void A_clip_end_from_another_piece_does_not_end_the_move()
    {
        var (record, piece) = LegalMove();
        var other = Field.RemoteField.Slots.OfType<TokenView>().First();
        var sequence = new MoveSequence(record);
        SequenceManager.Instance.QueueSequence(sequence);
        // Two steps get the queued sequence running but not finished, which the next assertion
        // confirms.
        Host.Step();
        Host.Step();
        Assert.True(sequence.IsRunning && !sequence.IsComplete);

        // The event names the other piece's transform node and carries a move clip's end, so what
        // sets it apart is whose node it comes from.
        var otherController = other.Node.FindChild(SequenceTarget.TRANSFORM_NODE);
        EventManager.Instance.Post(new AnimationEventEvent(otherController, AnimationEventEvent.ClipComplete, "Tile_Move"));
        // Post only queues the event; this step delivers it.
        Host.Step();

        Assert.False(sequence.IsComplete);
        Assert.NotSame(piece, Field.LocalField.Slots[record.targetSlot]);
        // The move's own clip end may now arrive, proving that the sequence was still waiting and
        // not stuck.
        Play();
        Assert.Same(piece, Field.LocalField.Slots[record.targetSlot]);
    }

    [Fact]
    public void A_move_whose_piece_is_missing_completes_at_once_and_posts_its_end_without_a_piece()
    {
        var (record, piece) = LegalMove();
        // Taken off the field as well as destroyed, so the sequence's search for the card finds
        // nothing.
        Field.RemoveToken(piece);
        Pool.DestroyToken(piece);
        Host.Step();
        var sequence = new MoveSequence(record);

        Play(sequence);

        Assert.True(sequence.IsComplete);
        Assert.True(Logs.Has(LogLevel.Error, $"Cannot find Target {SequenceUtility.CardDebugName(record.cardId, record.playerOwner)} for {sequence}"));
        // Single also proves that no Start was posted: without a piece the move is closed but not
        // opened.
        var end = Heard.OfType<MoveEvent>().Single();
        Assert.Equal(MoveEvent.Phase.End, end.MovePhase);
        Assert.Null(end.Token);
    }

    [Fact]
    public void A_disembarked_pilot_walks_out_of_its_Colossar_to_its_slot_and_the_Colossar_no_longer_shows_it()
    {
        Begin();
        var disembark = Legal(a => a.Kind == MatchActionKind.Disembark) ?? throw new InvalidOperationException("the sample offers a disembark");
        // The action's CardId is the Colossar that is left, whereas the record's cardId, used
        // further down, is the pilot stepping out.
        var colossar = Field.FindToken(disembark.CardId, State.localPlayer)!;
        var colossarAt = colossar.Transform.Position;
        var record = Assert.Single(Apply(disembark));
        Assert.Equal(CCGEventType.Disembark, record.transition);
        var sequence = new DisembarkSequence(record);
        SequenceManager.Instance.QueueSequence(sequence);
        // Stops as soon as the pilot's piece exists and is active, to catch its position before it
        // has walked away. Waiting for the end of the sequence would give the slot's position
        // instead.
        Host.RunUntil(() => sequence.EmbarkPilot?.Token?.Node.ActiveSelf == true, 60);
        var pilot = sequence.EmbarkPilot!.Token!;
        var startedAt = pilot.Transform.Position;

        Play();

        Assert.True(System.Numerics.Vector3.Distance(colossarAt, startedAt) < 0.5f, "the pilot appears where its Colossar stands");
        Assert.Null(colossar.GetPilotCard());
        Assert.Same(pilot, Field.FindToken(record.cardId, record.playerOwner));
        Assert.True(pilot.IsDeployed && !pilot.IsDocked);
        AssertBoardFollowsMatch();
        var heard = Assert.Single(Heard.OfType<DisembarkEvent>());
        Assert.Same(colossar, heard.Colossar);
        Assert.Same(pilot, heard.Pilot);
        // A disembark chosen by the player must not be reported as an ejection.
        Assert.False(heard.IsEject);
    }
}
