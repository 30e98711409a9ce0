namespace CardClient.Rules;

/// <summary>
/// Where the rules read the time of day (turn starts, the start of play). The client hands in the shell's
/// clock; tests hand in a fixed one, so results never depend on when a test runs.
/// </summary>
public class RulesClock
{
    /// <summary>The system's UTC clock, for hosts that enter no clock of their own.</summary>
#pragma warning disable RS0030 // The one wall clock of the rules, for hosts (the local server) that enter none of their own.
    public static readonly RulesClock System = new(() => DateTime.UtcNow);
#pragma warning restore RS0030

    private readonly Func<DateTime> _utcNow;

    public RulesClock(Func<DateTime> utcNow) => _utcNow = utcNow;

    public DateTime UtcNow => _utcNow();

    /// <summary>Milliseconds since 1970 UTC.</summary>
    public long UtcMilliseconds => (long)(UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
}
