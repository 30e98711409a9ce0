namespace CardClient.Events;

/// <summary>A cinematic about one piece begins or ends.</summary>
public sealed class VignetteEvent : TokenEvent
{
    public enum Phase
    {
        Start = 0,
        End = 1,
    }

    public VignetteEvent(ITokenView? token, Phase phase)
        : base(token)
    {
        Target = token;
        VignettePhase = phase;
    }

    /// <summary>The same piece as <see cref="TokenEvent.Token"/>.</summary>
    public ITokenView? Target { get; }

    public Phase VignettePhase { get; }

    public override Type EventType() => Type.Vignette;
}
