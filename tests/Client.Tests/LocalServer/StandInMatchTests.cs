using CardClient.Engine;
using CardClient.LocalServer;
using CardClient.LocalServer.Matches;
using CardClient.LocalServer.State;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Tests.Match;
using CardClient.Tests.Rules.Match;
using CardClient.Tests.Support;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace CardClient.Tests.LocalServer;

/// <summary>
/// A person alone against the local server's stand-in, through the client's own road: the match request,
/// the match id learnt from the session poll, the match loaded, the player's actions through its facade
/// (a seeded player choosing among the legal actions its client lists) and the server's events through
/// the replay. The stand-in's pause is a wait the test ends (<see cref="ScriptedDelay"/>), so its actions
/// and the replay go one event at a time; after every event the client's copy must equal the copy the
/// server sends it. Each match is played from the opening swap to a win, or to the player's surrender
/// once it has played <see cref="MaxTurns"/> turns; a failure names the seed.
/// </summary>
public sealed class StandInMatchTests : NetTest
{
    private const int MaxTurns = 25;

    private static readonly TimeSpan Pause = TimeSpan.FromSeconds(1);

    private static readonly RulesClock Clock = new(() => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    private readonly ITestOutputHelper _output;
    private readonly ScriptedDelay _pauses = new();
    private LocalGameServer _table = null!;
    private ServerMatch _hosted = null!;
    private WatchedMatch _match = null!;
    private CountingRandom _random = null!;
    private int _seed;
    private int _checked;
    private int _checks;

    public StandInMatchTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<int> Seeds => new(1, 2, 3, 4, 5, 6);

    private MatchPlay Play => _hosted.Play!;
    private CCG State => _match.Game.gameState!;
    private Player Me => State.players[0];
    private bool CaughtUp => _match.Game.currentEventCount == Play.EventCount;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_whole_match_against_the_stand_in_keeps_the_clients_copy_equal_to_the_servers_and_ends(int seed)
    {
        Open(seed);
        var player = new RandomPlayer(seed);
        var turns = 0;
        var acted = 0;
        // Each step adds one event: the player's turns are bounded by the player, the stand-in's by its cap.
        var maxSteps = (MaxTurns + 1) * (RandomPlayer.MaxActionsPerTurn + CardClient.LocalServer.Opponents.StandInPlayer.MaxActionsPerTurn + 4);
        for (var step = 0; ; step++)
        {
            Assert.True(step < maxSteps, $"seed {seed}: the match has not ended after {step} events");
            Settle("event " + Play.EventCount);
            if (State.IsGameOver())
                break;
            var standIn = _hosted.StandIn!;
            Assert.False(standIn.Finished.IsCompleted, $"seed {seed}: the stand-in stopped before the end: {standIn.Fault} {string.Join("; ", standIn.Refusals)}");
            if (_pauses.Held(Pause) > 0)
            {
                var before = Play.EventCount;
                _pauses.EndOldest(Pause);
                RunUntil(() => Play.EventCount > before || standIn.Finished.IsCompleted, $"seed {seed}: the stand-in's action");
                continue;
            }
            if (!Me.initialCardsSwapped)
            {
                var swap = seed % 2 == 0 ? Array.Empty<int>() : new[] { Me.hand.cards[0].instanceId };
                Act("the opening swap", g => g.DoInitialSwap(0, swap, null, false, false));
                continue;
            }
            if (turns == MaxTurns)
            {
                Act("the surrender", g => g.Surrender(0, false));
                continue;
            }
            MatchAction action;
            using (_match.Enter())
                action = player.Next(State, 0, acted++, remote: false);
            Act($"turn {turns}: {action}", g => action.Post(g, false));
            if (action.Kind == MatchActionKind.EndTurn)
                (turns, acted) = (turns + 1, 0);
        }

        var last = _hosted.StandIn!;
        RunUntil(() => last.Finished.IsCompleted, $"seed {seed}: the stand-in to stop at the end");
        var seats = JObject.Parse(Play.EventsFor(0, 0, -1).Body)["events"]!.Select(e => (int)e["playerIndex"]!).ToArray();
        _output.WriteLine($"seed {seed}: {turns} turns of the player, {seats.Length} events ({last.Posted} of the stand-in), " +
            $"winner {State.winningPlayer}, surrendered {State.surrenderGameOver}, {_checks} comparisons");
        Assert.True(Play.IsOver, $"seed {seed}: the server's match is not over");
        Assert.Equal((null, Array.Empty<string>()), (last.Fault, last.Refusals.ToArray()));
        Assert.Equal(seats.Count(s => s == 1), last.Posted);
        Assert.Equal(seats.Length, _checks);
        Assert.Equal((0, 0), (_random.Draws, _match.Reloads));
    }

    private void Open(int seed)
    {
        _seed = seed;
        _output.WriteLine($"seed {seed} (the server's match, the stand-in and the player)");
        _table = LocalGameServer.StartAsync(new LocalServerOptions
        {
            MatchSeed = seed,
            MatchClock = Clock,
            StandInAfter = TimeSpan.Zero,
            StandInPause = Pause,
            Delay = _pauses.Wait,
        }).GetAwaiter().GetResult();
        ServerInterface.serverAddress = _table.BaseAddress;
        ServerInterface.profileServerAddress = _table.BaseAddress + "profile/";

        new Node("polling", Host.World.ActiveScene).AddComponent<PollingManager>();
        var account = _table.State.AddAccount(name: "Ayla");
        SignInAs(account.UserId, _table.State.OpenSession(account.UserId).SessionId);
        AccountManager.Login(JsonMapper.Write(new ProfileInfo()));
        var (callback, calls) = Recorder();
        Assert.True(Api.RequestGame(new GameRequestParams { gameType = VersusType.PVP_RANKED }, callback));
        RunUntil(() => calls.Count == 1, "the match request's answer");
        Assert.Equal(ServerRequestStatusCode.OK, calls[0].Status);
        RunUntil(() => AccountManager.profileInfo?.currentGameInstance is { Length: > 2 }, "the match id in the session state");
        var gameId = AccountManager.profileInfo!.currentGameInstance!;
        _hosted = _table.State.FindMatch(gameId)!;

        Game? game = null;
        RunUntil(() => Api.LoadGame(gameId, ClientPlatform.Linux, ClientLanguage.English, (status, body) =>
        {
            Assert.Equal(ServerRequestStatusCode.OK, status);
            game = JsonMapper.Read<Game>(body!);
        }), "the load request to be taken");
        RunUntil(() => game is not null, "the match");
        _random = new CountingRandom();
        _match = new WatchedMatch(game!, _table.Matches.LoadRuleset()) { Server = () => Api, Clock = Clock, Random = _random };
        _match.Rebuild();
        CardClient.Match.ClientMatch.Current = _match;
        var node = new Node("GameUI", Host.World.ActiveScene);
        node.AddComponent<BoardProbe>();
        node.AddComponent<CardClient.Match.GameEventLogHandler>().Match = _match;
        PollingManager.GamePollSetEnable(true);
        _checked = _match.Game.currentEventCount;
        Compare("the load");
    }

    /// <summary>The player acts through its facade (asking again while the server interface is busy) and the test waits for its event.</summary>
    private void Act(string what, Func<Game, int> action)
    {
        var before = Play.EventCount;
        var result = Game.BUSY;
        RunUntil(() => (result = action(_match.Game)) != Game.BUSY, $"seed {_seed}: {what} to be taken");
        Assert.True(result == Game.SUCCEEDED, $"seed {_seed}, {what}: the facade answered {result}");
        RunUntil(() => Play.EventCount > before, $"seed {_seed}: {what} on the server");
    }

    /// <summary>Steps until the client has replayed every event and someone is due to act, comparing the copies on the way.</summary>
    private void Settle(string what) => RunUntil(() =>
    {
        CheckIfAdvanced(what);
        return CaughtUp && (State.IsGameOver() || _hosted.StandIn!.Finished.IsCompleted || _pauses.Held(Pause) > 0 || State.playerTurn == 0 || !Me.initialCardsSwapped);
    }, $"seed {_seed}: {what} to be replayed");

    private void CheckIfAdvanced(string what)
    {
        if (_match.Game.currentEventCount == _checked)
            return;
        _checked = _match.Game.currentEventCount;
        Assert.True(_match.Reloads == 0, $"seed {_seed}: the client reloaded the match at event {_checked}");
        Assert.True(Play.EventCount == _checked, $"seed {_seed}: the client is at event {_checked}, the server at {Play.EventCount}: {Play.EventsFor(0, 0, -1).Body}");
        Compare(what);
        _checks++;
    }

    private void Compare(string what)
    {
        var server = JObject.Parse(Play.GameFor(0, 0).Body);
        var client = JObject.Parse(JsonMapper.WriteWithTypeNames(_match.Game));
        var difference = CopyComparison.FirstDifference((JObject)client["gameState"]!, (JObject)server["gameState"]!);
        Assert.True(difference is null, $"seed {_seed}, after {what}, event {_checked}: the client's copy differs: {difference}; the event: {(_checked > 0 ? Play.EventsFor(0, _checked - 1, _checked).Body : "")}");
    }

    /// <summary>A random source that only counts: a client that replays correctly never draws a number of its own.</summary>
    private sealed class CountingRandom : RandomNumberGenerator
    {
        public int Draws { get; private set; }

        public override int RandomValue(int minInclusive, int maxExclusive)
        {
            Draws++;
            return base.RandomValue(minInclusive, maxExclusive);
        }
    }

    public override void Dispose()
    {
        _table?.Dispose();
        base.Dispose();
    }
}
