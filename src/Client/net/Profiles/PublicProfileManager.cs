using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// Other players' public profiles by user id, fetched from the game server one at a time on the Session
/// channel (never while it is busy, at most one a frame) and cached until the account signs out. Requests
/// for a user id already asked share the one fetch; a failed fetch is not cached. A scene singleton;
/// main thread only. The profiles are never written to the log.
/// </summary>
public sealed class PublicProfileManager : SingletonComponent<PublicProfileManager>
{
    /// <summary>The answer to a request: the user id and the profile, or none when it could not be fetched.</summary>
    public delegate void RequestCompleteHandler(string userId, PlayerProfile.Details? profile);

    /// <summary>One user id asked for and whoever waits for it.</summary>
    public sealed class Request
    {
        internal Request(string userId, RequestCompleteHandler? onComplete)
        {
            UserId = userId;
            OnComplete = onComplete;
        }

        public string UserId { get; }
        public PlayerProfile.Details? Profile { get; internal set; }
        public RequestCompleteHandler? OnComplete { get; internal set; }
        public bool IsComplete { get; internal set; }
        public bool IsSuccess { get; internal set; }
    }

    private readonly List<Request> _pendingRequests = new();
    private readonly List<Request> _activeRequests = new();
    private readonly Dictionary<string, PlayerProfile.Details> _profiles = new(StringComparer.Ordinal);

    /// <summary>Requests not yet sent, in the order asked.</summary>
    public IReadOnlyList<Request> PendingRequests => _pendingRequests;

    /// <summary>Requests sent (or ended) and not yet answered.</summary>
    public IReadOnlyList<Request> ActiveRequests => _activeRequests;

    /// <summary>Gives another player's public profile through <paramref name="onComplete"/>: at once when cached, else once fetched.</summary>
    public void RequestProfile(string? userId, RequestCompleteHandler? onComplete)
    {
        if (string.IsNullOrEmpty(userId))
        {
            Answer(onComplete, userId ?? string.Empty, null);
            return;
        }
        if (_profiles.TryGetValue(userId, out var cached))
        {
            Answer(onComplete, userId, cached);
            return;
        }
        if ((Find(_activeRequests, userId) ?? Find(_pendingRequests, userId)) is { } asked)
        {
            asked.OnComplete += onComplete;
            return;
        }
        _pendingRequests.Add(new Request(userId, onComplete));
    }

    /// <summary>The cached profile of the user id; false when the id is empty or not cached.</summary>
    public bool TryGetProfile(string? userId, out PlayerProfile.Details? profile)
    {
        profile = null;
        if (string.IsNullOrEmpty(userId) || !_profiles.TryGetValue(userId, out var found))
            return false;
        profile = found;
        return true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        AccountManager.OnSignedOut.Subscribe(OnSignedOut);
    }

    protected override void Tick()
    {
        SendNext();
        AnswerCompleted();
    }

    protected override void OnRemove()
    {
        AccountManager.OnSignedOut.Unsubscribe(OnSignedOut);
        EndAll();
        AnswerCompleted();
    }

    private void SendNext()
    {
        if (_pendingRequests.Count == 0)
            return;
        var api = ServerInterfaceSource.Get();
        if (api.IsBusy())
            return;
        var request = _pendingRequests[0];
        if (!ServerSession.Current.IsSignedIn)
        {
            // The server interface drops a session request without an account and never answers it.
            GameDebug.Warning(LogGroup.ServerInterface, "Public profile of user {0} not asked: nobody is signed in", request.UserId);
            _pendingRequests.RemoveAt(0);
            End(request);
            _activeRequests.Add(request);
            return;
        }
        if (!api.GetPublicAccountDetails(request.UserId, (status, body) => Answered(request, status, body)))
            return;
        _pendingRequests.RemoveAt(0);
        _activeRequests.Add(request);
    }

    // Runs inside the server interface's step: the request is only marked, and answered at the next tick.
    private static void Answered(Request request, short status, string? body)
    {
        // Ended already: the account signed out while the fetch was on its way.
        if (request.IsComplete)
            return;
        request.IsComplete = true;
        if (status == ServerRequestStatusCode.OK)
        {
            if (JsonMapper.TryRead<PlayerProfile.Details>(body ?? string.Empty, out var profile, out _) && profile is not null)
            {
                request.Profile = profile;
                request.IsSuccess = true;
            }
            else
            {
                GameDebug.Error(LogGroup.ServerInterface, "The public profile of user {0} could not be read", request.UserId);
            }
            return;
        }
        GameDebug.Warning(LogGroup.ServerInterface, "No public profile of user {0}: status {1}", request.UserId, status);
        if (status == ServerRequestStatusCode.UNAUTHORIZED)
            ServerSession.Current.UnauthorizedError();
    }

    // Completed requests leave the list from its end; a fetched profile is cached before its handlers hear.
    private void AnswerCompleted()
    {
        for (var i = _activeRequests.Count - 1; i >= 0; i--)
        {
            if (i >= _activeRequests.Count)
                continue;
            var request = _activeRequests[i];
            if (!request.IsComplete)
                continue;
            _activeRequests.RemoveAt(i);
            if (request.Profile is { } profile)
                _profiles[request.UserId] = profile;
            Answer(request.OnComplete, request.UserId, request.Profile);
        }
    }

    // Another account may sign in next: nothing of this one's session is served to it.
    private void OnSignedOut()
    {
        _profiles.Clear();
        EndAll();
    }

    // Every request ends without a profile; its handlers hear at the next tick.
    private void EndAll()
    {
        foreach (var request in _activeRequests)
            End(request);
        foreach (var request in _pendingRequests)
        {
            End(request);
            _activeRequests.Add(request);
        }
        _pendingRequests.Clear();
    }

    private static void End(Request request)
    {
        request.IsComplete = true;
        request.IsSuccess = false;
        request.Profile = null;
    }

    private static Request? Find(List<Request> requests, string userId)
    {
        foreach (var request in requests)
        {
            if (request.UserId == userId)
                return request;
        }
        return null;
    }

    // Every listener of the handler in turn; one that throws is logged and the others still hear.
    private static void Answer(RequestCompleteHandler? handler, string userId, PlayerProfile.Details? profile)
    {
        if (handler is null)
            return;
        foreach (var listener in handler.GetInvocationList())
        {
            try
            {
                ((RequestCompleteHandler)listener)(userId, profile);
            }
            catch (Exception e)
            {
                GameDebug.Error(LogGroup.ServerInterface, "A public-profile handler for user {0} failed: {1}", userId, e);
            }
        }
    }
}
