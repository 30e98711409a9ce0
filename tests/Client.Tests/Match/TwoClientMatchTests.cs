/*
 * Plays whole matches through two clients' facades until one side wins or gives up. The theory
 * opens the table, swaps cards, then calls PlayTurn for the player on turn: Candidates lists the
 * accepted actions, Pick draws one by weight, and Act posts it and waits for both replays. The
 * players' choices all come from _choices, so an added, removed or moved draw changes what every
 * seed plays from there on. Open must run before anything reads Seats or Play.
 */
using CardClient.LocalServer.Matches;
using CardClient.Rules;
using Xunit.Abstractions;

namespace CardClient.Tests.Match;

/// <summary>
/// Whole matches between two clients and the local server, through posted events and the replay of the
/// server's list only. A seeded player picks, for the player on turn, among the moves its own client's
/// checks accept (deploys, moves, attacks, disembarks) and ends its turns, discarding over the hand
/// limit; the cards have no traits. After every event each client's copy must equal the server's copy
/// for that player.
/// </summary>
public sealed class TwoClientMatchTests : TwoClientTable
{
    /// <summary>
    /// Counts the turns of both players together; a match that reaches the cap fails the test
    /// instead of looping on.
    /// </summary>
    private const int MaxTurns = 80;

    private static readonly MatchDropship Dropship = new(100,
        Enumerable.Range(0, 12).Select(i => (i % 3) switch { 0 => 200, 1 => 210, _ => 400 }).ToArray(),
        new[] { 400, 230, 400 });

    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Holds only what PlayTurn has played, so swaps, messages and turn ends are not in it.
    /// </summary>
    private readonly Dictionary<string, int> _counts = new();
    private Random _choices = new(0);

    public TwoClientMatchTests(ITestOutputHelper output) => _output = output;

