using System.Globalization;
using CardClient.LocalServer.Matches;
using CardClient.LocalServer.State;
using CardClient.Rules;

namespace CardClient.LocalServer.Opponents;

/// <summary>
/// The server's own player of one seat, for a person whom no one else met. It plays as a client of that
/// seat would: a copy of the match with the seat as its local player lists the legal actions (the rules'
/// enumeration), one is drawn at random from a source seeded with the match's seed, that copy's facade
/// checks it and makes the record, and the record is posted through the path of every posted event. It
/// swaps or keeps its starting hand, acts on each of its turns until it ends the turn (after
/// <see cref="MaxActionsPerTurn"/> actions it ends it), discards over the hand limit as the end of its turn
/// lists, and stops when the match is over or the server stops.
/// </summary>
public sealed class StandInPlayer
{
    /// <summary>Past this many actions in one turn the stand-in ends the turn, so that no turn is endless.</summary>
    public const int MaxActionsPerTurn = 30;

    /// <summary>With no event for this long the stand-in gives up the match (the other player has gone).</summary>
    public static readonly TimeSpan IdleLimit = TimeSpan.FromMinutes(30);

    private readonly LocalGameServer _server;
    private readonly ServerMatch _hosted;
    private readonly MatchPlay _play;
    private readonly Random _choices;
    private readonly PostingHost _host;
    private readonly List<MatchAction> _legal = new();
    private readonly List<int> _swap = new();
    private readonly object _gate = new();
    private readonly List<string> _refusals = new();
    private int _posted;
    private int _actedThisTurn;

    internal StandInPlayer(LocalGameServer server, ServerMatch hosted, MatchPlay play, int seat, int seed)
    {
        _server = server;
        _hosted = hosted;
        _play = play;
        Seat = seat;
        Seed = seed;
        _choices = new Random(seed);
        // The copy's checks draw nothing; a generator of its own keeps the match's untouched all the same.
        _host = new PostingHost(new RandomNumberGenerator(seed), server.Options.MatchClock);
    }

    public int Seat { get; }

    /// <summary>The seed of its choices: the match's own, so the reported seed replays the stand-in too.</summary>
    public int Seed { get; }

    /// <summary>How many of its events the server accepted.</summary>
    public int Posted => Volatile.Read(ref _posted);

    /// <summary>What it posted and the server refused, with the answer; it gives up the match after the first.</summary>
    public IReadOnlyList<string> Refusals
    {
        get { lock (_gate) return _refusals.ToArray(); }
    }

    /// <summary>Completes when the stand-in has stopped: the match is over, it gave up, or the server stops.</summary>
    public Task Finished { get; private set; } = Task.CompletedTask;

    /// <summary>The failure that stopped it, if one did; read after <see cref="Finished"/>.</summary>
    public string? Fault { get; private set; }

    internal void Start(CancellationToken stopping)
    {
        // Its own flow: nothing of the request that seated it (its world transaction, say) goes along.
        using (ExecutionContext.SuppressFlow())
            Finished = Task.Run(() => PlayAsync(stopping), CancellationToken.None);
    }

    private enum Step : byte
    {
        Over,
        Wait,
        Act,
        Stuck,
    }

    /// <summary>What to do next: for <see cref="Step.Act"/> the record to post and what it is.</summary>
    private readonly record struct Move(Step Step, string? Record = null, string? What = null, bool EndsTurn = false);

