using CardClient.Shell;

namespace CardClient.Rules;

// The actions of a card on the board: deploy, move, attack, trait activation and disembark. Each checks
// first and then, when local, waits while the server interface is busy.
public partial class Game
{
    /// <summary>
    /// Deploys a hand card or the support offer. An area of AnyAreas is refused, and so is CurrentRegion
    /// without both a slot and a region; then the match's deploy check.
    /// </summary>
    public int Deploy(int playerIndex, int cardId, int targetIndex, int targetId, TargetableArea area, RegionEnum target,
        int slotIndex, int pushDir, bool remote) => Act(match =>
    {
        GameDebug.Trace("GAME DEPLOY - {0} {1} {2} {3} {4} {5} {6}", playerIndex, cardId, targetIndex, targetId, area, target, slotIndex);
        var isSpecificArea = area != TargetableArea.AnyAreas;
        var isCurrentRegion = area == TargetableArea.CurrentRegion;
        var isSlotSpecified = slotIndex != -1 && target != RegionEnum.NumRegions;
        // The deploy check may spend a negation charge while it looks, so it runs only for a request that can stand.
        var canDeploy = isSpecificArea && (!isCurrentRegion || isSlotSpecified)
            && match.CanDeploy(playerIndex, cardId, targetIndex, targetId, area, target, slotIndex, pushDir, remote);
        if (!canDeploy)
        {
            GameDebug.Info("DEPLOY FAILED - Game.Deploy isSpecificArea-{0} isCurrentRegion-{1} isSlotSpecified-{2} canDeploy-{3}",
                isSpecificArea, isCurrentRegion, isSlotSpecified, canDeploy);
            return FAILED;
        }
        var record = Aimed(playerIndex, GameEvent.Deploy, cardId, targetId, targetIndex, area, target, slotIndex, pushDir);
        return remote
            ? ApplyAndShow(() => match.Deploy(playerIndex, cardId, targetIndex, targetId, area, target, slotIndex, pushDir, null), record)
            : PostChecked(record);
    });

    /// <summary>Moves a board unit to a named region and slot.</summary>
    public int Move(int playerIndex, int cardId, RegionEnum target, int slotIndex, int pushDir, bool remote) => Act(match =>
    {
        GameDebug.Trace("GAME MOVE - {0} {1} {2} {3}", playerIndex, cardId, target, slotIndex);
        if (target == RegionEnum.NumRegions || slotIndex == -1 || !match.CanMove(playerIndex, cardId, target, slotIndex, pushDir, remote))
        {
            GameDebug.Info("MOVE FAILED - gameState.CanMove failed");
            return FAILED;
        }
        var record = Aimed(playerIndex, GameEvent.Move, cardId, 0, 0, TargetableArea.CurrentRegion, target, slotIndex, pushDir);
        return remote
            ? ApplyAndShow(() => match.Move(playerIndex, cardId, target, slotIndex, pushDir, null), record)
            : PostChecked(record);
    });

    /// <summary>Attacks a card or a commander of the owner's seat.</summary>
    public int Attack(int playerIndex, int cardId, int ownerId, int targetId, bool remote) => Act(match =>
    {
        GameDebug.Trace("GAME ATTACK - {0} {1} {2} {3}", playerIndex, cardId, ownerId, targetId);
        if (!match.CanAttack(playerIndex, cardId, ownerId, targetId, remote))
        {
            GameDebug.Info("ATTACK FAILED - gameState.CanAttack failed");
            return FAILED;
        }
        var record = Aimed(playerIndex, GameEvent.Attack, cardId, targetId, ownerId, TargetableArea.AnyAreas, RegionEnum.NumRegions, -1, 0);
        return remote
            ? ApplyAndShow(() => match.Attack(playerIndex, cardId, ownerId, targetId), record)
            : PostChecked(record);
    });

    /// <summary>Uses a board unit's one-shot trait on a card or a region.</summary>
    public int ActivateTrait(int playerIndex, int cardId, int ownerId, int targetId, TargetableArea area, RegionEnum region, bool remote) => Act(match =>
    {
        if (!match.CanActivate(playerIndex, cardId, ownerId, targetId, area, region, remote))
            return FAILED;
        var record = Aimed(playerIndex, GameEvent.ActivateTrait, cardId, targetId, ownerId, area, region, -1, 0);
        return remote
            ? ApplyAndShow(() => match.ActivateTrait(playerIndex, cardId, ownerId, targetId, area, region), record)
            : PostChecked(record);
    });

    /// <summary>The pilot of a Colossar on the board leaves it, without an eject.</summary>
    public int Disembark(int playerIndex, int cardId, bool remote) => Act(match =>
    {
        if (!match.CanDisembark(playerIndex, cardId, remote))
            return FAILED;
        var record = new GameEventCardParams { playerIndex = Stat8.Wrap(playerIndex), gameEvent = GameEvent.Disembark, actingCardId = cardId };
        return remote
            ? ApplyAndShow(() => match.Disembark(playerIndex, cardId, false, null), record)
            : PostChecked(record);
    });

    private static GameEventRegionTarget Aimed(int playerIndex, GameEvent gameEvent, int cardId, int targetId, int targetOwner,
        TargetableArea area, RegionEnum target, int slotIndex, int pushDir) => new()
    {
        playerIndex = Stat8.Wrap(playerIndex),
        gameEvent = gameEvent,
        actingCardId = cardId,
        targetID = targetId,
        targetOwnerID = Stat8.Wrap(targetOwner),
        area = area,
        target = target,
        slotIndex = Stat8.Wrap(slotIndex),
        pushDir = Stat8.Wrap(pushDir),
    };
}
