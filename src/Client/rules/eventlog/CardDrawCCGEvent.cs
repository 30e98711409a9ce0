namespace CardClient.Rules;

/// <summary>A card drawn from the deck or offered by the support deck.</summary>
public partial class CardDrawCCGEvent : CCGEventData
{
    /// <summary>DeckDraw or SupportDraw.</summary>
    public CCGEventType drawType;

    public int cardId;

    /// <summary>0 when hidden.</summary>
    public int templateId;

    /// <summary>0 when hidden.</summary>
    public sbyte rank;

    public sbyte owner;

    public CardDrawCCGEvent()
    {
    }

    public CardDrawCCGEvent(CCGEventType drawType, int cardId, int templateId, sbyte rank, sbyte owner)
    {
        this.drawType = drawType;
        this.cardId = cardId;
        this.templateId = templateId;
        this.rank = rank;
        this.owner = owner;
    }

    public override CCGEventType Type() => drawType;

    /// <summary>Another player sees the other side's deck draws without the card's identity.</summary>
    public override CCGEventData Sanitize(int playerIndex) =>
        drawType == CCGEventType.DeckDraw && owner != playerIndex
            ? new CardDrawCCGEvent(CCGEventType.DeckDraw, cardId, 0, 0, owner)
            : this;
}
