using System.Globalization;
using CardClient.Rules;

namespace CardClient.LocalServer.Matches;

/// <summary>
/// The deciding copy of one match and its event list, played with the client's own rules. Requests arrive
/// on worker threads: each works on the match under its lock, inside the match's rules scope (its facade,
/// its rule set, its seeded random source and the server's clock), and the scope ends with the request.
/// </summary>
public sealed class MatchPlay
{
    private readonly object _gate = new();
    private readonly Game _game;
    private readonly Ruleset _ruleset;
    private readonly RandomNumberGenerator _random;
    private readonly RulesClock? _clock;

    // Each event as applied: its result and the full log the rules wrote, with "$type" names. Every reader
    // gets its own sanitized copy.
    private readonly List<string> _events = new();

    // Completed and replaced each time an event joins the list: a waiter learns of it without polling.
    private TaskCompletionSource _appended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal MatchPlay(Game game, Ruleset ruleset, int seed, RulesClock? clock)
    {
        _game = game;
        _ruleset = ruleset;
        _random = new RandomNumberGenerator(seed);
        _clock = clock;
        Seed = seed;
        game.RecordsServerValues = true;
    }

    private int _ended;

    /// <summary>Who plays each seat with what: the account, the collection's dropship and its cards (none for a test deck).</summary>
    public IReadOnlyList<MatchSeat> Dealt { get; internal set; } = Array.Empty<MatchSeat>();

    /// <summary>True for the one caller that first finds the match over: it writes the match's results.</summary>
    internal bool ClaimEnd() => Interlocked.Exchange(ref _ended, 1) == 0;

    /// <summary>The seed of the match's random source: the same seed and events play the same match.</summary>
    public int Seed { get; }

    public int EventCount
    {
        get { lock (_gate) return _events.Count; }
    }

    /// <summary>The match is over (a win or a surrender): nothing more can be played.</summary>
    public bool IsOver
    {
        get { lock (_gate) return _game.gameState?.IsGameOver() != false; }
    }

    /// <summary>Completes once the list holds more than <paramref name="seen"/> events (at once when it already does).</summary>
    public Task EventAfterAsync(int seen)
    {
        lock (_gate)
            return _events.Count > seen ? Task.CompletedTask : _appended.Task;
    }

    /// <summary>The seat of the account in the match; none for an account that does not play it.</summary>
    public int? SeatOf(int userId)
    {
        lock (_gate)
        {
            var players = _game.gameState?.players ?? Array.Empty<Player>();
            var seat = Array.FindIndex(players, p => p is not null && p.userId == userId);
            return seat < 0 ? null : seat;
        }
    }

    /// <summary>Reads the deciding copy under the match's lock, in its rules scope (tests compare the clients' copies with it).</summary>
    public T Read<T>(Func<Game, T> read)
    {
        lock (_gate)
        {
            using (Enter())
                return read(_game);
        }
    }

    /// <summary>
    /// Applies a posted event of the seat's player to the deciding copy: the rules check it and play it
    /// on the deciding paths, the server's result and log are kept with it at the end of the list, and the
    /// answer names its place there. An event the rules refuse, or one its record does not carry out (it
    /// would apply nothing), changes nothing and is answered 400.
    /// </summary>
    public MatchAnswer Apply(GameEventParams record)
    {
        if (!record.CarriesOut)
        {
            return MatchAnswer.Refused(StatusCodes.Status400BadRequest,
                string.Format(CultureInfo.InvariantCulture, "A {0} does not carry out {1}", record.GetType().Name, record.gameEvent));
        }
        lock (_gate)
        {
            using (Enter())
            {
                var match = _game.gameState!;
                match.GetCCGEventLog().Clear();
                // What the poster sent as result or log is never believed: the rules make both.
                record.eventResult = null;
                record.ccgEventsLog = null;
                var result = record.ReplayEvent(true);
                if (result is null)
                {
                    match.GetCCGEventLog().Clear();
                    return MatchAnswer.Refused(StatusCodes.Status400BadRequest,
                        string.Format(CultureInfo.InvariantCulture, "The rules refuse {0} of player {1}", record.gameEvent, record.playerIndex));
                }
                record.eventResult = result.GetResultData();
                record.ccgEventsLog = new List<CCGEventData>(match.GetCCGEventLog());
                var sequenceNum = _events.Count;
                _events.Add(JsonMapper.WriteWithTypeNames(record));
                var appended = _appended;
                _appended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                appended.SetResult();
                return MatchAnswer.Ok(JsonMapper.WriteWithTypeNames(new GameEventResponse { sequenceNum = sequenceNum, eventResult = record.eventResult }));
            }
        }
    }

    /// <summary>
    /// The events from <paramref name="startIndex"/> to <paramref name="endIndex"/> (excluded; -1 for the
    /// end), each with its log as the seat may see it; a start outside the list is answered 400.
    /// </summary>
    public MatchAnswer EventsFor(int seat, int startIndex, int endIndex)
    {
        lock (_gate)
        {
            if (startIndex < 0 || startIndex > _events.Count)
                return MatchAnswer.Refused(StatusCodes.Status400BadRequest, "No such start index: " + startIndex.ToString(CultureInfo.InvariantCulture));
            var end = endIndex < 0 || endIndex > _events.Count ? _events.Count : Math.Max(startIndex, endIndex);
            var list = new GameEventList { events = new List<GameEventParams>(), startIndex = startIndex };
            for (var i = startIndex; i < end; i++)
            {
                var copy = JsonMapper.Read<GameEventParams>(_events[i])!;
                copy.SanitizeLog(seat);
                list.events.Add(copy);
            }
            return MatchAnswer.Ok(JsonMapper.WriteWithTypeNames(list));
        }
    }

    /// <summary>The match as the seat receives it: the other side's hidden cards left out, the seat as local player, the counters of now.</summary>
    public MatchAnswer GameFor(int seat, int changeCounter)
    {
        lock (_gate)
        {
            var copy = _game.CreateSanitized(seat);
            copy.gameState!.localPlayer = (sbyte)seat;
            copy.gameChangeCounter = changeCounter;
            copy.currentEventCount = _events.Count;
            return MatchAnswer.Ok(JsonMapper.WriteWithTypeNames(copy));
        }
    }

    private RulesContext.Scope Enter() => RulesContext.EnterGame(_game, _ruleset, _random, _clock);
}
