using System.Security.Cryptography;
using CardClient.LocalServer.World;

namespace CardClient.LocalServer.State;

/// <summary>
/// Accounts, sessions and matches of the stand-in server. Accounts and sessions live in the world
/// (<see cref="WorldStore"/>): an account object is what the world held when it was read, and
/// <see cref="Change(ServerAccount, Action{ServerAccount})"/> writes a change back. Sessions are kept in
/// memory too, with what they hold only while the server runs (a pending match request, the current
/// match). Routes run on worker threads and tests change the state from theirs, so every access to a
/// session or match object takes the one lock; callers change one only through the Change overloads.
/// </summary>
public sealed class GameServerState
{
    private readonly object _gate = new();
    private readonly WorldStore _world;
    private readonly TimeProvider _time;
    private readonly Dictionary<string, PlayerSession> _sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ServerMatch> _matches = new(StringComparer.Ordinal);

    internal GameServerState(WorldStore world, TimeProvider? time = null)
    {
        _world = world;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>
    /// Called inside the transaction that makes a new account, so that what every account starts with
    /// (its collection) is there as soon as the account is.
    /// </summary>
    internal event Action<WorldConnection, ServerAccount>? AccountCreated;

    public ServerAccount AddAccount(string? authId = null, string? email = null, string? password = null,
        string? name = null, string? deviceId = null) => _world.Write(db => Add(db, authId, email, password, name, deviceId));

    /// <summary>The account of that member number, made for it in the same transaction when there is none yet.</summary>
    public ServerAccount FindOrAddByAuthId(string authId, string? password, string? deviceId) =>
        _world.Write(db => Accounts.FindByAuthId(db, authId) ?? Add(db, authId, null, password, null, deviceId));

    /// <summary>The guest of that device, made in the same transaction when there is none yet (an empty device id always makes a new one).</summary>
    public ServerAccount FindOrAddGuest(string deviceId) =>
        _world.Write(db => (deviceId.Length > 0 ? Accounts.FindGuest(db, deviceId) : null) ?? Add(db, null, null, null, null, deviceId));

    /// <summary>
    /// The account the server's own player plays as, made once for the world with that call sign. Its
    /// access secret is random and forgotten, so no client can sign in as it.
    /// </summary>
    internal ServerAccount StandInAccount(string authId, string callSign) => _world.Write(db =>
    {
        if (Accounts.FindByAuthId(db, authId) is { } known)
            return known;
        var account = Add(db, authId, null, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), callSign, null);
        account.DisplayName = callSign;
        Accounts.Save(db, account);
        return account;
    });

    public ServerAccount? FindAccount(int userId) => _world.Read(db => Accounts.Find(db, userId));

    public ServerAccount? FindByAuthId(string authId) => _world.Read(db => Accounts.FindByAuthId(db, authId));

    public ServerAccount? FindByEmail(string email) => _world.Read(db => Accounts.FindByEmail(db, email));

    public ServerAccount? FindGuest(string deviceId) => _world.Read(db => Accounts.FindGuest(db, deviceId));

