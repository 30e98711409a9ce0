using System.Diagnostics;
using System.Numerics;
using CardClient.Engine;
using CardClient.Battle;
using CardClient.LocalServer;
using CardClient.LocalServer.Matches;
using CardClient.Match;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Tests.LocalServer;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using CardClient.Shell;
using Xunit.Abstractions;

namespace CardClient.Tests.Battle.Road;

/// <summary>
/// Whole matches through the battle screen against the local server's stand-in, every sequence played:
/// the player picks among its legal actions with the match's seed and hands each to the screen's action
/// queue; the stand-in's pause before each of its actions is a wait the test ends, so the two go one event
/// at a time. After every applied event, once the board is idle, the board shows what the client's match
/// says (each piece in its place) and the client's match has the state hash of the copy the server sends
/// it; the board is never busy for longer than <see cref="BusyLimit"/> seconds of frame time. A match runs
/// from the opening swap to a win, or to the player's surrender after <see cref="MaxTurns"/> turns, and
/// then to the main screen. The suite plays a few seeds; CARDCLIENT_MATCH_SEEDS ("1-20", or "4,9") plays others.
/// </summary>
public sealed class WholeMatchTests : BattleRoadTest
{
    public const float BusyLimit = 15f;
    private const int MaxTurns = 30;
    private static readonly TimeSpan Pause = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Stall = TimeSpan.FromSeconds(60);

    private readonly ITestOutputHelper _output;
    private readonly ScriptedDelay _pauses = new();

    public WholeMatchTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<int> Seeds => new(SeedList(Environment.GetEnvironmentVariable("CARDCLIENT_MATCH_SEEDS"), 1, 2, 3, 4, 5));

