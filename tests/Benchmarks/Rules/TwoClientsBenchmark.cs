using System.Diagnostics;
using CardClient.LocalServer;
using CardClient.LocalServer.Matches;
using CardClient.LocalServer.State;
using CardClient.Rules;
using CardClient.Tests.Match;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;

namespace CardClient.Benchmarks.Rules;

/// <summary>
/// The suite's two-client table of trait decks over many seeds: the local server (in this process, its
/// matches reached directly rather than over HTTP) hosts the rules tests' rule set, both decks are windows
/// of its trait cards that move on with the seed, and each player picks among the legal actions its own
/// copy lists and acts through its facade. After every event each client fetches its events as the server
/// sends them to that seat, replays them as the client's event-log handler does, and its copy is compared
/// with the copy the server sends it. A seed desyncs when a replay does not apply, leaves the copy out of
/// step, makes the client draw a number of its own, or the copies differ; the first such event is printed.
/// "--seeds A-B" (1-1000 unless given) and "--turns N" (40, as the suite plays) choose the table;
/// "--one-chooser" has one seeded chooser pick for both seats, as the rules benchmark does, instead of one each.
/// </summary>
internal sealed class TwoClientsBenchmark : IBenchmark
{
    private const int DeckSize = 20;
    private static readonly RulesClock Clock = new(() => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    public string Name => "two-clients";

    public int Run(string[] args)
    {
        var (first, last) = Seeds(args);
        var turns = Option(args, "--turns", 40);
        var oneChooser = args.Contains("--one-chooser");
        // The rules' lines are counted, not written: a match writes some at the default level.
        CardClient.Shell.GameDebug.Sink = new CountingSink();
        var content = Path.Combine(Path.GetTempPath(), "cardclient-two-clients-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "rulesets"));
        File.WriteAllText(Path.Combine(content, "rulesets", MatchHost.RulesetFile), TestRuleset.Json);
        try
        {
            using var server = LocalGameServer.StartAsync(new LocalServerOptions { ContentFolder = content, MatchClock = Clock, Journal = false })
                .GetAwaiter().GetResult();
            var pool = TraitPool(server.Matches.LoadRuleset());
            var clock = Stopwatch.StartNew();
            var desyncs = new List<string>();
            long events = 0;
            for (var seed = first; seed <= last; seed++)
            {
                var table = new Table(server, pool, seed, turns, oneChooser);
                var fault = table.Play();
                events += table.Events;
                if (fault is not null)
                {
                    desyncs.Add(fault);
                    Console.WriteLine(fault);
                }
            }
            Console.WriteLine($"seeds {first}-{last}: {last - first + 1} matches, {events} events, {desyncs.Count} desyncs, {clock.Elapsed.TotalSeconds:F0} s");
            return desyncs.Count == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static (int First, int Last) Seeds(string[] args)
    {
        var at = Array.IndexOf(args, "--seeds");
        if (at >= 0 && at + 1 < args.Length)
        {
            var parts = args[at + 1].Split('-');
            if (int.TryParse(parts[0], out var a))
                return (a, parts.Length > 1 && int.TryParse(parts[1], out var b) ? b : a);
        }
        return (1, 1000);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) ? value : fallback;
    }

    /// <summary>Every card of the rule set that carries a trait and can be in a deck, in the rule set's order.</summary>
    private static int[] TraitPool(Ruleset ruleset) =>
        ruleset.cardsRuleset!.cards!.Values.Where(t => t.traits.Length > 0 && t.type is not (CardType.Commander or CardType.Resource))
            .Select(t => t.cardId).ToArray();

    /// <summary>One seeded match of the table, played to its end or its last turn.</summary>
    private sealed class Table
    {
        private readonly LocalGameServer _server;
        private readonly int _seed;
        private readonly int _turns;
        private readonly bool _oneChooser;
        private readonly ServerMatch _hosted;
        private readonly MatchPlay _play;
        private readonly Client[] _clients;

        public Table(LocalGameServer server, int[] pool, int seed, int turns, bool oneChooser)
        {
            _oneChooser = oneChooser;
            _server = server;
            _seed = seed;
            _turns = turns;
            var ids = new[] { server.State.AddAccount(name: "Ayla").UserId, server.State.AddAccount(name: "Brak").UserId };
            _hosted = server.Matches.Start("two-clients-" + seed, ids, new[] { Dropship(pool, seed, 0), Dropship(pool, seed, 1) }, seed: seed);
            _play = _hosted.Play!;
            _clients = new[] { new Client(this, 0), new Client(this, 1) };
        }

        public int Events => _play.EventCount;

        /// <summary>The first desync as "seed S, event E (what): why", or none.</summary>
        public string? Play()
        {
            try
            {
                for (var seat = 0; seat < 2; seat++)
                {
                    var s = seat;
                    Act(seat, "the opening swap", g => g.DoInitialSwap(s, Array.Empty<int>(), null, false, false));
                }
                var first = new RandomPlayer(_seed);
                var players = new[] { first, _oneChooser ? first : new RandomPlayer(_seed + 1000) };
                for (var turn = 0; turn < _turns && !_clients[0].State.IsGameOver(); turn++)
                {
                    var seat = (int)_clients[0].State.playerTurn;
                    var client = _clients[seat];
                    for (var acted = 0; !client.State.IsGameOver(); acted++)
                    {
                        MatchAction action;
                        using (client.Enter())
                            action = players[seat].Next(client.State, seat, acted, remote: false);
                        Act(seat, $"turn {turn}: {action}", g => action.Post(g, false));
                        if (action.Kind == MatchActionKind.EndTurn)
                            break;
                    }
                }
                return null;
            }
            catch (DesyncException desync)
            {
                return $"seed {_seed}, event {_play.EventCount}: {desync.Message}";
            }
        }

        /// <summary>The seat acts through its facade; the event must be taken, and both clients then replay it.</summary>
        private void Act(int seat, string what, Func<Game, int> action)
        {
            var before = _play.EventCount;
            var result = action(_clients[seat].Game);
            _clients[seat].Deliver();
            if (result != Game.SUCCEEDED || _play.EventCount != before + 1)
                throw new DesyncException($"{what} of player {seat}: the facade answered {result}, the server holds {_play.EventCount - before} new events");
            foreach (var client in _clients)
                client.CatchUp(what);
        }

        private MatchAnswer Post(int seat, string record) => _server.Matches.Post(_hosted, _play, seat, record);

        private static MatchDropship Dropship(int[] pool, int seed, int seat)
        {
            var from = (seed * DeckSize + seat * (pool.Length / 2)) % pool.Length;
            var deck = Enumerable.Range(0, DeckSize).Select(i => pool[(from + i) % pool.Length]).ToArray();
            return new MatchDropship(seat == 0 ? 100 : 101, deck, new[] { 400, 400, 400 });
        }

        /// <summary>One player's copy, its facade's host and its replay.</summary>
        private sealed class Client : IGameHost
        {
            private readonly Table _table;
            private readonly int _seat;
            private readonly Ruleset _ruleset;
            private readonly CountingRandom _random = new();
            private readonly Queue<(Action<short, string?> Reply, MatchAnswer Answer)> _replies = new();

            public Client(Table table, int seat)
            {
                _table = table;
                _seat = seat;
                _ruleset = table._server.Matches.LoadRuleset();
                Game = JsonMapper.Read<Game>(table._play.GameFor(seat, 0).Body!)!;
                Game.Host = this;
                using (Enter())
                    Game.Init(_ruleset);
            }

            public Game Game { get; }

            public CCG State => Game.gameState!;

            public RulesContext.Scope Enter() => RulesContext.EnterGame(Game, _ruleset, _random, Clock);

            /// <summary>The replies to what was posted, after the facade's call, as a later frame would bring them.</summary>
            public void Deliver()
            {
                while (_replies.TryDequeue(out var reply))
                    reply.Reply((short)reply.Answer.Status, reply.Answer.Body);
            }

            /// <summary>Fetches and replays the events past the copy's count, then compares the copy with the server's.</summary>
            public void CatchUp(string what)
            {
                var list = JsonMapper.Read<GameEventList>(_table._play.EventsFor(_seat, Game.currentEventCount, -1).Body!)!;
                foreach (var gameEvent in list.events ?? new List<GameEventParams>())
                {
                    Game.ClearDesync();
                    GameEventResult? result;
                    using (Enter())
                        result = gameEvent.ReplayEvent(false);
                    if (result is null || Game.Desync is not null)
                        throw new DesyncException($"{what}: player {_seat}'s replay of {gameEvent.gameEvent} of player {gameEvent.playerIndex} {Game.Desync ?? "did not apply"}");
                    Game.currentEventCount++;
                }
                if (_random.Draws > 0)
                    throw new DesyncException($"{what}: player {_seat}'s copy drew {_random.Draws} numbers of its own");
                var server = JObject.Parse(_table._play.GameFor(_seat, 0).Body!);
                var client = JObject.Parse(JsonMapper.WriteWithTypeNames(Game));
                if (CopyComparison.FirstDifference((JObject)client["gameState"]!, (JObject)server["gameState"]!) is { } difference)
                    throw new DesyncException($"{what}: player {_seat}'s copy differs: {difference}");
            }

            public RandomNumberGenerator? Random => _random;

            RulesClock? IGameHost.Clock => Clock;

            public bool IsBusy() => false;

            public bool LogGameEvent(string gameId, GameEventParams record, Action<short, string?> reply)
            {
                _replies.Enqueue((reply, _table.Post(_seat, JsonMapper.WriteWithTypeNames(record))));
                return true;
            }

            public void TriggerUIGameEvent(GameEventParams record)
            {
            }

            public void TriggerUIEvent(GameUIEvent uiEvent, object? argument)
            {
            }

            public void UnauthorizedError()
            {
            }

            public bool SendDirectMessage(int userId, string subject, string body) => false;
        }
    }

    /// <summary>A random source that counts: a client that replays correctly never draws a number of its own.</summary>
    private sealed class CountingRandom : RandomNumberGenerator
    {
        public int Draws { get; private set; }

        public override int RandomValue(int minInclusive, int maxExclusive)
        {
            Draws++;
            return base.RandomValue(minInclusive, maxExclusive);
        }
    }

    private sealed class DesyncException(string message) : Exception(message);
}
