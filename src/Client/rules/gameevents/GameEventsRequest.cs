namespace CardClient.Rules;

/// <summary>The request for a page of the server's event list.</summary>
public class GameEventsRequest
{
    public sbyte localPlayer = -1;
    public int startIndex;

    /// <summary>-1 reads to the end.</summary>
    public int endIndex;
}
