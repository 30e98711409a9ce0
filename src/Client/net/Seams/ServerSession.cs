namespace CardClient.Net;

/// <summary>
/// The signed-in account as the net layer reads it, through <see cref="Current"/>: the account, its
/// sign-in record and its session state are <see cref="AccountManager"/>'s; the current match is held here
/// until the shell holds it (<c>GameShell.theGame</c>).
/// </summary>
public sealed class ServerSession : IServerSession
{
    private static readonly RunScoped<IServerSession> current = new(() => new ServerSession());

    public static IServerSession Current
    {
        get => current.Value;
        set => current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsSignedIn => AccountManager.IsLoggedIn;
    public int UserId => AccountManager.profile?.userId ?? 0;
    public string? SessionId => AccountManager.profile?.sessionId;
    public AccountAccess? LoginInfo => AccountManager.loginInfo;
    public int? UserChangeCounter => AccountManager.profileInfo?.userChangeCounter;
    public string? CurrentGameInstanceId { get; set; }
    public int GameChangeCounter { get; set; }

    public void StoreUserChangeCounter(int counter)
    {
        if (AccountManager.profileInfo is { } info)
            info.userChangeCounter = counter;
    }

    public void StoreGameChangeCounter(int counter)
    {
        if (CurrentGameInstanceId is not null)
            GameChangeCounter = counter;
    }

    public void UnauthorizedError() => NetUi.UnauthorizedError();
}
