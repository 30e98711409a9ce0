namespace CardClient.LocalServer.State;

/// <summary>A signed-in session: what "session/info" and the session poll answer.</summary>
public sealed class PlayerSession
{
    public required string SessionId { get; init; }
    public required int UserId { get; init; }
    public int ChangeCounter { get; set; }
    public string CurrentGameInstance { get; set; } = "";
    public int CurrentDeckId { get; set; }
    public int Credits { get; set; }
    public int Supply { get; set; }
    public int Tokens { get; set; }
    public int Trophies { get; set; }
    public string CurrencyCode { get; set; } = "USD";
    public int Currency { get; set; }
    public long LastSeen { get; set; }

    /// <summary>The cookie of the pending match request; none while no request is pending.</summary>
    public string? MatchCookie { get; set; }

    /// <summary>The last match request received: its kind and the challenged player.</summary>
    public (string GameType, int OpponentId)? MatchRequest { get; set; }

    /// <summary>Where the last match request came in the server's order of requests: the oldest waiting one is matched first.</summary>
    public long MatchRequestOrder { get; set; }
}
