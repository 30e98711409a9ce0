namespace CardClient.Rules;

/// <summary>The server's reply to a posted game event.</summary>
public class GameEventResponse
{
    /// <summary>The event's position in the server's event list.</summary>
    public int sequenceNum;

    public GameEventResult? eventResult;
}
