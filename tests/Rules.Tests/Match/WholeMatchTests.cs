using System.Collections.Concurrent;
using CardClient.Rules;
using Xunit.Abstractions;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// Whole matches played on the deciding side by the rules alone: a seeded player picks among the moves the
/// checks accept (deploys, moves, attacks, disembarks, and with trait cards burn cards on every kind of
/// place and one-shot activations), applies each through the match's actions, and ends its turns, from the
/// opening swap until a commander falls. The sets of matches differ in their decks: cards without traits, the
/// main trait cards, units with combat passives, and every trait card of the test rule set (so every effect
/// class). After every action no card may be lost or doubled, the board must hold no dead
/// card, no effect may outlive its activation or lack its effect data, and the match must survive its own
/// JSON, battle effects included. A failure names its seed, turn and action.
/// </summary>
public class WholeMatchTests : RulesTest
{
    private const int MaxTurns = 80;

    /// <summary>Each seed is played once per kind of deck; the aggregate tests read the same playouts.</summary>
    private static readonly ConcurrentDictionary<(int, Decks), Lazy<Playout>> Played = new();

    private readonly ITestOutputHelper _output;

    public WholeMatchTests(ITestOutputHelper output) => _output = output;

    /// <summary>What the two decks of a playout hold.</summary>
    private enum Decks
    {
        /// <summary>Units without traits.</summary>
        Plain,

        /// <summary>The trait cards of the main test rule set.</summary>
        Traits,

        /// <summary>Units with combat and action passives.</summary>
        Passives,

        /// <summary>Every card of the test rule set that carries a trait, in both decks.</summary>
        EveryEffect,
    }

    private static Playout Play(int seed, Decks decks = Decks.Plain) => Played.GetOrAdd((seed, decks), k => new Lazy<Playout>(() =>
    {
        var playout = new Playout(k.Item1, k.Item2);
        playout.Run();
        return playout;
    })).Value;

    private static readonly int[] SeedList = Enumerable.Range(1, 24).ToArray();

    private static readonly int[] TraitSeedList = Enumerable.Range(101, 24).ToArray();

    public static TheoryData<int> Seeds => new(SeedList);

    public static TheoryData<int> TraitSeeds => new(TraitSeedList);

    private static readonly int[] PassiveSeedList = Enumerable.Range(201, 16).ToArray();

    public static TheoryData<int> PassiveSeeds => new(PassiveSeedList);

    /// <summary>
    /// Units of the test rule set whose traits restrict combat or give actions back (intercept, stealth,
    /// sniper, no strike-back, second attacks, exclusive actions, no embarking, Control deploys, a dodge aura);
    /// seat 0's deck is the first 16, seat 1's the last 16.
    /// </summary>
    private static readonly int[] PassiveCards =
    {
        1300, 1310, 1322, 1301, 1304, 1302, 1320, 1330, 1303, 1311, 1340, 1305, 1350, 1323, 1331, 221,
        1310, 1301, 1331, 1300, 1305, 1323, 1340, 1322, 1304, 1350, 1311, 1320, 221, 1302, 1330, 1303,
    };

