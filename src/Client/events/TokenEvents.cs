using CardClient.Rules;

namespace CardClient.Events;

/// <summary>
/// Base of the records about one card piece. The card is read from the piece when the record is made,
/// so a listener still knows it after the piece has been recycled. A record may carry no piece (a move
/// whose piece could not be found still reports its end); its card is then none.
/// </summary>
public abstract class TokenEvent : BaseEvent
{
    protected TokenEvent(ITokenView? token)
    {
        Token = token;
        Card = token?.GetCard();
    }

    public ITokenView? Token { get; }

    public Card? Card { get; }

    /// <summary>The base is never posted as such; only its subclasses, which answer their own kind.</summary>
    public override Type EventType() => Type.NumEvents;
}

/// <summary>The token pool made a piece.</summary>
public sealed class TokenCreationEvent(ITokenView? token) : TokenEvent(token)
{
    public override Type EventType() => Type.Creation;
}

/// <summary>The token pool destroyed a piece.</summary>
public sealed class TokenDestructionEvent(ITokenView? token) : TokenEvent(token)
{
    public override Type EventType() => Type.Destruction;
}

/// <summary>A card died on the board.</summary>
public sealed class DeathEvent(ITokenView? token) : TokenEvent(token)
{
    public override Type EventType() => Type.Death;
}

/// <summary>A card was drawn.</summary>
public sealed class DrawEvent(ITokenView? token) : TokenEvent(token)
{
    public override Type EventType() => Type.Draw;
}
