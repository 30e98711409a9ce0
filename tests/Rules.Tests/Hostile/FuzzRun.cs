using System.Globalization;
using Xunit.Abstractions;

namespace CardClient.Tests.Rules.Hostile;

/// <summary>One case of a fuzz run: its own generator, and what it did so far, for the report.</summary>
internal sealed class FuzzCase(int index, Random random)
{
    private readonly List<string> _notes = new();

    public int Index { get; } = index;
    public Random Random { get; } = random;

    public void Note(string what) => _notes.Add(what);

    public override string ToString() => string.Join("; ", _notes);
}

/// <summary>
/// The seeded loop of a fuzz test: each case gets a generator of its own, drawn from the run's seed, and
/// every case that fails is reported with the seed, its number and what it did. The seed is fixed, so the
/// suite is the same on every run; "CARDCLIENT_FUZZ_SEED" tries another.
/// </summary>
internal static class FuzzRun
{
    public const string SeedVariable = "CARDCLIENT_FUZZ_SEED";
    public const int DefaultSeed = 20260101;

    public static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : DefaultSeed;

    /// <summary>Runs the cases; a case throws when what it met is wrong.</summary>
    public static void Cases(int count, ITestOutputHelper output, Action<FuzzCase> run)
    {
        var seed = Seed;
        var seeds = new Random(seed);
        var failures = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var fuzzCase = new FuzzCase(i, new Random(seeds.Next()));
            try
            {
                run(fuzzCase);
            }
            catch (Exception e)
            {
                failures.Add($"case {i} ({fuzzCase}): {e}");
            }
        }
        if (failures.Count == 0)
            return;
        var report = $"Fuzz seed {seed} (set {SeedVariable}={seed} to repeat): {failures.Count} of {count} cases failed\n" + string.Join("\n", failures.Take(5));
        output.WriteLine(report);
        Assert.Fail(report);
    }
}