    /// <summary>
    /// The trait cards of the test rule set, units and burn cards taking turns; seat 0's deck is the first 16,
    /// seat 1's the last 16, so that between them the decks hold every one.
    /// </summary>
    private static readonly int[] TraitCards =
    {
        250, 320, 251, 321, 252, 322, 253, 323, 254, 324, 255, 325, 310, 256, 326, 203,
        327, 210, 328, 200, 329, 330, 331, 332, 333, 310, 300, 302,
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_match_played_by_the_rules_alone_goes_from_the_opening_swap_to_a_winner(int seed)
    {
        var playout = Play(seed);

        var match = playout.Match;
        _output.WriteLine($"seed {seed}: {playout.Turns} turns, winner {match.winningPlayer}, {string.Join(", ", playout.Counts)}");
        Assert.True(match.IsGameOver(), $"seed {seed}: no winner after {MaxTurns} turns");
        var loser = Assert.Single(match.players, p => p.resources.health <= 0);
        Assert.Equal(1 - Array.IndexOf(match.players, loser), match.winningPlayer);
        Assert.Equal(CCG.GAMEOVER_INDICATOR, match.playerTurn);
        Assert.True(playout.Count("deploy") > 0 && playout.Count("attack") > 0, $"seed {seed}: {string.Join(", ", playout.Counts)}");
    }

    [Theory]
    [MemberData(nameof(TraitSeeds))]
    public void A_match_whose_cards_carry_traits_goes_from_the_opening_swap_to_a_winner(int seed)
    {
        var playout = Play(seed, Decks.Traits);

        AssertEndedWithAWinnerOrBothFallen(playout, seed);
        Assert.True(playout.Count("burn") > 0, $"seed {seed}: {string.Join(", ", playout.Counts)}");
    }

    [Fact]
    public void The_trait_playouts_between_them_activate_every_trait_of_their_cards_and_play_burn_cards_secrets_and_one_shots()
    {
        var playouts = TraitSeedList.Select(seed => Play(seed, Decks.Traits)).ToList();
        var activated = playouts.SelectMany(p => p.ActivatedTraits).ToHashSet();

        var expected = new[] { 520, 580, 560, 562 }.Concat(Enumerable.Range(700, 22).Except(new[] { 709 })).ToList();
        Assert.Empty(expected.Except(activated));
        Assert.Contains(playouts, p => p.EndedTraits.Contains(570));
        foreach (var kind in new[] { "burn", "secret", "activate", "deploy", "attack", "attack commander" })
            Assert.True(playouts.Sum(p => p.Count(kind)) > 0, kind + " never happened");
    }

    [Theory]
    [MemberData(nameof(PassiveSeeds))]
    public void A_match_whose_units_carry_combat_and_action_passives_goes_from_the_opening_swap_to_a_winner(int seed)
    {
        var playout = Play(seed, Decks.Passives);

        var match = playout.Match;
        _output.WriteLine($"seed {seed}: {playout.Turns} turns, winner {match.winningPlayer}, {string.Join(", ", playout.Counts)}");
        Assert.True(match.IsGameOver(), $"seed {seed}: no winner after {MaxTurns} turns");
        var loser = Assert.Single(match.players, p => p.resources.health <= 0);
        Assert.Equal(1 - Array.IndexOf(match.players, loser), match.winningPlayer);
    }

    [Fact]
    public void The_passive_playouts_between_them_activate_every_passive_of_their_cards()
    {
        var activated = PassiveSeedList.SelectMany(seed => Play(seed, Decks.Passives).ActivatedTraits).ToHashSet();

        Assert.Empty(PassiveCards.Select(c => c == 221 ? 550 : c).Distinct().Except(activated));
    }

    [Fact]
    public void The_playouts_between_them_use_every_kind_of_move_and_end_by_combat_as_well_as_by_an_empty_deck()
    {
        var playouts = SeedList.Select(seed => Play(seed)).ToList();

        foreach (var kind in new[] { "deploy", "embark", "move", "attack", "attack commander", "disembark", "discard", "swap" })
            Assert.True(playouts.Sum(p => p.Count(kind)) > 0, kind + " never happened");
        Assert.Contains(playouts, p => p.EndedByCombat);
        Assert.Contains(playouts, p => !p.EndedByCombat);
    }

    private static readonly int[] EveryEffectSeedList = Enumerable.Range(301, 24).ToArray();

    private const int EveryEffectDeckSize = 20;

    public static TheoryData<int> EveryEffectSeeds => new(EveryEffectSeedList);

    /// <summary>Every card of the test rule set that carries a trait and can be in a deck, in the order of the rule set.</summary>
    private static int[] EveryEffectCards(Ruleset ruleset) =>
        ruleset.cardsRuleset!.cards!.Values.Where(t => t.traits.Length > 0 && t.type is not (CardType.Commander or CardType.Resource))
            .Select(t => t.cardId).ToArray();

    /// <summary>The classes of the effects of those traits.</summary>
    private static HashSet<string> EffectClasses(Ruleset ruleset, IEnumerable<int> traits) =>
        traits.SelectMany(t => ruleset.cardsRuleset!.effects!.GetValueOrDefault(t.ToString()) ?? new List<BaseTraitEffect>())
            .Select(e => e.GetType().Name).ToHashSet();

    [Theory]
    [MemberData(nameof(EveryEffectSeeds))]
    public void A_match_whose_decks_hold_every_trait_card_of_the_test_rule_set_goes_from_the_opening_swap_to_a_winner(int seed)
    {
        var playout = Play(seed, Decks.EveryEffect);

        AssertEndedWithAWinnerOrBothFallen(playout, seed);
    }

    /// <summary>Trait damage can fell both commanders at once: then nobody wins.</summary>
    private void AssertEndedWithAWinnerOrBothFallen(Playout playout, int seed)
    {
        var match = playout.Match;
        _output.WriteLine($"seed {seed}: {playout.Turns} turns, winner {match.winningPlayer}, {string.Join(", ", playout.Counts)}");
        Assert.True(match.IsGameOver(), $"seed {seed}: no winner after {MaxTurns} turns");
        Assert.Equal(CCG.GAMEOVER_INDICATOR, match.playerTurn);
        var alive = Enumerable.Range(0, 2).Where(i => match.players[i].resources.health > 0).ToList();
        Assert.True(alive.Count < 2, $"seed {seed}: both commanders alive");
        Assert.Equal(alive.Count == 1 ? alive[0] : -1, match.winningPlayer);
    }

    [Fact]
    public void The_test_rule_set_uses_every_effect_class_of_the_rules_on_cards_that_can_be_in_a_deck()
    {
        var ruleset = RulesTestFiles.Ruleset();
        var classes = typeof(BaseTraitEffect).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(BaseTraitEffect)) && !t.IsAbstract).Select(t => t.Name).ToHashSet();
        var decked = EffectClasses(ruleset, EveryEffectCards(ruleset).SelectMany(c => ruleset.cardsRuleset!.cards![c.ToString()].traits));

