using CardClient.LocalServer.Matches;
using CardClient.Rules;
using CardClient.Tests.Rules;
using CardClient.Tests.Rules.Match;
using Xunit.Abstractions;

namespace CardClient.Tests.Match;

/// <summary>
/// Whole matches between two clients and the local server, which hosts the rules tests' rule set: both
/// decks are windows of its trait cards that move on with the seed, so between them the seeds play every
/// trait card. Each player picks among the legal actions its own client lists for its seat and plays
/// them through its facade. After every event each client's copy must equal the server's copy for that
/// player; a failure names the seed and the event.
/// </summary>
public sealed class TwoClientTraitMatchTests : TwoClientTable
{
    private const int MaxTurns = 40;
    private const int DeckSize = 20;

    private readonly ITestOutputHelper _output;

    public TwoClientTraitMatchTests(ITestOutputHelper output)
        : base(TestRulesetContent.Folder)
    {
        _output = output;
    }

    // 234 and 856: a card the opponent discarded from its hidden hand at the end of a turn is the only
    // target of a burn card (every seed from 1 to 1,000 plays in the "two-clients" benchmark).
    public static TheoryData<int> Seeds => new(Enumerable.Range(1, 50).Concat(new[] { 234, 856 }));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_match_of_trait_decks_keeps_both_copies_equal_to_the_servers_after_every_event(int seed)
    {
        var pool = EveryTraitCard(RulesTestFiles.Ruleset());
        Open(new[] { Dropship(pool, seed, 0), Dropship(pool, seed, 1) }, seed);
        for (var seat = 0; seat < 2; seat++)
        {
            var s = seat;
            Act(seat, $"seed {seed}: the opening swap of player {seat}", g => g.DoInitialSwap(s, Array.Empty<int>(), null, false, false));
        }

        var players = new[] { new RandomPlayer(seed), new RandomPlayer(seed + 1000) };
        var turn = 0;
        for (; turn < MaxTurns && !Seats[0].State.IsGameOver(); turn++)
        {
            var seat = (int)Seats[0].State.playerTurn;
            var s = Seats[seat];
            for (var acted = 0; !s.State.IsGameOver(); acted++)
            {
                MatchAction action;
                using (s.Match.Enter())
                    action = players[seat].Next(s.State, seat, acted, remote: false);
                Act(seat, $"seed {seed}, turn {turn}: {action}", g => action.Post(g, false));
                if (action.Kind == MatchActionKind.EndTurn)
                    break;
            }
        }

        _output.WriteLine($"seed {seed}: {turn} turns, {Play.EventCount} events, {Checks} comparisons, winner {Seats[0].State.winningPlayer}");
        Assert.All(Seats, s => Assert.Equal((0, 0), (s.Random.Draws, s.Match.Reloads)));
        Assert.Equal(2 * Play.EventCount, Checks);
    }

    /// <summary>Every card of the rule set that carries a trait and can be in a deck, in the rule set's order.</summary>
    private static int[] EveryTraitCard(Ruleset ruleset) =>
        ruleset.cardsRuleset!.cards!.Values.Where(t => t.traits.Length > 0 && t.type is not (CardType.Commander or CardType.Resource))
            .Select(t => t.cardId).ToArray();

    /// <summary>A window of the pool for the seat, half the pool apart from the other seat's, moving on with the seed.</summary>
    private static MatchDropship Dropship(int[] pool, int seed, int seat)
    {
        var from = (seed * DeckSize + seat * (pool.Length / 2)) % pool.Length;
        var deck = Enumerable.Range(0, DeckSize).Select(i => pool[(from + i) % pool.Length]).ToArray();
        return new MatchDropship(seat == 0 ? 100 : 101, deck, new[] { 400, 400, 400 });
    }
}
