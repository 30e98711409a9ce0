/*
 * Plays seeded matches to the end and checks the state after each action. A Playout creates the
 * match, performs the opening swaps and then repeats turns: it collects the moves the rules
 * accept, picks one by weight and passes it to Step, which checks, applies and verifies it. The
 * choices and the rules draw from generators built from the seed, and results are kept per seed so
 * that both tests read the same run. Calls that need the rules go through Scoped, which opens the
 * rules context for the match.
 */
using System.Collections.Concurrent;
using CardClient.Rules;
using Xunit.Abstractions;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// Whole matches played on the deciding side by the rules alone, with cards that have no traits: a seeded
/// player picks among the moves the checks accept (deploys, moves, attacks, disembarks), applies each through
/// the match's actions, and ends its turns, from the opening swap until a commander falls. After every
/// action no card may be lost or doubled, the board must hold no dead card, and the match must survive its
/// own JSON. A failure names its seed, turn and action.
/// </summary>
public class WholeMatchTests : RulesTest
{
    /// <summary>
    /// Bounds a match that finds no winner; the loop then stops and the test reports the missing
    /// winner instead of running on.
    /// </summary>
    private const int MaxTurns = 80;

    /// <summary>Each seed is played once; the aggregate test reads the same playouts.</summary>
    private static readonly ConcurrentDictionary<int, Lazy<Playout>> Played = new();

    private readonly ITestOutputHelper _output;

    public WholeMatchTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// GetOrAdd may call its factory twice when two threads ask together, but only the stored Lazy
    /// is evaluated, so a seed is not played twice. Lazy also keeps an exception, so a failed
    /// playout fails with the same error wherever it is read.
    /// </summary>
    private static Playout Play(int seed) => Played.GetOrAdd(seed, s => new Lazy<Playout>(() =>
    {
        var playout = new Playout(s);
        playout.Run();
        return playout;
    })).Value;

    private static readonly int[] SeedList = Enumerable.Range(1, 24).ToArray();

    public static TheoryData<int> Seeds => new(SeedList);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_match_played_by_the_rules_alone_goes_from_the_opening_swap_to_a_winner(int seed)
    {
        var playout = Play(seed);

        var match = playout.Match;
        _output.WriteLine($"seed {seed}: {playout.Turns} turns, winner {match.winningPlayer}, {string.Join(", ", playout.Counts)}");
        Assert.True(match.IsGameOver(), $"seed {seed}: no winner after {MaxTurns} turns");
        var loser = Assert.Single(match.players, p => p.resources.health <= 0);
        // There are two seats, so the winner is one minus the loser's index: if seat 0 has fallen,
        // the winner must be 1.
        Assert.Equal(1 - Array.IndexOf(match.players, loser), match.winningPlayer);
        Assert.Equal(CCG.GAMEOVER_INDICATOR, match.playerTurn);
        Assert.True(playout.Count("deploy") > 0 && playout.Count("attack") > 0, $"seed {seed}: {string.Join(", ", playout.Counts)}");
    }

    [Fact]
    public void The_playouts_between_them_use_every_kind_of_move_and_end_by_combat_as_well_as_by_an_empty_deck()
    {
        // This plays any seed not yet played, so a seed that breaks a rule fails this test too.
        var playouts = SeedList.Select(Play).ToList();

        // The sums run over the full set of seeds, since a single match need not contain a
        // disembark or a discard. The names must equal the kinds passed to Step or counted in
        // PlayTurn; a misspelled one would count as 0.
        foreach (var kind in new[] { "deploy", "embark", "move", "attack", "attack commander", "disembark", "discard", "swap" })
            Assert.True(playouts.Sum(p => p.Count(kind)) > 0, kind + " never happened");
        Assert.Contains(playouts, p => p.EndedByCombat);
        Assert.Contains(playouts, p => !p.EndedByCombat);
    }

    /// <summary>One seeded match and the player that plays both seats.</summary>
    private sealed class Playout
    {
        private readonly int _seed;
        private readonly Random _choices;
        /// <summary>
        /// Separate from the generator for the player's choices, so a change in how moves are
        /// picked does not shift the numbers the rules draw, and the other way round.
        /// </summary>
        private readonly RandomNumberGenerator _rules;
        private readonly Ruleset _ruleset = RulesTestFiles.Ruleset();
        private readonly Game _game = new() { gameState = new CCG() };
        private readonly Dictionary<string, int> _counts = new();
        private readonly RulesClock _clock = new(() => MatchScript.Now);
        private int _turn;

