namespace CardClient.Net;

/// <summary>
/// The local server that the program started or found beside the client, as the first request to the game
/// server waits for it: whether it is still starting, and, once it answers, what it serves about itself.
/// </summary>
public interface ILocalServerGate
{
    /// <summary>The server has not answered yet, and the wait for it (bounded by the launch) has not ended.</summary>
    bool IsStarting { get; }

    /// <summary>The address file the server serves about itself; none before it answered, or when it serves none.</summary>
    string? ServedAddresses { get; }
}
