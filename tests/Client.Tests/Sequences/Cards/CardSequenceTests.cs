/*
 * Plays card sequences (draws, discards, experience and secrets) on a built board and checks how
 * long they take, where their pieces appear and what is left afterwards. Begin sets up the board,
 * a test prepares match state and pieces as they stand when the record arrives, and the sequence
 * then goes through the shared SequenceManager. Timed measures a sequence from queueing to
 * completion; tests that must look at it in mid-flight queue it themselves and step the host.
 * Burning out can outlast the sequence, so it is waited for separately.
 */
using System.Numerics;
using CardClient.Battle;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Sequences.Movement;

namespace CardClient.Tests.Sequences.Cards;

/// <summary>Draws, discards, secrets and experience played on the built board of the battle sample.</summary>
public sealed class CardSequenceTests : BoardSequenceTest
{
    /// <summary>
    /// GetHand asks whether the hand is the local player's, so a seat number has to be compared
    /// with localPlayer first.
    /// </summary>
    private PlayerHand HandOf(int seat) => Screen.PlayerHands!.GetHand(seat == State.localPlayer);

    /// <summary>A card of the seat's hand whose piece the hand no longer shows, as it stands just after its draw.</summary>
    private Card Undrawn(int seat, int index = 0)
    {
        // The card stays in the match's hand and only its piece goes, because the match already
        // holds a drawn card when its draw is played.
        var card = State.players[seat].hand.cards[index];
        var piece = HandOf(seat).FindToken(card)!;
        // The hand lets go of the piece before the pool takes it back, so the hand never holds a
        // released piece; Arrange then closes the gap.
        HandOf(seat).RemoveToken(piece);
        Pool.DestroyToken(piece);
        HandOf(seat).Arrange(false, null);
        return card;
    }

    /// <summary>Plays the sequence to its end; the seconds it ran.</summary>
    private float Timed(Sequence sequence)
    {
        // The clock is read before queueing, so any wait for the sequence to start is counted too.
        var start = Host.Clock.Time;
        SequenceManager.Instance.QueueSequence(sequence);
        Assert.True(Host.RunUntil(() => sequence.IsComplete, 1200), $"{sequence} completes");
        // Taken before Play, which lets whatever is still running finish and would otherwise
        // lengthen the result.
        var took = Host.Clock.Time - start;
        Play();
        return took;
    }

    public enum DrawKind { LocalDeck, RemoteDeck, LocalReturn }

    [Theory]
    [InlineData(DrawKind.LocalDeck, DrawSequence.LOCAL_DECK_DISPLAY_TIME)]
    [InlineData(DrawKind.RemoteDeck, DrawSequence.REMOTE_DISPLAY_TIME)]
    [InlineData(DrawKind.LocalReturn, DrawSequence.LOCAL_DECK_DISPLAY_TIME)]
    public void A_drawn_card_flies_to_its_display_is_shown_for_its_time_and_joins_its_hand(DrawKind kind, float display)
    {
        // For the remote case the same seat draws, but the board is watched from the other side,
        // so its hand is the opponent's.
        Begin(1, watchFromOpponent: kind == DrawKind.RemoteDeck);
        var card = Undrawn(Seat);
        var owner = (sbyte)Seat;
        // A return to the hand is written as a CardUnsummon transition and not as a draw record,
        // so it goes through the other constructor.
        var sequence = kind == DrawKind.LocalReturn
            ? new DrawSequence(new CardTransitionCCGEvent { transition = CCGEventType.CardUnsummon, cardId = card.instanceId, playerOwner = owner, targetRegion = RegionEnum.NumRegions })
            : new DrawSequence(new CardDrawCCGEvent(CCGEventType.DeckDraw, card.instanceId, card.templateId, 1, owner));
        var side = kind == DrawKind.RemoteDeck ? "Opponent" : "Player";
        var shownAt = Screen.Node.Find($"{side}CardDrawDisplay", true)!.Transform.Position;
        var seen = false;
        var start = Host.Clock.Time;
        SequenceManager.Instance.QueueSequence(sequence);
        // Timed is not used here because the piece has to be looked at in every frame: by the end
        // it has left the display anchor for the hand.
        Host.RunUntil(() =>
        {
            // DrawToken is null until the sequence has its piece; such frames are skipped.
            seen |= sequence.DrawToken is { } p && Vector3.Distance(p.Transform.Position, shownAt) < 0.01f;
            return sequence.IsComplete;
        }, 1200);
        var took = Host.Clock.Time - start;
        Play();

        Assert.True(seen, "the card is shown at its side's display anchor");
        var slide = sequence.DrawToken!.slideSpeed;
        // At least one slide and the display time, at most two slides and 0.2 s of slack. With a
        // display of 1 s and a slide of 0.25 s that would be 1.25 to 1.7 s.
        Assert.InRange(took, display + slide, display + 2 * slide + 0.2f);
        Assert.Same(sequence.DrawToken, HandOf(Seat).FindToken(card));
        Assert.True(sequence.DrawToken.IsDocked);
        AssertBoardFollowsMatch();
    }

