namespace CardClient.Events;

/// <summary>A turn ends or begins; posted for the player whose turn ends, then for the one whose turn begins.</summary>
public sealed class TurnEvent(bool local, TurnEvent.Phase phase) : BaseEvent
{
    public enum Phase
    {
        Start = 0,
        End = 1,
    }

    /// <summary>The turn is the local player's.</summary>
    public bool Local { get; } = local;

    public Phase TurnPhase { get; } = phase;

    public override Type EventType() => Type.Turn;
}

/// <summary>The match presentation begins or ends.</summary>
public sealed class MatchEvent(MatchEvent.Phase phase) : BaseEvent
{
    public enum Phase
    {
        Start = 0,
        End = 1,
    }

    public Phase MatchPhase { get; } = phase;

    public override Type EventType() => Type.Match;
}
