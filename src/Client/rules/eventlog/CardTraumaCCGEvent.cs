namespace CardClient.Rules;

/// <summary>Damage, death or healing of a card.</summary>
public partial class CardTraumaCCGEvent : CCGEventData
{
    /// <summary>CardDamage, CardDeath or CardHeal.</summary>
    public CCGEventType traumaType;

    /// <summary>The damage dealt, the health healed, or for a death the card's health at that moment.</summary>
    public int health;

    public int sourceCardID;
    public int targetCardID;
    public sbyte sourceOwner;
    public sbyte targetOwner;

    public CardTraumaCCGEvent()
    {
    }

    public CardTraumaCCGEvent(CCGEventType traumaType, int health, int sourceCardID, int targetCardID, sbyte sourceOwner, sbyte targetOwner)
    {
        this.traumaType = traumaType;
        this.health = health;
        this.sourceCardID = sourceCardID;
        this.targetCardID = targetCardID;
        this.sourceOwner = sourceOwner;
        this.targetOwner = targetOwner;
    }

    public override CCGEventType Type() => traumaType;
}
