/*
 * Builds two-seat matches from small fixed decks with CCG.Create and checks the deal, the shuffle
 * order, the sanitized copy for one seat and the state hash. Create sets up the facade and deals
 * inside a rules scope, with a scripted random source and, where asked, no shuffle, so card ids
 * can be stated exactly. The copy tests then follow the data from the deciding side through
 * CreateSanitized and JSON to a client that rebuilds it with Init. The last tests start from a
 * fixture instead of a new match.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Match;

/// <summary>The deciding side makes a match and the copies it sends; the client rebuilds such a copy.</summary>
public class MatchCreationTests : RulesTest
{
    private readonly Ruleset _ruleset = LoadRuleset();

    /// <summary>
    /// Ten cards with consecutive ids, template 200 for even ids and 210 for odd ones: Deck(101)
    /// runs from 101 (210) to 110 (200).
    /// </summary>
    private static List<Card> Deck(int firstId) =>
        Enumerable.Range(firstId, 10).Select(id => new Card { instanceId = id, templateId = id % 2 == 0 ? 200 : 210 }).ToList();

    /// <summary>
    /// Three cards in a fixed order: Support(45) gives 45, 46 and 47, and the opening test expects
    /// the first as repeater and the last as ultimate.
    /// </summary>
    private static List<Card> Support(int firstId) =>
        new() { new Card { instanceId = firstId, templateId = 400 }, new Card { instanceId = firstId + 1, templateId = 220 }, new Card { instanceId = firstId + 2, templateId = 401 } };

    private Game Create(RandomNumberGenerator random, bool skipShuffle)
    {
        // The version 3 and the counter 7 are read again by the test of the sanitized copy, which
        // must carry both over.
        var game = new Game { gameState = new CCG(), rulesetPath = new RulesetPath { uri = "rulesets/ruleset-3.json", version = 3 }, gameChangeCounter = 7 };
        using (RulesContext.EnterGame(game, _ruleset, random))
        {
            game.gameState.SetRulesetData(1, _ruleset);
            // Id ranges are kept apart: decks 1 to 10 and 101 to 110, support 40 to 42 and 45 to
            // 47, commanders 90 and 91. An id in an assertion thus points to one card.
            game.gameState.Create("m-1", 1, new[] { 5001, 5002 }, new[] { "Ayla", "Brak" }, new[] { Deck(1), Deck(101) },
                new[] { Support(40), Support(45) }, new Card[] { new() { instanceId = 90, templateId = 100 }, new() { instanceId = 91, templateId = 101 } },
                new[] { skipShuffle, skipShuffle });
        }
        return game;
    }

    [Fact]
    public void A_new_match_deals_each_seat_its_opening_hand_from_the_top_of_its_deck_and_waits_for_the_swap()
    {
        var match = Create(new ScriptedRandom(), skipShuffle: true).gameState!;

        Assert.Equal((CCG.GAMESTART_INDICATOR, -1, -1, 2), (match.playerTurn, (int)match.winningPlayer, match.nextSummonInstanceId, match.rewards!.Length));
        Assert.Equal(new[] { 4, 4, 5 }, match.board.regions.Select(r => r.slots.Length));
        Assert.Equal(new[] { RegionEnum.Player0, RegionEnum.Player1, RegionEnum.Control }, match.board.regions.Select(r => r.regionLocation));
        Assert.Equal(new short[] { 1, 3 }, match.board.regions[2].GetColossarSlots());

        var p1 = match.players[1];
        // The top of the deck is the end of the list: from 101 to 110 the hand gets 110, 109 and
        // 108 in that order, which leaves the count of 7 checked below.
        Assert.Equal(new[] { 110, 109, 108 }, p1.hand.cards.Select(c => c.instanceId));
        Assert.All(p1.hand.cards, c => Assert.Equal((sbyte)1, c.activeData!.owner));
        Assert.IsType<UnitCard>(p1.hand.cards[0]);
        Assert.Equal((7, 10, 10, 1), ((int)p1.deck.count, (int)p1.resources.health, (int)p1.resources.maxHealth, (int)p1.resources.drawDamage));
        Assert.Equal((5002, "Brak"), (p1.userId, p1.name));
        Assert.Empty(p1.secrets!);

        var commander = Assert.IsType<CommanderCard>(p1.commander!.primaryCard);
        Assert.Same(p1, commander.GetPlayer());
        Assert.Equal((sbyte)1, commander.activeData!.owner);
        Assert.Equal((45, 47), (p1.supportDeck.repeater!.instanceId, p1.supportDeck.ultimate!.instanceId));
    }

    [Fact]
    public void Every_unit_and_wall_a_new_match_deals_comes_with_its_templates_health()
    {
        var game = new Game { gameState = new CCG(), rulesetPath = new RulesetPath { uri = "rulesets/ruleset-3.json", version = 3 } };
        // Seat 0 gets template 230 in its support deck here, a card the shared Support helper does
        // not include.
        var support = new List<Card> { new() { instanceId = 40, templateId = 400 }, new() { instanceId = 41, templateId = 230 }, new() { instanceId = 42, templateId = 220 } };
        using (RulesContext.EnterGame(game, _ruleset, new ScriptedRandom()))
        {
            game.gameState.SetRulesetData(1, _ruleset);
            game.gameState.Create("m-1", 1, new[] { 5001, 5002 }, new[] { "Ayla", "Brak" }, new[] { Deck(1), Deck(101) },
                new[] { support, Support(45) }, new Card[] { new() { instanceId = 90, templateId = 100 }, new() { instanceId = 91, templateId = 101 } },
                new[] { true, true });
        }
        var seat = game.gameState.players[0];

        var dealt = seat.supportDeck.cards.Concat(seat.hand.cards).Concat(seat.deck.cards).OfType<EntityCard>().ToList();

        // Without this check the next assertion could pass although the support card had been left
        // out.
        Assert.Contains(dealt, c => c.templateId == 230);
        // Compares two facts at once: current health equals maximum health, and a card can be
        // discarded exactly when its maximum is not above zero. With a maximum of 6, current
        // health must be 6 and CanDiscard false.
        Assert.All(dealt, c => Assert.Equal(((int)c.maxHealth, c.maxHealth > 0), ((int)c.GetCurrentHealth(false), !c.CanDiscard())));
        Assert.Equal(6, seat.supportDeck.cards.OfType<EntityCard>().Single(c => c.templateId == 230).GetCurrentHealth(false));
    }

    [Fact]
    public void A_new_match_knows_its_embark_traits_as_a_match_rebuilt_from_json_does()
    {
        var made = Create(new ScriptedRandom(), skipShuffle: true);
        var rebuilt = JsonMapper.Read<Game>(JsonMapper.WriteWithTypeNames(made))!;
        // Only the rebuilt match goes through Init; the made one must know the traits from its
        // creation alone.
        rebuilt.Init(_ruleset);

        foreach (var match in new[] { made.gameState!, rebuilt.gameState! })
        {
            Assert.Equal(900, match.GetPilotEmbarkTrait()?.traitId);
            Assert.Equal(901, match.GetColossarPilotEmbarkTrait()?.traitId);
        }
    }

    [Fact]
    public void A_new_match_shuffles_each_seats_deck_and_then_its_support_deck_seat_by_seat()
    {
        // Nine draws for each of two seats make 18: eight for the ten-card deck and one for the
        // three-card support deck.
        var random = new ScriptedRandom(Enumerable.Repeat(0, 18).ToArray());

        Create(random, skipShuffle: false);

        // Expected requests run from (0, 9) down to (0, 2), then (0, 2) once more for the support
        // deck; the whole series repeats for seat 1.
        var deckShuffle = Enumerable.Range(2, 8).Reverse().Select(i => (0, i));
        var onePlayer = deckShuffle.Append((0, 2)).ToList();
        Assert.Equal(onePlayer.Concat(onePlayer), random.Asked);
    }

    [Fact]
    public void The_copy_for_a_seat_shows_its_own_hand_and_hides_the_others_and_every_deck_list()
    {
        var server = Create(new ScriptedRandom(), skipShuffle: true);

        var copy = server.CreateSanitized(0);

        var state = copy.gameState!;
        // The seat's own hand and the board are the same objects as the server's, not copies, so a
        // change through one shows in the other. The temporary effects are a separate object.
        Assert.Same(server.gameState!.players[0].hand, state.players[0].hand);
        Assert.Equal(new[] { 110, 109, 108 }, state.players[1].hand.cards.Select(c => c.instanceId));
        // Instance ids and owners stay, so the client can count and address the cards, but the
        // template is 0 and the type is plain Card.
        Assert.All(state.players[1].hand.cards, c => Assert.Equal((0, (sbyte)1, typeof(Card)), (c.templateId, c.activeData!.owner, c.GetType())));
        // The list is empty while the count still says 7, so a client must take the deck's size
        // from count and not from the list.
        Assert.All(state.players, p => Assert.Equal((0, 7), (p.deck.cards.Count, (int)p.deck.count)));
        Assert.All(state.players, p => Assert.Empty(p.supportDeck.cards));
        Assert.Same(server.gameState.board, state.board);
        Assert.NotSame(server.gameState.GetTemporaryEffects(), state.GetTemporaryEffects());
        Assert.Equal((7, 3), (copy.gameChangeCounter, copy.rulesetPath!.version));

        var json = JObject.Parse(JsonMapper.WriteWithTypeNames(copy));
        // The indexer returns null only for an absent property; a "secrets" written as JSON null
        // would fail here.
        Assert.All(json.SelectTokens("gameState.players[*]"), p => Assert.Null(p["secrets"]));
        Assert.Equal("{\"instanceId\":110,\"templateId\":0,\"bundle\":\"NumBundles\",\"activeData\":{\"activeTraits\":[],\"owner\":1},\"xp\":0,\"rank\":1}",
            json.SelectToken("gameState.players[1].hand.cards[0]")!.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public void A_copy_the_client_rebuilds_has_the_state_hash_of_the_copy_the_server_sent()
    {
        var server = Create(new ScriptedRandom(), skipShuffle: true);
        var sent = server.CreateSanitized(1);
        // Names the seat the copy was made for, and is set before the copy is written and hashed.
        sent.gameState!.localPlayer = 1;

        var client = new MatchScript(JsonMapper.Read<Game>(JsonMapper.WriteWithTypeNames(sent))!, LoadRuleset());

        Assert.Equal(MatchStateHash.Of(sent.gameState), MatchStateHash.Of(client.Match));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_state_hash_changes_with_the_state_but_not_with_a_deck_list()
    {
        var play = MatchScript.Load("match-board.json");
        var before = MatchStateHash.Of(play.Match);

        // Puts card 51 on top of seat 0's deck list. Sides that know different parts of a deck
        // must still agree on the hash.
        play.RevealDeck(0, (51, 200));
        Assert.Equal(before, MatchStateHash.Of(play.Match));

        play.P(1).resources.health = 9;
        Assert.NotEqual(before, MatchStateHash.Of(play.Match));
    }

    [Fact]
    public void A_match_rebuilt_twice_from_its_own_output_writes_the_same_JSON()
    {
        var first = MatchScript.Load("match-board.json");
        var written = JsonMapper.WriteWithTypeNames(first.Game);

        // The constructor runs Init on the match just read, so anything a second rebuild added or
        // dropped would show in the text.
        var second = new MatchScript(JsonMapper.Read<Game>(written)!, LoadRuleset());

        Assert.Equal(written, JsonMapper.WriteWithTypeNames(second.Game));
    }
}
