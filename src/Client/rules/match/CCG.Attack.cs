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
    /// named card or the region. The card must stand on the board, where the action looks for it.
    /// </summary>
    public bool CanActivate(int playerIndex, int cardId, int ownerId, int targetId, TargetableArea area, RegionEnum region, bool remote)
    {
        if (GetPlayer(playerIndex) is not { } player || !player.CanSubmitActions())
            return false;
        if (board.FindCard(cardId, playerIndex)?.primaryCard is not { } actor)
            return false;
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
