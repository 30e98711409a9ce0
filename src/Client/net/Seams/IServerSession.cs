namespace CardClient.Net;

/// <summary>
/// What the server interface and polling need of the signed-in account and of the current match. Until
/// the account manager and the shell exist, <see cref="ServerSession"/> holds it; they will answer it from
/// their own records (the account's profile, sign-in record and session state, the shell's current match).
/// </summary>
public interface IServerSession
{
    /// <summary>An account is signed in (it holds a session id).</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in user's id; filled into endpoint paths.</summary>
    int UserId { get; }

    /// <summary>Sent as the "sessionId" header of session requests; none while signed out.</summary>
    string? SessionId { get; }

    /// <summary>The sign-in record that account access sends; none before it is made.</summary>
    object? LoginInfo { get; }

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
