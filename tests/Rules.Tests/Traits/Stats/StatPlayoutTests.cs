using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Traits.Stats;

/// <summary>
/// Seeded matches whose decks hold the stat cards (the region auras 1200 and 220, the breaker, the Glimmek
/// link and pilots, the duelist and the spotter) with plain pilots and Colossars. The health relay is left
/// out: a relay that dies goes on lending its health of 0 or less, and a card it drags to 0 leaves the board
/// at the next sweep without dying, so the auras it bore stay behind (see the relay's own cases). A seeded
/// player picks among the deploys, moves, attacks, disembarks and one-shot activations the checks accept.
/// After every action: a region aura's records sit only on cards of its bearer's region, one per card; no
/// effect outlives its activation; no dead card stays on the board; and the match rebuilt from its JSON has
/// the same state and the same numbers on every card. A failure names its seed, turn and action.
/// </summary>
public class StatPlayoutTests : RulesTest
{
    private const int MaxTurns = 60;

    private static readonly int[] StatCards =
    {
        1200, 1201, 1202, 1203, 1201, 1210, 1211, 220, 1203, 210, 200, 1200, 1203, 210, 1202, 200,
    };

    private static readonly int[] RegionAuras = { 1200, 500 };

    public static TheoryData<int> Seeds => new(Enumerable.Range(201, 16));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_match_of_stat_cards_keeps_its_bonuses_sound_and_survives_its_json_after_every_action(int seed)
    {
        var playout = new Playout(seed);

        playout.Run();

        Assert.True(playout.Actions > 0, $"seed {seed}: nothing was played");
    }

    private sealed class Playout
    {
        private readonly int _seed;
        private readonly Random _choices;
        private readonly RandomNumberGenerator _rules;
        private readonly Ruleset _ruleset = RulesTestFiles.Ruleset();
        private readonly Game _game = new() { gameState = new CCG() };
        private readonly RulesClock _clock = new(() => MatchScript.Now);
        private int _turn;

        public Playout(int seed)
        {
            _seed = seed;
            _choices = new Random(seed);
            _rules = new RandomNumberGenerator(seed);
            Scoped(m =>
            {
                m.SetRulesetData(1, _ruleset);
                m.Create("stats-" + seed, 1, new[] { 5001, 5002 }, new[] { "Ayla", "Brak" }, new[] { Deck(1), Deck(101) },
                    new[] { Support(50), Support(150) },
                    new Card?[] { new() { instanceId = 90, templateId = 100 }, new() { instanceId = 91, templateId = 100 } },
                    new[] { false, false });
                return true;
            });
        }

        public int Actions { get; private set; }

        private CCG Match => _game.gameState!;

        public void Run()
        {
            for (var seat = 0; seat < 2; seat++)
            {
                var s = seat;
                Step("keep", m => m.CanDoInitialSwap(s, Array.Empty<int>()), m => m.DoInitialSwap(s, Array.Empty<int>(), Array.Empty<int>(), true));
            }
            while (!Match.IsGameOver() && _turn < MaxTurns)
            {
                PlayTurn(Match.playerTurn);
                _turn++;
            }
        }

        private void PlayTurn(int seat)
        {
            for (var actions = 0; actions < 10 && !Match.IsGameOver(); actions++)
            {
                var candidates = Scoped(m => Candidates(m, seat));
                if (candidates.Count == 0 || _choices.Next(8) == 0)
                    break;
                var (kind, check, act) = candidates[_choices.Next(candidates.Count)];
                Step(kind, check, act);
                Actions++;
            }
            if (Match.IsGameOver())
                return;
            Step("end step", m => m.CanTriggerEndTurnTraits(seat, true), m => m.TriggerEndTurnTraits(seat));
            var player = Match.players[seat];
            var over = player.HandSizeGreaterThan(Match.GetGameTemplate()!.maxCardsInHand);
            var discards = player.GetAutoDiscardCards(over).Select(c => c.instanceId).ToArray();
            Step("end turn", m => m.CanEndTurn(seat, true, discards), m => m.EndTurn(seat, discards));
        }

        private static List<(string Kind, Func<CCG, bool> Check, Func<CCG, bool> Act)> Candidates(CCG m, int seat)
        {
            var found = new List<(string, Func<CCG, bool>, Func<CCG, bool>)>();
            var enemy = 1 - seat;
            var own = (RegionEnum)seat;
            foreach (var id in m.players[seat].hand.cards.Select(c => c.instanceId).ToList())
            {
                for (var slot = 0; slot < m.board.regions[seat].slots.Length; slot++)
                {
                    var s = slot;
                    if (m.CanDeploy(seat, id, TargetableArea.UnitStack, own, s, 0, true))
                        found.Add(("deploy", c => c.CanDeploy(seat, id, TargetableArea.UnitStack, own, s, 0, true), c => c.Deploy(seat, id, 0, 0, TargetableArea.UnitStack, own, s, 0, null)));
                }
            }
            var units = BoardCards(m).Where(c => c is UnitCard && c.OwnerIndex == seat).ToList();
            var everyone = BoardCards(m).ToList();
            foreach (var unit in units)
            {
                var id = unit.instanceId;
                foreach (var region in new[] { own, RegionEnum.Control })
                {
                    for (var slot = 0; slot < m.board.regions[(int)region].slots.Length; slot++)
                    {
                        var (r, s) = (region, slot);
                        if (m.CanMove(seat, id, r, s, 0, true))
                            found.Add(("move", c => c.CanMove(seat, id, r, s, 0, true), c => c.Move(seat, id, r, s, 0, null)));
                    }
                }
                foreach (var target in everyone.Where(c => c.OwnerIndex == enemy).Select(c => c.instanceId).Append(91 - seat))
                {
                    if (m.CanAttack(seat, id, enemy, target, true))
                        found.Add(("attack", c => c.CanAttack(seat, id, enemy, target, true), c => c.Attack(seat, id, enemy, target)));
                }
                if (m.CanDisembark(seat, id, true))
                    found.Add(("disembark", c => c.CanDisembark(seat, id, true), c => c.Disembark(seat, id, false, null)));
                foreach (var target in everyone)
                {
                    var (owner, targetId) = ((int)target.OwnerIndex, target.instanceId);
                    var region = m.GetTraitActorRegion(owner, targetId);
                    if (m.CanActivate(seat, id, owner, targetId, TargetableArea.UnitStack, region, true))
                        found.Add(("activate", c => c.CanActivate(seat, id, owner, targetId, TargetableArea.UnitStack, region, true),
                            c => c.ActivateTrait(seat, id, owner, targetId, TargetableArea.UnitStack, region)));
                }
            }
            return found;
        }

