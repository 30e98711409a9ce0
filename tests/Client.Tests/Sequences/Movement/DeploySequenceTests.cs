/*
 * Plays deploy sequences on the built board and compares the board, the log and the posted events
 * with what the match says. Begin shows a seeded match, Apply changes the match alone and hands
 * back its transition records, and a sequence built from such a record then brings the board up to
 * date. Pieces are therefore fetched before the sequence runs, while they still stand where the
 * player last saw them. Heard collects the events and is cleared by Begin, so the checks on it
 * concern what followed.
 */
using System.Numerics;
using CardClient.Events;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Tests.Sequences.Movement;

/// <summary>Cards played from the hand: onto the board, onto a Colossar, or burnt out; played on the built board from a legal action's records.</summary>
public sealed class DeploySequenceTests : BoardSequenceTest
{
    /// <summary>
    /// Searches under the acting seat, not the local player, so it also finds the piece when the
    /// board is watched from the other side. Begin has to run first, as it sets that seat.
    /// </summary>
    private TokenView HandPiece(int cardId) => Screen.PlayerHands!.FindToken(cardId, (sbyte)Seat)!;

    /// <summary>
    /// Seed, card, region, slot and push belong together: if the seeded match does not offer
    /// exactly that deploy, Action throws before anything is played.
    /// </summary>
    [Theory]
    [InlineData(1, 6, RegionEnum.Player0, 0, 1)]
    [InlineData(22, 15, RegionEnum.Control, 1, 0)]
    public void A_unit_played_from_the_hand_lands_in_its_slot_and_the_board_shows_the_match(int seed, int cardId, RegionEnum region, int slot, int push)
    {
        Begin(seed);
        var inHand = HandPiece(cardId);
        var record = Assert.Single(Apply(Action(MatchActionKind.Deploy, cardId, region, slot, push)));
        Assert.Equal(CCGEventType.DeployUnit, record.transition);
        var sequence = new FieldDeploySequence(record);

        Play(sequence);

        var piece = Field.FindToken(cardId, (sbyte)Seat)!;
        // The piece from the hand must itself end up on the board; an equal piece newly made for
        // the same card would fail here.
        Assert.Same(inHand, piece);
        // Player0 can be read from LocalField because Begin leaves the acting seat as the local
        // player here.
        var slots = region == RegionEnum.Control ? Field.Vanmark.Slots : Field.LocalField.Slots;
        Assert.Same(piece, slots[slot]);
        Assert.DoesNotContain(piece, Screen.PlayerHands!.LocalHand.Hand);
        Assert.True(piece.IsDeployed && !piece.IsDocked && piece.Node.ActiveSelf);
        Assert.Equal(Quaternion.Identity, piece.Transform.Rotation);
        AssertBoardFollowsMatch();
        var deploys = Heard.OfType<DeployEvent>().Where(d => !d.FromLoad).ToList();
        Assert.Equal(new[] { DeployEvent.Phase.Start, DeployEvent.Phase.End }, deploys.Select(d => d.DeployPhase));
        Assert.All(deploys, d => Assert.True(d.ToField && ReferenceEquals(d.Token, piece)));
        // The shipped row plays the tile's landing clip (a heavy unit's its vignette's clip), whose end the deploy waited for.
        Assert.False(Logged(LogLevel.Warning, "never came"));
        Assert.True(Logged(LogLevel.Trace, "Animation ClipComplete") || Logged(LogLevel.Trace, "Clip Complete: Deploy_Colossar_Vignette"));
    }

