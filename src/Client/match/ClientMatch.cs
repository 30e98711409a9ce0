using CardClient.Engine;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Match;

/// <summary>
/// The match this client plays: the facade (<see cref="Game"/>), the rule set it was rebuilt with, the
/// random source and the clock of its rules calls, and the server interface its events go through.
/// <see cref="Current"/> is the one the battle screen, the replay and game polling use; the shell will
/// hold it as its current match (<c>GameShell.theGame</c>, with <c>RNG</c> and the current rule set).
/// </summary>
public partial class ClientMatch : IPolledMatch
{
    private static readonly RunScoped<ClientMatch?> current = new(() => null);
    // Seeded from the engine's random source, which the client's --seed sets.
    private static readonly RunScoped<RandomNumberGenerator> sharedRandom =
        new(() => new RandomNumberGenerator(EngineRuntime.HasCurrent ? EngineRuntime.Current.Random.Seed : 0));

    /// <summary>Makes a match for the facade and hooks the facade to it; <see cref="Rebuild"/> then binds it to its rule set.</summary>
    public ClientMatch(Game game, Ruleset? ruleset)
    {
        Game = game;
        Ruleset = ruleset;
        game.Host = this;
    }

    /// <summary>The current match; none while no match is played.</summary>
    public static ClientMatch? Current
    {
        get => current.Value;
        set
        {
            current.Value = value;
            // Game polling reads the current match through the net layer's seam.
            ServerSession.MatchSource = static () => current.Value;
        }
    }

    /// <summary>The generator shared by every match of the run, as the shell's <c>RNG</c> will be.</summary>
    public static RandomNumberGenerator SharedRandom => sharedRandom.Value;

    public Game Game { get; }

    public Ruleset? Ruleset { get; }

    public RandomNumberGenerator? Random { get; init; } = SharedRandom;

    public RulesClock? Clock { get; init; }

    /// <summary>The server interface this match talks through; the run's own unless another is given.</summary>
    public Func<ServerInterface> Server { get; init; } = ServerInterfaceSource.Get;

    /// <summary>Rebuilds the facade's match against the rule set, inside this match's rules scope.</summary>
    public void Rebuild()
    {
        using (Enter())
            Game.Init(Ruleset);
    }

    /// <summary>Makes this match the one the rules work on, on this thread, until the scope is disposed.</summary>
    public RulesContext.Scope Enter() => RulesContext.EnterGame(Game, Ruleset, Random, Clock);

    string? IPolledMatch.GameInstanceId => Game.gameState?.gameInstanceId;

    int IPolledMatch.GameChangeCounter => Game.gameChangeCounter;

    void IPolledMatch.StoreGameChangeCounter(int counter)
    {
        if (Game.gameState is not null)
            Game.gameChangeCounter = counter;
    }
}
