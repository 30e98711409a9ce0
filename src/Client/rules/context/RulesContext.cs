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
/// the scope ends with the call. The local server sets one per request, under the lock of that match. The
/// client plays one match at a time on its main thread, so it binds that thread to a home
/// (<see cref="BindHome"/>): while no scope is entered there, the rules read the home's current match,
/// rule set, generator and clock. A scope belongs to its thread, so it must not span an await.
/// </remarks>
public static class RulesContext
{
    [ThreadStatic]
    private static Frame? t_current;

    [ThreadStatic]
    private static IRulesHome? t_home;

    [ThreadStatic]
    private static RandomNumberGenerator? t_unscopedRandom;

    public static CCG? CurrentMatch => t_current is { } frame ? frame.Match : t_home?.Game?.gameState;

    /// <summary>The facade of the current match, when the host entered one; it holds the server's values.</summary>
    public static Game? CurrentGame => t_current is { } frame ? frame.Game : t_home?.Game;

    public static Ruleset? CurrentRuleset => t_current is { } frame ? frame.Ruleset : t_home?.Ruleset;

    /// <summary>The generator the host entered (or its home's); none outside a scope and a home.</summary>
    public static RandomNumberGenerator? Random => t_current is { } frame ? frame.Random : t_home?.Random;

    /// <summary>
    /// The entered generator. When the host entered none, the scope's own generator seeded from its match
    /// (the same match draws the same numbers); outside any scope, the home's generator, else this
    /// thread's generator of seed 0.
    /// </summary>
    public static RandomNumberGenerator RandomSource =>
        t_current is { } frame ? frame.Random ?? frame.Fallback : t_home?.Random ?? (t_unscopedRandom ??= new RandomNumberGenerator(0));

    /// <summary>
    /// Whether refused checks are logged (Trace lines are kept): read from the log settings once per scope,
    /// since the checks ask it at every refusal, and at every call outside a scope.
    /// </summary>
    internal static bool LogsRefusals => t_current?.LogsRefusals ?? Refusal.TraceIsOn;

    /// <summary>The entered clock (or the home's), or the system's UTC clock.</summary>
    public static RulesClock Clock => (t_current is { } frame ? frame.Clock : t_home?.Clock) ?? RulesClock.System;

    /// <summary>The home of this thread's rules outside any scope; none unbinds it.</summary>
    public static void BindHome(IRulesHome? home) => t_home = home;

    /// <summary>The home this thread is bound to, if any.</summary>
    public static IRulesHome? Home => t_home;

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