    /// <summary>The seeds a list names ("1-20", "4,9", or both mixed); none or an unreadable list gives the defaults.</summary>
    public static int[] SeedList(string? list, params int[] defaults)
    {
        if (string.IsNullOrWhiteSpace(list))
            return defaults;
        var seeds = new List<int>();
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var range = part.Split('-');
            if (range.Length == 2 && int.TryParse(range[0], out var from) && int.TryParse(range[1], out var to) && from <= to)
                seeds.AddRange(Enumerable.Range(from, to - from + 1));
            else if (int.TryParse(part, out var seed))
                seeds.Add(seed);
        }
        return seeds.Count > 0 ? seeds.Distinct().ToArray() : defaults;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_whole_match_plays_every_sequence_and_keeps_the_board_and_the_copy_true_to_the_server(int seed)
    {
        var server = StartServer(new LocalServerOptions
        {
            StandInAfter = TimeSpan.Zero,
            StandInPause = Pause,
            Delay = _pauses.Wait,
            MatchSeed = seed,
            // The seeds' matches are of the test decks (the log budget is of a match of their length).
            MatchDropships = new[] { MatchDropship.Vexar, MatchDropship.Harrowan },
        });
        PointAddressesAt(server.BaseAddress);
        LocalServerPlayer.SignIn(server, "Ilsa");
        CardClient.Menu.MainMenuUI.IntroPlayed = true;
        ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        PressBattle();
        RunUntil(() => IsBoardBuilt && !Screen!.IsGameBoardBusy(), $"seed {seed}: the built board");

        // Straight from the matchmaking screen into the match, without a time-out's detour by the main screen.
        Assert.Equal(1, Logs.Lines.Count(l => l.Message == "UIState: EnteringGame"));
        var run = new Run(this, seed, server.State.FindMatch(GameId)!.Play!);
        var logFrom = Logs.Lines.Count;
        run.PlayToTheEnd();

        _output.WriteLine($"seed {seed}: {run.Turns} turns of the player, {run.Checks} events checked, winner {run.Final.winningPlayer}, "
            + $"surrendered {run.Final.surrenderGameOver}, longest busy {run.LongestBusy:F1} s, {run.Frames} frames");
        Assert.True(run.Play.IsOver, $"seed {seed}: the server's match is not over");
        Assert.True(run.Play.EventCount == run.Checks + run.FirstEvent, $"seed {seed}: {run.Checks} events checked from event {run.FirstEvent}, the server has {run.Play.EventCount}; the client is at {run.Final.GetHashCode()} {run.LastEvent}");
        AssertTheDefaultLogStaysShort(Logs.Lines.Skip(logFrom), seed);
        _output.WriteLine($"seed {seed}: {run.Strikes.Done.Count} strikes, the farthest reach {run.Strikes.Done.Select(s => s.Closest).DefaultIfEmpty().Max():F2}, "
            + $"the farthest from home at the end {run.Strikes.Done.Select(s => s.Back).DefaultIfEmpty().Max():F2}");
        foreach (var warning in Logs.Lines.Skip(logFrom).Where(l => l.Level is LogLevel.Warning or LogLevel.Error)
            .GroupBy(l => l.Message.Length > 160 ? l.Message[..160] : l.Message).OrderByDescending(g => g.Count()).Take(40))
            _output.WriteLine($"seed {seed}: {warning.Count()} x {warning.Key}");
        Assert.NotEmpty(run.Strikes.Done);
        Assert.All(run.Strikes.Done, strike => Assert.True(strike.Closest <= StrikeReach && strike.Back <= 0.05f,
            $"seed {seed}: {strike.Name} came within {strike.Closest:F2} of its target and ended {strike.Back:F2} from where it set out"));
        foreach (var unanswered in new[] { "Failed to find Bling", "The FX template is missing", "Failed to find Tile", "is no effect template", "did not load" })
            Assert.DoesNotContain(Logs.Lines.Skip(logFrom), l => l.Message.Contains(unanswered, StringComparison.Ordinal));
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("DESYNC", StringComparison.Ordinal) || l.Message.StartsWith("Sequence Stopped", StringComparison.Ordinal));
    }

    /// <summary>How close a strike brings the attacker's tile to its target's, in board units.</summary>
    public const float StrikeReach = 1f;

    /// <summary>
    /// The strikes of a match, sampled once a frame while each runs: how close the attacker's tile came to
    /// the target's, and how far from its first sampled place it stood in its last frame.
    /// </summary>
    public sealed class StrikeWatch
    {
        private readonly Dictionary<CombatAttackSequence, (Node Tile, Node Target, Vector3 From, Vector3 Last, float Closest)> _running = new();

        public List<(string Name, float Closest, float Back)> Done { get; } = new();

        public void Sample()
        {
            var active = SequenceManager.Instance.GetActiveSequences().OfType<CombatAttackSequence>().ToHashSet();
            foreach (var strike in active)
            {
                if (strike is not { Attacker.TileNode: { } tile, Target.TileNode: { } target } || !tile.Alive() || !target.Alive())
                    continue;
                var at = tile.Transform.Position;
                var near = Vector3.Distance(at, target.Transform.Position);
                _running[strike] = _running.TryGetValue(strike, out var seen)
                    ? seen with { Last = at, Closest = Math.Min(seen.Closest, near) }
                    : (tile, target, at, at, near);
            }
            foreach (var ended in _running.Keys.Where(s => !active.Contains(s)).ToList())
            {
                var (_, _, from, last, closest) = _running[ended];
                Done.Add((ended.ToString(), closest, Vector3.Distance(from, last)));
                _running.Remove(ended);
            }
        }
    }

    /// <summary>A budget, not a measure: a whole match writes at most this many lines at the default level.</summary>
    public const int DefaultLogBudget = 500;

    /// <summary>At the default level the log tells a match's story, not each frame's or poll's; the message names the commonest lines.</summary>
    private static void AssertTheDefaultLogStaysShort(IEnumerable<(LogLevel Level, LogGroup? Group, string Message)> lines, int seed)
    {
        var shown = lines.Where(l => l.Level is > LogLevel.None and <= LogLevel.Info).ToList();
        var commonest = shown.GroupBy(l => l.Message.Length > 24 ? l.Message[..24] : l.Message)
            .OrderByDescending(g => g.Count()).Take(8).Select(g => $"{g.Count()} x \"{g.Key}\"");
        Assert.True(shown.Count <= DefaultLogBudget,
            $"seed {seed}: {shown.Count} lines at the default level in one match (at most {DefaultLogBudget}); commonest: {string.Join("; ", commonest)}");
    }

    [Theory]
    [InlineData(null, new[] { 1, 2, 3 })]
    [InlineData("", new[] { 1, 2, 3 })]
    [InlineData("1-20", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 })]
    [InlineData("4, 9,4", new[] { 4, 9 })]
    [InlineData("2-3,7", new[] { 2, 3, 7 })]
    [InlineData("five", new[] { 1, 2, 3 })]
    public void The_seed_list_names_single_seeds_and_ranges(string? list, int[] seeds) =>
        Assert.Equal(seeds, SeedList(list, 1, 2, 3));

    /// <summary>One match played frame by frame: the player's and the stand-in's turns, the checks after each event, the watch on the busy board.</summary>
    private sealed class Run(WholeMatchTests test, int seed, MatchPlay play)
    {
        private readonly GameUI _screen = Screen!;
        private readonly ClientMatch _match = test.Match;
        private readonly RandomPlayer _player = new(seed);
        private int _checked = -1;
        private int _actedAt = -1;
        private int _acted;
        private int _turnSeen = -1;
        private bool _swapQueued;
        private bool _surrendered;
        private float _busy;
        private float _endWait;
        private bool _continued;
        private string _lastAction = "none";

        public MatchPlay Play { get; } = play;
        public StrikeWatch Strikes { get; } = new();
        public int FirstEvent { get; private set; }
        public int Checks { get; private set; }
        public int Turns { get; private set; }
        public int Frames { get; private set; }
        public float LongestBusy { get; private set; }
        public CCG Final => _match.Game.gameState!;

        private CCG State => _match.Game.gameState!;
        private int Seat => State.localPlayer;
        private int Event => _match.Game.currentEventCount;

        public int LastEvent => Event;

        public void PlayToTheEnd()
        {
            FirstEvent = Event;
            Check();
            var watch = Stopwatch.StartNew();
            var progress = (Event: Event, At: watch.Elapsed);
            while (!(State.IsGameOver() && test.IsOnMainScreen && test.MenuShown))
            {
                test.Host.Step();
                Strikes.Sample();
                Frames++;
                if (Event != progress.Event)
                    progress = (Event, watch.Elapsed);
                Assert.True(watch.Elapsed - progress.At < Stall, $"{Where()}: no event for {Stall.TotalSeconds} s; {Diagnose()}");
                if (State.IsGameOver() && _screen.IsDestroyed)
                    continue;
                // The last event ends the match on the board: it is looked at once the end of the match has begun.
                var ended = State.IsGameOver() && _screen.CurrentGameState == GameUI.GameStateEnum.EndOfMatch;
                if (ended && Event == _checked)
                {
                    WatchTheEnd();
                    continue;
                }
                WatchBusy();
                if ((_screen.IsGameBoardBusy() && !ended) || Event != Play.EventCount)
                    continue;
                if (Event != _checked)
                    Check();
                if (!State.IsGameOver())
                    Act();
            }
        }

        /// <summary>Once the match is over on the board, the end-of-match screen comes within the busy limit, and its Continue leads on.</summary>
        private void WatchTheEnd()
        {
            if (_screen.endOfMatchScreen is not { } end)
                return;
            if (end.Node.ActiveSelf)
            {
                if (!_continued && end.ContinueButton is { } button)
                {
                    _continued = true;
                    button.Press();
                }
                return;
            }
            _endWait += test.Host.FrameTime;
            Assert.True(_endWait <= BusyLimit, $"{Where()}: no end-of-match screen {_endWait:F1} s after the match ended; {Diagnose()}");
        }

        private void WatchBusy()
        {
            if (!_screen.IsGameBoardBusy())
            {
                _busy = 0f;
                return;
            }
            _busy += test.Host.FrameTime;
            LongestBusy = Math.Max(LongestBusy, _busy);
            Assert.True(_busy <= BusyLimit, $"{Where()}: the board has been busy for {_busy:F1} s; {Diagnose()}");
        }

        /// <summary>The board shows the match, piece by piece in its place, and the copy hashes as the server's does.</summary>
        private void Check()
        {
            Assert.True(_checked < 0 || Event == _checked + 1, $"{Where()}: events {_checked + 1} to {Event - 1} were applied unchecked");
            _checked = Event;
            if (_checked > FirstEvent)
                Checks++;
            // While the redraw dialog is open it holds the hand's pieces: the board follows once it has closed.
            var redrawOpen = _screen.playerMulliganUI is { } redraw && !redraw.IsFinished;
            var difference = redrawOpen ? null : _screen.BoardDifference() ?? PiecesOutOfPlace();
            Assert.True(difference is null, $"{Where()}: the board differs from the match: {difference}");
            var (client, server) = StateHashes();
            Assert.True(client == server, $"{Where()}: the client's match differs from the server's: {CopyDifference()}");
        }

        /// <summary>
        /// The state hashes of the client's match and of the copy the server sends it, each rebuilt from its
        /// JSON with what the client cannot know set alike on both: the turn's start stamps (each side stamps
        /// them from its own clock), the deck lists, the deciding side's bookkeeping of the support offers,
        /// and the faces of the cards the client holds as placeholders.
        /// </summary>
        private (string Client, string Server) StateHashes()
        {
            var client = JObject.Parse(JsonMapper.WriteWithTypeNames(_match.Game));
            var server = JObject.Parse(Play.GameFor(Seat, 0).Body);
            foreach (var copy in new[] { client, server })
            {
                var state = (JObject)copy["gameState"]!;
                foreach (var stamp in new[] { "playerTurnStart", "playerDiscardStart", "beginGameTime" })
                    state.Remove(stamp);
                foreach (var deck in state.SelectTokens("players[*].deck").OfType<JObject>())
                    deck.Remove("cards");
                foreach (var support in state.SelectTokens("players[*].supportDeck").OfType<JObject>())
                {
                    support.Remove("canRepeat");
                    support.Remove("ultimate");
                    support.Remove("repeater");
                    if (support["cards"] is not JArray { Count: > 0 })
                        support.Remove("currentSupport");
                }
            }
            TakePlaceholders(client["gameState"], server["gameState"]);
            return (Hash(client), Hash(server));
        }

        private string Hash(JObject json)
        {
            var game = JsonMapper.Read<Game>(json.ToString(Newtonsoft.Json.Formatting.None))!;
            using (RulesContext.EnterGame(game, _match.Ruleset, null, null))
                game.Init(_match.Ruleset);
            return MatchStateHash.Of(game.gameState!);
        }

        /// <summary>Where the client holds a placeholder (template 0) for a card, the server's copy gets the same placeholder.</summary>
        private static void TakePlaceholders(JToken? client, JToken? server)
        {
            switch (client, server)
            {
                case (JObject c, JObject s):
                    foreach (var property in c.Properties().ToArray())
                    {
                        if (s[property.Name] is not { } other)
                            continue;
                        if (property.Value is JObject { } card && card["templateId"] is { } template && (int)template == 0
                            && JToken.DeepEquals(card["instanceId"], other["instanceId"]))
                        {
                            s[property.Name] = card.DeepClone();
                            continue;
                        }
                        TakePlaceholders(property.Value, other);
                    }
                    return;
                case (JArray c, JArray s):
                    for (var i = 0; i < Math.Min(c.Count, s.Count); i++)
                    {
                        if (c[i] is JObject card && card["templateId"] is { } template && (int)template == 0
                            && JToken.DeepEquals(card["instanceId"], s[i]["instanceId"]))
                        {
                            s[i] = card.DeepClone();
                            continue;
                        }
                        TakePlaceholders(c[i], s[i]);
                    }
                    return;
            }
        }

        private string? PiecesOutOfPlace()
        {
            var field = _screen.GameField!;
            foreach (var player in field.PlayerFields)
            {
                for (var s = 0; s < player.Slots.Length; s++)
                {
                    if (player.Slots[s] is { } piece && Vector3.Distance(player.GetSlotPosition(s, -1), piece.Transform.Position) > 0.001f)
                        return piece.Node.Name + " is not in its slot";
                }
            }
            for (var s = 0; s < field.Vanmark.Length; s++)
            {
                if (field.Vanmark.Slots[s] is { } piece && Vector3.Distance(field.Vanmark.GetSlotPosition(s, -1), piece.Transform.Position) > 0.001f)
                    return piece.Node.Name + " is not on its hard point";
            }
            return null;
        }

        /// <summary>One move once the last has come back: the stand-in's held pause ended, or the player's next action queued.</summary>
        private void Act()
        {
            // One move at a time: the next only once the last has come back as an event.
            if (Event <= _actedAt)
                return;
            if (test._pauses.Held(Pause) > 0)
            {
                _actedAt = Event;
                test._pauses.EndOldest(Pause);
                return;
            }
            var me = State.GetLocalPlayer()!;
            if (!me.initialCardsSwapped)
            {
                if (!_swapQueued)
                {
                    _swapQueued = true;
                    _actedAt = Event;
                    _lastAction = "the opening swap";
                    if (_screen.playerMulliganUI is { } redraw)
                        redraw.OnContinuePressed();
                    else
                        _screen.QueueGameEvent(GameEvent.DoInitialSwap);
                }
                return;
            }
            if (!ScreenActions.IsPlayersMove(_screen, State))
                return;
            _actedAt = Event;
            if (Turns >= MaxTurns && !_surrendered)
            {
                _surrendered = true;
                _lastAction = "the surrender";
                _screen.QueueGameEvent(GameEvent.Surrender);
                return;
            }
            if (_turnSeen != State.currentRound)
                (_turnSeen, Turns, _acted) = (State.currentRound, Turns + 1, 0);
            MatchAction action;
            using (_match.Enter())
                action = _player.Next(State, Seat, _acted++, remote: false);
            _lastAction = action.ToString();
            ScreenActions.Queue(_screen, action);
        }

        /// <summary>The seed, the turn, the player's last action and the record kinds of the last event.</summary>
        private string Where()
        {
            var records = Event > 0 ? RecordKinds(Play.EventsFor(Seat, Event - 1, Event).Body) : "none";
            return $"seed {seed}, round {State.currentRound}, turn of player {State.playerTurn} (the player's turn {Turns}), event {Event}, "
                + $"last action {_lastAction}, records {records}";
        }

        private static string RecordKinds(string events)
        {
            var applied = JsonMapper.Read<GameEventList>(events)?.events;
            if (applied is not { Count: > 0 } || applied[0] is not { } last)
                return "none";
            return $"{last.gameEvent}: " + string.Join(",", last.ccgEventsLog?.Select(r => r.Type().ToString()) ?? Array.Empty<string>());
        }

        /// <summary>The first difference between the client's copy and the server's, the turn's start stamps aside.</summary>
        private string? CopyDifference()
        {
            var client = (JObject)JObject.Parse(JsonMapper.WriteWithTypeNames(_match.Game))["gameState"]!;
            var server = (JObject)JObject.Parse(Play.GameFor(Seat, 0).Body)["gameState"]!;
            foreach (var copy in new[] { client, server })
            {
                foreach (var stamp in new[] { "playerTurnStart", "playerDiscardStart", "beginGameTime" })
                    copy.Remove(stamp);
            }
            return CardClient.Tests.Match.CopyComparison.FirstDifference(client, server);
        }

        private string Diagnose() =>
            $"server at event {Play.EventCount}, stand-in pauses held {test._pauses.Held(Pause)}, phase {_screen.CurrentGameState}, "
            + $"queued {_screen.QueuedGameEvents.Count}, waiting {string.Join(",", _screen.CardsWaitingForResponse.Keys)}, "
            + $"sequences active {string.Join(",", SequenceManager.Instance.GetActiveSequences())}, queued {string.Join(",", SequenceManager.Instance.GetQueuedSequences())}, "
            + $"follow pending {_screen.IsFollowPending}, animating {ProcedularState()}";

        private static string ProcedularState() =>
            $"tweens {CardClient.Fx.ProceduralAnimator.Instance.HasAnimationPlaying()}, pieces {TokenPool.Instance?.HasActiveAnimatingTokens()}";
    }
}
