namespace CardClient.Rules;

/// <summary>
/// The ambient state of the rules call that runs on this thread: the match the rules work on, the rule set
/// that counts as current and the random generator of that match.
/// </summary>
/// <remarks>
/// Most rule operations are handed their match. The few that are not (card queries that read "the current
/// match" or "the current rule set", random picks, new instance ids) read it here. There is no
/// process-global match: each host enters a scope at its rules entry point and the scope ends with the
/// call. The client sets one scope on its main thread for the current game; the local server sets one per
/// request, under the lock of that match. A scope belongs to its thread, so it must not span an await.
/// </remarks>
public static class RulesContext
{
    [ThreadStatic]
    private static Frame? t_current;

    public static CCG? CurrentMatch => t_current?.Match;

    public static Ruleset? CurrentRuleset => t_current?.Ruleset;

    public static RandomNumberGenerator? Random => t_current?.Random;

    /// <summary>Makes the given state current on this thread until the returned scope is disposed.</summary>
    public static Scope Enter(CCG? match, Ruleset? ruleset, RandomNumberGenerator? random)
    {
        var previous = t_current;
        t_current = new Frame(match, ruleset, random);
        return new Scope(previous);
    }

    internal sealed record Frame(CCG? Match, Ruleset? Ruleset, RandomNumberGenerator? Random);

    /// <summary>Restores the state that was current before <see cref="Enter"/>; nested scopes unwind in order.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly Frame? _previous;

        internal Scope(Frame? previous) => _previous = previous;

        public void Dispose() => t_current = _previous;
    }
}
