/*
 * Picks one benchmark by the name in the first argument, runs it in this process and returns its
 * result as the exit code.
 */
using CardClient.Benchmarks;

// Each benchmark is one class; add it to this table under the name it is run by.
var benchmarks = new IBenchmark[]
{
    new ScrollDragBenchmark(),
    new WindowFramesBenchmark(),
    new SceneDrawBenchmark(),
    new AnimationBenchmark(),
    new StartupRoadBenchmark(),
    new ParticleEffectsBenchmark(),
    new CardClient.Benchmarks.Rules.RulesMatchBenchmark(),
    new CardClient.Benchmarks.Rules.TwoClientsBenchmark(),
    new PiecesBenchmark(),
    new DragHighlightsBenchmark(),
    new WholeMatchBenchmark(),
    new WorldLoadBenchmark(),
    new HostileAnswerBenchmark(),
    new MissionsBenchmark(),
    new HangarBenchmark(),
    new SignInRecordsBenchmark(),
};

// The length test comes first so that args[0] is never read from an empty array. Names match
// case-sensitively, so "Pieces" finds nothing.
if (args.Length == 0 || args[0] is "--help" or "-h" || Array.Find(benchmarks, b => b.Name == args[0]) is not { } chosen)
{
    Console.WriteLine("Usage: dotnet run -c Release --project tests/Benchmarks -- NAME [ARGS]");
    Console.WriteLine("Benchmarks: " + (benchmarks.Length == 0 ? "(none yet)" : string.Join(", ", Array.ConvertAll(benchmarks, b => b.Name))));
    // An unknown name exits with 2.
    return args.Length == 0 || args[0] is "--help" or "-h" ? 0 : 2;
}

// HostileAnswerBenchmark's child prints this too; its parent skips lines until one starts with
// "http".
Console.WriteLine($"{chosen.Name}: nproc {Environment.ProcessorCount}, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}");
return chosen.Run(args[1..]);
