namespace CardClient.Net;

/// <summary>The session state: the JSON body of "session/info".</summary>
public sealed class ProfileInfo
{
    /// <summary>A <see cref="currentGameInstance"/> that means no match.</summary>
    public const string zeroGameActiveString = "0";

    /// <summary>A <see cref="currentGameInstance"/> that means no match.</summary>
    public const string noGameActive = "";

    /// <summary>A <see cref="currentGameInstance"/> that means a match request is pending.</summary>
    public const string gameRequestPending = "-1";

    public string currentGameInstance = noGameActive;
    public int currentDeckId;

    /// <summary>The session's change counter, compared by the session poll.</summary>
    public int userChangeCounter;

    public long lastSeen;
    public int credits;
    public int supply;
    public int tokens;
    public int trophies;
    public string? currencyCode;
    public int currency;
}
