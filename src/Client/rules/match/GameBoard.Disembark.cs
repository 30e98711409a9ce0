namespace CardClient.Rules;

public partial class GameBoard
{
    /// <summary>
    /// The stack holding the card has a Colossar that carries a pilot and has taken no action this turn, the
    /// pilot may leave and has not moved, and the region has a slot for it.
    /// </summary>
    public bool CanDisembark(int cardId, int ownerId)
    {
        if (FindCard(cardId, ownerId) is not { primaryCard: { } colossar } stack || !IsOwn(colossar, ownerId))
            return false;
        var source = sourceRegion;
        if (!colossar.HasPilot() || colossar.HasActed(ActiveEntityCardData.AnyActionMask) || colossar.GetTemplate()?.type != CardType.Colossar)
            return false;
        if (colossar.GetEmbarkedPilot() is not { } pilot || !pilot.CanDisembark(stack) || pilot.HasActed(ActiveEntityCardData.Move))
            return false;
        return GetRegion(source)?.CanDisembark(source == RegionEnum.Control) ?? false;
    }
}
