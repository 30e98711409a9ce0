namespace CardClient.Net;

/// <summary>
/// What the server interface and polling need of the signed-in account and of the current match.
/// <see cref="ServerSession"/> answers it from <see cref="AccountManager"/> (and, until the shell holds the
/// current match, from its own match fields); tests and the tutorial may put another in its place.
/// </summary>
public interface IServerSession
{
    /// <summary>An account is signed in.</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in user's id; filled into endpoint paths.</summary>
    int UserId { get; }

    /// <summary>Sent as the "sessionId" header of session requests; none while signed out.</summary>
    string? SessionId { get; }

    /// <summary>The sign-in record that account access sends; none before it is made.</summary>
    AccountAccess? LoginInfo { get; }

    /// <summary>The session state's change counter; none while no session state is held.</summary>
    int? UserChangeCounter { get; }

    void StoreUserChangeCounter(int counter);

    /// <summary>The current match's game instance id; none while there is no match.</summary>
    string? CurrentGameInstanceId { get; }

    /// <summary>The current match's change counter.</summary>
    int GameChangeCounter { get; }

    void StoreGameChangeCounter(int counter);

    /// <summary>The reaction to status 401: the session is no longer valid and the account is signed out.</summary>
    void UnauthorizedError();
}
