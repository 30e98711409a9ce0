/*
 * Carries the trait bonuses that went into one combat value between an attacker and a target. The
 * kind is data rather than a subclass: Type() returns whatever buffType holds. With no Sanitize
 * override here, each player gets this same instance.
 */
namespace CardClient.Rules;

/// <summary>The trait bonuses behind one combat value.</summary>
public partial class CombatBuffsCCGEvent : CCGEventData
{
    /// <summary>One of CombatBuffsAttack to CombatBuffsConversion.</summary>
    public CCGEventType buffType;

    public int attackerCardID;
    public sbyte attackCardOwner;
    public int targetCardID;
    public sbyte targetCardOwner;

    /// <summary>One entry per contributing trait.</summary>
    public EventLogTraitCardInfo[]? buffTraits;

    public CombatBuffsCCGEvent()
    {
    }

    public CombatBuffsCCGEvent(CCGEventType buffType, int attackerCardID, sbyte attackCardOwner, int targetCardID, sbyte targetCardOwner, EventLogTraitCardInfo[]? buffTraits)
    {
        this.buffType = buffType;
        this.attackerCardID = attackerCardID;
        this.attackCardOwner = attackCardOwner;
        this.targetCardID = targetCardID;
        this.targetCardOwner = targetCardOwner;
        // Keeps the caller's array, not a copy, so changing an entry afterwards changes the record
        // too.
        this.buffTraits = buffTraits;
    }

    public override CCGEventType Type() => buffType;
}
