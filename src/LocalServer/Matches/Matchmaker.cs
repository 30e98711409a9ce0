using System.Globalization;
using CardClient.LocalServer.Opponents;
using CardClient.LocalServer.State;
using CardClient.Rules;

namespace CardClient.LocalServer.Matches;

/// <summary>
/// Turns waiting match requests into matches. A ranked request meets the oldest other ranked request
/// that waits; a challenge (casual) meets the challenged player's challenge of the requester. A ranked
/// request still alone after <see cref="LocalServerOptions.StandInAfter"/> gets the server's stand-in
/// player in the second seat. The requests are answered through the session state (its game id and
/// counter), all of a match's at once, and only while each is still the request it was (not cancelled,
/// not replaced by a newer one).
/// </summary>
public sealed class Matchmaker
{
    /// <summary>The name and call sign of the account the stand-in plays as.</summary>
    public const string StandInName = "Sparring Partner";

    private readonly LocalGameServer _server;
    private readonly object _gate = new();
    // Held while a request is paired or given the stand-in: one pairing at a time.
    private readonly object _pairing = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task> _waits = new(StringComparer.Ordinal);
    private ServerAccount? _standIn;
    private long _order;

    internal Matchmaker(LocalGameServer server) => _server = server;

    /// <summary>The member number of the stand-in's account, which the world keeps from run to run.</summary>
    public const string StandInAuthId = "stand-in";

    /// <summary>The account the stand-in plays as, made on first need (one for the world).</summary>
    public ServerAccount StandInAccount
    {
        get
        {
            lock (_gate)
            {
                return _standIn ??= _server.State.StandInAccount(StandInAuthId, StandInName);
            }
        }
    }

    /// <summary>The place of a new request in the order of requests.</summary>
    internal long NextOrder() => Interlocked.Increment(ref _order);

    /// <summary>
    /// The session's request, named by its cookie, has just been stored: it meets a waiting partner at
    /// once, or, ranked and with the stand-in on, waits for it.
    /// </summary>
    internal void Requested(PlayerSession session, string cookie)
    {
        if (_server.State.Read(session, s => s.MatchRequest) is not { } request)
            return;
        if (TryPair(session, cookie, request.GameType, request.OpponentId))
            return;

        if (request.GameType != Routes.MatchmakingRoutes.Ranked || _server.Options.StandInAfter is not { } wait)
            return;
        if (wait <= TimeSpan.Zero)
        {
            SeatStandIn(session, cookie);
            return;
        }
        var waiting = SeatStandInLaterAsync(session, cookie, wait);
        _waits[cookie] = waiting;
        _ = waiting.ContinueWith(done => _waits.TryRemove(new KeyValuePair<string, Task>(cookie, done)), TaskScheduler.Default);
    }

    /// <summary>
    /// Meets the oldest waiting request that fits, if any. Pairings run one at a time, so two requests that
    /// arrive together never both take the same partner and leave the other waiting; a partner cancelled
    /// while its match was being made is passed over for the next one. False while the request still
    /// waits alone; true once it no longer waits (met now, met by a later request, or cancelled).
    /// </summary>
    private bool TryPair(PlayerSession session, string cookie, string type, int opponentId)
    {
        var userId = session.UserId;
        lock (_pairing)
        {
            while (StillWaits(session, cookie))
            {
                var partner = _server.State.FindWaiting(s => !ReferenceEquals(s, session) && s.UserId != userId
                    && s.MatchRequest is { } other && other.GameType == type
                    && (type != Routes.MatchmakingRoutes.Casual || (other.OpponentId == userId && opponentId == s.UserId)));
                if (partner is not { } found)
                    return false;
                if (TryStart(new[] { found, (session, cookie) }, Versus(type), null) is not null)
                    return true;
            }
            return true;
        }
    }

    private bool StillWaits(PlayerSession session, string cookie) =>
        _server.State.Read(session, s => string.Equals(s.MatchCookie, cookie, StringComparison.Ordinal));

    /// <summary>
    /// The stand-in wait of the request with that cookie: it completes once the wait has ended and the
    /// stand-in is seated, or found the request gone (at once when none is running). Tests wait on it.
    /// </summary>
    public Task StandInWait(string cookie) => _waits.TryGetValue(cookie, out var waiting) ? waiting : Task.CompletedTask;

    private async Task SeatStandInLaterAsync(PlayerSession session, string cookie, TimeSpan wait)
    {
        try
        {
            await _server.Options.Delay(wait, _server.Stopping).ConfigureAwait(false);
            SeatStandIn(session, cookie);
        }
        catch (OperationCanceledException) when (_server.Stopping.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            _server.Say("The stand-in could not be seated: " + e.Message);
        }
    }

    private void SeatStandIn(PlayerSession session, string cookie)
    {
        ServerMatch? hosted;
        ServerAccount standIn;
        lock (_pairing)
        {
            // Met by another player, cancelled or asked again while it waited: that request is no longer this one.
            if (!StillWaits(session, cookie))
                return;
            standIn = StandInAccount;
            hosted = TryStart(new[] { (session, cookie) }, VersusType.PVP_RANKED, standIn);
        }
        if (hosted is null)
            return;
        var play = _server.State.Read(hosted, m => m.Play)!;
        var player = new StandInPlayer(_server, hosted, play, play.SeatOf(standIn.UserId) ?? 1, play.Seed);
        _server.State.Change(hosted, m => m.StandIn = player);
        _server.Say(string.Format(CultureInfo.InvariantCulture, "Match {0}: the stand-in plays seat {1} with seed {2}", hosted.GameId, player.Seat, player.Seed));
        player.Start(_server.Stopping);
    }

    /// <summary>A match of the requests' players (and the stand-in last), told to them; none, and no match kept, when a request went meanwhile.</summary>
    private ServerMatch? TryStart((PlayerSession Session, string Cookie)[] requests, VersusType gameType, ServerAccount? standIn)
    {
        var gameId = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
        var players = requests.Select(r => r.Session.UserId).ToList();
        if (standIn is not null)
            players.Add(standIn.UserId);
        var hosted = _server.Matches.Start(gameId, players, _server.Matches.DropshipsFor(players), gameType);
        if (_server.State.AnswerMatchRequests(gameId, requests))
            return hosted;
        _server.State.RemoveMatch(gameId);
        return null;
    }

    private static VersusType Versus(string type) =>
        type == Routes.MatchmakingRoutes.Casual ? VersusType.PVP_CASUAL : VersusType.PVP_RANKED;
}