        /// <summary>
        /// Instance ids must be unique across the match: decks use 1 to 12 and 101 to 112, supports
        /// 50 to 52 and 150 to 152, commanders 90 and 91. The commander ids matter beyond that,
        /// because Candidates works out the enemy commander from the seat.
        /// </summary>
        public Playout(int seed)
        {
            _seed = seed;
            _choices = new Random(seed);
            _rules = new RandomNumberGenerator(seed);
            Scoped(m =>
            {
                m.SetRulesetData(1, _ruleset);
                m.Create("playout-" + seed, 1, new[] { 5001, 5002 }, new[] { "Ayla", "Brak" }, new[] { Deck(1), Deck(101) },
                    new[] { Support(50), Support(150) }, new Card?[] { new() { instanceId = 90, templateId = 100 }, new() { instanceId = 91, templateId = 100 } },
                    new[] { false, false });
                return true;
            });
        }

        public CCG Match => _game.gameState!;

        /// <summary>
        /// Set when an attack on a commander ends the match, and false for any other ending.
        /// </summary>
        public bool EndedByCombat { get; private set; }

        public int Turns => _turn;

        public IEnumerable<string> Counts => _counts.Select(c => $"{c.Key} {c.Value}");

        public int Count(string kind) => _counts.GetValueOrDefault(kind);

        public void Run()
        {
            for (var seat = 0; seat < 2; seat++)
            {
                var hand = Match.players[seat].hand.cards.Select(c => c.instanceId).ToList();
                // Each card has a one in three chance, up to two cards. ToArray fixes the choice;
                // left lazy, the query would draw new random numbers each time it was read.
                var swap = hand.Where(_ => _choices.Next(3) == 0).Take(2).ToArray();
                var indices = new int[swap.Length];
                var s = seat;
                // An empty swap is still carried out, because both seats go through the opening
                // swap before turns begin; it is only counted under another name.
                Step(swap.Length > 0 ? "swap" : "keep", m => m.CanDoInitialSwap(s, swap), m => m.DoInitialSwap(s, swap, indices, true));
            }
            while (!Match.IsGameOver() && _turn < MaxTurns)
            {
                PlayTurn(Match.playerTurn);
                _turn++;
            }
        }

        /// <summary>
        /// Plays up to twelve actions, then the end step and the end of the turn. The candidates
        /// are collected anew for each action, because the one before may have changed what is
        /// allowed.
        /// </summary>
        private void PlayTurn(int seat)
        {
            for (var actions = 0; actions < 12 && !Match.IsGameOver(); actions++)
            {
                var candidates = Scoped(m => Candidates(m, seat));
                // Before each action there is a one in ten chance to stop early, so turns differ
                // in length. The number is drawn only when there are candidates.
                if (candidates.Count == 0 || _choices.Next(10) == 0)
                    break;
                var (kind, check, act) = Pick(candidates);
                Step(kind, check, act);
                EndedByCombat |= kind == "attack commander" && Match.IsGameOver();
            }
            // A finished match has no seat on turn, so the end step and end turn checks must not
            // be attempted.
            if (Match.IsGameOver())
                return;
            Step("end step", m => m.CanTriggerEndTurnTraits(seat, true), m => m.TriggerEndTurnTraits(seat));
            var player = Match.players[seat];
            // The number of cards above the hand limit. It is taken after the end step, so the
            // discards are chosen from the hand as that step leaves it.
            var over = player.HandSizeGreaterThan(Match.GetGameTemplate()!.maxCardsInHand);
            var discards = player.GetAutoDiscardCards(over).Select(c => c.instanceId).ToArray();
            // The discard is part of ending the turn and has no Step of its own, so it is counted
            // here, once per turn however many cards go.
            if (discards.Length > 0)
                _counts["discard"] = Count("discard") + 1;
            Step("end turn", m => m.CanEndTurn(seat, true, discards), m => m.EndTurn(seat, discards));
        }

