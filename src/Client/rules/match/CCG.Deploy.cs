using CardClient.Shell;

namespace CardClient.Rules;

// Deploying a card from the hand or the support offer (or, for a trait effect, from where the effect
// names). The check and the action agree: where the check accepts a wide target (any region, any slot),
// the action takes the place the check finds, and it finds that place before the card leaves the hand, so
// a deploy that cannot be placed changes nothing.
public partial class CCG
{
    /// <summary>
    /// The seat may act, holds the card (on offer or in hand), has its cost in command points, and the area
    /// leads to a place that accepts it: a commander, a region as a whole, or a slot of the board.
    /// </summary>
    public bool CanDeploy(int playerIndex, int cardId, TargetableArea area, RegionEnum target, int slotIndex, int pushDir, bool remote)
    {
        if (!CanAct(playerIndex, remote) || pushDir is < -1 or > 1)
            return false;
        var player = players[playerIndex];
        if (player.FindCard(cardId) is not { } card || player.resources.commandUnits < card.GetCurrentCost())
            return false;
        var own = player.commander;
        var opponent = GetPlayer(GetOpponentPlayerIndex(playerIndex))?.commander;
        return area switch
        {
            TargetableArea.AnyCommander => OntoCommander(card, own) || OntoCommander(card, opponent),
            TargetableArea.FriendlyCommander => OntoCommander(card, own),
            TargetableArea.EnemyCommander => OntoCommander(card, opponent),
            TargetableArea.BattleField when target == RegionEnum.NumRegions =>
                OntoCommander(card, own) || OntoCommander(card, opponent) || board.CanDeploy(card, area, target, slotIndex, pushDir),
            TargetableArea.FriendlyDiscard or TargetableArea.EnemyDiscard => card.CanDeploy(RegionEnum.NumRegions, area),
            _ => board.CanDeploy(card, area, target, slotIndex, pushDir),
        };
    }

    /// <summary>
    /// As the check above, for the request as the facade makes it: a deploy aimed at a hand or a discard
    /// pile also needs the card it names there (the card it is played on), other than the card itself.
    /// </summary>
    public bool CanDeploy(int playerIndex, int cardId, int targetIndex, int targetId, TargetableArea area, RegionEnum target,
        int slotIndex, int pushDir, bool remote)
    {
        if (!CanDeploy(playerIndex, cardId, area, target, slotIndex, pushDir, remote))
            return false;
        if (!DeployAreas.IsPile(area) || players[playerIndex].FindCard(cardId) is not { } card || !IsPlayedOffBoard(card))
            return true;
        return PileTarget(card, area, targetIndex, targetId) is not null
            || Refusal.Log("CCG.CanDeploy false - no card {0} to aim at in {1}", targetId, area);
    }

    /// <summary>
    /// Deploys the card: it leaves the player (paid for, unless a trait effect deploys it), the deploy is
    /// recorded, the card is played onto its place, every card hears of it, and the dead are swept out.
    /// False, with nothing changed, when the card or a place for it is missing.
    /// </summary>
    public bool Deploy(int playerIndex, int cardId, int targetIndex, int targetId, TargetableArea area, RegionEnum target,
        int slotIndex, int pushDir, BaseTraitEffect? traitCause)
    {
        if (GetPlayer(playerIndex) is not { } player)
            return false;
        var card = traitCause is null ? player.FindCard(cardId) : player.FindCardForTrait(cardId, playerIndex, traitCause, this);
        if (card is null)
            return false;
        var special = SpecialDeployTarget(card, area, target, targetIndex, targetId);
        var place = special is not null ? null
            : traitCause is not null && target < RegionEnum.NumRegions && slotIndex >= 0 ? PlaceForTrait(card, target, slotIndex, pushDir)
            : PlaceOnBoard(card, area, target, slotIndex, pushDir);
        if (special is null && place is null)
        {
            GameDebug.Warning("DEPLOY FAILED - CCG.Deploy found no place for card {0}", cardId);
            return false;
        }

        var taken = traitCause is null ? player.DeployCard(cardId) : player.RemoveCardForTrait(cardId, playerIndex, traitCause, this);
        if (taken is null)
            return false;
        var record = new CardTransitionCCGEvent(DeployTransition(taken), target, cardId, targetId, taken.templateId,
            traitCause?.traitParentID ?? 0, traitCause?.effectTraitID ?? 0, taken.rank, Stat8.Wrap(playerIndex),
            Stat8.Wrap(targetIndex), Stat8.Wrap(slotIndex), Stat8.Wrap(pushDir), false);
        AddCCGEventLog(record);

        if (special is not null)
            taken.Deploy(special, false, target, this, null);
        else
        {
            var onSlot = place!.Value;
            if (onSlot.Slot >= 0)
            {
                record.targetRegion = onSlot.Region;
                record.targetSlot = Stat8.Wrap(onSlot.Slot);
            }
            if (!board.Deploy(taken, onSlot, pushDir, this, record))
                GameDebug.Error("DEPLOY FAILED - CCG.Deploy could not place card {0} on the place it found", cardId);
        }
        CardDeployed(taken);
        board.CheckDiscards(players);
        gameRules?.CheckEndGame(this);
        return true;
    }

