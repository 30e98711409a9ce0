namespace CardClient.Rules;

/// <summary>One trait's part in a combat value: the card carrying the trait, the trait, the effect and the bonus.</summary>
public class EventLogTraitCardInfo : ActiveTraitCardInfo
{
    public int effectID;
    public int traitID;

    /// <summary>The bonus.</summary>
    public sbyte data;

    public EventLogTraitCardInfo()
    {
    }

    public EventLogTraitCardInfo(int instanceId, sbyte owner, int effectID, int traitID, sbyte data)
        : base(instanceId, owner)
    {
        this.effectID = effectID;
        this.traitID = traitID;
        this.data = data;
    }
}
