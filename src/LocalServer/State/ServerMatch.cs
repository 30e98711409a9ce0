namespace CardClient.LocalServer.State;

/// <summary>A running match as far as polling knows it: its id and change counter.</summary>
public sealed class ServerMatch
{
    public required string GameId { get; init; }
    public int ChangeCounter { get; set; }
}
