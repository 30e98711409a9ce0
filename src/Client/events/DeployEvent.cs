namespace CardClient.Events;

/// <summary>A card starts or ends its deployment; also posted for every unit rebuilt from a loaded match.</summary>
public sealed class DeployEvent : TokenEvent
{
    public enum Phase
    {
        Start = 0,
        End = 1,
    }

    public DeployEvent(ITokenView? token, Phase phase, bool toField, bool fromLoad)
        : base(token)
    {
        DeployPhase = phase;
        ToField = toField;
        FromLoad = fromLoad;
    }

    /// <summary>The card lands on the board (not a burn or a secret).</summary>
    public bool ToField { get; }

    /// <summary>The piece was rebuilt from a loaded match rather than deployed now.</summary>
    public bool FromLoad { get; }

    public Phase DeployPhase { get; }

    public override Type EventType() => Type.Deploy;
}