    /// <summary>
    /// The stack a burn card or a secret is played on off the board: a commander (the one the check found
    /// for a wide area), or a hand or discard-pile card wrapped in a stack of its own. Null for every other
    /// card and area, and when the target is missing: the board deploy follows then.
    /// </summary>
    private CardStack? SpecialDeployTarget(Card card, TargetableArea area, RegionEnum target, int targetIndex, int targetId)
    {
        var owner = card.OwnerIndex;
        var own = GetPlayer(owner);
        var opponent = GetPlayer(GetOpponentPlayerIndex(owner));
        if (area == TargetableArea.AnyCommander || (area == TargetableArea.BattleField && target == RegionEnum.NumRegions))
            return FirstCommanderAccepting(card, own, opponent);
        if (!IsPlayedOffBoard(card) || !DeployAreas.IsSpecial(area))
            return null;
        return area switch
        {
            TargetableArea.FriendlyCommander => own?.commander is { primaryCard: not null } stack ? stack : null,
            TargetableArea.EnemyCommander => opponent?.commander is { primaryCard: not null } stack ? stack : null,
            _ => Wrap(PileTarget(card, area, targetIndex, targetId), card),
        };
    }

    /// <summary>The card of a hand or a discard pile that a deploy aims at: of the card's owner, or of seat <paramref name="targetIndex"/> for the enemy areas.</summary>
    private Card? PileTarget(Card card, TargetableArea area, int targetIndex, int targetId)
    {
        var own = GetPlayer(card.OwnerIndex);
        var enemy = GetPlayer(targetIndex);
        var target = area switch
        {
            TargetableArea.FriendlyHand => own?.hand.FindCard(targetId),
            TargetableArea.EnemyHand => enemy?.hand.FindCard(targetId),
            TargetableArea.FriendlyDiscard => own?.discard.FindCard(targetId),
            TargetableArea.EnemyDiscard => enemy?.discard.FindCard(targetId),
            _ => null,
        };
        return ReferenceEquals(target, card) ? null : target;
    }

    /// <summary>Burn cards and secrets may be played off the board, on a commander or a hand or pile card.</summary>
    private static bool IsPlayedOffBoard(Card card) => card.GetTemplate()?.type is CardType.BurnCard or CardType.Secret;

    /// <summary>The place on the board the check finds, when the card can be put there without being lost.</summary>
    private DeployPlace? PlaceOnBoard(Card card, TargetableArea area, RegionEnum target, int slotIndex, int pushDir)
    {
        if (pushDir is < -1 or > 1 || area == TargetableArea.AnyCommander)
            return null;
        var place = board.FindDeployPlace(card, area, target, slotIndex, pushDir);
        return place is { } found && board.CanPlace(card, found, pushDir) ? place : null;
    }

    /// <summary>
    /// The slot a trait effect names for its card: the effect chose region and slot itself, so the player's
    /// placement rules (the own region, the template's slots) do not bind it; only a place the card cannot
    /// take without being lost is refused.
    /// </summary>
    private DeployPlace? PlaceForTrait(Card card, RegionEnum target, int slotIndex, int pushDir)
    {
        if (board.GetRegion(target)?.GetSlot(slotIndex) is null)
            return null;
        var place = new DeployPlace(target, slotIndex, false);
        return board.CanPlace(card, place, pushDir) ? place : null;
    }

    private CardStack? FirstCommanderAccepting(Card card, Player? own, Player? opponent)
    {
        if (OntoCommander(card, own?.commander))
            return own!.commander;
        return OntoCommander(card, opponent?.commander) ? opponent!.commander : null;
    }

    private static bool OntoCommander(Card card, CardStack? commander, RegionFacts? known = null) =>
        commander is { primaryCard: not null } && card.CanDeploy(commander, RegionEnum.NumRegions, false, false, known);

    /// <summary>A card the deploy aims at, wrapped in a stack of its own; never the deployed card itself, which is leaving its hand.</summary>
    private static CardStack? Wrap(Card? target, Card deployed) => target is null || ReferenceEquals(target, deployed) ? null : new CardStack(target);

    private static CCGEventType DeployTransition(Card card) => card.GetTemplate()?.type switch
    {
        CardType.BurnCard => CCGEventType.DeployBurn,
        CardType.Secret => CCGEventType.DeploySecret,
        _ => CCGEventType.DeployUnit,
    };
}
