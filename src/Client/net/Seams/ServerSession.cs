using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The signed-in account as the net layer reads it, through <see cref="Current"/>: the account, its
/// sign-in record and its session state are <see cref="AccountManager"/>'s; the current match and its
/// change counter are those of the match that <see cref="MatchSource"/> answers.
/// </summary>
public sealed class ServerSession : IServerSession
{
    private static readonly RunScoped<IServerSession> current = new(() => new ServerSession());
    private static readonly RunScoped<Func<IPolledMatch?>?> matchSource = new(() => null);

    public static IServerSession Current
    {
        get => current.Value;
        set => current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Answers the match being played; the match folder sets it (none: no match).</summary>
    public static Func<IPolledMatch?>? MatchSource
    {
        get => matchSource.Value;
        set => matchSource.Value = value;
    }

    private static IPolledMatch? Match => MatchSource?.Invoke();

    public bool IsSignedIn => AccountManager.IsLoggedIn;
    public int UserId => AccountManager.profile?.userId ?? 0;
    public string? SessionId => AccountManager.profile?.sessionId;
    public AccountAccess? LoginInfo => AccountManager.loginInfo;
    public int? UserChangeCounter => AccountManager.profileInfo?.userChangeCounter;
    public string? CurrentGameInstanceId => Match?.GameInstanceId;
    public int GameChangeCounter => Match?.GameChangeCounter ?? 0;

    public void StoreUserChangeCounter(int counter)
    {
        if (AccountManager.profileInfo is { } info)
            info.userChangeCounter = counter;
    }

    public void StoreGameChangeCounter(int counter) => Match?.StoreGameChangeCounter(counter);

    public void UnauthorizedError() => NetUi.UnauthorizedError();
}