    /// <summary>Opens a new session for the account; its id is random and hard to guess, and only its digest is stored.</summary>
    public PlayerSession OpenSession(int userId)
    {
        var session = new PlayerSession { SessionId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), UserId = userId };
        _world.Write(db => Sessions.Add(db, session.SessionId, userId, _time.GetUtcNow()));
        lock (_gate) _sessions[session.SessionId] = session;
        return session;
    }

    /// <summary>The live session of that id: one opened since the server started, or one the world kept from before.</summary>
    public PlayerSession? FindSession(string? sessionId)
    {
        if (string.IsNullOrEmpty(sessionId))
            return null;
        lock (_gate)
        {
            if (_sessions.TryGetValue(sessionId, out var live))
                return live;
        }
        if (_world.Read(db => Sessions.Find(db, sessionId)) is not { } stored)
            return null;
        lock (_gate)
        {
            if (!_sessions.TryGetValue(sessionId, out var session))
            {
                session = new PlayerSession { SessionId = sessionId, UserId = stored.UserId, ChangeCounter = stored.ChangeCounter };
                _sessions[sessionId] = session;
            }
            return session;
        }
    }

    /// <summary>Ends the session: every session route answers 401 to it from now on.</summary>
    public bool Revoke(string sessionId)
    {
        var stored = _world.Write(db => Sessions.Remove(db, sessionId));
        bool live;
        lock (_gate) live = _sessions.Remove(sessionId);
        return stored || live;
    }

    /// <summary>
    /// Something of the account changed: every session of it counts one change (kept with the world's
    /// change, in its transaction), so each of its clients' next poll learns of it.
    /// </summary>
    public void Touch(int userId)
    {
        _world.Write(db => Sessions.Bump(db, userId));
        lock (_gate)
        {
            foreach (var session in _sessions.Values)
            {
                if (session.UserId == userId)
                    session.ChangeCounter++;
            }
        }
    }

    /// <summary>
    /// Starts the match that the session's pending request asked for: the session state names it and the
    /// session's counter moves, so the client's next poll learns of it.
    /// </summary>
    public ServerMatch StartPendingMatch(PlayerSession session, string gameId)
    {
        var match = AddMatch(gameId, playerIds: session.UserId);
        lock (_gate) Enter(session, gameId);
        SaveCounters(session);
        return match;
    }

    /// <summary>
    /// The oldest session whose match request is still waiting and that <paramref name="fits"/> (asked
    /// under the lock, of the session alone), with the cookie of that request; none when no session fits.
    /// </summary>
    public (PlayerSession Session, string Cookie)? FindWaiting(Func<PlayerSession, bool> fits)
    {
        lock (_gate)
        {
            PlayerSession? oldest = null;
            foreach (var session in _sessions.Values)
            {
                if (session.MatchCookie is not null && (oldest is null || session.MatchRequestOrder < oldest.MatchRequestOrder) && fits(session))
                    oldest = session;
            }
            return oldest is null ? null : (oldest, oldest.MatchCookie!);
        }
    }

    /// <summary>
    /// The sessions' match requests, each named by its cookie, are answered with the started match, all of
    /// them or none: false, and nothing changed, when any was cancelled or replaced in the meantime.
    /// </summary>
    public bool AnswerMatchRequests(string gameId, params (PlayerSession Session, string Cookie)[] requests)
    {
        lock (_gate)
        {
            foreach (var (session, cookie) in requests)
            {
                if (!string.Equals(session.MatchCookie, cookie, StringComparison.Ordinal))
                    return false;
            }
            foreach (var (session, _) in requests)
                Enter(session, gameId);
        }
        SaveCounters(requests.Select(r => r.Session).ToArray());
        return true;
    }

    /// <summary>Forgets a match (one started for requests that were cancelled before it could be told).</summary>
    public bool RemoveMatch(string gameId)
    {
        lock (_gate) return _matches.Remove(gameId);
    }

    /// <summary>A match that only polling knows, played by the given accounts.</summary>
    public ServerMatch AddMatch(string gameId, int changeCounter = 0, params int[] playerIds)
    {
        var match = new ServerMatch { GameId = gameId, ChangeCounter = changeCounter, PlayerIds = playerIds.ToArray() };
        lock (_gate) _matches[gameId] = match;
        return match;
    }

    public ServerMatch? FindMatch(string gameId)
    {
        lock (_gate) return _matches.GetValueOrDefault(gameId);
    }

    /// <summary>Changes a session under the lock, so a route never reads it half-changed.</summary>
    public void Change(PlayerSession target, Action<PlayerSession> change)
    {
        lock (_gate) change(target);
    }

    /// <summary>Changes a match's record under the lock.</summary>
    public void Change(ServerMatch target, Action<ServerMatch> change)
    {
        lock (_gate) change(target);
    }

    /// <summary>Changes the account as the world holds it now (not as <paramref name="target"/> was read) and writes it back, in one transaction.</summary>
    public void Change(ServerAccount target, Action<ServerAccount> change) => _world.Write(db =>
    {
        var current = Accounts.Find(db, target.UserId) ?? throw new InvalidOperationException("No account " + target.UserId);
        change(current);
        Accounts.Save(db, current);
    });

    /// <summary>Reads from a session under the lock.</summary>
    public TResult Read<TResult>(PlayerSession target, Func<PlayerSession, TResult> read)
    {
        lock (_gate) return read(target);
    }

    /// <summary>Reads from a match's record under the lock.</summary>
    public TResult Read<TResult>(ServerMatch target, Func<ServerMatch, TResult> read)
    {
        lock (_gate) return read(target);
    }

    /// <summary>Reads from the account as the world holds it now.</summary>
    public TResult Read<TResult>(ServerAccount target, Func<ServerAccount, TResult> read) =>
        read(FindAccount(target.UserId) ?? throw new InvalidOperationException("No account " + target.UserId));

    private ServerAccount Add(WorldConnection db, string? authId, string? email, string? password, string? name, string? deviceId)
    {
        var account = Accounts.Add(db, authId, email, password is null ? null : PasswordDigest.Of(password), name, deviceId, _time.GetUtcNow());
        AccountCreated?.Invoke(db, account);
        return Accounts.Find(db, account.UserId)!;
    }

    // The session state names the match and the session's counter moves, so the client's next poll learns of it.
    private static void Enter(PlayerSession session, string gameId)
    {
        session.MatchCookie = null;
        session.CurrentGameInstance = gameId;
        session.ChangeCounter++;
    }

    // Outside the lock: a write may wait for the world's writer, who may be waiting for the lock.
    private void SaveCounters(params PlayerSession[] sessions)
    {
        var counters = sessions.Select(s => (s.SessionId, Counter: Read(s, x => x.ChangeCounter))).ToArray();
        _world.Write(db =>
        {
            foreach (var (id, counter) in counters)
                Sessions.SaveCounter(db, id, counter);
        });
    }
}