        private void Step(string kind, Func<CCG, bool> check, Func<CCG, bool> act)
        {
            try
            {
                Scoped(m =>
                {
                    Assert.True(check(m), "the check refused");
                    m.GetCCGEventLog().Clear();
                    Assert.True(act(m), "the action did not apply");
                    return true;
                });
                AssertSound();
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"seed {_seed}, turn {_turn}, {kind}: {e.Message}");
            }
        }

        private void AssertSound()
        {
            Assert.Empty(Match.GetTemporaryEffects());
            Scoped(m =>
            {
                foreach (var card in m.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).OfType<UnitCard>())
                    Assert.True(card.GetCurrentHealth(false) > 0, $"dead card {card.instanceId} on the board");
                AssertAurasInRegion(m);
                return true;
            });

            var numbers = Scoped(Numbers);
            var copy = JsonMapper.Read<Game>(JsonMapper.WriteWithTypeNames(_game))!;
            using (RulesContext.EnterGame(copy, _ruleset, _rules, _clock))
            {
                copy.Init(_ruleset);
                Assert.Equal(MatchStateHash.Of(Match), MatchStateHash.Of(copy.gameState!));
                Assert.Equal(numbers, Numbers(copy.gameState!));
            }
        }

        /// <summary>
        /// A region aura's record sits on a card of its bearer's region, and no card carries two of one bearer.
        /// A record on an embarked pilot is passed over: the pilot moves with its Colossar without being the
        /// moved card, so the record stays until the pilot disembarks (which ends it) or the bearer moves.
        /// </summary>
        private static void AssertAurasInRegion(CCG m)
        {
            foreach (var card in BoardCards(m))
            {
                var auras = (card.activeData?.activeTraits ?? new List<ActiveTrait>()).Where(a => RegionAuras.Contains(a.traitSourceId)).ToList();
                foreach (var active in auras)
                {
                    var name = $"aura {active.traitSourceId} of {active.source?.instanceId} on {card.instanceId}";
                    var bearer = active.GetTraitSource();
                    Assert.True(bearer is not null && BoardCards(m).Contains(bearer), name + ": its bearer is off the board; log " + string.Join(" / ", LogText.Of(m.GetCCGEventLog())));
                    if (card is not UnitCard { pilotEmbarked: true })
                        Assert.True(m.GetTraitActorRegion(bearer!.OwnerIndex, bearer.instanceId) == m.GetTraitActorRegion(card.OwnerIndex, card.instanceId), name + ": outside its bearer's region");
                }
                Assert.True(auras.Count == auras.Select(a => (a.traitSourceId, a.source?.instanceId, a.source?.owner)).Distinct().Count(),
                    $"double aura on {card.instanceId} (embarked {(card as UnitCard)?.pilotEmbarked}): {string.Join(",", auras.Select(a => $"{a.traitSourceId} from {a.source?.instanceId}"))} log {string.Join(" / ", LogText.Of(m.GetCCGEventLog()))}");
            }
        }

        /// <summary>Every board card's attack, armour, health and cost, as the rules compute them now.</summary>
        private static List<string> Numbers(CCG m) => BoardCards(m)
            .Select(c => $"{c.instanceId}/{c.OwnerIndex}: {c.GetCurrentAttack(null, false)} {c.GetCurrentDefense(false)} {c.GetCurrentHealth(false)} {c.GetCurrentCost()}")
            .ToList();

        /// <summary>The primary cards of the board and the pilots they carry.</summary>
        private static IEnumerable<Card> BoardCards(CCG m) => m.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).OfType<Card>()
            .SelectMany(c => c.GetEmbarkedPilot() is { } pilot ? new Card[] { c, pilot } : new[] { c });

        private T Scoped<T>(Func<CCG, T> call)
        {
            using (RulesContext.EnterGame(_game, _ruleset, _rules, _clock))
                return call(Match);
        }

        private static List<Card> Deck(int firstId) =>
            Enumerable.Range(0, StatCards.Length).Select(i => new Card { instanceId = firstId + i, templateId = StatCards[i] }).ToList();

        private static List<Card> Support(int firstId) =>
            Enumerable.Range(firstId, 3).Select(id => new Card { instanceId = id, templateId = 400 }).ToList();
    }
}
