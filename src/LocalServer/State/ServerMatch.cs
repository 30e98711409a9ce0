using CardClient.LocalServer.Matches;
using CardClient.LocalServer.Opponents;

namespace CardClient.LocalServer.State;

/// <summary>A running match: its id, its change counter and, for a match the server plays, the deciding copy.</summary>
public sealed class ServerMatch
{
    public required string GameId { get; init; }
    public int ChangeCounter { get; set; }

    /// <summary>The match played with the rules; none for a match that only polling knows.</summary>
    public MatchPlay? Play { get; set; }

    /// <summary>The accounts that play a match only polling knows; a match the server plays names its players itself.</summary>
    public IReadOnlyCollection<int> PlayerIds { get; init; } = Array.Empty<int>();

    /// <summary>The server's own player of a seat, when a match request found no one else.</summary>
    public StandInPlayer? StandIn { get; set; }
}
