using CardClient.Rules;

namespace CardClient.Events;

/// <summary>A pilot boards a Colossar, from its own piece or (when the board is rebuilt) only as a card.</summary>
public sealed class EmbarkEvent : BaseEvent
{
    public EmbarkEvent(ITokenView? colossar, ITokenView? pilot, bool isDeploy)
    {
        Colossar = colossar;
        Pilot = pilot;
        PilotCard = pilot?.GetCard();
        IsDeploy = isDeploy;
    }

    public EmbarkEvent(ITokenView? colossar, Card? pilotCard, bool isDeploy)
    {
        Colossar = colossar;
        PilotCard = pilotCard;
        IsDeploy = isDeploy;
    }

    public ITokenView? Colossar { get; }

    /// <summary>None when the pilot is known only as a card.</summary>
    public ITokenView? Pilot { get; }

    public Card? PilotCard { get; }

    public bool IsDeploy { get; }

    public override Type EventType() => Type.Embark;
}

/// <summary>A pilot leaves a Colossar, by a move or by ejecting.</summary>
public sealed class DisembarkEvent(ITokenView? colossar, ITokenView? pilot, bool isEject) : BaseEvent
{
    public ITokenView? Colossar { get; } = colossar;

    public ITokenView? Pilot { get; } = pilot;

    public bool IsEject { get; } = isEject;

    public override Type EventType() => Type.Disembark;
}
