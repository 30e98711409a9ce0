using CardClient.Engine;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Match;

/// <summary>
/// The match this client plays: the facade (<see cref="Game"/>), the rule set it was rebuilt with, the
/// random source and the clock of its rules calls, and the server interface its events go through.
/// <see cref="Current"/> is the host of the shell's current match (<c>GameShell.theGame</c>), which the
/// battle screen, the replay and game polling use; the generator is the shell's shared one.
/// </summary>
public partial class ClientMatch : IPolledMatch
{
    private static readonly RunScoped<ClientMatch?> current = new(() => null);

    private readonly Ruleset? _ruleset;

    /// <summary>Makes a match for the facade and hooks the facade to it; <see cref="Rebuild"/> then binds it to its rule set.</summary>
    public ClientMatch(Game game, Ruleset? ruleset)
    {
        Game = game;
        _ruleset = ruleset;
        game.Host = this;
    }

    /// <summary>
    /// The host of the shell's current match; none while no match is played. Reading it changes nothing:
    /// the host comes with the match, from <see cref="Adopt"/> as the shell makes the match current, or
    /// from setting it, which makes its facade the shell's current match.
    /// </summary>
    public static ClientMatch? Current
    {
        get => current.Value is { } held && GameShell.theGame is { } game && ReferenceEquals(held.Game, game) ? held : null;
        set
        {
            current.Value = value;
            GameShell.SetCurrentGame(value?.Game);
        }
    }

    /// <summary>The host of a match the shell made current: the one held when it hosts that facade, else a new one.</summary>
    public static ClientMatch Adopt(Game game)
    {
        if (current.Value is { } held && ReferenceEquals(held.Game, game))
            return held;
        var match = new ClientMatch(game, null);
        current.Value = match;
        return match;
    }

    /// <summary>The generator shared by every match of the run: the shell's.</summary>
    public static RandomNumberGenerator SharedRandom => GameShell.RNG();

    public Game Game { get; }

    /// <summary>The rule set given, else the one the match was built with.</summary>
    public Ruleset? Ruleset => _ruleset ?? Game.gameState?.GetCurrentRuleset();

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
