namespace CardClient.Rules;

/// <summary>Information about a card: the XP it earned.</summary>
public partial class CardInfoCCGEvent : CCGEventData
{
    /// <summary>CardXPEarned.</summary>
    public CCGEventType eventType;

    public int instanceId;
    public sbyte owner;

    /// <summary>The XP earned.</summary>
    public int data;

    /// <summary>The XP trigger's name.</summary>
    public string? info;

    public CardInfoCCGEvent()
    {
    }

    public CardInfoCCGEvent(CCGEventType eventType, int instanceId, sbyte owner, int data, string? info)
    {
        this.eventType = eventType;
        this.instanceId = instanceId;
        this.owner = owner;
        this.data = data;
        this.info = info;
    }

    public override CCGEventType Type() => eventType;
}
