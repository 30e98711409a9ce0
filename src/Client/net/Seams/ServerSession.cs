using CardClient.Match;

namespace CardClient.Net;

/// <summary>
/// The signed-in account as the net layer reads it, through <see cref="Current"/>: the account, its
/// sign-in record and its session state are <see cref="AccountManager"/>'s; the current match and its
/// change counter are those of <see cref="ClientMatch.Current"/> (the shell's <c>GameShell.theGame</c> later).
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
    public string? CurrentGameInstanceId => ClientMatch.Current?.Game.gameState?.gameInstanceId;
    public int GameChangeCounter => ClientMatch.Current?.Game.gameChangeCounter ?? 0;

    public void StoreUserChangeCounter(int counter)
    {
        if (AccountManager.profileInfo is { } info)
            info.userChangeCounter = counter;
    }

    public void StoreGameChangeCounter(int counter)
    {
        if (ClientMatch.Current?.Game is { gameState: not null } game)
            game.gameChangeCounter = counter;
    }

    public void UnauthorizedError() => NetUi.UnauthorizedError();
}