    private int Count(string kind) => _counts.GetValueOrDefault(kind);

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(23)]
    public void A_match_goes_from_the_opening_swap_to_a_winner_with_both_copies_equal_to_the_servers_after_every_event(int seed)
    {
        _output.WriteLine($"seed {seed} (the server's match and the players' choices)");
        _choices = new Random(seed);
        Open(new[] { Dropship, Dropship }, seed);

        for (var seat = 0; seat < 2; seat++)
        {
            var s = seat;
            // Each card is chosen with a chance of one in three, and drawing stops at the second
            // one chosen. The array fixes the choice before Act, which may run its action several
            // times while the facade is busy.
            var swap = Seats[seat].Me.hand.cards.Select(c => c.instanceId).Where(_ => _choices.Next(3) == 0).Take(2).ToArray();
            Act(seat, "the opening swap of player " + seat, g => g.DoInitialSwap(s, swap, null, false, false));
        }
        Act(0, "a quick-chat message", g => g.SendMessage(0, 2, false));
        // Read after the swaps, since player 1's swap may have replaced the first card of the
        // hand.
        var discard = Seats[1].Me.hand.cards[0].instanceId;
        Act(1, "a discard on the other player's turn", g => g.DoCardDiscard(1, new[] { discard }, false, false));
        // Called without Act, so only the facade's answer is checked and no new event is awaited.
        Assert.Equal(Game.SUCCEEDED, Seats[0].Game.NotifyPlayerInteraction(1, TargetableArea.EnemyHand, Seats[0].Me.hand.cards[0].instanceId, false));

        var turns = 0;
        // When the game is over the counter is not touched, so it equals the turns played; when
        // the cap stops the loop it ends at 81.
        while (!Seats[0].State.IsGameOver() && turns++ < MaxTurns)
            PlayTurn(Seats[0].State.playerTurn);

        var final = Play.Read(g => g.gameState!);
        _output.WriteLine($"{turns} turns, winner {final.winningPlayer}, {Checks} comparisons, {string.Join(", ", _counts.Select(c => $"{c.Key} {c.Value}"))}");
        Assert.True(final.IsGameOver(), $"no winner after {MaxTurns} turns");
        var loser = Assert.Single(final.players, p => p.resources.health <= 0);
        Assert.Equal(1 - Array.IndexOf(final.players, loser), final.winningPlayer);
        Assert.All(Seats, s => Assert.Equal(final.winningPlayer, s.State.winningPlayer));
        Assert.True(Count("deploy") > 0 && Count("attack") + Count("attack commander") > 0, string.Join(", ", _counts));
        // Both must be zero: the copies stayed equal by replay alone, with no random number drawn
        // by a client and no reload notice.
        Assert.All(Seats, s => Assert.Equal((0, 0), (s.Random.Draws, s.Match.Reloads)));
        // Each event is compared once per client, so 100 events need 200 comparisons; an event
        // that a client passed without a comparison would leave the sum short.
        Assert.Equal(2 * Play.EventCount, Checks);
        Assert.Equal(2, Assert.Single(Seats[1].Match.GameEvents.OfType<GameEventMessageParams>()).messageId);
    }

    [Fact]
    public void A_surrender_ends_the_match_for_both_copies()
    {
        Open(new[] { Dropship, Dropship }, 5);
        Act(0, "player 0 keeps its hand", g => g.DoInitialSwap(0, Array.Empty<int>(), null, false, false));
        Act(1, "player 1 keeps its hand", g => g.DoInitialSwap(1, Array.Empty<int>(), null, false, false));

        Act(1, "player 1 surrenders", g => g.Surrender(1, false));

        Assert.All(Seats, s => Assert.True(s.State.surrenderGameOver && s.State.IsGameOver()));
        Assert.True(Seats[0].State.players[1].surrender);
        // Act would fail here because it insists on SUCCEEDED, so the refusal is read from the
        // facade directly.
        Assert.Equal(Game.FAILED, Seats[0].Game.EndTurn(0, false, Array.Empty<int>()));
    }

    private void PlayTurn(int seat)
    {
        var s = Seats[seat];
        for (var actions = 0; actions < 8 && !s.State.IsGameOver(); actions++)
        {
            var candidates = Candidates(s);
            // The one-in-ten chance to stop early is drawn only when there is something to play.
            if (candidates.Count == 0 || _choices.Next(10) == 0)
                break;
            var (kind, act) = Pick(candidates);
            Act(seat, $"{kind} of player {seat}", act);
            _counts[kind] = Count(kind) + 1;
        }
        // An action may have ended the match, and a finished match refuses the calls below.
        if (s.State.IsGameOver())
            return;
        // This step is an event of its own and is settled first, so the discards are chosen from
        // the hand it leaves.
        Act(seat, $"the end-of-turn step of player {seat}", g => g.TriggerEndTurnTraits(seat, false));
        var over = s.Me.HandSizeGreaterThan(s.State.GetGameTemplate()!.maxCardsInHand);
        var discards = s.Me.GetAutoDiscardCards(over).Select(c => c.instanceId).ToArray();
        Act(seat, $"the end of player {seat}'s turn", g => g.EndTurn(seat, false, discards));
    }

    /// <summary>Every action the player's own client accepts now, with a weight that favours attacks and the Vanmark row.</summary>
    private static List<(string Kind, int Weight, Func<Game, int> Act)> Candidates(Seat s)
    {
        var found = new List<(string, int, Func<Game, int>)>();
        var seat = s.Index;
        var enemy = 1 - seat;
        var own = (RegionEnum)seat;
        using var scope = s.Match.Enter();
        var m = s.State;

        var held = s.Me.hand.cards.Append(s.Me.supportDeck.GetCurrent()).Where(c => c is not null).Select(c => c!.instanceId).ToList();
        foreach (var id in held)
        {
            foreach (var area in new[] { TargetableArea.UnitStack, TargetableArea.CurrentRegion })
                for (var slot = area == TargetableArea.CurrentRegion ? 0 : -1; slot < m.board.regions[seat].slots.Length; slot++)
                    for (var push = -1; push <= 1; push++)
                    {
                        // The action runs after the loops have ended; without these copies each
                        // one would see the loop variables' last values.
                        var (a, sl, p) = (area, slot, push);
                        if (m.CanDeploy(seat, id, a, own, sl, p, false))
                            found.Add(("deploy", 5, g => g.Deploy(seat, id, 0, 0, a, own, sl, p, false)));
                    }
        }

        var units = m.board.regions.SelectMany(r => r.slots).Select(x => x.primaryCard).Where(c => c is UnitCard && c.activeData?.owner == seat).ToList();
        foreach (var id in units.Select(u => u!.instanceId))
        {
            foreach (var region in new[] { own, RegionEnum.Control })
                for (var slot = 0; slot < m.board.regions[(int)region].slots.Length; slot++)
                    for (var push = -1; push <= 1; push++)
                    {
                        var (r, sl, p) = (region, slot, push);
                        if (m.CanMove(seat, id, r, sl, p, false))
                            found.Add(("move", r == RegionEnum.Control ? 4 : 1, g => g.Move(seat, id, r, sl, p, false)));
                    }
            // The commander's instance id follows from the seat, 91 for player 0 and 191 for
            // player 1. It is appended because the query below finds only cards in slots.
            var commander = 100 * enemy + 91;
            var targets = m.board.regions.SelectMany(r => r.slots).Select(x => x.primaryCard).Where(c => c?.activeData?.owner == enemy)
                .Select(c => c!.instanceId).Append(commander);
            foreach (var target in targets)
            {
                if (m.CanAttack(seat, id, enemy, target, false))
                {
                    var t = target;
                    found.Add((t == commander ? "attack commander" : "attack", t == commander ? 60 : 10, g => g.Attack(seat, id, enemy, t, false)));
                }
            }
            if (m.CanDisembark(seat, id, false))
                found.Add(("disembark", 2, g => g.Disembark(seat, id, false)));
        }
        return found;
    }

    /// <summary>
    /// Takes the weights off the roll until it falls below zero. With weights 5, 60 and 2 the roll
    /// is 0 to 66: 0 to 4 gives the first, 5 to 64 the second, 65 and 66 the third. The list must
    /// not be empty, or the throw is reached.
    /// </summary>
    private (string, Func<Game, int>) Pick(List<(string Kind, int Weight, Func<Game, int> Act)> candidates)
    {
        var roll = _choices.Next(candidates.Sum(c => c.Weight));
        foreach (var c in candidates)
        {
            if ((roll -= c.Weight) < 0)
                return (c.Kind, c.Act);
        }
        throw new InvalidOperationException("no candidate picked");
    }
}
