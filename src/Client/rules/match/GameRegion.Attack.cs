namespace CardClient.Rules;

public partial class GameRegion
{
    /// <summary>Whether the card on the stack may attack the card on that slot, or with -1 on some slot of the region.</summary>
    public bool CanAttack(Card attacker, CardStack source, int slotIndex)
    {
        if (slotIndex != -1)
            return GetSlot(slotIndex) is { } target && attacker.CanAttack(source, target);
        // An empty slot is never a target; it is passed over rather than asked, which would only log.
        foreach (var slot in slots)
        {
            if (slot is { primaryCard: not null } && attacker.CanAttack(source, slot))
                return true;
        }
        return false;
    }
}