    [Fact]
    public void A_support_draw_burns_out_the_old_offer_and_ends_with_the_new_piece_in_the_support_slot()
    {
        Begin();
        var hand = HandOf(Seat);
        // Kept now, because hand.Support points to the new piece once the draw has played.
        var old = hand.Support!;
        var offer = State.players[Seat].supportDeck.GetCurrent()!;
        var sequence = new DrawSequence(new CardDrawCCGEvent(CCGEventType.SupportDraw, offer.instanceId, offer.templateId, 1, (sbyte)Seat));

        var took = Timed(sequence);

        // The old piece counts as gone when it is retired or already back in the pool; which of
        // the two is seen depends on the frame.
        Assert.True(Host.RunUntil(() => old.IsRetired || Pool.IsFree(old), 300), "the old offer burns out");
        Assert.Same(sequence.DrawToken, hand.Support);
        AssertAt(hand.SupportAnchor!.Transform.Position + hand.SupportOffset, hand.Support!);
        Assert.InRange(took, DrawSequence.LOCAL_SUPPORT_DISPLAY_TIME, DrawSequence.LOCAL_SUPPORT_DISPLAY_TIME + 1f);
        Assert.Equal(offer.instanceId, hand.Support!.GetCard()!.instanceId);
    }

    [Fact]
    public void A_drawn_card_that_never_appears_in_the_match_ends_the_draw_within_its_bound()
    {
        Begin();
        // No card of the match has the id 4040, so the draw waits for a card that cannot turn up.
        var sequence = new DrawSequence(new CardDrawCCGEvent(CCGEventType.DeckDraw, 4040, 0, 0, (sbyte)Seat));

        var took = Timed(sequence);

        // The lower bound shows that the draw really waited, the upper one that it gave up
        // promptly.
        Assert.InRange(took, DrawSequence.CARD_TIMEOUT, DrawSequence.CARD_TIMEOUT + 0.5f);
        Assert.True(Logged(LogLevel.Warning, "never came"));
        // Giving up must also release the game, or play would stay blocked.
        Assert.False(SequenceManager.Instance.IsHoldingGame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_discard_shows_its_cards_in_order_burns_them_out_and_lays_the_hand_out_once_even_past_a_missing_card(bool secondMissing)
    {
        Begin();
        var hand = State.players[Seat].hand.cards;
        var discarded = hand.Take(3).ToList();
        // Pieces and ids are collected before the match's hand changes, since the cards are about
        // to be removed from it.
        var pieces = discarded.Select(c => HandOf(Seat).FindToken(c)!).ToList();
        var ids = discarded.Select(c => c.instanceId).ToList();
        // The second id is replaced by an unknown one, so the record names two real cards with a
        // missing one between them.
        if (secondMissing)
            ids[1] = 4040;
        foreach (var card in discarded)
        {
            // The match is brought to its state after the discard. The card whose id was replaced
            // is no longer in the list and so stays in the hand.
            if (ids.Contains(card.instanceId))
                hand.Remove(card);
        }
        var record = new DiscardEffectCCGEvent((sbyte)Seat, ids.Select(id => new MulliganDrawCCGEventCardData { InstanceId = id }).ToArray(), 1, 1);
        var sequence = new DiscardSequence(record);

        var took = Timed(sequence);

        var shown = ids.Count(id => id != 4040);
        // A missing card must cost no display time. Three shown cards may take up to 6.6 s, two up
        // to 4.6 s.
        Assert.InRange(took, shown * (Sequence.REVEAL_ANIMATE_TIME + DiscardSequence.LOCAL_DISPLAY_TIME), shown * 2f + 0.6f);
        var revealed = Logs.Lines.Where(l => l.Message.StartsWith("Revealing ", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        var expected = pieces.Where((_, i) => ids[i] != 4040).Select(p => $"Revealing {p}").ToList();
        // The log lines give the order of the reveals, which must be the record's order without
        // the missing card.
        Assert.Equal(expected, revealed);
        for (var i = 0; i < pieces.Count; i++)
        {
            if (ids[i] != 4040)
                Assert.True(Host.RunUntil(() => pieces[i].IsRetired || Pool.IsFree(pieces[i]), 300), "a discarded card burns out");
        }
        if (secondMissing)
        {
            Assert.True(Logs.Has(LogLevel.Error, $"Failed to find {SequenceUtility.CardDebugName(4040, Seat)}"));
            // The card that was not named stays in the hand, which the match still says holds it.
            Assert.Same(pieces[1], HandOf(Seat).FindToken(discarded[1]));
        }
        // The hand may still be moving after the sequence, so it comes to rest before pieces are
        // compared with the match.
        Settle();
        AssertBoardFollowsMatch();
    }

    public enum XpCase { LocalUnit, NoPoints, OpponentUnit }

    [Theory]
    [InlineData(XpCase.LocalUnit, true)]
    [InlineData(XpCase.NoPoints, false)]
    [InlineData(XpCase.OpponentUnit, false)]
    public void Experience_plays_its_bling_with_the_points_only_for_the_players_own_unit_and_completes_at_once(XpCase which, bool plays)
    {
        Begin();
        // The two local cases share one unit and differ only in the points, so the missing bling
        // in the second is due to the 0.
        var unit = which == XpCase.OpponentUnit ? Field.RemoteField.Slots.OfType<TokenView>().First(p => p.GetCard()!.GetTemplate()!.type == CardType.Colossar) : Field.Vanmark.Slots[3]!;
        var card = unit.GetCard()!;
        var record = new CardInfoCCGEvent(CCGEventType.CardXPEarned, card.instanceId, card.activeData!.owner, which == XpCase.NoPoints ? 0 : 5, "kill");
        var sequence = new XPSequence(record);
        SequenceManager.Instance.QueueSequence(sequence);
        // A single step has to be enough, as the sequence does not wait for its bling.
        Host.Step();

        Assert.True(sequence.IsComplete);
        // A BlingId of 0 means that no bling was played.
        Assert.Equal(plays, sequence.BlingId != 0);
        if (plays)
        {
            var config = BlingManager.Instance.Find(sequence.BlingId)!.Config!;
            Assert.Equal(5, config["number"]);
            Assert.Equal("xp", config["type"]);
        }
        Play();
    }

    public enum PieceCase { EmbarkedPilot, GoneFromTheBoard, UnknownToTheMatch }

    /// <summary>
    /// The cases differ in what is known: the pilot has a carrier with a piece, the second card is
    /// in the match without a piece, and the third is in neither. Only the last is an error.
    /// </summary>
    [Theory]
    [InlineData(PieceCase.EmbarkedPilot, null, true)]
    [InlineData(PieceCase.GoneFromTheBoard, LogLevel.Info, false)]
    [InlineData(PieceCase.UnknownToTheMatch, LogLevel.Error, false)]
    public void Experience_of_a_card_without_a_piece_of_its_own_shows_on_its_carrier_or_nowhere_and_is_an_error_only_for_an_unknown_card(
        PieceCase which, LogLevel? logged, bool plays)
    {
        Begin(78);
        // Taken before the pilot boards, so the later checks compare against the machine that was
        // there from the start.
        var colossar = Field.Vanmark.Slots[1]!;
        CardInfoCCGEvent xp;
        switch (which)
        {
            case PieceCase.EmbarkedPilot:
                // The pilot boards the Colossar as it is played and earns its deploy XP with no piece of its own.
                Play(new FieldDeploySequence(Assert.Single(Apply(Action(MatchActionKind.Deploy, 14, RegionEnum.Control, 1, 0)))));
                // Makes sure the pilot is aboard; otherwise the case would only test a card
                // without a piece.
                Assert.Equal(14, colossar.GetPilotCard()?.instanceId);
                xp = new CardInfoCCGEvent(CCGEventType.CardXPEarned, 14, (sbyte)Seat, 5, "Deploy");
                break;
            case PieceCase.GoneFromTheBoard:
                var unit = Field.Vanmark.Slots.Concat(Field.LocalField.Slots).OfType<TokenView>().First(p => p != colossar);
                var card = unit.GetCard()!;
                // Only the piece is taken away. The match still knows the card, which sets this
                // case apart from the unknown id below.
                Field.RemoveToken(unit);
                Pool.DestroyToken(unit);
                xp = new CardInfoCCGEvent(CCGEventType.CardXPEarned, card.instanceId, card.activeData!.owner, 5, "Destroy_Commander");
                break;
            default:
                xp = new CardInfoCCGEvent(CCGEventType.CardXPEarned, 4040, (sbyte)Seat, 5, "Deploy");
                break;
        }
        var sequence = new XPSequence(xp);
        SequenceManager.Instance.QueueSequence(sequence);
        Host.Step();

        Assert.True(sequence.IsComplete);
        Assert.Equal(plays, sequence.BlingId != 0);
        // The bling starts from the tile of the carrier, since the pilot has none.
        if (plays)
            Assert.Same(colossar.GetTileView()!.Node, BlingManager.Instance.Find(sequence.BlingId)!.Origin);
        Assert.Equal(which == PieceCase.UnknownToTheMatch, Logs.Has(LogLevel.Error, $"Cannot find Target"));
        // The pilot's case expects no particular line, so null skips the check.
        if (logged is { } level)
            Assert.Contains(Logs.Lines, l => l.Level == level && l.Message.Contains(sequence.ToString(), StringComparison.Ordinal));
        Play();
    }

    /// <summary>
    /// Slot 0 gives the secret a unit as holder; slot -1 with NumRegions gives it none, and the
    /// display anchor takes the holder's place.
    /// </summary>
    [Theory]
    [InlineData(RegionEnum.Player0, 0)]
    [InlineData(RegionEnum.NumRegions, -1)]
    public void A_secret_played_and_then_set_off_grows_out_of_its_holder_or_its_reveal_anchor_and_is_gone_after_its_reveal(RegionEnum region, int slot)
    {
        Begin(22);
        var played = Apply(Action(MatchActionKind.Deploy, 13, region, slot));
        var deploy = Assert.Single(played, r => r.transition == CCGEventType.DeploySecret);
        // Looked up before the sequence, because the hand no longer finds it afterwards.
        var handPiece = HandOf(Seat).FindToken(13, (sbyte)Seat)!;

        var deployTook = Timed(new SecretDeploySequence(deploy));

        // Playing a secret ends almost at once; its piece burns out after the sequence is
        // complete.
        Assert.InRange(deployTook, 0f, 0.2f);
        Assert.Null(HandOf(Seat).FindToken(13, (sbyte)Seat));
        Assert.True(Host.RunUntil(() => handPiece.IsRetired || Pool.IsFree(handPiece), 300), "the played secret burns out");

        Heard.Clear();
        var holder = slot >= 0 ? Field.LocalField.Slots[slot] : null;
        var from = holder?.GetTileView()?.Node.Transform.Position ?? Screen.Node.Find("PlayerCardDrawDisplay", true)!.Transform.Position;
        var triggered = new SecretTriggeredSequence(new TraitInfoCCGEvent { infoType = CCGEventType.SecretTriggered, sourceCardID = 13, sourceOwner = (sbyte)Seat });
        SequenceManager.Instance.QueueSequence(triggered);
        // One step creates the secret's piece, and its position is read straight away, before it
        // has grown away from its starting point.
        Host.Step();
        var grown = triggered.SecretToken!;
        var startedAt = grown.Transform.Position;
        var took = Timed(triggered);

        Assert.True(Vector3.Distance(from, startedAt) < 0.01f, $"the secret grows out of {(holder is null ? "the reveal anchor" : "its holder")}");
        Assert.Equal(holder is null ? "[Board]" : SequenceUtility.DebugName(triggered.Holder), triggered.ToString().Split("Holder ")[1]);
        // Timing begins one step after the sequence was first queued, and the 0.05 s taken off the
        // lower bound leaves room for that.
        Assert.InRange(took, Sequence.REVEAL_ANIMATE_TIME + Sequence.REVEAL_DISPLAY_TIME + SecretTriggeredSequence.END_DELAY - 0.05f, 2.4f);
        Assert.True(grown.IsRetired || Pool.IsFree(grown));
    }
}
