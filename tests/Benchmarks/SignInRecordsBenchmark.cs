using System.Diagnostics;
using System.Runtime.CompilerServices;
using CardClient.Engine.Rest;
using CardClient.Net.AccountSdk;
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Net;

namespace CardClient.Benchmarks;

/// <summary>
/// What the sign-in road's records cost the frame that first writes and reads each of them, in a fresh
/// process whose JSON library is already in use (as after the client's start-up). With --warm-up the
/// records' warm-up runs on its worker first and is let end, as it does while a player plays the first match.
/// </summary>
public sealed class SignInRecordsBenchmark : IBenchmark
{
    public string Name => "sign-in-records";

    public int Run(string[] args)
    {
        var assembly = typeof(SignInWarmUp).Assembly;
        // The library's own first use belongs to the start-up on a player's road.
        JsonMapper.Write(new StartUpRecord());
        PellixConstants.Write(new StartUpRecord());
        if (args.Contains("--warm-up"))
        {
            var watch = Stopwatch.StartNew();
            SignInWarmUp.Start(assembly, PvEAnswerRecords.Routes).Join();
            Console.WriteLine($"warm-up on its worker: {watch.Elapsed.TotalMilliseconds:F0} ms");
        }
        var total = 0.0;
        var worst = 0.0;
        foreach (var route in SignInWarmUp.SignInRoutes(assembly).Concat(PvEAnswerRecords.Routes))
        {
            var record = RuntimeHelpers.GetUninitializedObject(route.Type);
            var start = Stopwatch.GetTimestamp();
            route.Read?.Invoke(route.Write(record), route.Type);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            total += ms;
            worst = Math.Max(worst, ms);
            Console.WriteLine($"{route.Type.Name}: {ms:F2} ms");
        }
        Console.WriteLine($"first write and read on this thread: {total:F1} ms in all, worst record {worst:F1} ms (load {File.ReadAllText("/proc/loadavg").Trim()})");
        // What an operation's first send reads of its type's attributes.
        total = worst = 0.0;
        var operations = SignInWarmUp.Operations(assembly);
        foreach (var type in operations)
        {
            var start = Stopwatch.GetTimestamp();
            RestOperation.PrepareShape(type);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            total += ms;
            worst = Math.Max(worst, ms);
        }
        Console.WriteLine($"the {operations.Count} operations' shapes on this thread: {total:F1} ms in all, worst {worst:F1} ms");
        return 0;
    }

    private sealed class StartUpRecord
    {
        public int Value { get; set; }
    }
}
