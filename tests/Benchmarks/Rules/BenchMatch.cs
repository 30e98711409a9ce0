using System.Diagnostics;
using CardClient.Rules;

namespace CardClient.Benchmarks.Rules;

/// <summary>
/// One seeded match as the benchmark plays it: decks of every trait card of the test rule set (a window
/// of 20 that moves on with the seed), the deciding side's facade (it records the values it draws), a
/// seeded player that favours attacks and ends its turn after at most 12 actions, and at most 80 turns.
/// </summary>
internal sealed class BenchMatch
{
    private const int MaxTurns = 80;
    private const int MaxActionsPerTurn = 12;
    private const int DeckSize = 20;
    private const int SampleTurn = 12;
    private const int CopiesPerSample = 8;

    private static readonly RulesClock Clock = new(() => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    private readonly Ruleset _ruleset;
    private readonly int _seed;
    private readonly Collect _collect;
    private readonly Samples? _samples;
    private readonly Random _choices;
    private readonly RandomNumberGenerator _rules;
    private readonly Game _game = new() { gameState = new CCG(), RecordsServerValues = true };
    private readonly List<MatchAction> _legal;
    private int[] _weights = new int[256];

    private readonly bool _jsonCopy;

    /// <summary>Set to fingerprint the match step by step.</summary>
    public MatchDigest? Digest { get; init; }

    public BenchMatch(Ruleset ruleset, int seed, Collect collect, Samples? samples, bool jsonCopy, List<MatchAction> legal)
    {
        _legal = legal;
        _jsonCopy = jsonCopy;
        _ruleset = ruleset;
        _seed = seed;
        _collect = collect;
        _samples = samples;
        _choices = new Random(seed);
        _rules = new RandomNumberGenerator(seed);
    }

    public long Actions { get; private set; }

    /// <summary>Bytes this thread allocated for the match, from its making to its end, the copy and hash samples left out.</summary>
    public long AllocatedBytes { get; private set; }

    public long CreationBytes { get; private set; }

    /// <summary>Stopwatch ticks of the steps alone.</summary>
    public long PlayTicks { get; private set; }

    public CCG Match => _game.gameState!;

    public void Play()
    {
        var start = GC.GetAllocatedBytesForCurrentThread();
        long sampling = 0;
        using (RulesContext.EnterGame(_game, _ruleset, _rules, Clock))
        {
            Create();
            CreationBytes = GC.GetAllocatedBytesForCurrentThread() - start;
            for (var seat = 0; seat < 2; seat++)
                Match.DoInitialSwap(seat, Array.Empty<int>(), Array.Empty<int>(), true);

            var turn = 0;
            while (!Match.IsGameOver() && turn < MaxTurns)
            {
                if (turn == SampleTurn && _samples is not null)
                    sampling += SampleCopyAndHash();
                PlayTurn(Match.playerTurn);
                turn++;
            }
        }
        AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - start - sampling;
    }

    private void PlayTurn(int seat)
    {
        for (var acted = 0; !Match.IsGameOver(); acted++)
        {
            var begin = Stopwatch.GetTimestamp();
            _legal.Clear();
            _collect(Match, seat, _legal);
            var listed = Stopwatch.GetTimestamp();
            var action = Pick(acted);
            var picked = Stopwatch.GetTimestamp();
            Match.GetCCGEventLog().Clear();
            if (!action.ApplyTo(Match))
                throw new InvalidOperationException($"seed {_seed}: {action} did not apply");
            var end = Stopwatch.GetTimestamp();
            Digest?.AddStep(_game, _legal, action);
            Actions++;
            PlayTicks += end - begin;
            _samples?.Enumerate.Add(listed - begin);
            _samples?.Apply.Add(end - picked);
            _samples?.ApplyByKind[(int)action.Kind].Add(end - picked);
            _samples?.Step.Add(end - begin);
            if (action.Kind == MatchActionKind.EndTurn)
                return;
        }
    }

    /// <summary>
    /// Past the turn's last action, one time in ten, or with nothing else to do: the end-of-turn step, then
    /// the end of the turn. Otherwise an action by weight: attacks on the commander most, then attacks,
    /// activations, deploys, disembarks and moves into the Vanmark row, secrets, other moves and burn cards.
    /// </summary>
    private MatchAction Pick(int acted)
    {
        var total = 0;
        if (_weights.Length < _legal.Count)
            _weights = new int[_legal.Count * 2];
        // A held card's deploys come one after the other: its kind is looked up once.
        var (card, weight) = (int.MinValue, 0);
        for (var i = 0; i < _legal.Count; i++)
        {
            var action = _legal[i];
            if (action.Kind == MatchActionKind.Deploy && action.CardId != card)
                (card, weight) = (action.CardId, Weight(action));
            total += _weights[i] = action.Kind == MatchActionKind.Deploy ? weight : Weight(action);
        }
        if (total == 0 || acted >= MaxActionsPerTurn || _choices.Next(10) == 0)
        {
            foreach (var action in _legal)
            {
                if (action.Kind is MatchActionKind.EndTurnTraits or MatchActionKind.EndTurn)
                    return action;
            }
            throw new InvalidOperationException($"seed {_seed}: no end of turn among {_legal.Count} actions");
        }
        var roll = _choices.Next(total);
        for (var i = 0; i < _legal.Count; i++)
        {
            if ((roll -= _weights[i]) < 0)
                return _legal[i];
        }
        throw new InvalidOperationException("no action picked");
    }

    private int Weight(MatchAction action) => action.Kind switch
    {
        MatchActionKind.Attack => action.TargetId == Commander(action.TargetOwner) ? 60 : 10,
        MatchActionKind.Activate => 6,
        MatchActionKind.Deploy => Match.players[action.PlayerIndex].FindCard(action.CardId)?.GetTemplate()?.type switch
        {
            CardType.BurnCard => 1,
            CardType.Secret => 3,
            _ => 5,
        },
        MatchActionKind.Disembark => 4,
        MatchActionKind.Move => action.Region == RegionEnum.Control ? 4 : 1,
        _ => 0,
    };

    private int Commander(int seat) => Match.players[seat].commander?.primaryCard?.instanceId ?? int.MinValue;

    /// <summary>Times state copies and state hashes of the match as it stands, eight of each; answers the bytes they allocated.</summary>
    private long SampleCopyAndHash()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        // As a player that looks ahead copies the state it stands in again and again.
        long start;
        for (var i = 0; i < CopiesPerSample; i++)
        {
            start = Stopwatch.GetTimestamp();
            _game.Copy();
            _samples!.Copy.Add(Stopwatch.GetTimestamp() - start);
        }
        if (_jsonCopy)
        {
            start = Stopwatch.GetTimestamp();
            var text = JsonMapper.WriteWithTypeNames(_game);
            var read = Stopwatch.GetTimestamp();
            var copy = JsonMapper.Read<Game>(text)!;
            var readEnd = Stopwatch.GetTimestamp();
            using (RulesContext.EnterGame(copy, _ruleset, _rules, Clock))
                copy.Init(_ruleset);
            _samples!.JsonCopy.Add(Stopwatch.GetTimestamp() - start);
            _samples.JsonRead.Add(readEnd - read);
        }
        for (var i = 0; i < CopiesPerSample; i++)
        {
            start = Stopwatch.GetTimestamp();
            MatchStateHash.Of(Match);
            _samples!.Hash.Add(Stopwatch.GetTimestamp() - start);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void Create()
    {
        var pool = _ruleset.cardsRuleset!.cards!.Values
            .Where(t => t.traits.Length > 0 && t.type is not (CardType.Commander or CardType.Resource))
            .Select(t => t.cardId).ToArray();
        Match.SetRulesetData(1, _ruleset);
        Match.Create("bench-" + _seed, 1, new[] { 5001, 5002 }, new[] { "Ayla", "Brak" }, new[] { Deck(pool, 0), Deck(pool, 1) },
            new[] { Support(50), Support(150) },
            new Card?[] { new() { instanceId = 90, templateId = 100 }, new() { instanceId = 91, templateId = 101 } },
            new[] { false, false });
    }

    private List<Card> Deck(int[] pool, int seat)
    {
        var from = (_seed * DeckSize + seat * (pool.Length / 2)) % pool.Length;
        return Enumerable.Range(0, DeckSize)
            .Select(i => new Card { instanceId = 1000 * (seat + 1) + i, templateId = pool[(from + i) % pool.Length] }).ToList();
    }

    private static List<Card> Support(int firstId) =>
        Enumerable.Range(firstId, 3).Select(id => new Card { instanceId = id, templateId = 400 }).ToList();
}
