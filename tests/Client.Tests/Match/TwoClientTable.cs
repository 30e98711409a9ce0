using CardClient.Engine;
using CardClient.LocalServer;
using CardClient.LocalServer.Matches;
using CardClient.LocalServer.State;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Tests.Support;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Match;

/// <summary>
/// A match of two clients against the local server, in one test process. Player 0 is the client as it
/// runs: the run's server interface, session and current match, stepped by the net stepper, and game
/// polling. Player 1 has a server interface and session of its own (<see cref="SeatServerInterface"/>);
/// its handler hears the same change notices, which is right, since every change of the match concerns
/// both players. Each player's board has an event-log handler; the players act through their facades only.
/// After every event a client replays (or a reply counts), its copy is compared with the copy the server
/// sends that player.
/// </summary>
public abstract class TwoClientTable : NetTest
{
    protected const string GameId = "G1";

    protected static readonly RulesClock Clock = new(() => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    private readonly List<string> _checks = new();

    protected TwoClientTable()
        : this(Clock)
    {
    }

    /// <summary>A table whose server and clients read the time of day from the given clock.</summary>
    protected TwoClientTable(RulesClock clock)
        : base(new LocalServerOptions { MatchClock = clock })
    {
        MatchClock = clock;
    }

    /// <summary>A table whose server hosts the content of the folder (its "rulesets/ruleset-1.json" is the rule set played).</summary>
    protected TwoClientTable(string contentFolder)
        : base(new LocalServerOptions { MatchClock = Clock, ContentFolder = contentFolder })
    {
        MatchClock = Clock;
    }

    /// <summary>The clock of the server's matches and of both clients' rules calls.</summary>
    protected RulesClock MatchClock { get; }

    protected Seat[] Seats { get; private set; } = Array.Empty<Seat>();

    protected ServerMatch Hosted { get; private set; } = null!;

    protected MatchPlay Play => Hosted.Play!;

    /// <summary>How many comparisons of a client's copy with the server's were made.</summary>
    protected int Checks => _checks.Count;

    /// <summary>One player's client: its match, its board and its handler.</summary>
    protected sealed class Seat
    {
        public required int Index { get; init; }
        public required WatchedMatch Match { get; init; }
        public required BoardProbe Board { get; init; }
        public required CountingRandom Random { get; init; }
        public int Checked { get; set; }

        public Game Game => Match.Game;
        public CCG State => Game.gameState!;
        public Player Me => State.players[Index];
    }

    /// <summary>A random source that only counts: a client that replays correctly never draws a number of its own.</summary>
    protected sealed class CountingRandom : RandomNumberGenerator
    {
        public int Draws { get; private set; }

        public override int RandomValue(int minInclusive, int maxExclusive)
        {
            Draws++;
            return base.RandomValue(minInclusive, maxExclusive);
        }
    }

    /// <summary>
    /// Starts the match on the server (its decks in the order given when not shuffled), signs both players
    /// in, loads each player's copy and sets up both boards.
    /// </summary>
    /// <param name="dropships">The test decks of the seats; none deals each player's active dropship from the collection.</param>
    protected void Open(IReadOnlyList<MatchDropship>? dropships, int seed, bool shuffle = true)
    {
        SignIn();
        var first = AccountManager.profile!.userId;
        var second = Server.State.AddAccount(name: "Brak");
        var secondSession = new SeatSession(second.UserId, Server.State.OpenSession(second.UserId).SessionId);
        var players = new[] { first, second.UserId };
        Hosted = Server.Matches.Start(GameId, players, dropships ?? Server.Matches.DropshipsFor(players), VersusType.PVP_RANKED, shuffle: shuffle, seed: seed);

        var secondApi = new SeatServerInterface(secondSession);
        new Node("second player's net", Host.World.ActiveScene).AddComponent<InterfaceStepper>().Api = secondApi;
        var zero = Load(0, Api);
        CardClient.Match.ClientMatch.Current = zero.Match;
        var one = Load(1, secondApi);
        secondSession.Match = one.Match;
        Seats = new[] { zero, one };

        new Node("polling", Host.World.ActiveScene).AddComponent<PollingManager>();
        PollingManager.GamePollSetEnable(true);
        Host.Step();
    }

    private Seat Load(int index, ServerInterface api)
    {
        Game? game = null;
        RunUntil(() => api.LoadGame(GameId, ClientPlatform.Linux, ClientLanguage.English, (status, body) =>
        {
            Assert.Equal(ServerRequestStatusCode.OK, status);
            game = JsonMapper.Read<Game>(body!);
        }), "the load request to be taken");
        RunUntil(() => game is not null, "player " + index + "'s match");

        var random = new CountingRandom();
        var match = new WatchedMatch(game!, Server.Matches.LoadRuleset()) { Server = () => api, Clock = MatchClock, Random = random };
        match.Rebuild();
        var node = new Node("GameUI " + index, Host.World.ActiveScene);
        var board = node.AddComponent<BoardProbe>();
        node.AddComponent<CardClient.Match.GameEventLogHandler>().Match = match;
        var seat = new Seat { Index = index, Match = match, Board = board, Random = random };
        Assert.Null(Difference(seat));
        return seat;
    }

    /// <summary>
    /// A player acts through its facade, asking again while the server interface is busy; the action must
    /// be accepted and posted, and the test then waits until both clients have replayed it.
    /// </summary>
    protected void Act(int seat, string what, Func<Game, int> action)
    {
        var before = Play.EventCount;
        var result = Game.BUSY;
        RunUntil(() => (result = action(Seats[seat].Game)) != Game.BUSY, what + " to be taken");
        Assert.True(result == Game.SUCCEEDED, $"{what}: the facade answered {result}");
        Settle(what, before + 1);
    }

    /// <summary>Steps until the server holds the events and both clients have applied them, comparing the copies on the way.</summary>
    protected void Settle(string what, int events)
    {
        RunUntil(() =>
        {
            foreach (var seat in Seats)
                CheckIfAdvanced(seat, what);
            return Play.EventCount == events && Seats.All(s => s.Game.currentEventCount == events);
        }, what + " to be replayed by both players");
    }

    private void CheckIfAdvanced(Seat seat, string what)
    {
        if (seat.Game.currentEventCount == seat.Checked)
            return;
        seat.Checked = seat.Game.currentEventCount;
        Assert.Equal(0, seat.Match.Reloads);
        Assert.Equal(Play.EventCount, seat.Checked);
        var difference = Difference(seat);
        Assert.True(difference is null, $"after {what}, event {seat.Checked}, player {seat.Index}'s copy differs: {difference}");
        _checks.Add(what);
    }

    private string? Difference(Seat seat)
    {
        var server = JObject.Parse(Play.GameFor(seat.Index, 0).Body);
        var client = JObject.Parse(JsonMapper.WriteWithTypeNames(seat.Game));
        return CopyComparison.FirstDifference((JObject)client["gameState"]!, (JObject)server["gameState"]!);
    }

    /// <summary>Steps a second server interface, as the shell steps the run's own.</summary>
    private sealed class InterfaceStepper : Component
    {
        public ServerInterface? Api { get; set; }

        protected override void Tick() => Api?.Update();
    }
}
