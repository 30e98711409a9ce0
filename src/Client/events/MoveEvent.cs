namespace CardClient.Events;

/// <summary>A unit starts or ends a move on the board.</summary>
public sealed class MoveEvent : TokenEvent
{
    public enum Phase
    {
        Start = 0,
        End = 1,
    }

    public MoveEvent(ITokenView? token, Phase phase)
        : base(token)
    {
        Target = token;
        MovePhase = phase;
    }

    /// <summary>The same piece as <see cref="TokenEvent.Token"/>.</summary>
    public ITokenView? Target { get; }

    public Phase MovePhase { get; }

    public override Type EventType() => Type.Move;
}
