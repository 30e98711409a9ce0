/*
 * Checks how a support deck picks, cycles, deploys and copies the cards it offers, and what a
 * client gets to see of it. Most tests build a deck for seat 0 with Deciding, start turns through
 * Offer and read the card on offer and the order of the list. The end of the list is the top of
 * the deck, and currentSupport is an index into it; an index equal to the card count means that
 * nothing is on offer. Tests of the client's side instead load the board fixture, line up what the
 * server reveals and then pass the turn.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// The support offer. Test cards: 40 is the repeater (template 400, cost 1), 50 and 51 cost 2 (templates
/// 220 and 221), 42 is the ultimate (template 401, cost 5).
/// </summary>
public class SupportDeckTests : RulesTest
{
    private readonly MatchScript _play = MatchScript.Load("match-opening.json");

    private static List<Card> Cards(params (int Id, int Template)[] cards) =>
        cards.Select(c => new Card { instanceId = c.Id, templateId = c.Template }).ToList();

    /// <summary>
    /// Builds the deck inside Run, so that Create works with the loaded match and its rules. With
    /// noshuffle set, the list keeps the order given and a test can work out each offer by hand.
    /// </summary>
    private SupportDeck Deciding(bool noshuffle, params (int Id, int Template)[] cards) =>
        _play.Run(m => SupportDeck.Create(Cards(cards), m, 0, noshuffle));

    /// <summary>Starts the owner's turn with that command accumulation and answers the card offered, or none.</summary>
    private int? Offer(SupportDeck deck, int commandAccum)
    {
        // Empties the log first, so that entries read afterwards come from this offer alone.
        _play.Match.GetCCGEventLog().Clear();
        // Run expects a value back, so the lambda returns a 0 that nobody reads.
        _play.Run(_ => { deck.NewTurn((sbyte)commandAccum); return 0; });
        return deck.GetCurrent()?.instanceId;
    }

    private static int[] Ids(SupportDeck deck) => deck.cards.Select(c => c.instanceId).ToArray();

    [Fact]
    public void A_new_support_deck_takes_its_first_card_as_repeater_and_its_last_as_ultimate_and_offers_nothing_yet()
    {
        var deck = Deciding(true, (40, 400), (50, 220), (42, 401));

        // Three cards have the indices 0 to 2, so a currentSupport of 3 points past the end and
        // GetCurrent answers null.
        Assert.Equal((40, 42, 3, 3), (deck.repeater!.instanceId, deck.ultimate!.instanceId, (int)deck.count, (int)deck.currentSupport));
        Assert.Null(deck.GetCurrent());
        Assert.False(deck.OnClientRestrictions());
        Assert.All(deck.cards, c => Assert.Equal((sbyte)0, c.activeData!.owner));
    }

    [Fact]
    public void An_unshuffled_deck_offers_by_cost_cycles_through_its_cards_and_offers_the_ultimate_on_its_own_turn()
    {
        var deck = Deciding(true, (40, 400), (50, 220), (51, 221), (42, 401));

        // From the top, 42 costs 5 and is passed over, then 51 costs 2 and fits. The offered card
        // moves to the end of the list.
        Assert.Equal(51, Offer(deck, 2));
        Assert.Equal(new[] { 40, 50, 42, 51 }, Ids(deck));
        // The last offer, 51, goes back to the bottom, giving 51, 40, 50, 42. Again 42 is too dear
        // at 4 points, so 50 is offered.
        Assert.Equal(50, Offer(deck, 4));
        Assert.Equal(new[] { 51, 40, 42, 50 }, Ids(deck));
        // Five points reach the ultimate's cost. Once it has been offered, the ultimate field is
        // cleared, so the rule works a single time.
        Assert.Equal(42, Offer(deck, 5));
        Assert.Null(deck.ultimate);
        // With the ultimate rule gone and 42 back at the bottom, 40 is on top and is affordable.
        Assert.Equal(40, Offer(deck, 5));
        Assert.Equal(new[] { 42, 50, 51, 40 }, Ids(deck));
    }

    [Fact]
    public void Every_offer_is_recorded_and_heard_by_the_board_as_a_support_draw()
    {
        var deck = Deciding(true, (40, 400), (50, 220));

        Offer(deck, 2);

        Assert.Equal(new[] { "SupportDraw 50/0 t220" }, LogText.Of(_play.Match.GetCCGEventLog()));
    }

    [Fact]
    public void With_no_card_within_the_command_points_the_top_card_is_offered_whatever_it_costs()
    {
        var deck = Deciding(true, (50, 220), (42, 401));
        // Create made 42 the ultimate. Clearing the field leaves the choice to cost alone: 1 point
        // pays for neither card (2 and 5), so the top card 42 is offered.
        deck.ultimate = null;

        Assert.Equal(42, Offer(deck, 1));
    }

    [Fact]
    public void On_the_ultimates_turn_without_an_ultimate_left_the_top_card_stays_on_offer_and_the_rule_is_gone()
    {
        var deck = Deciding(true, (40, 400), (51, 221), (50, 220));
        // This ultimate costs 5 but is not among the deck's cards, so its turn comes with nothing
        // to find. The top card 50 is offered and the field is cleared all the same.
        deck.ultimate = new Card { templateId = 401 }.Init(_play.Match.GetCardRule());

        Assert.Equal(50, Offer(deck, 5));
        Assert.Null(deck.ultimate);
    }

    [Fact]
    public void A_deployed_offer_leaves_the_deck_and_nothing_is_on_offer()
    {
        var deck = Deciding(true, (40, 400), (50, 220), (42, 401));
        Offer(deck, 2);

        // Card 40 is in the deck but 50 is on offer, so asking for 40 gives null and takes nothing
        // out; the count of 2 below comes from deploying 50.
        Assert.Null(deck.DeployCard(40));
        var deployed = deck.DeployCard(50);

        Assert.Equal(50, deployed!.instanceId);
        Assert.Equal((2, 2), ((int)deck.count, (int)deck.currentSupport));
        Assert.Null(deck.GetCurrent());
    }

    [Fact]
    public void When_no_card_of_the_repeater_is_left_a_new_copy_with_a_new_negative_id_joins_at_the_next_turn()
    {
        var deck = Deciding(true, (40, 400), (50, 220), (42, 401));
        // One point pays only for the repeater, which is then deployed, so that no card of
        // template 400 is left in the deck.
        Assert.Equal(40, Offer(deck, 1));
        deck.DeployCard(40);

        Offer(deck, 3);

        var copy = Assert.Single(deck.cards, c => c.templateId == 400);
        // The count goes from 3 to 2 with the deployment and back to 3 with the copy. The copy's
        // id comes from the same counter that summons use, which is why it moves to -2.
        Assert.Equal((-1, (sbyte)0, 3), (copy.instanceId, copy.activeData!.owner, (int)deck.count));
        Assert.IsType<UnitCard>(copy);
        Assert.Equal(-2, _play.Match.nextSummonInstanceId);
        Assert.False(deck.canRepeat);
        Assert.True(Logs.Has(LogLevel.Warning, "**** SupportDeck.DrawCard - Spanwed New Card * -1"));
    }

    [Fact]
    public void The_repeater_is_not_copied_while_a_card_of_it_is_left()
    {
        var deck = Deciding(true, (40, 400), (50, 220), (42, 401));

        Offer(deck, 2);

        Assert.Equal(3, deck.cards.Count);
    }

    [Fact]
    public void A_shuffled_deck_shuffles_before_each_offer()
    {
        // Two values are scripted for Create and the turn together. A further draw would throw, so
        // the test also fails if a shuffle asks for more.
        var random = new ScriptedRandom(0, 1);
        var play = MatchScript.Load("match-opening.json", random: random);
        var deck = play.Run(m => SupportDeck.Create(Cards((40, 400), (50, 220), (42, 401)), m, 0, false));
        // Create has already changed the given order 40, 50, 42, before any turn began.
        Assert.Equal(new[] { 42, 50, 40 }, Ids(deck));

        play.Run(_ => { deck.NewTurn(2); return 0; });

        // The upper bound is exclusive, so neither draw can name index 2, the last of the three
        // cards.
        Assert.Equal(new[] { (0, 2), (0, 2) }, random.Asked);
        Assert.Equal(50, deck.GetCurrent()!.instanceId);
    }

    [Fact]
    public void The_client_shows_the_offer_the_server_revealed_whatever_it_costs()
    {
        // The client does not choose by cost here: the offer is card 46, lined up before the turn
        // begins. Card 34 with template 0 is the hidden card player 1 draws in the same turn.
        var play = MatchScript.Load("match-board.json").RevealSupport(1, 46, 401).RevealDeck(1, (34, 0));

        play.PassTurn(0, 19);

        Assert.Equal(46, play.P(1).supportDeck.GetCurrent()!.instanceId);
        Assert.Contains("SupportDraw 46/1 t401", play.TakeLog());
    }

    [Fact]
    public void A_repeater_copy_the_server_offers_keeps_the_clients_new_ids_below_its_own_and_counts_into_the_deck()
    {
        var play = MatchScript.Load("match-board.json").RevealSupport(1, -5, 400).RevealDeck(1, (34, 0));
        var count = play.P(1).supportDeck.count;

        play.PassTurn(0, 19);

        // The server's copy has id -5, so the client's counter jumps to -6. Without that, a later
        // card made on the client could take an id already in use.
        Assert.Equal(-6, play.Match.nextSummonInstanceId);
        Assert.Equal(count + 1, play.P(1).supportDeck.count);
        Assert.True(Logs.Has(LogLevel.Warning, "**** SupportDeck.DrawCard - client repeater card * -5"));
    }

    [Fact]
    public void The_first_match_decides_its_own_offers_starting_with_the_first_card()
    {
        var deck = Deciding(true, (40, 400), (50, 220), (42, 401));
        var client = deck.Sanitize();
        // Nothing is on offer yet, so Sanitize returns a deck without cards and the test fills it
        // by hand.
        client.cards.AddRange(deck.cards);

        client.SetupForFUE();

        Assert.False(client.OnClientRestrictions());
        // The first card, 40, has moved from the bottom to the top and is on offer at once,
        // without a NewTurn.
        Assert.Equal(new[] { 50, 42, 40 }, Ids(client));
        Assert.Equal(40, client.GetCurrent()!.instanceId);
    }

    [Fact]
    public void The_copy_sent_to_a_player_holds_only_the_card_on_offer()
    {
        var deck = Deciding(true, (40, 400), (50, 220), (42, 401));
        Assert.Empty(deck.Sanitize().cards);
        Offer(deck, 2);
        // Set by hand, so that the check below sees the flag carried into the copy.
        deck.canRepeat = true;

        var copy = deck.Sanitize();

        Assert.Equal(50, Assert.Single(copy.cards).instanceId);
        // The index is 0 because the copy's list has one card, while count still tells the full
        // deck size of 3. The noshuffle flag is not carried over: it is true in the deck and false
        // in the copy.
        Assert.Equal((0, 3, true, false), ((int)copy.currentSupport, (int)copy.count, copy.canRepeat, copy.noshuffle));
        Assert.True(copy.OnClientRestrictions());
        Assert.Same(deck.repeater, copy.repeater);
    }
}
