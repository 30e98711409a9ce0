namespace CardClient.Rules;

/// <summary>
/// What the facade of a client's match needs of the client around it: the game server's interface, the
/// battle screen's events, the sign-out, chat, and the match's random source and clock. The deciding side
/// has none.
/// </summary>
public interface IGameHost
{
    /// <summary>The random source of the match's rules calls; none takes the shared one.</summary>
    RandomNumberGenerator? Random { get; }

    /// <summary>The clock of the match's rules calls; none takes the system's.</summary>
    RulesClock? Clock { get; }

    /// <summary>The server interface holds a request on the channel that game events take.</summary>
    bool IsBusy();

    /// <summary>Posts a game event for the match; false, and nothing sent, while the channel is taken.</summary>
    bool LogGameEvent(string gameId, GameEventParams record, Action<short, string?> reply);

    /// <summary>The battle screen plays the match's current event log for the record.</summary>
    void TriggerUIGameEvent(GameEventParams record);

    void TriggerUIEvent(GameUIEvent uiEvent, object? argument);

    /// <summary>The reaction to status 401: the player is signed out.</summary>
    void UnauthorizedError();

    /// <summary>Sends a direct chat message to the chat address of a user id; false when it could not be sent.</summary>
    bool SendDirectMessage(int userId, string subject, string body);
}
