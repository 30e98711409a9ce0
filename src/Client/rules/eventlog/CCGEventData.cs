namespace CardClient.Rules;

/// <summary>
/// A record of the match's event log: what one step of an applied action did. The presentation plays the
/// records in order; the server's records of an event reveal hidden cards and its random numbers.
/// </summary>
public class CCGEventData
{
    /// <summary>The record's kind.</summary>
    public virtual CCGEventType Type() => CCGEventType.NumTypes;

    /// <summary>The record as <paramref name="playerIndex"/> may see it; most records are public and answer themselves.</summary>
    public virtual CCGEventData Sanitize(int playerIndex) => this;
}
