namespace CardClient.Rules;

/// <summary>
/// The ambient state of the rules call that runs on this thread: the match the rules work on (with the
/// facade that holds it), the rule set that counts as current, the random generator of that match and the
/// clock.
/// </summary>
/// <remarks>
/// Most rule operations are handed their match. The few that are not (card queries that read "the current
/// match" or "the current rule set", random picks, new instance ids, commander damage, the support offer)
/// read it here. There is no process-global match: each host enters a scope at its rules entry point and
/// the scope ends with the call. The client sets one scope on its main thread for the current game; the
/// local server sets one per request, under the lock of that match. A scope belongs to its thread, so it
/// must not span an await.
/// </remarks>
public static class RulesContext
{
    [ThreadStatic]
    private static Frame? t_current;

    [ThreadStatic]
    private static RandomNumberGenerator? t_unscopedRandom;

    public static CCG? CurrentMatch => t_current?.Match;

    /// <summary>The facade of the current match, when the host entered one; it holds the server's values.</summary>
    public static Game? CurrentGame => t_current?.Game;

    public static Ruleset? CurrentRuleset => t_current?.Ruleset;

    /// <summary>The generator the host entered; none outside a scope.</summary>
    public static RandomNumberGenerator? Random => t_current?.Random;

    /// <summary>
    /// The entered generator. When the host entered none, the scope's own generator seeded from its match
    /// (the same match draws the same numbers); outside any scope, this thread's generator of seed 0.
    /// </summary>
    public static RandomNumberGenerator RandomSource =>
        t_current is { } frame ? frame.Random ?? frame.Fallback : t_unscopedRandom ??= new RandomNumberGenerator(0);

    /// <summary>
    /// Whether refused checks are logged (Trace lines are kept): read from the log settings once per scope,
    /// since the checks ask it at every refusal, and at every call outside a scope.
    /// </summary>
    internal static bool LogsRefusals => t_current?.LogsRefusals ?? Refusal.TraceIsOn;

    /// <summary>The entered clock, or the system's UTC clock.</summary>
    public static RulesClock Clock => t_current?.Clock ?? RulesClock.System;

    /// <summary>Makes the given state current on this thread until the returned scope is disposed.</summary>
    public static Scope Enter(CCG? match, Ruleset? ruleset, RandomNumberGenerator? random, RulesClock? clock = null) =>
        Push(new Frame(match, null, ruleset, random, clock));

    /// <summary>Makes a facade's match current, with the facade itself for the server values it queues.</summary>
    public static Scope EnterGame(Game game, Ruleset? ruleset, RandomNumberGenerator? random, RulesClock? clock = null) =>
        Push(new Frame(game.gameState, game, ruleset, random, clock));

    private static Scope Push(Frame frame)
    {
        var previous = t_current;
        t_current = frame;
        return new Scope(previous);
    }

    internal sealed record Frame(CCG? Match, Game? Game, Ruleset? Ruleset, RandomNumberGenerator? Random, RulesClock? Clock)
    {
        private RandomNumberGenerator? _fallback;

        public bool LogsRefusals { get; } = Refusal.TraceIsOn;

        public RandomNumberGenerator Fallback => _fallback ??= new RandomNumberGenerator(SeedOf(Match?.gameInstanceId));

        // FNV-1a of the match's id: the same on every run and machine, unlike string.GetHashCode.
        private static int SeedOf(string? matchId)
        {
            var hash = 2166136261u;
            foreach (var c in matchId ?? string.Empty)
                hash = (hash ^ c) * 16777619u;
            return unchecked((int)hash);
        }
    }

    /// <summary>Restores the state that was current before <see cref="Enter(CCG?, Ruleset?, RandomNumberGenerator?, RulesClock?)"/>; nested scopes unwind in order.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly Frame? _previous;

        internal Scope(Frame? previous) => _previous = previous;

        public void Dispose() => t_current = _previous;
    }
}
