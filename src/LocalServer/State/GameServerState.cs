using System.Security.Cryptography;

namespace CardClient.LocalServer.State;

/// <summary>
/// Accounts, sessions and matches of the stand-in server. Routes run on worker threads and tests change
/// the state from theirs, so every access takes the one lock; callers change a returned object only
/// through <see cref="Change{T}"/>.
/// </summary>
public sealed class GameServerState
{
    private readonly object _gate = new();
    private readonly Dictionary<int, ServerAccount> _accounts = new();
    private readonly Dictionary<string, PlayerSession> _sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ServerMatch> _matches = new(StringComparer.Ordinal);
    private int _nextUserId = 1000;

    public ServerAccount AddAccount(string? authId = null, string? email = null, string? password = null,
        string? name = null, string? deviceId = null)
    {
        lock (_gate)
        {
            var id = ++_nextUserId;
            var account = new ServerAccount
            {
                UserId = id,
                AuthId = authId,
                Email = email,
                Password = password,
                DeviceId = deviceId,
                Name = name ?? $"Pilot{id}",
                CharacterId = id,
            };
            _accounts[id] = account;
            return account;
        }
    }

    public ServerAccount? FindAccount(int userId)
    {
        lock (_gate) return _accounts.GetValueOrDefault(userId);
    }

    public ServerAccount? FindByAuthId(string authId) => Find(a => string.Equals(a.AuthId, authId, StringComparison.Ordinal));

    public ServerAccount? FindByEmail(string email) => Find(a => string.Equals(a.Email, email, StringComparison.OrdinalIgnoreCase));

    public ServerAccount? FindGuest(string deviceId) =>
        Find(a => a.AuthId is null && a.Email is null && string.Equals(a.DeviceId, deviceId, StringComparison.Ordinal));

    /// <summary>Opens a new session for the account; its id is random and hard to guess.</summary>
    public PlayerSession OpenSession(int userId)
    {
        var session = new PlayerSession { SessionId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), UserId = userId };
        lock (_gate) _sessions[session.SessionId] = session;
        return session;
    }

    public PlayerSession? FindSession(string? sessionId)
    {
        if (string.IsNullOrEmpty(sessionId))
            return null;
        lock (_gate) return _sessions.GetValueOrDefault(sessionId);
    }

    /// <summary>Ends the session: every session route answers 401 to it from now on.</summary>
    public bool Revoke(string sessionId)
    {
        lock (_gate) return _sessions.Remove(sessionId);
    }

    /// <summary>
    /// Starts the match that the session's pending request asked for: the session state names it and the
    /// session's counter moves, so the client's next poll learns of it.
    /// </summary>
    public ServerMatch StartPendingMatch(PlayerSession session, string gameId)
    {
        var match = AddMatch(gameId, playerIds: session.UserId);
        lock (_gate) Enter(session, gameId);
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
            return true;
        }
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

    /// <summary>Something of the account changed that its client should fetch again: every session of it counts one change.</summary>
    public void CountChange(int userId)
    {
        lock (_gate)
        {
            foreach (var session in _sessions.Values)
            {
                if (session.UserId == userId)
                    session.ChangeCounter++;
            }
        }
    }

    /// <summary>Changes a state object under the lock, so a route never reads it half-changed.</summary>
    public void Change<T>(T target, Action<T> change) where T : class
    {
        lock (_gate) change(target);
    }

    /// <summary>Reads from a state object under the lock.</summary>
    public TResult Read<T, TResult>(T target, Func<T, TResult> read) where T : class
    {
        lock (_gate) return read(target);
    }

    // The session state names the match and the session's counter moves, so the client's next poll learns of it.
    private static void Enter(PlayerSession session, string gameId)
    {
        session.MatchCookie = null;
        session.CurrentGameInstance = gameId;
        session.ChangeCounter++;
    }

    private ServerAccount? Find(Func<ServerAccount, bool> match)
    {
        lock (_gate) return _accounts.Values.FirstOrDefault(match);
    }
}
