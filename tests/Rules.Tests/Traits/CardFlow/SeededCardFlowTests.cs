using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Xunit.Abstractions;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits.CardFlow;

/// <summary>
/// Seeded runs of card-flow effects on the board fixture: each step a unit of the board (of either seat)
/// acts with one of the effects, drawn with random numbers, places and targets, with server values that
/// are sometimes outside the range asked for; the dead are then swept out, as an action does. After every
/// step no card may be lost or held twice, no dead unit may stand on the board, and the match must survive
/// its own JSON. A failure names its seed and step.
/// </summary>
public class SeededCardFlowTests : RulesTest
{
    private const int Steps = 40;

    private static readonly TargetableArea[] Places =
        { TargetableArea.FriendlyPerimeter, TargetableArea.EnemyPerimeter, TargetableArea.Vanmark, TargetableArea.CurrentRegion, TargetableArea.AnyAreas };

    private static readonly int[] Templates = { 200, 210, 212, 400 };

    private readonly ITestOutputHelper _output;

    public SeededCardFlowTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<int> Seeds => new(Enumerable.Range(1, 16));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Card_flow_effects_in_any_order_lose_no_card_and_keep_the_match_whole(int seed)
    {
        var choices = new Random(seed);
        var play = MatchScript.Load("match-board.json", random: new RandomNumberGenerator(seed))
            .RevealDeck(0, Enumerable.Range(61, 8).Select(id => (id, Templates[id % 3])).ToArray())
            .RevealDeck(1, Enumerable.Range(81, 8).Select(id => (id, Templates[id % 3])).ToArray());
        var colossar = play.Card<Card>(1, 21);
        colossar.Place(play.Run(m => m.GetCardRule()!.GetTraitEffectsList(545)![0]), colossar);
        var kinds = new Dictionary<string, int>();

        for (var step = 0; step < Steps; step++)
        {
            var sources = Units(play);
            if (sources.Count == 0)
                break;
            var source = sources[choices.Next(sources.Count)];
            var (kind, effect) = NextEffect(choices);
            var targets = Units(play).Where(c => effect.targets.scope == TraitTargetScope.Self
                || (c.OwnerIndex == source.OwnerIndex) == (effect.targets.scope == TraitTargetScope.FriendlyUnit)).ToList();
            var aimed = targets.Count == 0 ? null : targets[choices.Next(targets.Count)];
            var target = aimed is null ? null : play.StackOf(aimed.OwnerIndex, aimed.instanceId);
            // Server values for the discard's picks only: a summon would take a queued value as its new id.
            for (var i = kind == "discard" ? choices.Next(4) : 0; i > 0; i--)
                play.Game.AddServerValue(choices.Next(7));
            var before = Cards(play.Match);
            try
            {
                play.Activate(effect, source, target, play.Run(m => m.GetTraitActorRegion(source.OwnerIndex, source.instanceId)));
                play.Run(m =>
                {
                    m.board.CheckDiscards(m.players);
                    return true;
                });
                AssertWhole(play, before);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"seed {seed}, step {step}, {kind} by {source.instanceId}: {e.Message}");
            }
            play.Game.ClearServerValues();
            play.Game.ClearDesync();
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
        }

        _output.WriteLine($"seed {seed}: {string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"))}");
        Assert.All(Errors, e => Assert.StartsWith("DESYNC", e));
    }

    /// <summary>One of the effects with its numbers and places drawn; units are aimed at as the kind needs.</summary>
    private static (string, BaseTraitEffect) NextEffect(Random choices)
    {
        var enemy = Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC);
        var friend = Aim(TraitTargetScope.FriendlyUnit, TargetableArea.BattleFieldNC);
        var either = choices.Next(2) == 0 ? enemy : friend;
        var place = Places[choices.Next(Places.Length)];
        switch (choices.Next(11))
        {
            case 0:
                return ("draw", new DrawCardEffect { numberOfCards = (sbyte)choices.Next(4), regularDraw = choices.Next(3) > 0 }.Of(either));
            case 1:
                return ("draw per card", new DrawCardMultiply { countInfo = Aim(TraitTargetScope.AllFriendly, place) }.Of(either));
            case 2:
                return ("discard", new DiscardEffect { numberOfCards = (sbyte)choices.Next(4) }.Of(either));
            case 3:
                return ("deploy", new DeployCardEffect { deployLocation = place }.Of(either));
            case 4:
                var summon = Aim(TraitTargetScope.Self, place);
                summon.targetID = Templates[choices.Next(Templates.Length)];
                return ("summon", new SummonTrait { count = (sbyte)choices.Next(4) }.Of(summon));
            case 5:
                return ("unsummon", new UnsummonEffect().Of(either));
            case 6:
                return ("move", new ForceMoveEffect { moveLocation = place }.Of(either));
            case 7:
                return ("disembark", new ForceDisembarkEffect().Of(either));
            case 8:
                return ("combat", new ForceCombatEffect().Of(enemy));
            default:
                return ("challenge", new ChallengeEffect().Of(enemy));
        }
    }

    private static List<Card> Units(MatchScript play) =>
        play.Match.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).OfType<UnitCard>().Cast<Card>().ToList();

    private static void AssertWhole(MatchScript play, List<(int Owner, int Id)> before)
    {
        var match = play.Match;
        var after = Cards(match);
        Assert.True(after.Count == after.Distinct().Count(), "held twice: " + string.Join(" ", after.GroupBy(c => c).Where(g => g.Count() > 1).Select(g => $"{g.Key.Id}/{g.Key.Owner}")));
        Assert.Empty(before.Except(after));
        foreach (var card in match.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).OfType<UnitCard>())
        {
            Assert.True(card.GetCurrentHealth(false) > 0, $"dead card {card.instanceId} on the board");
            Assert.False(card.pilotEmbarked, $"embarked pilot {card.instanceId} on a slot");
        }
        Assert.Empty(match.GetTemporaryEffects());

        var copy = JsonMapper.Read<Game>(JsonMapper.WriteWithTypeNames(play.Game))!;
        play.Run(_ =>
        {
            copy.Init(RulesTestFiles.Ruleset());
            return true;
        });
        Assert.Equal(MatchStateHash.Of(match), MatchStateHash.Of(copy.gameState!));
    }

    /// <summary>Every card by the seat it belongs to and its id, wherever it is; a card held twice appears twice.</summary>
    private static List<(int Owner, int Id)> Cards(CCG match)
    {
        var cards = new List<(int, int)>();
        for (var seat = 0; seat < match.players.Length; seat++)
        {
            var p = match.players[seat];
            var held = p.deck.cards.Concat(p.hand.cards).Concat(p.discard.cards).Concat(p.supportDeck.cards).Append(p.commander?.primaryCard);
            cards.AddRange(held.Where(c => c is not null).Select(c => (seat, c!.instanceId)));
        }
        foreach (var stack in match.board.regions.SelectMany(r => r.slots))
        {
            foreach (var card in new[] { stack.primaryCard, stack.GetEjectedCard() })
            {
                if (card is null)
                    continue;
                var carried = (card.GetSecrets() ?? new List<Card>()).Append(card.GetEmbarkedPilot()).Prepend(card);
                cards.AddRange(carried.Where(c => c is not null).Select(c => ((int)c!.activeData!.owner, c.instanceId)));
            }
        }
        return cards;
    }
}
