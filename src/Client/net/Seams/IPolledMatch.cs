namespace CardClient.Net;

/// <summary>
/// What game polling reads and writes of the match being played: its id and its change counter. The match
/// folder registers its current match with <see cref="ServerSession.MatchSource"/>, so the net layer never
/// reaches up to it.
/// </summary>
public interface IPolledMatch
{
    /// <summary>The match's game instance id; none while the match has no state.</summary>
    string? GameInstanceId { get; }

    int GameChangeCounter { get; }

    /// <summary>Keeps a newer change counter; a match without a state keeps none.</summary>
    void StoreGameChangeCounter(int counter);
}
