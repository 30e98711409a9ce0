using CardClient.Shell;

namespace CardClient.Rules;

// Attacks and trait activations. Both end with the discard sweep and the end-of-match check.
public partial class CCG
{
    /// <summary>The seat may act and the board lets the card attack the target (a commander or a board card).</summary>
    public bool CanAttack(int playerIndex, int cardId, int targetOwner, int targetId, bool remote)
    {
        if (!CanAct(playerIndex, remote))
        {
            return Refusal.Log("CCG.CanAttack false - player cannot attack now");
        }
        return board.CanAttack(this, playerIndex, cardId, targetOwner, targetId);
    }

    /// <summary>Whether the local player's card could attack some card on the board now; commanders are left out.</summary>
    public bool CanAttack(int playerIndex, int cardId) => CanAct(playerIndex, false) && board.CanAttack(playerIndex, cardId);

    public bool Attack(int playerIndex, int cardId, int ownerId, int targetId)
    {
        if (!board.Attack(this, playerIndex, cardId, ownerId, targetId))
            return false;
        board.CheckDiscards(players);
        gameRules?.CheckEndGame(this);
        return true;
    }

    /// <summary>
    /// The seat may still act (on turn or not) and its card on the board may use its one-shot trait on the
    /// named card or the region. The card must stand on the board, where the action looks for it. With the
    /// area UnitStack the trait acts on the stack of the named card (a commander, or a card of the board),
    /// which must be there, in the region it stands in; with any other area it acts from the card's own
    /// stack, which only a trait aimed at an area does.
    /// </summary>
    public bool CanActivate(int playerIndex, int cardId, int ownerId, int targetId, TargetableArea area, RegionEnum region, bool remote)
    {
        if (GetPlayer(playerIndex) is not { } player || !player.CanSubmitActions())
            return false;
        if (board.FindCard(cardId, playerIndex)?.primaryCard is not { } actor)
            return false;
        if (!GameBoard.IsOwn(actor, playerIndex))
            return Refusal.Log("CCG.CanActivate false - card {0} is on another player's stack", cardId);
        if (area == TargetableArea.UnitStack)
        {
            if (board.StackNamed(this, ownerId, targetId, out var standsIn) is null)
                return Refusal.Log("CCG.CanActivate false - no stack holds card {0}", targetId);
            if (standsIn != region)
                return Refusal.Log("CCG.CanActivate false - card {0} does not stand in {1}", targetId, region);
        }
        else if (actor is EntityCard entity && entity.MayActivate(out var trait) && !EntityCard.AimsAtArea(trait))
            return Refusal.Log("CCG.CanActivate false - trait aimed at a card without its stack {0}", trait.traitId);
        return actor.CanActivate(FindTraitActor(ownerId, targetId), region);
    }

    public bool ActivateTrait(int playerIndex, int cardId, int ownerId, int targetId, TargetableArea area, RegionEnum region)
    {
        if (!board.ActivateTrait(this, playerIndex, cardId, ownerId, targetId, area, region))
            return false;
        board.CheckDiscards(players);
        gameRules?.CheckEndGame(this);
        return true;
    }
}
