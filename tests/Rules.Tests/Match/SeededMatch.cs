using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// A new match of the test rule set on the deciding side (its facade records the values it draws), with a
/// seeded random source and a fixed clock: decks of plain units, or a window of 20 of the test rule set's
/// trait cards that moves on with the seed (the two seats half the pool apart). Both seats keep their hands.
/// </summary>
internal sealed class SeededMatch
{
    private const int DeckSize = 20;

    public SeededMatch(int seed, bool traitDecks)
    {
        Seed = seed;
        Random = new RandomNumberGenerator(seed);
        Game = new Game { gameState = new CCG(), RecordsServerValues = true };
        var pool = traitDecks ? EveryTraitCard(Ruleset) : new[] { 200, 210, 400 };
        Scoped(m =>
        {
            m.SetRulesetData(1, Ruleset);
            m.Create("seeded-" + seed, 1, new[] { 5001, 5002 }, new[] { "Ayla", "Brak" }, new[] { Deck(pool, 0), Deck(pool, 1) },
                new[] { Support(50), Support(150) },
                new Card?[] { new() { instanceId = 90, templateId = 100 }, new() { instanceId = 91, templateId = traitDecks ? 101 : 100 } },
                new[] { false, false });
            for (var seat = 0; seat < 2; seat++)
                m.DoInitialSwap(seat, Array.Empty<int>(), Array.Empty<int>(), true);
            return true;
        });
    }

    public int Seed { get; }

    public Ruleset Ruleset { get; } = RulesTestFiles.Ruleset();

    public RandomNumberGenerator Random { get; }

    public RulesClock Clock { get; } = new(() => MatchScript.Now);

    public Game Game { get; }

    public CCG Match => Game.gameState!;

    /// <summary>Every card of the rule set that carries a trait and can be in a deck, in the rule set's order.</summary>
    public static int[] EveryTraitCard(Ruleset ruleset) =>
        ruleset.cardsRuleset!.cards!.Values.Where(t => t.traits.Length > 0 && t.type is not (CardType.Commander or CardType.Resource))
            .Select(t => t.cardId).ToArray();

    public T Scoped<T>(Func<CCG, T> call)
    {
        using (RulesContext.EnterGame(Game, Ruleset, Random, Clock))
            return call(Match);
    }

    /// <summary>Applies the action as the deciding side does, with an empty log; false when it did not apply.</summary>
    public bool Apply(MatchAction action) => Scoped(m =>
    {
        m.GetCCGEventLog().Clear();
        return action.ApplyTo(m);
    });

    /// <summary>As <see cref="Apply(MatchAction)"/>, drawing from the given random source.</summary>
    public bool Apply(MatchAction action, RandomNumberGenerator random)
    {
        using (RulesContext.EnterGame(Game, Ruleset, random, Clock))
        {
            Match.GetCCGEventLog().Clear();
            return action.ApplyTo(Match);
        }
    }

    /// <summary>
    /// The action applied to a copy of the match with a random source of its own seed, so that two requests
    /// that do the same thing end in the same state: whether it applied, and the state's hash after it.
    /// </summary>
    public (bool Applied, string State) Trial(MatchAction action)
    {
        var copy = Game.Copy();
        using (RulesContext.EnterGame(copy, Ruleset, new RandomNumberGenerator(7), Clock))
        {
            var applied = action.ApplyTo(copy.gameState!);
            return (applied, MatchStateHash.Of(copy.gameState!));
        }
    }

    private List<Card> Deck(int[] pool, int seat)
    {
        var from = (Seed * DeckSize + seat * (pool.Length / 2)) % pool.Length;
        return Enumerable.Range(0, DeckSize)
            .Select(i => new Card { instanceId = 1000 * (seat + 1) + i, templateId = pool[(from + i) % pool.Length] }).ToList();
    }

    private static List<Card> Support(int firstId) =>
        Enumerable.Range(firstId, 3).Select(id => new Card { instanceId = id, templateId = 400 }).ToList();
}