    private async Task PlayAsync(CancellationToken stopping)
    {
        try
        {
            while (true)
            {
                var seen = _play.EventCount;
                var due = _play.Read(g => Due(g.gameState!));
                if (due == Step.Over)
                {
                    Say("the match is over");
                    return;
                }
                if (due == Step.Wait)
                {
                    _actedThisTurn = 0;
                    if (!await EventWithinLimitAsync(seen, stopping).ConfigureAwait(false))
                    {
                        GiveUp(string.Format(CultureInfo.InvariantCulture, "no event for {0} min", IdleLimit.TotalMinutes));
                        return;
                    }
                    continue;
                }

                if (_server.Options.StandInPause > TimeSpan.Zero)
                    await _server.Options.Delay(_server.Options.StandInPause, stopping).ConfigureAwait(false);
                // Chosen after the pause, from the match as it is now.
                var move = _play.Read(Choose);
                if (move.Step == Step.Stuck)
                {
                    Refused(move.What!);
                    GiveUp(move.What!);
                    return;
                }
                if (move.Step == Step.Act && !Send(move))
                {
                    GiveUp("its event was refused");
                    return;
                }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Fault = e.ToString();
            Say("stops on a failure: " + e.Message);
        }
    }

    private Step Due(CCG match)
    {
        if (match.IsGameOver() || match.GetPlayer(Seat) is not { surrender: false } me)
            return Step.Over;
        if (!me.initialCardsSwapped)
            return Step.Act;
        return match.playerTurn == Seat ? Step.Act : Step.Wait;
    }

    /// <summary>The next action, under the match's lock and in its rules scope.</summary>
    private Move Choose(Game game)
    {
        var match = game.gameState!;
        var due = Due(match);
        if (due != Step.Act)
            return new Move(due);
        var me = match.players[Seat];
        var copy = SeatCopy(game);
        if (!me.initialCardsSwapped)
        {
            var ids = ChooseSwap(me, match.GetGameTemplate()?.mulliganDiscard ?? 0);
            var what = "the opening swap of [" + string.Join(' ', ids) + "]";
            return Posting(copy.DoInitialSwap(Seat, ids, null, false, false), what, false);
        }

        using (RulesContext.EnterGame(copy, match.GetCurrentRuleset(), _host.Random, _host.Clock))
            copy.gameState!.GetLegalActions(Seat, false, _legal);
        if (_legal.Count == 0)
            return new Move(Step.Stuck, What: "no legal action on its turn");
        var action = _actedThisTurn >= MaxActionsPerTurn ? TurnStep() : _legal[_choices.Next(_legal.Count)];
        if (action is not { } chosen)
            return new Move(Step.Stuck, What: "no way to end its turn");
        return Posting(chosen.Post(copy, false), chosen.ToString(), chosen.Kind == MatchActionKind.EndTurn);
    }

    /// <summary>The match as a client of the seat holds it, with the posting host.</summary>
    private Game SeatCopy(Game game)
    {
        var copy = game.Copy();
        copy.gameState!.localPlayer = (sbyte)Seat;
        copy.Host = _host;
        _host.Clear();
        return copy;
    }

    private Move Posting(int result, string what, bool endsTurn)
    {
        if (result != Game.SUCCEEDED || _host.Posted is not { } record)
            return new Move(Step.Stuck, What: string.Format(CultureInfo.InvariantCulture, "its own client refused {0} ({1})", what, result));
        return new Move(Step.Act, JsonMapper.WriteWithTypeNames(record), what, endsTurn);
    }

    /// <summary>Keeps its hand or swaps some of it: how many (up to the rules' limit) and which, at random.</summary>
    private int[] ChooseSwap(Player me, int limit)
    {
        _swap.Clear();
        foreach (var card in me.hand.cards)
        {
            if (card is not null)
                _swap.Add(card.instanceId);
        }
        var count = _choices.Next(Math.Min(limit, _swap.Count) + 1);
        for (var i = 0; i < count; i++)
        {
            var pick = _choices.Next(i, _swap.Count);
            (_swap[i], _swap[pick]) = (_swap[pick], _swap[i]);
        }
        return _swap.GetRange(0, count).ToArray();
    }

    /// <summary>The listed step that closes the turn (its end-of-turn traits, or its end).</summary>
    private MatchAction? TurnStep()
    {
        foreach (var action in _legal)
        {
            if (action.Kind is MatchActionKind.EndTurnTraits or MatchActionKind.EndTurn)
                return action;
        }
        return null;
    }

    private bool Send(Move move)
    {
        var answer = _server.Matches.Post(_hosted, _play, Seat, move.Record);
        if (!answer.IsSuccess)
        {
            Refused(string.Format(CultureInfo.InvariantCulture, "{0}: {1} {2}", move.What, answer.Status, answer.Body));
            return false;
        }
        Interlocked.Increment(ref _posted);
        _actedThisTurn = move.EndsTurn ? 0 : _actedThisTurn + 1;
        return true;
    }

    /// <summary>Waits for the next event, at most <see cref="IdleLimit"/>; false when none came.</summary>
    private async Task<bool> EventWithinLimitAsync(int seen, CancellationToken stopping)
    {
        var next = _play.EventAfterAsync(seen);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        var limit = _server.Options.Delay(IdleLimit, idle.Token);
        var first = await Task.WhenAny(next, limit).ConfigureAwait(false);
        // The limit's wait ends with the event; a cancelled one is no failure.
        await idle.CancelAsync().ConfigureAwait(false);
        stopping.ThrowIfCancellationRequested();
        return first == next;
    }

    /// <summary>A stand-in that cannot go on surrenders, so the other player is never left waiting on it.</summary>
    private void GiveUp(string why)
    {
        Say("gives up: " + why);
        var surrender = _play.Read(game =>
        {
            var match = game.gameState!;
            if (match.IsGameOver() || !match.CanSurrender(Seat))
                return new Move(Step.Over);
            return Posting(SeatCopy(game).Surrender(Seat, false), "its surrender", false);
        });
        if (surrender.Step == Step.Act)
            Send(surrender);
    }

    private void Refused(string what)
    {
        lock (_gate)
            _refusals.Add(what);
        Say("refused: " + what);
    }

    private void Say(string line) => _server.Say(string.Format(CultureInfo.InvariantCulture, "Match {0}, stand-in: {1}", _hosted.GameId, line));
}
