using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Facade;

/// <summary>A fixture match rebuilt against the test rule set, with a recording host and a fixed clock.</summary>
internal sealed class FacadeFixture
{
    public static readonly RulesClock FixedClock = new(() => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    private FacadeFixture(Game game, Ruleset ruleset, RecordingHost host)
    {
        Game = game;
        Ruleset = ruleset;
        Host = host;
    }

    public Game Game { get; }

    public Ruleset Ruleset { get; }

    public RecordingHost Host { get; }

    public CCG Match => Game.gameState!;

    public Player P(int seat) => Match.players[seat];

    public static FacadeFixture Load(string fixture, Action<JObject>? mutate = null)
    {
        var json = JObject.Parse(RulesTestFiles.Read(fixture));
        mutate?.Invoke(json);
        var game = JsonMapper.Read<Game>(json.ToString())!;
        var ruleset = RulesTestFiles.Ruleset();
        var host = new RecordingHost { Random = new ScriptedRandom(), Clock = FixedClock };
        game.Host = host;
        using (RulesContext.EnterGame(game, ruleset, host.Random, host.Clock))
            game.Init(ruleset);
        return new FacadeFixture(game, ruleset, host);
    }

    /// <summary>Runs a replay step in the match's scope, as the event-log handler does.</summary>
    public T Replay<T>(Func<T> step)
    {
        using (RulesContext.EnterGame(Game, Ruleset, Host.Random, Host.Clock))
            return step();
    }

    /// <summary>An event record as the server's list carries it.</summary>
    public static GameEventParams Event(string json) => JsonMapper.Read<GameEventParams>(json)!;

    public List<int> Hand(int seat) => P(seat).hand.cards.Select(c => c.instanceId).ToList();

    public string State => MatchStateHash.Of(Match);
}
