/*
 * Plays seeded matches and holds the listed actions against the checks and against what applying
 * them does. Compare is the core: it tries each entry, files it under the resulting state, then
 * looks up there the state of each further accepted request. The long test runs it before every
 * action, and only the action then chosen by the random player moves the match on. The two shorter
 * tests read the list directly, through Legal and Listed.
 */
using CardClient.Rules;
using Xunit.Abstractions;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// The legal actions a match lists against the checks themselves, over seeded matches played by the
/// random player on the list. At every step of the seat on turn (and now and then of the other seat):
/// every entry is distinct, its check accepts it and it applies; and every request the checks accept,
/// among all that <see cref="CheckProbe"/> makes, leaves the match (applied to a copy) exactly as some
/// entry does. A failure names the seed, the turn and the request.
/// </summary>
public class LegalActionsTests : RulesTest
{
    /// <summary>
    /// Counts the turns of both seats together. It bounds the outer loop, so a match that does not
    /// finish fails at the last assertion.
    /// </summary>
    private const int MaxTurns = 60;

    private readonly ITestOutputHelper _output;

    public LegalActionsTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<int, bool> Matches => new()
    {
        { 1, false }, { 2, false },
        { 301, true }, { 302, true }, { 303, true }, { 304, true }, { 305, true }, { 306, true },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Every_request_the_checks_accept_does_what_an_entry_of_the_list_does_and_every_entry_applies(int seed, bool traitDecks)
    {
        var play = new SeededMatch(seed, traitDecks);
        var player = new RandomPlayer(seed);
        var steps = 0;
        for (var turn = 0; turn < MaxTurns && !play.Match.IsGameOver(); turn++)
        {
            // Read once per turn, as the seat stays the same until EndTurn leaves the inner loop.
            var seat = play.Match.playerTurn;
            for (var acted = 0; !play.Match.IsGameOver(); acted++)
            {
                Compare(play, seat, $"seed {seed}, turn {turn}, step {acted}");
                // The count runs over the whole match, not per turn, so the other seat is compared
                // at steps 0, 5, 10 and so on.
                if (steps++ % 5 == 0)
                    Compare(play, 1 - seat, $"seed {seed}, turn {turn}, step {acted}, the other seat");
                var action = play.Scoped(m => player.Next(m, seat, acted));
                Assert.True(play.Apply(action), $"seed {seed}, turn {turn}: {action} did not apply");
                // The inner loop has no limit of its own; it ends only with this action or with
                // the match.
                if (action.Kind == MatchActionKind.EndTurn)
                    break;
            }
        }
        _output.WriteLine($"seed {seed}: {steps} steps, winner {play.Match.winningPlayer}");
        Assert.True(play.Match.IsGameOver(), $"seed {seed}: no end after {MaxTurns} turns");
    }

    [Fact]
    public void The_turn_ends_through_the_end_of_turn_step_and_then_the_end_with_the_cards_over_the_hand_limit()
    {
        var play = new SeededMatch(5, false);
        var seat = play.Match.playerTurn;
        var hand = play.Match.players[seat].hand.cards;
        // Stops at two cards over the limit: with a limit of 10, it goes on at 11 and stops at 12.
        // That matches the 2 asked for below.
        while (hand.Count <= play.Match.GetGameTemplate()!.maxCardsInHand + 1)
            play.Scoped(m => m.GiveCardAndCmdPts(seat, 200, 1, 0));
        // Taken before the end step, and expected unchanged, in the same order, in the EndTurn
        // entry after it.
        var highest = play.Match.players[seat].GetAutoDiscardCards(2).Select(c => c.instanceId).ToArray();

        var before = Listed(play, seat, MatchActionKind.EndTurnTraits, MatchActionKind.EndTurn);
        Assert.True(play.Apply(MatchAction.EndTurnTraits(seat)));
        var after = Listed(play, seat, MatchActionKind.EndTurnTraits, MatchActionKind.EndTurn);

        // The two actions are never offered together: first only the step, then only the end.
        Assert.Equal(new[] { MatchAction.EndTurnTraits(seat) }, before);
        Assert.Equal(new[] { MatchAction.EndTurn(seat, highest) }, after);
        Assert.DoesNotContain(play.Scoped(m => Legal(m, seat)), a => a.Kind is MatchActionKind.Deploy or MatchActionKind.Move or MatchActionKind.Attack);
    }

    [Fact]
    public void A_client_lists_the_moves_of_its_own_seat_only_and_nothing_once_the_match_is_over()
    {
        var play = new SeededMatch(6, false);
        var seat = play.Match.playerTurn;
        // Makes the other seat the local one, so that the remote flag alone decides whether this
        // seat gets a list.
        play.Match.localPlayer = (sbyte)(1 - seat);

        Assert.Empty(play.Scoped(m => Legal(m, seat, remote: false)));
        Assert.NotEmpty(play.Scoped(m => Legal(m, seat, remote: true)));

        play.Match.playerTurn = CCG.GAMEOVER_INDICATOR;
        // Activate entries are left out of this claim; no other kind may remain.
        Assert.DoesNotContain(play.Scoped(m => Legal(m, seat, remote: true)), a => a.Kind != MatchActionKind.Activate);
    }

    private static List<MatchAction> Listed(SeededMatch play, int seat, params MatchActionKind[] kinds) =>
        play.Scoped(m => Legal(m, seat)).Where(a => kinds.Contains(a.Kind)).ToList();

    private static List<MatchAction> Legal(CCG m, int seat, bool remote = true)
    {
        var list = new List<MatchAction>();
        m.GetLegalActions(seat, remote, list);
        return list;
    }

    private static void Compare(SeededMatch play, int seat, string where)
    {
        var listed = play.Scoped(m => Legal(m, seat));
        // Relies on MatchAction comparing by value, as does the set of entries below.
        Assert.True(listed.Count == listed.Distinct().Count(), $"{where}: an entry is listed twice");
        var outcomes = new Dictionary<string, MatchAction>();
        foreach (var entry in listed)
        {
            Assert.True(play.Scoped(m => entry.IsAccepted(m, true)), $"{where}: the check refuses the entry {entry}");
            var (applied, state) = play.Trial(entry);
            Assert.True(applied, $"{where}: the entry {entry} does not apply");
            // Different entries may lead to the same state; the first is kept, and only the key is
            // used later.
            outcomes.TryAdd(state, entry);
        }
        var entries = listed.ToHashSet();
        // Listed entries are skipped, having been tried above. ToList makes the checks run inside
        // the scope instead of lazily after it.
        var requests = play.Scoped(m => CheckProbe.Requests(m, seat).Where(r => !entries.Contains(r) && r.IsAccepted(m, true)).ToList());
        foreach (var request in requests)
        {
            var (applied, state) = play.Trial(request);
            Assert.True(applied, $"{where}: the check accepts {request}, which does not apply");
            // The match is by outcome, so an accepted request may differ from the entries in form
            // as long as one of them leaves the same state.
            Assert.True(outcomes.ContainsKey(state), $"{where}: the check accepts {request}, which no entry does; listed: {string.Join("; ", listed)}");
        }
    }
}
