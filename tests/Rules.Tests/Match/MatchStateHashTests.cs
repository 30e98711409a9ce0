/*
 * Checks MatchStateHash.Of by playing seeded matches and by altering single values. The first test
 * walks a match step by step, keeping two dictionaries that tie each JSON text to its hash and
 * each hash to its JSON, so a mismatch in either direction fails. The second plays until the board
 * and hand hold what the edits in ChangeOf need, then applies one edit straight to the match
 * objects, outside the rules. SeededMatch holds the match and runs rules code through Scoped and
 * Apply, while RandomPlayer chooses the actions.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// The state hash, written straight from the match, against the match's JSON without the deck lists:
/// over the states of seeded matches two states hash alike exactly when that JSON is alike, and a change
/// of any one value the JSON shows changes the hash.
/// </summary>
public class MatchStateHashTests : RulesTest
{
    [Theory]
    [InlineData(21, false)]
    [InlineData(501, true)]
    [InlineData(502, true)]
    public void Two_states_of_a_match_hash_alike_exactly_when_their_json_without_the_deck_lists_is_alike(int seed, bool traitDecks)
    {
        var play = new SeededMatch(seed, traitDecks);
        var player = new RandomPlayer(seed);
        var byJson = new Dictionary<string, string>();
        var byHash = new Dictionary<string, string>();
        for (var step = 0; step < 400 && !play.Match.IsGameOver(); step++)
        {
            var json = JsonWithoutDecks(play.Match);
            var hash = MatchStateHash.Of(play.Match);
            // The fallback is the value under test, so a JSON text met for the first time passes
            // and only a repeated one is compared with its stored hash. The next assertion does
            // the same from hash to JSON.
            Assert.Equal(byJson.GetValueOrDefault(json, hash), hash);
            Assert.True(byHash.GetValueOrDefault(hash, json) == json, $"seed {seed}, step {step}: two states of different JSON hash alike");
            byJson[json] = hash;
            byHash[hash] = json;
            // A look at the legal actions changes nothing the hash sees.
            play.Scoped(m => player.Next(m, m.playerTurn, 0));
            Assert.Equal(hash, MatchStateHash.Of(play.Match));
            // This is a second draw from the same random player, so it may pick another action
            // than the look above. The count passed runs from 0 to 7 and never reaches
            // MaxActionsPerTurn (12), so turns end only by the one-in-ten draw or when nothing
            // else carries weight.
            Assert.True(play.Apply(play.Scoped(m => player.Next(m, m.playerTurn, step % 8))));
        }
        // Guards against a match so short or repetitive that the comparisons above would prove
        // little.
        Assert.True(byHash.Count > 50, $"seed {seed}: only {byHash.Count} states");
    }

    public static TheoryData<string> Changes => new(ChangeOf.Keys);

    /// <summary>
    /// Each edit must really alter its value whatever the match holds, hence increments and flips
    /// instead of fixed values. The keys become the theory's cases through Changes, so a new entry
    /// is a new case.
    /// </summary>
    private static readonly Dictionary<string, Action<CCG>> ChangeOf = new()
    {
        ["the turn"] = m => m.playerTurn = (sbyte)(1 - m.playerTurn),
        ["a player's name"] = m => m.players[1].name += "!",
        ["a command point"] = m => m.players[0].resources.commandUnits++,
        ["the deck's count"] = m => m.players[0].deck.count--,
        ["a hand card's XP"] = m => m.players[0].hand.cards[0].xp++,
        ["a card's place in the hand"] = m => m.players[0].hand.cards.Reverse(),
        ["a card in the discard pile"] = m => m.players[0].discard.cards.Add(new Card { instanceId = 77, templateId = 200 }),
        ["a board card's health"] = m => ((ActiveEntityCardData)Board(m).activeData!).currentHealth--,
        ["a board card's actions"] = m => ((ActiveEntityCardData)Board(m).activeData!).acted ^= 1,
        ["an applied effect's charges"] = m => Applied(m).durationData!.charges++,
        ["an applied effect's suppression"] = m => Applied(m).detered ^= true,
        ["an applied effect's source"] = m => Applied(m).source!.instanceId++,
        ["a trait spent for the match"] = m => Board(m).activeData!.traitActivated![0] ^= true,
        ["the next new id"] = m => m.nextSummonInstanceId--,
        ["a reward"] = m => m.rewards![0].isWinner ^= true,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_one_value_the_json_shows_changes_the_hash(string change)
    {
        var play = new SeededMatch(31, true);
        var player = new RandomPlayer(31);
        // Plays on until the chosen board card has both an applied effect and a trait flag to
        // flip, and player 0 holds at least two cards, because reversing a hand of one would
        // change nothing. The board is asked with required false, as it may still be empty.
        while (!(Board(play.Match, required: false) is { activeData.activeTraits.Count: > 0 } card && card.activeData!.traitActivated is { Length: > 0 })
            || play.Match.players[0].hand.cards.Count < 2)
            Assert.True(play.Apply(play.Scoped(m => player.Next(m, m.playerTurn, 0))), "the match ended before the case could be set up");
        var before = MatchStateHash.Of(play.Match);

        ChangeOf[change](play.Match);

        Assert.NotEqual(before, MatchStateHash.Of(play.Match));
    }

    [Fact]
    public void The_deck_lists_are_left_out()
    {
        var play = new SeededMatch(32, false);
        var before = MatchStateHash.Of(play.Match);

        // The order of one list and the content of the other are both changed. The deck's count is
        // a value of its own that the hash does include, as the case "the deck's count" shows.
        play.Match.players[0].deck.cards.Reverse();
        play.Match.players[1].deck.cards.Clear();

        Assert.Equal(before, MatchStateHash.Of(play.Match));
    }

    private static Card Board(CCG m) => Board(m, required: true)!;

    /// <summary>The first card of the board that carries an applied effect, or the first card of the board.</summary>
    private static Card? Board(CCG m, bool required)
    {
        var cards = m.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).OfType<Card>().ToList();
        // Cards with an applied effect are preferred because Applied and the trait edits index
        // into their lists; the plain first card is only a fallback.
        var found = cards.FirstOrDefault(c => c.activeData?.activeTraits is { Count: > 0 }) ?? cards.FirstOrDefault();
        return required ? found ?? throw new InvalidOperationException("no card on the board") : found;
    }

    private static ActiveTrait Applied(CCG m) => Board(m).activeData!.activeTraits![0];

    private static string JsonWithoutDecks(CCG match)
    {
        var state = JObject.Parse(JsonMapper.Write(match));
        // Only the card list is dropped, so the deck's other values, its count among them, still
        // take part in the comparison.
        foreach (var deck in state.SelectTokens("players[*].deck").OfType<JObject>())
            deck.Remove("cards");
        return state.ToString(Newtonsoft.Json.Formatting.None);
    }
}
