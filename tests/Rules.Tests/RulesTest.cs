using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Rules;

/// <summary>
/// Base of the rules tests: captures what the rules log, and reads the hand-made rule set and fixtures.
/// The rules need no engine, so no host is started.
/// </summary>
public abstract class RulesTest : IDisposable
{
    private readonly IDisposable _capture;

    protected RulesTest()
    {
        _capture = GameDebug.Capture(Logs);
        GameDebug.SetLogFilter((int)LogLevel.Trace);
    }

    protected MemoryGameDebugSink Logs { get; } = new();

    /// <summary>A fresh copy of the test rule set: binding a rule set changes its templates, so no test shares one.</summary>
    protected static Ruleset LoadRuleset() => RulesTestFiles.Ruleset();

    protected static string Fixture(string name) => RulesTestFiles.Read(name);

    /// <summary>What the rules report of faults and refusals: the warnings, and the refused checks, which log at Trace.</summary>
    protected IEnumerable<string> Warnings => Logs.Lines.Where(l => l.Level is LogLevel.Warning or LogLevel.Trace).Select(l => l.Message);

    protected IEnumerable<string> Errors => Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public virtual void Dispose()
    {
        _capture.Dispose();
        GC.SuppressFinalize(this);
    }
}
