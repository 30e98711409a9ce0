using System.Diagnostics;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Benchmarks.Rules;

/// <summary>
/// Random legal full matches of the test rule set, both decks of its trait cards, played on the deciding
/// side on one thread: each step lists the legal actions of the player to act, picks one and applies it.
/// After a warm-up (20 s unless "--warmup S"; "--warmup-matches N" plays N matches instead, for instruction
/// counts), matches are played for "--measure S" seconds (20 unless given) and the figures printed: applied
/// actions per second, the median time of an applied action and of a full step, the bytes allocated per
/// match, and the time of a state copy and of a state hash, each taken eight times at every match's turn 12.
/// "--matches N" measures N matches instead of a time; "--probe" finds the legal actions by asking every
/// check instead; "--json-copy" also times a JSON round trip of the state and its read alone; "--allocations" lists the types
/// allocated most; "--digest" prints a fingerprint of each measured match (what it lists, logs and holds
/// after every step) instead of timing it.
/// </summary>
internal sealed class RulesMatchBenchmark : IBenchmark
{
    private const int MaxSamples = 4_000_000;

    public string Name => "rules-match";

    public int Run(string[] args)
    {
        var warmup = Option(args, "--warmup", 20);
        var measure = Option(args, "--measure", 20);
        var matchCount = Option(args, "--matches", 0);
        var warmupMatches = Option(args, "--warmup-matches", 0);
        var probe = args.Contains("--probe");
        var jsonCopy = args.Contains("--json-copy");
        var digest = args.Contains("--digest");
        using var allocations = args.Contains("--allocations") ? new AllocationSampler() : null;
        var ruleset = TestRuleset.Load();
        // The default level, as a host runs; the lines are counted rather than written.
        var sink = new CountingSink { Digest = digest ? new MatchDigest() : null };
        GameDebug.Sink = sink;
        GameDebug.ResetFilters();
        var samples = new Samples(MaxSamples);
        Collect collect = probe ? ProbingPlayer.Collect : static (m, seat, into) => m.GetLegalActions(seat, true, into);
        Console.WriteLine($"legal actions by {(probe ? "probing every check" : "the enumeration")}; warm-up {warmup} s, measure {measure} s");

        var legal = new List<MatchAction>(1024);
        var seed = 0;
        var warm = Stopwatch.StartNew();
        long warmActions = 0;
        while (warmupMatches > 0 ? seed < warmupMatches : warm.Elapsed.TotalSeconds < warmup)
        {
            var match = new BenchMatch(ruleset, ++seed, collect, null, jsonCopy, legal);
            match.Play();
            warmActions += match.Actions;
        }
        Console.WriteLine($"warm-up: {seed} matches, {warmActions} applied actions");

        var matches = 0;
        long actions = 0, bytes = 0, creationBytes = 0, playTicks = 0;
        sink.LinesAtStartOfMeasure = sink.Lines;
        var clock = Stopwatch.StartNew();
        while (matchCount > 0 ? matches < matchCount : clock.Elapsed.TotalSeconds < measure)
        {
            var match = new BenchMatch(ruleset, ++seed, collect, digest ? null : samples, jsonCopy, legal) { Digest = sink.Digest };
            match.Play();
            if (sink.Digest is not null)
                Console.WriteLine($"seed {seed}: {sink.Digest.Finish()}");
            matches++;
            actions += match.Actions;
            bytes += match.AllocatedBytes;
            creationBytes += match.CreationBytes;
            playTicks += match.PlayTicks;
        }
        var lines = sink.Lines - sink.LinesAtStartOfMeasure;

        var seconds = (double)playTicks / Stopwatch.Frequency;
        Console.WriteLine($"{matches} matches, {actions} applied actions ({(double)actions / matches:F0} per match)");
        Console.WriteLine($"applied actions per second: {actions / seconds:F0} (full steps, on one thread)");
        Measure.Report("applied action", samples.Apply.ToArray());
        for (var kind = 0; kind < samples.ApplyByKind.Length; kind++)
            Measure.Report("  of which " + (MatchActionKind)kind, samples.ApplyByKind[kind].ToArray());
        Measure.Report("full step (enumerate, pick, apply)", samples.Step.ToArray());
        Measure.Report("enumeration", samples.Enumerate.ToArray());
        Console.WriteLine($"allocated per match: {bytes / 1024.0 / matches:F1} KB ({creationBytes / 1024.0 / matches:F1} KB of it making the match)");
        Console.WriteLine($"log lines per match at the default level: {(double)lines / matches:F0}");
        Measure.Report("state copy (structural)", samples.Copy.ToArray());
        if (jsonCopy)
        {
            Measure.Report("state copy (JSON round trip, for comparison)", samples.JsonCopy.ToArray());
            Measure.Report("  of which the read (Read<Game>)", samples.JsonRead.ToArray());
        }
        Measure.Report("state hash", samples.Hash.ToArray());
        if (allocations is not null)
        {
            Console.WriteLine("allocated, by type (sampled):");
            allocations.Print(25);
        }
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) ? value : fallback;
    }
}

/// <summary>Fills the list with the legal actions of the seat.</summary>
internal delegate void Collect(CCG match, int seat, List<MatchAction> into);

/// <summary>Microsecond samples, kept in arrays made once so that recording them allocates nothing.</summary>
internal sealed class Samples(int capacity)
{
    public SampleList Apply { get; } = new(capacity);
    public SampleList[] ApplyByKind { get; } = Enumerable.Range(0, 7).Select(_ => new SampleList(capacity / 4)).ToArray();
    public SampleList Step { get; } = new(capacity);
    public SampleList Enumerate { get; } = new(capacity);
    public SampleList Copy { get; } = new(capacity / 10);
    public SampleList JsonCopy { get; } = new(capacity / 100);
    public SampleList JsonRead { get; } = new(capacity / 100);
    public SampleList Hash { get; } = new(capacity / 10);
}

internal sealed class SampleList(int capacity)
{
    private readonly double[] _values = new double[capacity];
    private int _count;

    public void Add(long ticks)
    {
        if (_count < _values.Length)
            _values[_count++] = ticks * 1_000_000.0 / Stopwatch.Frequency;
    }

    public double[] ToArray() => _values.AsSpan(0, _count).ToArray();
}

/// <summary>Counts what the rules log at the default level and drops it.</summary>
internal sealed class CountingSink : IGameDebugSink
{
    public long Lines { get; private set; }

    public long LinesAtStartOfMeasure { get; set; }

    public MatchDigest? Digest { get; init; }

    public void Write(LogLevel level, LogGroup? group, LogContext context, string message)
    {
        Lines++;
        Digest?.Add($"{level} {message}");
    }
}
