using CardClient.Shell;

namespace CardClient.Rules;

// Attacks and trait activations of a unit on the board. Commanders are attacked from the Vanmark row.
public partial class GameBoard
{
    /// <summary>
    /// Whether the card may attack the target: a commander (alive) from the Vanmark row or by an operative,
    /// else a card on the board.
    /// </summary>
    public bool CanAttack(CCG match, int playerIndex, int cardId, int targetOwner, int targetId)
    {
        if (FindCard(cardId, playerIndex) is not { primaryCard: { } attacker } stack)
        {
            return Refusal.Log("GameBoard.CanAttack false - cannot find card - {0}", cardId);
        }
        var source = sourceRegion;
        if (attacker.HasActed(ActiveEntityCardData.Attack))
        {
            return Refusal.Log("GameBoard.CanAttack false - card attack flad set");
        }
        if (match.GetPlayer(targetOwner) is { } defender && defender.resources.health > 0
            && defender.commander is { primaryCard: { } commander } commanderStack && commander.instanceId == targetId)
        {
            if (source != RegionEnum.Control && !attacker.HasStatusEffect(ApplyStatus.operative))
                return false;
            return attacker.CanAttack(stack, commanderStack);
        }
        if (FindCard(targetId, targetOwner) is not { } targetStack)
        {
            return Refusal.Log("GameBoard.CanAttack false - cannot find target card - {0}", targetId);
        }
        return attacker.CanAttack(stack, targetStack);
    }

    /// <summary>Whether the card has not attacked yet and could attack some card on the board now (commanders left out).</summary>
    public bool CanAttack(int playerIndex, int cardId)
    {
        if (FindCard(cardId, playerIndex) is not { primaryCard: { } attacker } stack || attacker.HasActed(ActiveEntityCardData.Attack))
            return false;
        return regions.Any(r => r is not null && r.CanAttack(attacker, stack, -1));
    }

    /// <summary>The card attacks the commander of seat <paramref name="ownerId"/> when that is the target, else the card on the target's stack.</summary>
    public bool Attack(CCG match, int playerIndex, int cardId, int ownerId, int targetId)
    {
        if (FindCard(cardId, playerIndex) is not { primaryCard: { } attacker } stack)
        {
            GameDebug.Warning("ATTACK FAILED - GameBoard.Attack count not find CardStack for ID{0}", cardId);
            return false;
        }
        if (match.GetPlayer(ownerId)?.GetCommanderCard() is { } commander && commander.instanceId == targetId)
        {
            attacker.Attack(stack, commander);
            return true;
        }
        if (FindCard(targetId, ownerId) is not { primaryCard: { } target })
        {
            GameDebug.Warning("ATTACK FAILED - GameBoard.Attack count not find Target CardStack for ID{0}", targetId);
            return false;
        }
        attacker.Attack(stack, target);
        return true;
    }

    /// <summary>
    /// The card on the stack holding it uses its one-shot trait: on the stack of the named card (or the
    /// named commander) for a stack area, else on its own stack.
    /// </summary>
    public bool ActivateTrait(CCG match, int playerIndex, int cardId, int ownerId, int targetId, TargetableArea area, RegionEnum region)
    {
        if (FindCard(cardId, playerIndex) is not { primaryCard: EntityCard actor } stack)
            return false;
        var target = stack;
        if (area == TargetableArea.UnitStack)
        {
            var commanderStack = match.GetPlayer(ownerId)?.commander;
            target = commanderStack?.primaryCard is { } commander && commander.instanceId == targetId
                ? commanderStack
                : FindCard(targetId, ownerId);
            if (target is null)
                return false;
        }
        actor.ActivateTrait(target, region, match);
        return true;
    }
}