        Assert.Empty(classes.Except(decked).Order());
    }

    [Fact]
    public void The_every_effect_playouts_between_them_see_an_effect_of_every_class_act()
    {
        var ruleset = RulesTestFiles.Ruleset();
        var named = EveryEffectSeedList.SelectMany(seed => Play(seed, Decks.EveryEffect).ActedEffects).ToHashSet();
        // A targeting-only effect logs nothing of its own: it acted when another effect of its trait did.
        var acted = named.Select(e => e.Trait).Distinct()
            .SelectMany(t => ruleset.cardsRuleset!.effects!.GetValueOrDefault(t.ToString()) ?? new List<BaseTraitEffect>())
            .Where(e => named.Contains((e.traitParentID, e.effectTraitID)) || e.TargetTrait())
            .Select(e => e.GetType().Name).ToHashSet();
        var decked = EffectClasses(ruleset, EveryEffectCards(ruleset).SelectMany(c => ruleset.cardsRuleset!.cards![c.ToString()].traits));

        Assert.Empty(decked.Except(acted).Order());
    }

    /// <summary>One seeded match and the player that plays both seats.</summary>
    private sealed class Playout
    {
        private readonly int _seed;
        private readonly bool _traits;
        private readonly Random _choices;
        private readonly RandomNumberGenerator _rules;
        private readonly Ruleset _ruleset = RulesTestFiles.Ruleset();
        private readonly Game _game = new() { gameState = new CCG() };
        private readonly Dictionary<string, int> _counts = new();
        private readonly RulesClock _clock = new(() => MatchScript.Now);
        private int _turn;

        public Playout(int seed, Decks decks)
        {
            _seed = seed;
            _traits = decks is Decks.Traits or Decks.EveryEffect;
            _choices = new Random(seed);
            _rules = new RandomNumberGenerator(seed);
            Func<int, List<Card>> deck = decks switch
            {
                Decks.Traits => first => ListDeck(TraitCards, first, first == 1 ? 0 : TraitCards.Length - 16, 16),
                Decks.Passives => first => ListDeck(PassiveCards, first, first == 1 ? 0 : PassiveCards.Length - 16, 16),
                Decks.EveryEffect => first => EveryEffectDeck(EveryEffectCards(_ruleset), seed, first == 1 ? 0 : 1),
                _ => Deck,
            };
            Scoped(m =>
            {
                m.SetRulesetData(1, _ruleset);
                m.Create("playout-" + seed, 1, new[] { 5001, 5002 }, new[] { "Ayla", "Brak" }, new[] { deck(1), deck(101) },
                    new[] { Support(50), Support(150) },
                    new Card?[] { new() { instanceId = 90, templateId = 100 }, new() { instanceId = 91, templateId = _traits ? 101 : 100 } },
                    new[] { false, false });
                return true;
            });
        }

        /// <summary>The traits whose effects acted in the match, from the records of every step.</summary>
        public HashSet<int> ActivatedTraits { get; } = new();

        /// <summary>The effects (trait and effect id) that the records of every step name as acting.</summary>
        public HashSet<(int Trait, int Effect)> ActedEffects { get; } = new();

        /// <summary>The traits whose applications ended in the match.</summary>
        public HashSet<int> EndedTraits { get; } = new();

        public CCG Match => _game.gameState!;

        public bool EndedByCombat { get; private set; }

        public int Turns => _turn;

        public IEnumerable<string> Counts => _counts.Select(c => $"{c.Key} {c.Value}");

        public int Count(string kind) => _counts.GetValueOrDefault(kind);

        public void Run()
        {
            for (var seat = 0; seat < 2; seat++)
            {
                var hand = Match.players[seat].hand.cards.Select(c => c.instanceId).ToList();
                var swap = hand.Where(_ => _choices.Next(3) == 0).Take(2).ToArray();
                var indices = new int[swap.Length];
                var s = seat;
                Step(swap.Length > 0 ? "swap" : "keep", m => m.CanDoInitialSwap(s, swap), m => m.DoInitialSwap(s, swap, indices, true));
            }
            while (!Match.IsGameOver() && _turn < MaxTurns)
            {
                PlayTurn(Match.playerTurn);
                _turn++;
            }
        }

        private void PlayTurn(int seat)
        {
            for (var actions = 0; actions < 12 && !Match.IsGameOver(); actions++)
            {
                var candidates = Scoped(m => Candidates(m, seat, _traits));
                if (candidates.Count == 0 || _choices.Next(10) == 0)
                    break;
                var (kind, check, act) = Pick(candidates);
                Step(kind, check, act);
                EndedByCombat |= kind == "attack commander" && Match.IsGameOver();
            }
            if (Match.IsGameOver())
                return;
            Step("end step", m => m.CanTriggerEndTurnTraits(seat, true), m => m.TriggerEndTurnTraits(seat));
            var player = Match.players[seat];
            var over = player.HandSizeGreaterThan(Match.GetGameTemplate()!.maxCardsInHand);
            var discards = player.GetAutoDiscardCards(over).Select(c => c.instanceId).ToArray();
            if (discards.Length > 0)
                _counts["discard"] = Count("discard") + 1;
            Step("end turn", m => m.CanEndTurn(seat, true, discards), m => m.EndTurn(seat, discards));
        }

        /// <summary>Every action the checks accept now, with a weight that favours attacks and the Vanmark row.</summary>
        private static List<(string Kind, int Weight, Func<CCG, bool> Check, Func<CCG, bool> Act)> Candidates(CCG m, int seat, bool traits)
        {
            var found = new List<(string, int, Func<CCG, bool>, Func<CCG, bool>)>();
            var player = m.players[seat];
            var enemy = 1 - seat;
            var own = (RegionEnum)seat;

            var held = player.hand.cards.Append(player.supportDeck.GetCurrent()).Where(c => c is not null).Select(c => c!.instanceId).ToList();
            foreach (var id in held)
            {
                foreach (var area in new[] { TargetableArea.UnitStack, TargetableArea.CurrentRegion })
                    for (var slot = -1; slot < m.board.regions[seat].slots.Length; slot++)
                        for (var push = -1; push <= 1; push++)
                        {
                            var (a, s, p) = (area, slot, push);
                            if (m.CanDeploy(seat, id, a, own, s, p, true))
                            {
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
                    var size = region == RegionEnum.NumRegions ? 0 : m.board.regions[(int)region].slots.Length;
                    for (var slot = -1; slot < size; slot++)
                        for (var push = -1; push <= 1; push++)
                        {
                            var (r, s, p) = (region, slot, push);
                            if (m.CanMove(seat, id, r, s, p, true))
                                found.Add(("move", r == RegionEnum.Control ? 4 : 1, c => c.CanMove(seat, id, r, s, p, true), c => c.Move(seat, id, r, s, p, null)));
                        }
                }
                var targets = m.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).Where(c => c?.activeData?.owner == enemy)
                    .Select(c => c!.instanceId).Append(91 - seat);
                foreach (var target in targets)
                {
                    if (m.CanAttack(seat, id, enemy, target, true))
                    {
                        var commander = target == 91 - seat;
                        found.Add((commander ? "attack commander" : "attack", commander ? 60 : 10,
                            c => c.CanAttack(seat, id, enemy, target, true), c => c.Attack(seat, id, enemy, target)));
                    }
                }
                if (m.CanDisembark(seat, id, true))
                    found.Add(("disembark", 4, c => c.CanDisembark(seat, id, true), c => c.Disembark(seat, id, false, null)));
            }
            if (traits)
            {
                found.AddRange(BurnCandidates(m, seat, held));
                found.AddRange(SecretCandidates(m, seat, held));
                found.AddRange(ActivationCandidates(m, seat));
            }
            return found;
        }

        /// <summary>
        /// Every place a burn card of the hand may be played: each slot of the board, each region for every
        /// area that names a region, each commander area, and a card of either hand or discard pile.
        /// </summary>
        private static IEnumerable<(string, int, Func<CCG, bool>, Func<CCG, bool>)> BurnCandidates(CCG m, int seat, List<int> held)
        {
            var enemy = 1 - seat;
            var requests = new List<(TargetableArea Area, RegionEnum Region, int Slot, int Push, int Owner, int Target)>();
            for (var r = 0; r < 3; r++)
            {
                for (var slot = 0; slot < m.board.regions[r].slots.Length; slot++)
                    requests.Add((TargetableArea.UnitStack, (RegionEnum)r, slot, 0, 0, 0));
                foreach (var area in new[] { TargetableArea.AnyRegion, TargetableArea.FriendlyPerimeter, TargetableArea.EnemyPerimeter, TargetableArea.Vanmark,
                    TargetableArea.FriendlyRegions, TargetableArea.EnemyRegions, TargetableArea.BattleFieldNC, TargetableArea.AnyAreas })
                    requests.Add((area, (RegionEnum)r, -1, 1, 0, 0));
            }
            foreach (var area in new[] { TargetableArea.AnyCommander, TargetableArea.FriendlyCommander, TargetableArea.EnemyCommander, TargetableArea.BattleField })
                requests.Add((area, RegionEnum.NumRegions, -1, 1, 0, 0));
            foreach (var card in m.players[seat].hand.cards)
                requests.Add((TargetableArea.FriendlyHand, RegionEnum.NumRegions, -1, 1, seat, card.instanceId));
            foreach (var card in m.players[enemy].hand.cards)
                requests.Add((TargetableArea.EnemyHand, RegionEnum.NumRegions, -1, 1, enemy, card.instanceId));
            foreach (var card in m.players[seat].discard.cards)
                requests.Add((TargetableArea.FriendlyDiscard, RegionEnum.NumRegions, -1, 1, seat, card.instanceId));

            foreach (var id in held.Where(id => m.players[seat].FindCard(id)?.GetTemplate()?.type == CardType.BurnCard))
            {
                foreach (var (area, region, slot, push, owner, target) in requests)
                {
                    if (m.CanDeploy(seat, id, area, region, slot, push, true))
                        yield return ("burn", 1, c => c.CanDeploy(seat, id, area, region, slot, push, true), c => c.Deploy(seat, id, owner, target, area, region, slot, push, null));
                }
            }
        }

        /// <summary>A secret of the hand on any stack of the board.</summary>
        private static IEnumerable<(string, int, Func<CCG, bool>, Func<CCG, bool>)> SecretCandidates(CCG m, int seat, List<int> held)
        {
            foreach (var id in held.Where(id => m.players[seat].FindCard(id)?.GetTemplate()?.type == CardType.Secret))
            {
                for (var r = 0; r < 3; r++)
                {
                    for (var slot = 0; slot < m.board.regions[r].slots.Length; slot++)
                    {
                        var (region, s) = ((RegionEnum)r, slot);
                        if (m.CanDeploy(seat, id, TargetableArea.UnitStack, region, s, 0, true))
                            yield return ("secret", 3, c => c.CanDeploy(seat, id, TargetableArea.UnitStack, region, s, 0, true),
                                c => c.Deploy(seat, id, 0, 0, TargetableArea.UnitStack, region, s, 0, null));
                    }
                }
            }
        }

        /// <summary>A one-shot trait of an own unit aimed at any card on the board, in that card's region.</summary>
        private static IEnumerable<(string, int, Func<CCG, bool>, Func<CCG, bool>)> ActivationCandidates(CCG m, int seat)
        {
            var targets = m.board.regions.SelectMany((r, i) => r.slots.Select(s => (Card: s.primaryCard, Region: (RegionEnum)i)))
                .Where(t => t.Card is not null).Select(t => (Owner: (int)t.Card!.activeData!.owner, Id: t.Card.instanceId, t.Region)).ToList();
            foreach (var unit in OwnUnits(m, seat))
            {
                var id = unit.instanceId;
                foreach (var (owner, target, region) in targets)
                {
                    if (m.CanActivate(seat, id, owner, target, TargetableArea.UnitStack, region, true))
                        yield return ("activate", 6, c => c.CanActivate(seat, id, owner, target, TargetableArea.UnitStack, region, true),
                            c => c.ActivateTrait(seat, id, owner, target, TargetableArea.UnitStack, region));
                }
            }
        }

        private static IEnumerable<Card> OwnUnits(CCG m, int seat) =>
            m.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).Where(c => c is UnitCard && c.activeData?.owner == seat).ToList()!;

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
            var before = Cards();
            try
            {
                Scoped(m =>
                {
                    Assert.True(check(m), "the check refused");
                    m.GetCCGEventLog().Clear();
                    Assert.True(act(m), "the action did not apply");
                    foreach (var record in m.GetCCGEventLog().OfType<TraitActivateCCGEvent>())
                        (record.deactivate ? EndedTraits : ActivatedTraits).Add(record.traitID);
                    ActedEffects.UnionWith(Acting(m.GetCCGEventLog()));
                    return true;
                });
                AssertConsistent(before);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"seed {_seed}, turn {_turn}, {kind}: {e.Message}");
            }
            _counts[kind] = Count(kind) + 1;
        }

        private void AssertConsistent(List<(int Owner, int Id)> before)
        {
            var after = Cards();
            Assert.Equal(after.Count, after.Distinct().Count());
            Assert.Empty(before.Except(after));
            foreach (var region in Match.board.regions)
            {
                Assert.Equal(region.slots.Length, region.slots.Distinct().Count());
                foreach (var card in region.slots.Select(s => s.primaryCard).OfType<UnitCard>())
                {
                    Assert.True(card.GetCurrentHealth(false) > 0, $"dead card {card.instanceId} on the board");
                    Assert.False(card.pilotEmbarked, $"embarked pilot {card.instanceId} on a slot");
                    Assert.True(card.embarkedPilot is null || card.embarkedPilot.pilotEmbarked, $"pilot of {card.instanceId} not marked embarked");
                }
            }
            Assert.All(Match.players, p => Assert.True(p.resources.commandUnits >= 0));
            Assert.Empty(Match.GetTemporaryEffects());
            AssertBound(Match);

            var written = JsonMapper.WriteWithTypeNames(_game);
            var copy = JsonMapper.Read<Game>(written)!;
            using (RulesContext.EnterGame(copy, _ruleset, _rules, _clock))
                copy.Init(_ruleset);
            Assert.Equal(MatchStateHash.Of(Match), MatchStateHash.Of(copy.gameState!));
            AssertBound(copy.gameState!);
            // The battle effects are not in the JSON: a copy rebuilds them from the cards, and must find the same.
            Assert.Equal(BattleEffects(Match), BattleEffects(copy.gameState!));
        }

        /// <summary>The effects that records name as the cause of what they log.</summary>
        private static IEnumerable<(int, int)> Acting(IEnumerable<CCGEventData> log) => log.SelectMany(record => record switch
        {
            TraitActivateCCGEvent { deactivate: false } a => new[] { (a.traitID, a.effectID) },
            CardTransitionCCGEvent { traitID: not 0 } t => new[] { (t.traitID, t.effectID) },
            CombatBuffsCCGEvent b => b.buffTraits!.Select(e => (e.traitID, e.effectID)),
            TraitInfoCCGEvent i => new[] { (i.traitID, i.effectID) },
            _ => Array.Empty<(int, int)>(),
        });

        private static List<string> BattleEffects(CCG match) =>
            match.GetBattleEffects().Select(a => $"{a.traitSourceId}.{a.traitEffectId} on {a.target?.instanceId}/{a.target?.owner}").Order().ToList();

        /// <summary>Every application on the board knows its effect and the card it sits on.</summary>
        private static void AssertBound(CCG match)
        {
            foreach (var card in match.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).Where(c => c is not null))
            {
                foreach (var active in card!.activeData?.activeTraits ?? new List<ActiveTrait>())
                {
                    var name = $"record {active.traitSourceId}.{active.traitEffectId} on {card.instanceId}";
                    Assert.True(active.GetTraitInfo() is { } effect && effect.GetType() != typeof(BaseTraitEffect), name + " without its effect");
                    Assert.True(active.GetTraitTarget() == card, name + " bound to another card");
                }
            }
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
                var p = Match.players[seat];
                var held = p.deck.cards.Concat(p.hand.cards).Concat(p.discard.cards).Concat(p.supportDeck.cards)
                    .Concat(p.secrets ?? new List<Card>()).Append(p.commander?.primaryCard);
                cards.AddRange(held.Where(c => c is not null).Select(c => (seat, c!.instanceId)));
            }
            foreach (var stack in Match.board.regions.SelectMany(r => r.slots))
            {
                foreach (var card in new[] { stack.primaryCard, stack.GetEjectedCard() })
                {
                    if (card is null)
                        continue;
                    // A pilot that embarks keeps the secrets played on it.
                    var pilot = card.GetEmbarkedPilot();
                    var carried = (card.GetSecrets() ?? new List<Card>()).Concat(pilot?.GetSecrets() ?? new List<Card>()).Append(pilot).Prepend(card);
                    cards.AddRange(carried.Where(c => c is not null).Select(c => ((int)c!.activeData!.owner, c.instanceId)));
                }
            }
            return cards;
        }

        private T Scoped<T>(Func<CCG, T> call)
        {
            using (RulesContext.EnterGame(_game, _ruleset, _rules, _clock))
                return call(Match);
        }

        private static List<Card> Deck(int firstId) =>
            Enumerable.Range(firstId, 12).Select(id => new Card { instanceId = id, templateId = (id % 3) switch { 0 => 200, 1 => 210, _ => 400 } }).ToList();

        /// <summary>
        /// A window of <see cref="EveryEffectDeckSize"/> cards of the pool, moving on with the seed and apart
        /// for the two seats, so that short matches between them still draw every card. Ids from 1000 and
        /// 2000 keep clear of the support decks and commanders.
        /// </summary>
        private static List<Card> EveryEffectDeck(int[] pool, int seed, int seat)
        {
            var from = (seed * EveryEffectDeckSize + seat * (pool.Length / 2)) % pool.Length;
            return Enumerable.Range(0, EveryEffectDeckSize)
                .Select(i => new Card { instanceId = 1000 * (seat + 1) + i, templateId = pool[(from + i) % pool.Length] }).ToList();
        }

        /// <summary>So many cards of the list from that place on.</summary>
        private static List<Card> ListDeck(int[] list, int firstId, int from, int count) =>
            Enumerable.Range(0, count).Select(i => new Card { instanceId = firstId + i, templateId = list[from + i] }).ToList();

        private static List<Card> Support(int firstId) =>
            Enumerable.Range(firstId, 3).Select(id => new Card { instanceId = id, templateId = 400 }).ToList();
    }
}
