namespace CardClient.Rules;

/// <summary>A page of the server's event list.</summary>
public class GameEventList
{
    public List<GameEventParams>? events;
    public int startIndex;
}
