namespace CardClient.Rules;

/// <summary>A card named by its instance id and its owner's seat, as everywhere in a match.</summary>
public class ActiveTraitCardInfo
{
    public int instanceId;
    public sbyte owner;

    public ActiveTraitCardInfo()
    {
    }

    public ActiveTraitCardInfo(int instanceId, sbyte owner)
    {
        this.instanceId = instanceId;
        this.owner = owner;
    }

    /// <summary>The entry naming a card; a card without per-match data counts as seat 0.</summary>
    public static ActiveTraitCardInfo Of(Card card) => new(card.instanceId, card.OwnerIndex);

    public bool Names(Card card) => card.instanceId == instanceId && card.activeData?.owner == owner;
}