        /// <summary>Every action the checks accept now, with a weight that favours attacks and the Vanmark row.</summary>
        private static List<(string Kind, int Weight, Func<CCG, bool> Check, Func<CCG, bool> Act)> Candidates(CCG m, int seat)
        {
            var found = new List<(string, int, Func<CCG, bool>, Func<CCG, bool>)>();
            var player = m.players[seat];
            var enemy = 1 - seat;
            var own = (RegionEnum)seat;

            // The current support card is deployed like a card in hand. GetCurrent may give null,
            // which is filtered out before the ids are read.
            var held = player.hand.cards.Append(player.supportDeck.GetCurrent()).Where(c => c is not null).Select(c => c!.instanceId).ToList();
            foreach (var id in held)
            {
                // Tries each combination of area, slot and push and leaves the judgement to
                // CanDeploy. Slot -1 is tried too, as a deploy that names no slot.
                foreach (var area in new[] { TargetableArea.UnitStack, TargetableArea.CurrentRegion })
                    for (var slot = -1; slot < m.board.regions[seat].slots.Length; slot++)
                        for (var push = -1; push <= 1; push++)
                        {
                            // The lambdas run after the loops have moved on. Without these copies
                            // they would see the final loop values, for example a push of 2, which
                            // was never checked.
                            var (a, s, p) = (area, slot, push);
                            if (m.CanDeploy(seat, id, a, own, s, p, true))
                            {
                                // Playing onto an occupied stack without a push counts as
                                // boarding. The test for s >= 0 must come before the slot is read,
                                // or slot -1 would index outside the array.
                                var boards = a == TargetableArea.UnitStack && p == 0 && s >= 0 && m.board.regions[seat].slots[s].primaryCard is not null;
                                found.Add((boards ? "embark" : "deploy", 5, c => c.CanDeploy(seat, id, a, own, s, p, true), c => c.Deploy(seat, id, 0, 0, a, own, s, p, null)));
                            }
                        }
            }

            foreach (var unit in OwnUnits(m, seat))
            {
                var id = unit.instanceId;
                foreach (var region in new[] { own, RegionEnum.Control, RegionEnum.NumRegions })
                {
                    // NumRegions is not an index into the board's regions, so it gets size 0 and
                    // the loop below tries only slot -1 for it.
                    var size = region == RegionEnum.NumRegions ? 0 : m.board.regions[(int)region].slots.Length;
                    for (var slot = -1; slot < size; slot++)
                        for (var push = -1; push <= 1; push++)
                        {
                            var (r, s, p) = (region, slot, push);
                            if (m.CanMove(seat, id, r, s, p, true))
                                found.Add(("move", r == RegionEnum.Control ? 4 : 1, c => c.CanMove(seat, id, r, s, p, true), c => c.Move(seat, id, r, s, p, null)));
                        }
                }
                // Targets are the enemy's cards in any region plus its commander. The commander's
                // id is 91 minus the seat: seat 0 attacks 91 and seat 1 attacks 90.
                var targets = m.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).Where(c => c?.activeData?.owner == enemy)
                    .Select(c => c!.instanceId).Append(91 - seat);
                foreach (var target in targets)
                {
                    if (m.CanAttack(seat, id, enemy, target, true))
                    {
                        var commander = target == 91 - seat;
                        // With weight 60 against 10 for other attacks and 1 to 5 for the rest, a
                        // commander that can be hit is usually chosen, which helps matches finish
                        // within the turn limit.
                        found.Add((commander ? "attack commander" : "attack", commander ? 60 : 10,
                            c => c.CanAttack(seat, id, enemy, target, true), c => c.Attack(seat, id, enemy, target)));
                    }
                }
                if (m.CanDisembark(seat, id, true))
                    found.Add(("disembark", 2, c => c.CanDisembark(seat, id, true), c => c.Disembark(seat, id, false, null)));
            }
            return found;
        }

