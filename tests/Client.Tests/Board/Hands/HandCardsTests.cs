/*
 * Exercises the board's hand and row classes with pieces built from real ruleset cards. NewCard
 * generates a card from a template and gives it a fresh instance id; the tests pass such cards to
 * a PlayerHand through Build, or place pooled pieces into a PlayerField or FieldRow by slot index,
 * and then read back which piece sits where. Several tests also check the boolean a call returns,
 * which tells whether it changed anything. The host, the piece pool and the match state come from
 * the base class.
 */
using CardClient.Battle;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Rules;
using CardClient.Tests.Battle.Screen;

namespace CardClient.Tests.Board.Hands;

/// <summary>The hands and rows with real card pieces: order, following the match's cards, deployments, rows by card type.</summary>
public sealed class HandCardsTests : BattleScreenTest
{
    /// <summary>
    /// Ids start at 500, clear of the 77 and 78 that the hidden-card test writes by hand.
    /// </summary>
    private int _nextId = 500;

    private Card NewCard(int templateId, int owner = 0)
    {
        var rules = Ruleset.cardsRuleset!;
        var card = rules.GetCardTemplate(templateId, 1)!.GenerateCard(rules)!;
        card.Setup();
        // Ids rise in order of creation, so of two copies of one card the earlier made has the
        // lower id.
        card.instanceId = _nextId++;
        card.activeData!.owner = (sbyte)owner;
        return card;
    }

    private static PlayerHand EmptyHand(bool local = true) => new(local ? 0 : 1, 0, 4)
    {
        HandLayoutConfig = new CardHandRangeVectors { PosStart = new(-3f, 1f, -5f), PosEnd = new(3f, 1f, -5f), cardLimit = 4 },
    };

    [Fact]
    public void A_hand_is_ordered_by_current_cost_then_name_then_instance_id()
    {
        var hand = EmptyHand();
        // Two copies of one card, and cards of equal and of different costs.
        var cards = new[] { 211, 200, 300, 200, 220, 201, 310 }.Select(id => NewCard(id)).ToList();

        hand.Build(cards);

        // Names are read from the hand's own pieces, so the hand must be built first. The comparer
        // follows the current culture, so names are ranked by its rules and not by character
        // codes.
        var expected = cards
            .Select(c => (c.GetCurrentCost(), Name: hand.FindToken(c)!.GetCardName(), c.instanceId))
            .OrderBy(k => k.Item1).ThenBy(k => k.Name, StringComparer.CurrentCulture).ThenBy(k => k.instanceId)
            .Select(k => k.instanceId).ToArray();
        Assert.Equal(expected, hand.Hand.Select(t => t.GetCard()!.instanceId).ToArray());
        Assert.True(expected.Distinct().Count() == expected.Length);
        // The copies of template 200 tie on cost and name, which leaves the instance id to decide:
        // they were made second and fourth, so 501 must come before 503.
        var copies = cards.Where(c => c.templateId == 200).Select(c => c.instanceId).Order().ToArray();
        Assert.True(Array.IndexOf(expected, copies[0]) < Array.IndexOf(expected, copies[1]));
    }

    [Fact]
    public void A_hidden_card_that_becomes_known_gets_a_new_piece_at_its_place_with_the_hands_look()
    {
        var hand = EmptyHand(local: false);
        hand.HighlightColor = new Color(1f, 0.35f, 0.25f, 1f);
        var hidden = new Card { instanceId = 77, templateId = 0 };
        var other = new Card { instanceId = 78, templateId = 0 };
        hand.Build(new List<Card> { hidden, other });
        var before = hand.FindToken(hidden)!;

        var known = NewCard(201, owner: 0);
        // The known card takes over the hidden card's id, which makes it the same card to the
        // hand; what differs is the template, 0 before and 201 now.
        known.instanceId = 77;
        Assert.True(hand.Build(new List<Card> { known, other }));

        var after = hand.FindToken(77, 0)!;
        Assert.NotSame(before, after);
        Assert.True(before.IsRetired);
        Assert.Equal(201, after.GetCard()!.templateId);
        // The replacement must have its collider off in the opponent's hand; a freshly made piece
        // does not get there unless the hand sets it up again.
        Assert.False(after.GetComponent<CardClient.Engine.Physics.Collider>()!.Enabled);
        Assert.Equal(2, hand.Hand.Count);
    }

    [Fact]
    public void A_deploying_card_gets_no_second_piece_and_cannot_be_deployed_twice()
    {
        var hand = EmptyHand();
        var cards = new List<Card> { NewCard(200), NewCard(210) };
        hand.Build(cards);
        var piece = hand.FindToken(cards[0])!;

        Assert.True(hand.DeployToken(piece));
        // The first call moved the piece from Hand to Deploying, so the second finds nothing to
        // deploy and returns false.
        Assert.False(hand.DeployToken(piece));
        // The match's list still holds the deploying card. Build has to count the pieces in
        // Deploying as present, or it would make a second piece for that card; false means nothing
        // changed.
        Assert.False(hand.Build(cards));
        Assert.Single(hand.Hand);
        Assert.Same(piece, Assert.Single(hand.Deploying));
    }

