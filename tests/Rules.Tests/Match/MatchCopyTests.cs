/*
 * Plays seeded matches on two tracks: before each action the facade is copied, then the same
 * action goes to the copy and to the match, and state hashes and logs are compared as text. The
 * nested loops pick the actions through a RandomPlayer; Apply plays the copy's side in its own
 * rules scope, and AssertApart compares the object graphs that Reachable gathers. Further tests
 * play a copy on alone and check that its match stays put, and read the queue of server values
 * from both facades.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// The structural copy of a match, taken at every step of seeded matches (plain and trait decks): it has
/// the state of the match it was taken from, shares no card, applied effect or seat with it, binds every
/// applied effect and battle effect to its own cards, and plays on exactly as the original does, log and
/// all; what is done to the copy leaves the original as it was.
/// </summary>
public class MatchCopyTests : RulesTest
{
    /// <summary>
    /// Bounds the run for a match that reaches no winner by itself; a finished match leaves the
    /// loop earlier.
    /// </summary>
    private const int MaxTurns = 40;

    /// <summary>
    /// Each row is a seed and whether the match is built with trait decks.
    /// </summary>
    public static TheoryData<int, bool> Matches => new() { { 11, false }, { 401, true }, { 402, true }, { 403, true }, { 404, true } };

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_copy_taken_at_any_step_equals_its_match_shares_nothing_with_it_and_plays_on_alike(int seed, bool traitDecks)
    {
        var play = new SeededMatch(seed, traitDecks);
        var player = new RandomPlayer(seed);
        for (var turn = 0; turn < MaxTurns && !play.Match.IsGameOver(); turn++)
        {
            // Read once per turn: the inner loop ends with the EndTurn action, so the seat holds
            // for the steps in between.
            var seat = play.Match.playerTurn;
            for (var acted = 0; !play.Match.IsGameOver(); acted++)
            {
                var where = $"seed {seed}, turn {turn}, step {acted}";
                var copy = play.Game.Copy();
                var state = MatchStateHash.Of(play.Match);
                Assert.True(state == MatchStateHash.Of(copy.gameState!), where + ": the copy differs");
                // Must run before the action, while the two are still in the same state, so a
                // shared object is reported at the step that copied it.
                AssertApart(play.Match, copy.gameState!, where);

                var action = play.Scoped(m => player.Next(m, seat, acted));
                // Gives both sides the same random draws, through two separate generators with one
                // seed. For seed 401, turn 2, step 3 it is 401000 + 40 + 3 = 401043.
                var draws = seed * 1000 + turn * 20 + acted;
                // The copy acts first. If its action reached into the match, the match would then
                // act from a changed state and the comparisons below would fail.
                var copied = Apply(copy, play, action, draws);
                Assert.True(play.Apply(action, new RandomNumberGenerator(draws)), $"{where}: {action} did not apply");
                Assert.True(copied.Applied, $"{where}: {action} did not apply to the copy");
                Assert.True(MatchStateHash.Of(play.Match) == copied.State, $"{where}: {action} left the copy elsewhere");
                Assert.Equal(LogText.Of(play.Match.GetCCGEventLog()), copied.Log);
                if (action.Kind == MatchActionKind.EndTurn)
                    break;
            }
        }
    }

    [Fact]
    public void What_is_done_to_a_copy_leaves_the_original_as_it_was()
    {
        var play = new SeededMatch(12, true);
        var player = new RandomPlayer(12);
        // The remainder keeps the step number handed to the player within 0 to 5, so step 7 is
        // passed as 1.
        for (var step = 0; step < 30 && !play.Match.IsGameOver(); step++)
            Assert.True(play.Apply(play.Scoped(m => player.Next(m, m.playerTurn, step % 6))));
        var before = MatchStateHash.Of(play.Match);
        // Kept beside the hash because the hash does not cover deck lists, while the JSON shows
        // whatever is written out.
        var json = JsonMapper.WriteWithTypeNames(play.Game);

        var copy = play.Game.Copy();
        using (RulesContext.EnterGame(copy, play.Ruleset, new RandomNumberGenerator(3), play.Clock))
        {
            var legal = new List<MatchAction>();
            for (var step = 0; step < 30 && !copy.gameState!.IsGameOver(); step++)
            {
                copy.gameState.GetLegalActions(copy.gameState.playerTurn, true, legal);
                // Taking the last legal action needs no player, and indexing from the end throws
                // if the list is empty.
                Assert.True(legal[^1].ApplyTo(copy.gameState));
            }
        }

        Assert.Equal(before, MatchStateHash.Of(play.Match));
        Assert.Equal(json, JsonMapper.WriteWithTypeNames(play.Game));
    }

    [Fact]
    public void A_copy_of_the_facade_keeps_the_servers_values_queued_and_posts_nothing()
    {
        var game = new SeededMatch(13, false).Game;
        game.AddServerValue(4);
        game.AddServerValue(2);

        var copy = game.Copy();

        Assert.Null(copy.Host);
        Assert.True(copy.RecordsServerValues);
        // The copy yields 4 and then 2, the order of adding. The original still yields 4
        // afterwards, so reading from the copy did not use up its queue.
        Assert.Equal((4, 2), (copy.GetServerIntValue(0, 9), copy.GetServerIntValue(0, 9)));
        Assert.Equal(4, game.GetServerIntValue(0, 9));
    }

    private static (bool Applied, string State, List<string> Log) Apply(Game copy, SeededMatch play, MatchAction action, int draws)
    {
        using (RulesContext.EnterGame(copy, play.Ruleset, new RandomNumberGenerator(draws), play.Clock))
        {
            var match = copy.gameState!;
            // Emptied first so that the returned log holds the records of this action alone.
            match.GetCCGEventLog().Clear();
            var applied = action.ApplyTo(match);
            return (applied, MatchStateHash.Of(match), LogText.Of(match.GetCCGEventLog()));
        }
    }

    /// <summary>No card, applied effect or seat of the one is the other's; every applied effect of the copy names the copy's own cards.</summary>
    private static void AssertApart(CCG original, CCG copy, string where)
    {
        var originals = Reachable(original);
        var copies = Reachable(copy);
        // Overlaps looks items up with the comparer of the set it is called on, here by reference,
        // so equal but separate objects do not count as shared.
        Assert.True(!originals.Overlaps(copies), where + ": the copy shares an object with its match");
        foreach (var active in copies.OfType<ActiveTrait>())
        {
            foreach (var card in new[] { active.GetTraitSource(), active.GetTraitTarget() })
                Assert.True(card is null || !originals.Contains(card), $"{where}: record {active.traitSourceId}.{active.traitEffectId} names a card of the original");
        }
        // Equal counts mean that each battle effect was also reached through a seat, card or slot
        // of the copy.
        Assert.Equal(copy.GetBattleEffects().Count, copy.GetBattleEffects().Count(copies.Contains));
    }

    /// <summary>The seats, cards and applied effects of a match, by reference.</summary>
    private static HashSet<object> Reachable(CCG match)
    {
        // Compares by reference, whatever equality the stored types define.
        var found = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Add(Card? card)
        {
            // A card already found ends the recursion here, so cards reached by two ways are
            // walked once and a cycle cannot loop.
            if (card is null || !found.Add(card))
                return;
            foreach (var active in card.activeData?.activeTraits ?? new List<ActiveTrait>())
                found.Add(active);
            foreach (var secret in card.GetSecrets() ?? new List<Card>())
                Add(secret);
            Add(card.GetEmbarkedPilot());
        }
        foreach (var player in match.players)
        {
            found.Add(player);
            foreach (var card in player.deck.cards.Concat(player.hand.cards).Concat(player.discard.cards).Concat(player.supportDeck.cards))
                Add(card);
            Add(player.commander?.primaryCard);
        }
        // Only the primary and ejected cards are named here; secrets and embarked pilots come in
        // through the recursion in Add.
        foreach (var stack in match.board.regions.SelectMany(r => r.slots))
        {
            Add(stack.primaryCard);
            Add(stack.GetEjectedCard());
        }
        return found;
    }
}
