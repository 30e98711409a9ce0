namespace CardClient.Rules;

/// <summary>The cards drawn in an opening swap, in draw order.</summary>
public partial class MulliganDrawCCGEvent : CCGEventData
{
    public CCGEventType drawType = CCGEventType.MulliganDraw;
    public List<MulliganDrawCCGEventCardData>? CardsData = new();

    /// <summary>The swapping player.</summary>
    public sbyte owner;

    public MulliganDrawCCGEvent()
    {
    }

    public MulliganDrawCCGEvent(sbyte owner)
    {
        this.owner = owner;
    }

    /// <summary>Appends a drawn card's instance id, template id and rank; nothing for no card.</summary>
    public void AddDrawnCard(Card? card)
    {
        if (card is not null)
            AddDrawnCard(card.instanceId, card.templateId, card.rank);
    }

    public void AddDrawnCard(int instanceId, int templateId, sbyte rank)
    {
        CardsData ??= new List<MulliganDrawCCGEventCardData>();
        CardsData.Add(new MulliganDrawCCGEventCardData(instanceId, templateId, rank));
    }

    public override CCGEventType Type() => CCGEventType.MulliganDraw;

    /// <summary>Another player sees which cards were drawn, but not what they are.</summary>
    public override CCGEventData Sanitize(int playerIndex)
    {
        if (owner == playerIndex)
            return this;
        var hidden = new MulliganDrawCCGEvent(owner);
        foreach (var card in CardsData ?? Enumerable.Empty<MulliganDrawCCGEventCardData>())
        {
            if (card is not null)
                hidden.AddDrawnCard(card.InstanceId, 0, 0);
        }
        return hidden;
    }
}
