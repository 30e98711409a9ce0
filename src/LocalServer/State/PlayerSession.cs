namespace CardClient.LocalServer.State;

/// <summary>
/// A signed-in session: its account and the change counter its poll reports (both kept in the world), and
/// what it holds while the server runs: the pending match request and the current match.
/// </summary>
public sealed class PlayerSession
{
    public required string SessionId { get; init; }
    public required int UserId { get; init; }
    public int ChangeCounter { get; set; }
    public string CurrentGameInstance { get; set; } = "";

    /// <summary>The cookie of the pending match request; none while no request is pending.</summary>
    public string? MatchCookie { get; set; }

    /// <summary>The last match request received: its kind and the challenged player.</summary>
    public (string GameType, int OpponentId)? MatchRequest { get; set; }

    /// <summary>Where the last match request came in the server's order of requests: the oldest waiting one is matched first.</summary>
    public long MatchRequestOrder { get; set; }
}
