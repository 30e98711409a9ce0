/*
 * Checks the rules that guard the turn-flow actions, and details of swaps, discards, turn ends,
 * surrenders and draws that the longer played cases don't isolate. The Can... methods are asked
 * directly on the match, mostly without playing the action, while effects are checked by playing
 * it through MatchScript and reading hands, piles, rewards or the log. Opening gives a match
 * before the swaps and Board one in the middle of round 1 with player 0 on turn. Both can change
 * the fixture's JSON before it is loaded, which is how unusual states are set up.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Match;

/// <summary>The turn-flow checks: what each accepts and refuses, and the details of a few actions.</summary>
public class TurnFlowCheckTests : RulesTest
{
    private static MatchScript Opening(Action<JObject>? mutate = null) => MatchScript.Load("match-opening.json", mutate);

    private static MatchScript Board(Action<JObject>? mutate = null) => MatchScript.Load("match-board.json", mutate);

    /// <summary>
    /// The limit is two cards: "1 3" passes and "1 2 3" does not, although the hand has three. An
    /// empty list is a valid swap, but a missing one is refused.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("1", true)]
    [InlineData("1 3", true)]
    [InlineData("1 2 3", false)]
    [InlineData("99", false)]
    [InlineData("1 101", false)]
    [InlineData(null, false)]
    public void An_opening_swap_takes_at_most_the_templates_number_of_the_players_own_hand_cards(string? ids, bool accepted)
    {
        var play = Opening();

        Assert.Equal(accepted, play.Match.CanDoInitialSwap(0, Ids(ids)));
    }

    [Fact]
    public void An_opening_swap_longer_than_the_hand_is_refused_even_when_every_id_is_in_it()
    {
        var play = Opening(json =>
        {
            var hand = (JArray)json.SelectToken("gameState.players[0].hand.cards")!;
            // The higher index goes first, because removing index 1 would shift the last card
            // down. Card 1 is left as the whole hand.
            hand.RemoveAt(2);
            hand.RemoveAt(1);
        });

        // Two ids are within the template's limit and both are found in the hand, so the refusal
        // comes from the list being longer than the hand of one.
        Assert.False(play.Match.CanDoInitialSwap(0, new[] { 1, 1 }));
        Assert.True(play.Match.CanDoInitialSwap(0, new[] { 1 }));
    }

    [Theory]
    [InlineData("swapped")]
    [InlineData("surrendered")]
    [InlineData("no seat")]
    public void An_opening_swap_is_refused_to_a_player_who_swapped_or_surrendered_and_to_a_seat_that_does_not_exist(string why)
    {
        // The empty swap asked for below is acceptable in itself, so each refusal comes from the
        // one reason set up here.
        var play = Opening();
        if (why == "swapped")
            play.Swap(0);
        if (why == "surrendered")
            play.P(0).surrender = true;

        Assert.False(play.Match.CanDoInitialSwap(why == "no seat" ? 2 : 0, Array.Empty<int>()));
    }

    [Fact]
    public void The_client_puts_swapped_cards_back_only_as_a_count_and_the_swap_keeps_the_list_order()
    {
        var play = Opening().RevealDeck(0, (11, 200), (12, 210));

        play.Swap(0, 3, 1);

        // Cards 1 and 3 leave, 2 stays, and the replacements join at the end in the order they
        // were revealed.
        Assert.Equal(new[] { 2, 11, 12 }, play.P(0).hand.cards.Select(c => c.instanceId));
        // The client's list stays empty because it doesn't know where the cards went. The count is
        // 10 - 2 + 2 = 10.
        Assert.Empty(play.P(0).deck.cards);
        Assert.Equal(10, play.P(0).deck.count);
        Assert.Equal(new[] { "MulliganDraw p0 [11 t200 12 t210]" }, play.TakeLog());
        Assert.Equal(MatchScript.Now, play.Match.GetBeginGameTime());
    }

    [Fact]
    public void A_card_listed_twice_in_an_opening_swap_is_swapped_once()
    {
        var play = Opening().RevealDeck(0, (11, 200), (12, 210));

        play.Swap(0, 1, 1);

        // One card leaves and one comes in. The second revealed card, 12, is not drawn.
        Assert.Equal(new[] { 2, 3, 11 }, play.P(0).hand.cards.Select(c => c.instanceId));
        Assert.Equal(new[] { "MulliganDraw p0 [11 t200]" }, play.TakeLog());
        Assert.Equal(10, play.P(0).deck.count);
    }

    [Fact]
    public void The_deciding_side_draws_a_return_position_below_the_growing_deck_for_each_swapped_card()
    {
        // One scripted value for each of the two cards that go back into the deck.
        var random = new ScriptedRandom(3, 8);
        var play = MatchScript.Load("match-opening.json", json =>
        {
            var deck = (JArray)json.SelectToken("gameState.players[0].deck.cards")!;
            // Fills the deck with known cards, 11 at the bottom to 20 on top, so that the return
            // positions can be followed.
            for (var id = 11; id <= 20; id++)
                deck.Add(JObject.FromObject(new { instanceId = id, templateId = 200, activeData = new { owner = 0 } }));
        }, random);
        // The swap writes the positions it drew into this array, one per swapped card.
        var indices = new int[2];

        play.SwapDeciding(0, new[] { 1, 2 }, indices);

        // Both replacements are drawn first, so the deck has 8 cards when card 1 goes back and 9
        // when card 2 does. The exclusive upper bound is the deck's size at that moment, so a
        // returned card always goes below the current top card.
        Assert.Equal(new[] { (0, 8), (0, 9) }, random.Asked);
        Assert.Equal(new[] { 3, 8 }, indices);
        // The draws take 20 and 19 and leave 11 to 18. Card 1 goes in at index 3, before 14, and
        // card 2 at index 8 of the longer list, before 18.
        Assert.Equal(new[] { 11, 12, 13, 1, 14, 15, 16, 17, 2, 18 }, play.P(0).deck.cards.Select(c => c.instanceId));
        Assert.Equal(new[] { 3, 20, 19 }, play.P(0).hand.cards.Select(c => c.instanceId));
        Assert.Equal(10, play.P(0).deck.count);
    }

    [Fact]
    public void The_first_turn_starts_at_the_clock_of_the_last_swap()
    {
        // The clock moves on between the two swaps, so the time of the first one can't pass for
        // the start of the match.
        var play = Opening().Swap(0).After(TimeSpan.FromSeconds(30)).Swap(1);

        var now = MatchScript.Now.AddSeconds(30);
        Assert.Equal(now, play.Match.GetBeginGameTime());
        // The turn's start is held as milliseconds since the Unix epoch, not as a DateTime.
        Assert.Equal((long)(now - DateTime.UnixEpoch).TotalMilliseconds, play.Match.playerTurnStart);
    }

    /// <summary>
    /// The hand has 5 cards and the limit is 4, so one id must be listed. The check goes by the
    /// number of ids: 5 - 1 = 4 is accepted for 19 and for 99 alike, though 99 is not in the hand.
    /// </summary>
    [Theory]
    [InlineData("before the end step", "19", false)]
    [InlineData("after the end step", "19", true)]
    [InlineData("after the end step", "", false)]
    [InlineData("after the end step", "99", true)]
    public void A_turn_ends_only_after_the_end_step_and_within_the_hand_limit_after_the_listed_discards(string when, string ids, bool accepted)
    {
        var play = Board();
        if (when == "after the end step")
            play.EndStep(0);

        Assert.Equal(accepted, play.Match.CanEndTurn(0, true, Ids(ids)));
    }

    [Fact]
    public void A_hand_two_over_the_limit_needs_two_discards()
    {
        // A sixth card: one discard leaves 5, still over the limit, and two leave 4.
        var play = Board(json => ((JArray)json.SelectToken("gameState.players[0].hand.cards")!).Add(
            JObject.FromObject(new { instanceId = 20, templateId = 200, activeData = new { owner = 0 } })));
        play.EndStep(0);

        Assert.False(play.Match.CanEndTurn(0, true, new[] { 19 }));
        Assert.True(play.Match.CanEndTurn(0, true, new[] { 19, 18 }));

        play.EndTurn(0, 19, 18);
        // Card 25 was in the pile already; the discards follow it in the order they were listed.
        Assert.Equal(new[] { 25, 19, 18 }, play.P(0).discard.cards.Select(c => c.instanceId));
    }

    [Fact]
    public void A_listed_discard_that_is_not_in_the_hand_is_skipped()
    {
        var play = Board().EndStep(0);

        play.EndTurn(0, 99);

        // The unknown id is passed over without an error: no card leaves the hand, and the turn
        // still goes to player 1.
        Assert.Equal(5, play.P(0).hand.cards.Count);
        Assert.Equal(1, play.Match.playerTurn);
    }

    /// <summary>
    /// The flag marks a replayed step. It doesn't help seat 1 here, because player 0 is on turn.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, false)]
    public void Only_the_player_on_turn_may_run_the_end_step_and_only_the_local_one_unless_replayed(int seat, bool remote, bool accepted)
    {
        var play = Board();

        Assert.Equal(accepted, play.Match.CanTriggerEndTurnTraits(seat, remote));
    }

    [Fact]
    public void A_replayed_end_step_of_the_remote_player_is_accepted_but_a_local_one_is_not()
    {
        // With player 1 on turn, the turn check passes and the flag alone decides between the two
        // answers below.
        var play = Board(json => json["gameState"]!["playerTurn"] = 1);

        Assert.False(play.Match.CanTriggerEndTurnTraits(1, false));
        Assert.True(play.Match.CanTriggerEndTurnTraits(1, true));
    }

    [Fact]
    public void After_the_end_step_the_player_can_play_no_more_moves_and_no_second_step_but_may_still_discard()
    {
        var play = Board().EndStep(0);

        Assert.False(play.P(0).CanSubmitActions());
        Assert.False(play.Match.CanTriggerEndTurnTraits(0, true));
        Assert.True(play.Match.CanDoDiscard(0, new[] { 18 }));
        // The "EndTurn" entry comes from the end step itself; EndTurn has not been called yet.
        Assert.Equal(new[] { "EndTurn p0" }, play.TakeLog());
    }

    /// <summary>
    /// Card 31 is player 1's, so seat 0 can't discard it, while seat 1 can discard its own cards
    /// during player 0's turn. An empty list is accepted, a missing list or seat 2 is not.
    /// </summary>
    [Theory]
    [InlineData(0, "18", true)]
    [InlineData(0, "", true)]
    [InlineData(0, "31", false)]
    [InlineData(1, "31 32", true)]
    [InlineData(0, null, false)]
    [InlineData(2, "", false)]
    public void A_discard_names_the_players_own_hand_cards_and_needs_no_turn(int seat, string? ids, bool accepted)
    {
        var play = Board();

        Assert.Equal(accepted, play.Match.CanDoDiscard(seat, Ids(ids)));
    }

    [Fact]
    public void A_discard_moves_the_cards_to_the_discard_pile_and_logs_nothing()
    {
        var play = Board();

        play.Discard(1, 32);

        Assert.Equal(new[] { 31, 33 }, play.P(1).hand.cards.Select(c => c.instanceId));
        Assert.Equal(32, Assert.Single(play.P(1).discard.cards).instanceId);
        Assert.Empty(play.TakeLog());
        // Card 32 has left the hand, so discarding it a second time is refused.
        Assert.False(play.Match.CanDoDiscard(1, new[] { 32 }));
    }

    [Fact]
    public void A_surrendered_player_can_neither_discard_nor_end_a_step_or_a_turn()
    {
        var play = Board().Surrender(0);

        Assert.False(play.Match.CanDoDiscard(0, Array.Empty<int>()));
        Assert.False(play.Match.CanTriggerEndTurnTraits(0, true));
        Assert.False(play.P(0).CanSubmitActions());
        Assert.False(play.Match.CanSurrender(0));
        // With two seats, one surrender leaves nobody to pass the turn to, and -1 says so.
        Assert.Equal(-1, play.Match.GetNextPlayerIndex(0));
    }

    [Fact]
    public void A_surrender_after_the_match_ended_by_surrender_changes_no_reward()
    {
        var play = Board(json =>
        {
            // A surrender in round 3 gives no rewards and one in round 4 does, and only in a
            // ranked match, so both values are needed for there to be a reward to keep.
            json["gameState"]!["currentRound"] = 4;
            json["gameState"]!["gameType"] = "PVP_RANKED";
        });
        // The first surrender settles the rewards in player 0's favour. Player 0's own surrender
        // afterwards must not turn them round.
        play.Surrender(1).Surrender(0);

        Assert.Equal("W50/100 L20/25", MatchSnapshot.Of(play.Match).Split("rewards ")[1]);
    }

    [Fact]
    public void A_ranked_match_read_without_its_rewards_gets_one_per_seat_when_it_ends()
    {
        var play = Board(json =>
        {
            // Without the property the match is loaded with no reward list, so the two entries
            // checked below must have been made when the match ended.
            json["gameState"]!["gameType"] = "PVP_RANKED";
            ((JObject)json["gameState"]!).Remove("rewards");
        });
        play.EndStep(0);
        play.P(1).resources.health = 0;

        play.EndTurn(0, 19);

        Assert.Equal(new[] { true, false }, play.Match.rewards!.Select(r => r.isWinner));
    }

    /// <summary>
    /// A playerTurn of -2 is the state before both opening swaps are done, and -1 the state after a
    /// match has ended. Seat 1 is asked in each row, so being on turn is not required.
    /// </summary>
    [Theory]
    [InlineData(-2, false)]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void A_surrender_or_a_message_is_possible_only_while_the_match_is_under_way(int playerTurn, bool accepted)
    {
        var play = Board(json => json["gameState"]!["playerTurn"] = playerTurn);

        Assert.Equal(accepted, play.Match.CanSurrender(1));
        Assert.Equal(accepted, play.Match.CanMessage(1));
    }

    [Fact]
    public void Three_draws_from_an_empty_deck_in_one_turn_cost_one_two_and_three_health()
    {
        var play = Board(json => json.SelectToken("gameState.players[0].deck.count")!.Replace(0));

        // Draws directly, outside a turn, so that no new turn's heal or extra draw mixes with the
        // damage.
        play.Run(m => { m.players[0].DrawFromDeck(m, 0, 3, false); return 0; });

        // The draws cost 1 + 2 + 3 = 6, which leaves 10 - 6 = 4 health. The damage counter also
        // stands at 4, the price of the next empty draw.
        Assert.Equal((4, 4), ((int)play.P(0).resources.health, (int)play.P(0).resources.drawDamage));
        Assert.Equal(new[] { "CardDamage 1 90/0>90/0", "CardDamage 2 90/0>90/0", "CardDamage 3 90/0>90/0" },
            LogText.Of(play.Match.GetCCGEventLog()));
    }

    [Fact]
    public void The_next_player_skips_a_seat_whose_commander_is_dead_and_there_is_none_after_a_surrender()
    {
        var play = Board();

        Assert.Equal(1, play.Match.GetNextPlayerIndex(0));
        Assert.Equal(0, play.Match.GetNextPlayerIndex(1));
        play.P(1).resources.health = 0;
        // Seat 1 is skipped, and the search does not come back to the player who asks, so the
        // answer is -1.
        Assert.Equal(-1, play.Match.GetNextPlayerIndex(0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stunned_commander_gets_no_new_support_offer_and_keeps_the_one_it_had(bool stunned)
    {
        var play = Board().RevealSupport(1, 46, 400).RevealDeck(1, (34, 0));
        // Puts the deck's first support card on offer before the turn, so that a stunned commander
        // has an offer to keep.
        play.P(1).supportDeck.currentSupport = 0;
        if (stunned)
            play.P(1).commander!.primaryCard!.Apply(new Stun());

        play.PassTurn(0, 19);

        Assert.Equal(46, play.P(1).supportDeck.GetCurrent()!.instanceId);
        var log = play.TakeLog();
        // Card 46 is on offer in both cases, so the log tells them apart: a new offer is recorded
        // once, a kept one not at all.
        Assert.Equal(stunned ? 0 : 1, log.Count(l => l == "SupportDraw 46/1 t400"));
    }

    /// <summary>
    /// Turns a row's text into ids: "1 3" gives 1 and 3, and an empty text gives an empty list
    /// because empty pieces are dropped. Null stays null, which lets a row test a missing list.
    /// </summary>
    private static int[]? Ids(string? ids) =>
        ids?.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    /// <summary>
    /// Answers yes to the stun status and no to any other. Applied straight to the commander's
    /// card, it needs no trait in the rule set.
    /// </summary>
    private sealed class Stun : BaseTraitEffect
    {
        public override bool IsStatusEffect(int effectID, ActiveTrait active) => effectID == ApplyStatus.stun;
    }
}