    [Fact]
    public void A_pilot_played_onto_a_Colossar_boards_it_and_the_embark_is_posted_as_a_deploy()
    {
        // In this seed's match the Vanmark's slot 1 is already taken by a Colossar, so a deploy
        // there with push 0 boards it instead of landing beside it.
        Begin(78);
        var colossar = Field.Vanmark.Slots[1]!;
        var record = Assert.Single(Apply(Action(MatchActionKind.Deploy, 14, RegionEnum.Control, 1, 0)));
        Assert.True(record.embark);
        var pilot = HandPiece(14);

        Play(new FieldDeploySequence(record));

        Assert.Equal(14, colossar.GetPilotCard()?.instanceId);
        Assert.True(pilot.IsRetired || Pool.IsFree(pilot));
        Assert.Same(colossar, Field.Vanmark.Slots[1]);
        AssertBoardFollowsMatch();
        var embark = Assert.Single(Heard.OfType<EmbarkEvent>());
        Assert.True(embark.IsDeploy);
        Assert.Same(colossar, embark.Colossar);
        Assert.Equal(14, embark.PilotCard?.instanceId);
    }

    [Fact]
    public void A_unit_whose_piece_already_stands_on_the_board_is_refused_and_nothing_lands()
    {
        Begin();
        var move = Legal(a => a.Kind == MatchActionKind.Move)!.Value;
        var record = Assert.Single(Apply(move));
        // Relabelling a real move's record yields a deploy of a card whose piece is already on the
        // field, the very state the sequence has to refuse.
        record.transition = CCGEventType.DeployUnit;
        var sequence = new FieldDeploySequence(record);

        Play(sequence);

        // A refused sequence must still complete, otherwise the queue would stay active and Play
        // would fail.
        Assert.True(sequence.IsComplete);
        var name = SequenceUtility.CardDebugName(record.cardId, record.playerOwner);
        Assert.True(Logs.Has(LogLevel.Warning, $"Field Deploy failed, Field already contains Target {name}"));
        Assert.True(Logs.Has(LogLevel.Error, "Deploy Sequence Preparation Failed!"));
        Assert.DoesNotContain(Heard.OfType<DeployEvent>(), d => !d.FromLoad);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_burn_card_burns_out_at_once_for_its_player_and_after_its_reveal_for_the_opponent(bool watchFromOpponent)
    {
        Begin(15, watchFromOpponent);
        var piece = Screen.PlayerHands!.FindToken(11, (sbyte)Seat)!;
        // Picked by its transition, because the records of a burn are not required to be just one.
        var record = Apply(Action(MatchActionKind.Deploy, 11)).First(r => r.transition == CCGEventType.DeployBurn);
        var sequence = new NonFieldDeploySequence(record);
        var start = Host.Clock.Time;
        // Queued by hand rather than through Play, whose wait for animations and two extra frames
        // would be counted in the measured time.
        SequenceManager.Instance.QueueSequence(sequence);
        Host.RunUntil(() => sequence.IsComplete, 600);
        var took = Host.Clock.Time - start;
        // With no arguments this queues nothing and only lets the running work and its closing
        // records finish.
        Play();

        Assert.True(sequence.IsComplete);
        // The opponent's card is shown first, so its sequence lasts at least the animate and
        // display times together; the player's own must end within 0.25.
        var revealed = Sequence.REVEAL_ANIMATE_TIME + Sequence.REVEAL_DISPLAY_TIME;
        if (watchFromOpponent)
            Assert.InRange(took, revealed, revealed + 0.5f);
        else
            Assert.InRange(took, 0f, 0.25f);
        Assert.Null(Field.FindToken(11, (sbyte)Seat));
        Assert.Null(Screen.PlayerHands.FindToken(11, (sbyte)Seat));
        // Read from the sequence, since the piece that burns may be another one than the piece
        // found in the hand.
        var burnt = sequence.Target!.Token!;
        // The burning goes on after the sequence is complete, hence a further wait of up to 300
        // steps.
        Assert.True(Host.RunUntil(() => burnt.IsRetired || Pool.IsFree(burnt), 300), "the piece burns out");
        Assert.True(piece == burnt || piece.IsRetired || Pool.IsFree(piece), "a stand-in piece went back to the pool");
        var deploys = Heard.OfType<DeployEvent>().Where(d => !d.FromLoad).ToList();
        Assert.Equal(new[] { DeployEvent.Phase.Start, DeployEvent.Phase.End }, deploys.Select(d => d.DeployPhase));
        Assert.All(deploys, d => Assert.False(d.ToField));
    }
}
