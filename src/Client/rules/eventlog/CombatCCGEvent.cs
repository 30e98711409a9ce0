/*
 * Describes one step of a combat: the two cards with their owners, two totals and the outcome. The
 * same class serves the start, attack, counter and end steps, and Type() tells them apart by
 * returning the stored combatType.
 */
namespace CardClient.Rules;

/// <summary>One step of a combat.</summary>
public partial class CombatCCGEvent : CCGEventData
{
    /// <summary>CombatStart, CombatAttack, CombatCounter or CombatEnd.</summary>
    public CCGEventType combatType;

    public int attackerCardID;
    public sbyte attackCardOwner;
    public int targetCardID;
    public sbyte targetCardOwner;
    /// <summary>
    /// Both totals are signed bytes, so a caller holding an int must bring it into -128 to 127
    /// first.
    /// </summary>
    public sbyte attackTotal;
    public sbyte bypassTotal;

    /// <summary>The step's outcome.</summary>
    public sbyte result;

    public CombatCCGEvent()
    {
    }

    public CombatCCGEvent(CCGEventType combatType, int attackerCardID, sbyte attackCardOwner, int targetCardID, sbyte targetCardOwner, sbyte attackTotal, sbyte bypassTotal, sbyte result)
    {
        this.combatType = combatType;
        this.attackerCardID = attackerCardID;
        this.attackCardOwner = attackCardOwner;
        this.targetCardID = targetCardID;
        this.targetCardOwner = targetCardOwner;
        this.attackTotal = attackTotal;
        this.bypassTotal = bypassTotal;
        this.result = result;
    }

    public override CCGEventType Type() => combatType;
}
