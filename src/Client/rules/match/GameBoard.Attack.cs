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
        if (!IsOwn(attacker, playerIndex))
            return Refusal.Log("GameBoard.CanAttack false - card {0} is on another player's stack", cardId);
        var source = sourceRegion;
        if (attacker.HasActed(ActiveEntityCardData.Attack))
        {
            return Refusal.Log("GameBoard.CanAttack false - card attack flad set");
        }
        if (match.GetPlayer(targetOwner) is { } defender && AttackableCommander(defender) is { } commanderStack
            && commanderStack.primaryCard!.instanceId == targetId)
            return CanAttackCommander(attacker, stack, source, commanderStack);
        if (FindCard(targetId, targetOwner) is not { } targetStack)
        {
            return Refusal.Log("GameBoard.CanAttack false - cannot find target card - {0}", targetId);
        }
        return attacker.CanAttack(stack, targetStack);
    }

    /// <summary>The commander stack of a player still alive, which an attack naming its commander aims at; null otherwise.</summary>
    internal static CardStack? AttackableCommander(Player defender) =>
        defender.resources.health > 0 && defender.commander is { primaryCard: not null } stack ? stack : null;

    /// <summary>A commander is attacked from the Vanmark row, or by an operative from anywhere.</summary>
    internal static bool CanAttackCommander(Card attacker, CardStack stack, RegionEnum source, CardStack commanderStack, AttackerFacts? facts = null) =>
        (source == RegionEnum.Control || attacker.HasStatusEffect(ApplyStatus.operative)) && attacker.CanAttack(stack, commanderStack, facts);

    /// <summary>Whether the card has not attacked yet and could attack some card on the board now (commanders left out).</summary>
    public bool CanAttack(int playerIndex, int cardId)
    {
        if (FindCard(cardId, playerIndex) is not { primaryCard: { } attacker } stack || !IsOwn(attacker, playerIndex)
            || attacker.HasActed(ActiveEntityCardData.Attack))
            return false;
        foreach (var region in regions)
        {
            if (region is not null && region.CanAttack(attacker, stack, -1))
                return true;
        }
        return false;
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
        if (area == TargetableArea.UnitStack && (target = StackNamed(match, ownerId, targetId, out _)) is null)
            return false;
        actor.ActivateTrait(target, region, match);
        return true;
    }

    /// <summary>
    /// The stack an activation on a named card acts on: the owner's commander stack when it names the
    /// commander, else the board stack that holds the card, with the region it stands in (none for a commander).
    /// </summary>
    internal CardStack? StackNamed(CCG match, int ownerId, int targetId, out RegionEnum region)
    {
        var commanderStack = match.GetPlayer(ownerId)?.commander;
        if (commanderStack?.primaryCard is { } commander && commander.instanceId == targetId)
        {
            region = RegionEnum.NumRegions;
            return commanderStack;
        }
        var stack = FindCard(targetId, ownerId);
        region = sourceRegion;
        return stack;
    }
}
