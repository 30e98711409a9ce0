using System.Collections.Concurrent;
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace CardClient.Tests.Rules.Hostile;

/// <summary>
/// Mutated copies of our own fixtures: every read gives a record or the reader's refusal, and what reads
/// loads, takes one action the rules accept, or replays on a match, without an exception.
/// </summary>
public sealed class ReadFuzzTests(ITestOutputHelper output) : RulesTest
{
    private static readonly string[] Matches = { "match-board.json", "match-combat.json", "match-opening.json" };

    // Parsed once: the cases mutate copies.
    private static readonly ConcurrentDictionary<string, (string Text, JToken Tree)> Fixtures = new();

    private static (string Text, JToken Tree) Of(string name) => Fixtures.GetOrAdd(name, n =>
    {
        var text = n == "ruleset" ? RulesTestFiles.RulesetJson() : RulesTestFiles.Read(n);
        return (text, JsonMutator.Parse(text));
    });

    private static Ruleset FreshRuleset() => JsonMapper.Read<Ruleset>(Of("ruleset").Text)!;

    /// <summary>
    /// The read, or none when it was refused: the reader's refusal, or no record (a root whose "$type" was
    /// refused). Any other exception escapes.
    /// </summary>
    private static T? Read<T>(string json, FuzzCase c) where T : class
    {
        if (!JsonMapper.TryRead<T>(json, out var read, out var reason))
        {
            c.Note("refused: " + reason?.Split('\n')[0]);
            try
            {
                Assert.Null(JsonMapper.Read<T>(json));
            }
            catch (JsonException)
            {
            }
            return null;
        }
        c.Note("read");
        return read;
    }

    private static string Mutated(string fixture, FuzzCase c)
    {
        var (json, what) = new JsonMutator(c.Random).Mutate(Of(fixture).Tree);
        c.Note($"{fixture}: {what}");
        return json;
    }

    /// <summary>Loads the match and takes one action the rules accept; a match read without its state has none.</summary>
    private static void LoadAndAct(Game game, Ruleset ruleset, FuzzCase c)
    {
        var play = new MatchScript(game, ruleset, new RandomNumberGenerator(c.Random.Next()));
        c.Note("loaded");
        c.Note(game.gameState is null ? "no match state" : LegalAction.TakeOne(play, c.Random) ?? "no legal action");
    }

    private static MatchScript LoadFixture(string fixture, FuzzCase c) =>
        new(JsonMapper.Read<Game>(Of(fixture).Text)!, FreshRuleset(), new RandomNumberGenerator(c.Random.Next()));

    [Fact]
    public void A_mutated_match_reads_or_is_refused_and_a_read_one_loads_and_takes_a_legal_action() =>
        FuzzRun.Cases(200, output, c =>
        {
            if (Read<Game>(Mutated(Matches[c.Random.Next(Matches.Length)], c), c) is { } game)
                LoadAndAct(game, FreshRuleset(), c);
        });

    [Fact]
    public void A_mutated_rule_set_reads_or_is_refused_and_a_match_played_with_a_read_one_loads_and_takes_a_legal_action() =>
        FuzzRun.Cases(60, output, c =>
        {
            if (Read<Ruleset>(Mutated("ruleset", c), c) is not { } ruleset)
                return;
            var fixture = Matches[c.Random.Next(Matches.Length)];
            c.Note(fixture);
            LoadAndAct(JsonMapper.Read<Game>(Of(fixture).Text)!, ruleset, c);
        });

    [Fact]
    public void A_mutated_event_list_reads_or_is_refused_and_a_read_one_replays_on_a_match() =>
        FuzzRun.Cases(120, output, c =>
        {
            var fixture = Matches[c.Random.Next(Matches.Length)];
            if (c.Random.Next(2) == 0)
            {
                if (Read<GameEventList>(Mutated("game-events.json", c), c)?.events is not { } events)
                    return;
                var play = LoadFixture(fixture, c);
                foreach (var gameEvent in events)
                    play.Run(_ => gameEvent?.ReplayEvent(false));
            }
            else
            {
                if (Read<List<CCGEventData>>(Mutated("server-event-log.json", c), c) is not { } log)
                    return;
                LoadFixture(fixture, c).Run(m =>
                {
                    GameStateLogUpdater.Update(m, log);
                    return 0;
                });
            }
            c.Note("replayed on " + fixture);
        });
}
