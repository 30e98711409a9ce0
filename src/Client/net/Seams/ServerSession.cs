using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The stand-in holder of the signed-in account and the current match, used through
/// <see cref="Current"/> until the account manager and the shell provide their own
/// <see cref="IServerSession"/>.
/// </summary>
public sealed class ServerSession : IServerSession
{
    private static readonly RunScoped<IServerSession> current = new(() => new ServerSession());

    /// <summary>What the net layer reads; the account manager will answer it from its own records.</summary>
    public static IServerSession Current
    {
        get => current.Value;
        set => current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsSignedIn => SessionId is not null;
    public int UserId { get; private set; }
    public string? SessionId { get; private set; }
    public object? LoginInfo { get; set; }
    public int? UserChangeCounter { get; set; }
    public string? CurrentGameInstanceId { get; set; }
    public int GameChangeCounter { get; set; }

    /// <summary>Told after a 401 has signed the account out; the UI will point it at its log-in panel.</summary>
    public Action? Unauthorized { get; set; }

    public void SignIn(int userId, string sessionId, int? userChangeCounter = null)
    {
        UserId = userId;
        SessionId = sessionId ?? throw new ArgumentNullException(nameof(sessionId));
        UserChangeCounter = userChangeCounter;
    }

    /// <summary>Drops the account and its session state and switches session polling off, as sign-out does.</summary>
    public void SignOut()
    {
        UserId = 0;
        SessionId = null;
        UserChangeCounter = null;
        PollingManager.SessionPollSetEnable(false);
    }

    public void StoreUserChangeCounter(int counter)
    {
        if (UserChangeCounter is not null)
            UserChangeCounter = counter;
    }

    public void StoreGameChangeCounter(int counter)
    {
        if (CurrentGameInstanceId is not null)
            GameChangeCounter = counter;
    }

    public void UnauthorizedError()
    {
        GameDebug.Warning(LogGroup.ServerInterface, "Session no longer valid: signing out");
        SignOut();
        Unauthorized?.Invoke();
    }
}