        /// <summary>
        /// Ownership is read from the card and not from the region, because a unit may stand in
        /// Control or elsewhere outside its own row.
        /// </summary>
        private static IEnumerable<Card> OwnUnits(CCG m, int seat) =>
            m.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).Where(c => c is UnitCard && c.activeData?.owner == seat).ToList()!;

        /// <summary>
        /// Weighted choice: the roll is reduced by each weight until it drops below zero. With
        /// weights 5, 10 and 60 a roll of 12 becomes 7, then -3, and picks the second. The list
        /// must not be empty, which PlayTurn ensures.
        /// </summary>
        private (string, Func<CCG, bool>, Func<CCG, bool>) Pick(List<(string Kind, int Weight, Func<CCG, bool> Check, Func<CCG, bool> Act)> candidates)
        {
            var roll = _choices.Next(candidates.Sum(c => c.Weight));
            foreach (var c in candidates)
            {
                if ((roll -= c.Weight) < 0)
                    return (c.Kind, c.Check, c.Act);
            }
            throw new InvalidOperationException("no candidate picked");
        }

        /// <summary>Checks and applies one action, then holds the match to what must stay true.</summary>
        private void Step(string kind, Func<CCG, bool> check, Func<CCG, bool> act)
        {
            // Taken before the action, so that AssertConsistent can tell which cards have gone.
            var before = Cards();
            try
            {
                Scoped(m =>
                {
                    // The check runs again under the same context as the action, so a candidate
                    // that was accepted while collecting must still be accepted when it is
                    // applied.
                    Assert.True(check(m), "the check refused");
                    // Emptied before the action, so the log does not carry the events of earlier
                    // actions into the saved match.
                    m.GetCCGEventLog().Clear();
                    Assert.True(act(m), "the action did not apply");
                    return true;
                });
                AssertConsistent(before);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"seed {_seed}, turn {_turn}, {kind}: {e.Message}");
            }
            // Reached only when the action and the checks after it have passed, so the counts
            // contain no failed action.
            _counts[kind] = Count(kind) + 1;
        }

        /// <summary>
        /// Compares the cards by owner and id, inspects the board, and then sends the match through
        /// JSON and back.
        /// </summary>
        private void AssertConsistent(List<(int Owner, int Id)> before)
        {
            var after = Cards();
            Assert.Equal(after.Count, after.Distinct().Count());
            // New cards are allowed but none may vanish. As owner and id are compared together, a
            // card that changed its owner would count as lost here.
            Assert.Empty(before.Except(after));
            foreach (var region in Match.board.regions)
            {
                // Two slots must not hold the same stack, or one unit would stand in two places.
                Assert.Equal(region.slots.Length, region.slots.Distinct().Count());
                foreach (var card in region.slots.Select(s => s.primaryCard).OfType<UnitCard>())
                {
                    Assert.True(card.GetCurrentHealth(false) > 0, $"dead card {card.instanceId} on the board");
                    // A pilot aboard belongs to its carrier and must not also fill a slot. The
                    // next line checks the reverse: a pilot held by a carrier must carry the mark.
                    Assert.False(card.pilotEmbarked, $"embarked pilot {card.instanceId} on a slot");
                    Assert.True(card.embarkedPilot is null || card.embarkedPilot.pilotEmbarked, $"pilot of {card.instanceId} not marked embarked");
                }
            }
            Assert.All(Match.players, p => Assert.True(p.resources.commandUnits >= 0));

            var written = JsonMapper.WriteWithTypeNames(_game);
            var copy = JsonMapper.Read<Game>(written)!;
            // The copy is initialised with the rule set inside a context of its own, because the
            // hash is meant to compare it as a playable match and not as bare data.
            using (RulesContext.EnterGame(copy, _ruleset, _rules, _clock))
                copy.Init(_ruleset);
            Assert.Equal(MatchStateHash.Of(Match), MatchStateHash.Of(copy.gameState!));
        }

        /// <summary>
        /// Every card of the match by the seat it belongs to and its id, wherever it is; a card held twice
        /// appears twice. A deck card has no owner of its own until it is drawn, so the deck's seat counts.
        /// </summary>
        private List<(int Owner, int Id)> Cards()
        {
            var cards = new List<(int, int)>();
            for (var seat = 0; seat < Match.players.Length; seat++)
            {
                // The piles, secrets and commander of a player count for the seat that holds them.
                // Secrets may be null, and so may the commander's card, which is dropped before
                // the ids are read.
                var p = Match.players[seat];
                var held = p.deck.cards.Concat(p.hand.cards).Concat(p.discard.cards).Concat(p.supportDeck.cards)
                    .Concat(p.secrets ?? new List<Card>()).Append(p.commander?.primaryCard);
                cards.AddRange(held.Where(c => c is not null).Select(c => (seat, c!.instanceId)));
            }
            foreach (var stack in Match.board.regions.SelectMany(r => r.slots))
            {
                // A stack can hold an ejected card beside its primary one. Both are followed, with
                // the secrets and the pilot each carries, so that boarding or disembarking does
                // not look like a loss.
                foreach (var card in new[] { stack.primaryCard, stack.GetEjectedCard() })
                {
                    if (card is null)
                        continue;
                    var carried = (card.GetSecrets() ?? new List<Card>()).Append(card.GetEmbarkedPilot()).Prepend(card);
                    // On the board the owner is read from the card itself, so a card there must
                    // have its active data; one without it fails the step.
                    cards.AddRange(carried.Where(c => c is not null).Select(c => ((int)c!.activeData!.owner, c.instanceId)));
                }
            }
            return cards;
        }

        /// <summary>
        /// The context ends when the call returns, so a result must be complete by then. Candidates
        /// returns a filled list for this reason; a lazy query would ask the rules outside the
        /// context.
        /// </summary>
        private T Scoped<T>(Func<CCG, T> call)
        {
            using (RulesContext.EnterGame(_game, _ruleset, _rules, _clock))
                return call(Match);
        }

        /// <summary>
        /// Twelve ids in a row give four cards of each template by the remainder of three: 1
        /// becomes 210, 2 becomes 400 and 3 becomes 200.
        /// </summary>
        private static List<Card> Deck(int firstId) =>
            Enumerable.Range(firstId, 12).Select(id => new Card { instanceId = id, templateId = (id % 3) switch { 0 => 200, 1 => 210, _ => 400 } }).ToList();

        /// <summary>
        /// Three consecutive ids of one template, kept clear of the deck ids by the firstId the
        /// constructor passes.
        /// </summary>
        private static List<Card> Support(int firstId) =>
            Enumerable.Range(firstId, 3).Select(id => new Card { instanceId = id, templateId = 400 }).ToList();
    }
}