    [Fact]
    public void Discarding_takes_only_the_hands_pieces_and_leaves_the_support_card()
    {
        var hand = EmptyHand();
        hand.SupportAnchor = Host.World.ActiveScene.CreateNode("Support");
        var cards = new List<Card> { NewCard(200), NewCard(210) };
        hand.Build(cards);
        var offer = NewCard(220);
        hand.SetSupport(offer);
        var gone = hand.FindToken(cards[1])!;

        // The list names the cards that stay, not those to drop: cards[0] is kept and the piece of
        // cards[1] is retired. The support card is absent from the list too, yet it survives.
        Assert.True(hand.Discard(new List<Card> { cards[0] }));

        Assert.True(gone.IsRetired);
        Assert.NotNull(hand.Support);
        Assert.Single(hand.Hand);
        // The same list again finds no piece left to remove, so the result is false.
        Assert.False(hand.Discard(new List<Card> { cards[0] }));
    }

    /// <summary>
    /// Each row has two slots. Card 220 prefers the second row and 201 the first; 201 moves to the
    /// second once the first holds two pieces. Cards 300 and 310 belong to no row, however full or
    /// empty the rows are.
    /// </summary>
    [Theory]
    [InlineData(220, 0, 2, "first")]
    [InlineData(220, 0, 0, "second")]
    [InlineData(220, 2, 0, "second")]
    [InlineData(201, 1, 0, "first")]
    [InlineData(201, 2, 0, "second")]
    [InlineData(300, 2, 2, "none")]
    [InlineData(310, 0, 0, "none")]
    public void A_dragged_piece_joins_the_row_its_card_type_prefers_while_it_has_room(int templateId, int firstFull, int secondFull, string row)
    {
        var field = new PlayerField(0, 0, 2, 2);
        for (var i = 0; i < firstFull; i++)
            field.SetToken(i, Pool.CreateToken(NewCard(200), null));
        // Slot indexes run on across both rows, so with two primary slots the support row begins
        // at index 2.
        for (var i = 0; i < secondFull; i++)
            field.SetToken(2 + i, Pool.CreateToken(NewCard(220), null));
        var piece = Pool.CreateToken(NewCard(templateId), null);

        var found = field.FindRow(piece, out var chosen);

        // The search succeeds for cards that need no row as well: true with a null row means "no
        // row needed", unlike the false of a unit that found no room.
        Assert.True(found);
        Assert.Same(row switch { "first" => field.Primary, "second" => field.Support, _ => null }, chosen);
    }

    [Fact]
    public void A_unit_with_both_rows_full_finds_no_row()
    {
        // With one slot per row, index 0 is the whole primary row and index 1 the whole support
        // row.
        var field = new PlayerField(0, 0, 1, 1);
        field.SetToken(0, Pool.CreateToken(NewCard(200), null));
        field.SetToken(1, Pool.CreateToken(NewCard(220), null));

        Assert.False(field.FindRow(Pool.CreateToken(NewCard(201), null), out var row));
        Assert.Null(row);
        Assert.Contains(PlatformLogs.Records, r => r.Message == "Failed to Select Row");
    }

    [Fact]
    public void A_Vanmark_slot_shows_the_ownership_effect_of_its_pieces_owner_and_none_when_empty()
    {
        // The match has to be in place before State is asked for the local and remote player
        // indexes below.
        UseMatch(SampleMatch());
        var local = Enumerable.Range(0, 3).Select(i => Host.World.ActiveScene.CreateNode("Local" + i)).ToArray();
        var remote = Enumerable.Range(0, 3).Select(i => Host.World.ActiveScene.CreateNode("Remote" + i)).ToArray();
        // All effects start switched off, so one found active was turned on by SetToken.
        foreach (var effect in local.Concat(remote))
            effect.SetActive(false);
        // The row has five slots but three effects a side, so the piece set at slot 4 has no
        // effect to show and must be accepted without running past the arrays.
        var row = new FieldRow(5) { LocalHighlights = local, RemoteHighlights = remote };

        row.SetToken(0, Pool.CreateToken(NewCard(200, owner: State.localPlayer), null));
        row.SetToken(1, Pool.CreateToken(NewCard(200, owner: State.GetRemotePlayerIndex()), null));
        row.SetToken(4, Pool.CreateToken(NewCard(200, owner: State.localPlayer), null));

        Assert.Equal(new[] { true, false, false }, local.Select(n => n.ActiveSelf));
        Assert.Equal(new[] { false, true, false }, remote.Select(n => n.ActiveSelf));
        // Setting null empties the slot, which has to switch off the effects of both sides.
        row.SetToken(0, null);
        Assert.False(local[0].ActiveSelf);
        Assert.False(remote[0].ActiveSelf);
    }
}
