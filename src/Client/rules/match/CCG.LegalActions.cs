namespace CardClient.Rules;

// Every action a seat may take now, found in one pass over its cards and the board. Each entry is a request
// the facade and the match's own check accept: the pass asks the very questions the checks ask (the gate of
// the seat, the cost, the deploy spot of a region, the move slot, the attack and activation tests), with
// what they share asked once. It names each place once: a concrete region and slot rather than "any", and a
// push only where it moves a card. Like the rest of the rules it takes a card's id and owner to name one card.
public partial class CCG
{
    // Scratch of the listing, never part of the match's state.
    private ReachMemo? reachMemo;

    /// <summary>
    /// Fills <paramref name="into"/> (emptied first) with every action <paramref name="playerIndex"/> may take
    /// now; <paramref name="remote"/> as the facade passes it (false for the local player's own moves, true
    /// on the deciding side). Allocates nothing but the list's growth and, at an end of turn over the hand
    /// limit, the list of the cards it discards.
    /// </summary>
    /// <remarks>
    /// In order: the deploys of each held card (the support offer, then the hand): a unit on each slot of
    /// each region that takes it (on an empty slot, onto a partner it boards, or pushing the occupant either
    /// way), a burn card or a secret on each slot, on each region as a whole (the own perimeter, the enemy
    /// perimeter or the Vanmark row), on each commander and on each card of either hand and discard pile.
    /// Then for each own card on the board: its moves to each slot (a push only into an occupied slot), its
    /// attacks on each card and commander of the other side, its one-shot trait on each region (a trait aimed
    /// at an area) or on each card of the board and each commander, and its pilot's disembark. Last the
    /// end-of-turn step, or, once it has run, the end of the turn with the cards over the hand limit.
    /// </remarks>
    public void GetLegalActions(int playerIndex, bool remote, List<MatchAction> into)
    {
        into.Clear();
        if (GetPlayer(playerIndex) is not { } player)
            return;
        // The checks change nothing: what a region holds is read once for the whole listing.
        board.BeginListing();
        try
        {
            AddLegalActions(player, playerIndex, remote, into);
        }
        finally
        {
            board.EndListing();
        }
    }

    private void AddLegalActions(Player player, int playerIndex, bool remote, List<MatchAction> into)
    {
        var acting = CanAct(playerIndex, remote);
        if (acting)
            AddDeploys(player, playerIndex, into);
        if (player.CanSubmitActions())
            AddBoardActions(playerIndex, acting, into);
        if (CanTriggerEndTurnTraits(playerIndex, remote))
            into.Add(MatchAction.EndTurnTraits(playerIndex));
        else if (IsActingSeat(playerIndex, remote) && player.EndTurnTraitsTriggered && gameRules is not null)
        {
            var discards = player.AutoDiscardIds(gameRules.maxCardsInHand);
            if (player.CanEndTurn(gameRules, discards))
                into.Add(MatchAction.EndTurn(playerIndex, discards));
        }
    }

    private void AddDeploys(Player player, int seat, List<MatchAction> into)
    {
        if (player.supportDeck.GetCurrent() is { } offered)
            AddDeploysOf(player, seat, offered, into);
        var hand = player.hand.cards;
        for (var i = 0; i < hand.Count; i++)
        {
            // The check finds a card by its id, the offer first: a card it would not find is not the one asked about.
            if (hand[i] is { } card && ReferenceEquals(player.FindCard(card.instanceId), card))
                AddDeploysOf(player, seat, card, into);
        }
    }

    private void AddDeploysOf(Player player, int seat, Card card, List<MatchAction> into)
    {
        if (player.resources.commandUnits < card.GetCurrentCost())
            return;
        var id = card.instanceId;
        var entity = card is EntityCard;
        var unit = card is UnitCard;
        var shape = PlacementShape.Of(card);
        var slotsAlike = shape.SlotsAlike;
        var memo = shape.ReachSplits ? ReachMemoFor(card) : null;
        for (var r = 0; r < board.regions.Length; r++)
        {
            if (board.regions[r] is not { } region)
                continue;
            var regionEnum = (RegionEnum)r;
            var allowed = card.MayDeployInto(regionEnum);
            var known = new RegionFacts(allowed, memo, entity ? (sbyte)-1 : card.TraitsOnEveryStackOf(regionEnum));
            if (slotsAlike)
            {
                if (allowed && region.slots.Length > 0 && region.FindDeploySpot(card, TargetableArea.UnitStack, 0, 0, known) is not null)
                {
                    for (var s = 0; s < region.slots.Length; s++)
                        into.Add(MatchAction.Deploy(seat, id, 0, 0, TargetableArea.UnitStack, regionEnum, s, 0));
                }
                continue;
            }
            // Where its region refuses it, a card is placed only by boarding a partner on a slot.
            if (!allowed && !(unit && shape.MayBoardAny))
                continue;
            var pushes = !shape.Plain || region.HasRoomToPush();
            for (var s = 0; s < region.slots.Length; s++)
            {
                // A missing stack takes nothing.
                if (region.slots[s] is not { } slot)
                    continue;
                var occupant = slot.primaryCard;
                var occupied = occupant is not null;
                // Only a unit boarding the partner on a slot goes where its region would refuse it.
                if (!allowed && !(occupied && unit))
                    continue;
                var spot = occupied ? shape.MayBoard(card, occupant!) && region.FindDeploySpot(card, TargetableArea.UnitStack, s, 0, known) is not null
                    : allowed && shape.TakesEveryEmptySlot ? region.TakesColossarAt(card, s)
                    : !shape.SkipsEmpty && region.FindDeploySpot(card, TargetableArea.UnitStack, s, 0, known) is not null;
                if (spot)
                    into.Add(MatchAction.Deploy(seat, id, 0, 0, TargetableArea.UnitStack, regionEnum, s, 0));
                // A push only moves an entity card's occupant; the spot found does not depend on its direction.
                // A plain card that takes every empty slot takes an occupied one with room to push it alike.
                if (entity && occupied && allowed && pushes
                    && (shape.TakesEveryEmptySlot ? region.TakesColossarAt(card, s) : region.FindDeploySpot(card, TargetableArea.UnitStack, s, 1, known) is not null))
                {
                    into.Add(MatchAction.Deploy(seat, id, 0, 0, TargetableArea.UnitStack, regionEnum, s, -1));
                    into.Add(MatchAction.Deploy(seat, id, 0, 0, TargetableArea.UnitStack, regionEnum, s, 1));
                }
            }
        }
        if (card.GetTemplate()?.type is not (CardType.BurnCard or CardType.Secret))
            return;

        // Played on a region as a whole the card is asked about the region alone (Card.CanDeploy(region,
        // area) does not read the area): each region is asked once, for its own entry and for the hands,
        // which a region of the board must take.
        Span<sbyte> onRegion = stackalloc sbyte[board.regions.Length + 1];
        onRegion.Fill(-1);
        var anyRegion = false;
        for (var r = 0; r < board.regions.Length; r++)
        {
            if (!OnRegion(card, r, onRegion, memo))
                continue;
            anyRegion = true;
            var area = DeployAreas.ForRegion(seat, (RegionEnum)r);
            into.Add(MatchAction.Deploy(seat, id, 0, 0, area, (RegionEnum)r, -1, 0));
        }
        var opponentSeat = GetOpponentPlayerIndex(seat);
        var opponent = GetPlayer(opponentSeat);
        var onCommander = new RegionFacts(card.MayDeployInto(RegionEnum.NumRegions), memo);
        if (player.commander is { primaryCard: { } own } && OntoCommander(card, player.commander, onCommander))
            into.Add(MatchAction.Deploy(seat, id, seat, own.instanceId, TargetableArea.FriendlyCommander, RegionEnum.NumRegions, -1, 0));
        if (opponent?.commander is { primaryCard: { } theirs } && OntoCommander(card, opponent.commander, onCommander))
            into.Add(MatchAction.Deploy(seat, id, opponentSeat, theirs.instanceId, TargetableArea.EnemyCommander, RegionEnum.NumRegions, -1, 0));
        var onNoRegion = player.discard.cards.Count + (opponent?.discard.cards.Count ?? 0) > 0 && OnRegion(card, board.regions.Length, onRegion, memo);
        AddPileDeploys(card, seat, TargetableArea.FriendlyHand, seat, player.hand.cards, anyRegion, into);
        AddPileDeploys(card, seat, TargetableArea.FriendlyDiscard, seat, player.discard.cards, onNoRegion, into);
        if (opponent is not null)
        {
            AddPileDeploys(card, seat, TargetableArea.EnemyHand, opponentSeat, opponent.hand.cards, anyRegion, into);
            AddPileDeploys(card, seat, TargetableArea.EnemyDiscard, opponentSeat, opponent.discard.cards, onNoRegion, into);
        }
    }

    /// <summary>The card on the region (index past the last: no region, as for a discard pile), asked once.</summary>
    private bool OnRegion(Card card, int r, Span<sbyte> answers, ReachMemo? memo)
    {
        if (answers[r] < 0)
            answers[r] = card.CanDeploy(r < board.regions.Length ? (RegionEnum)r : RegionEnum.NumRegions, TargetableArea.AnyRegion, memo) ? (sbyte)1 : (sbyte)0;
        return answers[r] == 1;
    }

    /// <summary>The listing's reach memo, started afresh for the card.</summary>
    private ReachMemo ReachMemoFor(Card card)
    {
        var memo = reachMemo ??= new ReachMemo();
        memo.Start(card);
        return memo;
    }

    /// <summary>
    /// A burn card or a secret aimed at each card of a hand or a discard pile (never at the card itself),
    /// when the area takes it: a hand's when some region takes the card as a whole, a pile's when no region does.
    /// </summary>
    private static void AddPileDeploys(Card card, int seat, TargetableArea area, int owner, List<Card> pile, bool accepted, List<MatchAction> into)
    {
        if (!accepted)
            return;
        for (var i = 0; i < pile.Count; i++)
        {
            if (pile[i] is { } target && !ReferenceEquals(target, card))
                into.Add(MatchAction.Deploy(seat, card.instanceId, owner, target.instanceId, area, RegionEnum.NumRegions, -1, 0));
        }
    }

    /// <summary>The moves, attacks, activations and disembarks of the seat's cards on the board, in board order.</summary>
    private void AddBoardActions(int seat, bool acting, List<MatchAction> into)
    {
        sbyte mayDisembark = -1;
        for (var r = 0; r < board.regions.Length; r++)
        {
            if (board.regions[r] is not { } region)
                continue;
            for (var s = 0; s < region.slots.Length; s++)
            {
                if (region.slots[s] is not { primaryCard: { } card } stack || card.activeData?.owner != seat)
                    continue;
                var source = (RegionEnum)r;
                if (acting)
                {
                    AddMoves(seat, card, stack, source, into);
                    AddAttacks(seat, card, stack, source, into);
                }
                AddActivations(seat, card, into);
                if (acting && AnyMayDisembark(seat, ref mayDisembark) && board.CanDisembark(card.instanceId, seat))
                    into.Add(MatchAction.Disembark(seat, card.instanceId));
            }
        }
    }

    /// <summary>
    /// Whether some stack of the board has what every disembark needs of the stack its id finds: a Colossar
    /// of the seat that carries a pilot and has not acted. Asked once per listing.
    /// </summary>
    private bool AnyMayDisembark(int seat, ref sbyte answer)
    {
        if (answer >= 0)
            return answer == 1;
        answer = 0;
        foreach (var region in board.regions)
        {
            if (region is null)
                continue;
            foreach (var stack in region.slots)
            {
                if (stack?.primaryCard is { } colossar && GameBoard.IsOwn(colossar, seat) && colossar.HasPilot()
                    && !colossar.HasActed(ActiveEntityCardData.AnyActionMask) && colossar.GetTemplate()?.type == CardType.Colossar)
                {
                    answer = 1;
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>As <see cref="GameBoard.CanMove"/> asks: the move flag, then each region the card may enter and each slot of it.</summary>
    private void AddMoves(int seat, Card mover, CardStack stack, RegionEnum source, List<MatchAction> into)
    {
        if (mover.HasActed(ActiveEntityCardData.Move))
            return;
        var shape = PlacementShape.Of(mover);
        sbyte mayEmbark = -1;
        for (var r = 0; r < board.regions.Length; r++)
        {
            var target = (RegionEnum)r;
            if (board.regions[r] is not { } region || !mover.MayMoveInto(target))
                continue;
            // A push within the own region is refused; the Vanmark row allows it.
            var pushes = (target != source || source == RegionEnum.Control) && (!shape.Plain || region.HasRoomToPush());
            for (var s = 0; s < region.slots.Length; s++)
            {
                if (region.slots[s] is not { } slot)
                    continue;
                var occupant = slot.primaryCard;
                var occupied = occupant is not null;
                // A plain card moves onto any empty slot that takes it (not its own, which it occupies).
                var lands = occupied ? Boards(mover, occupant!, shape, ref mayEmbark) && region.FindMoveSlot(stack, s, 0) >= 0
                    : shape.Plain ? region.TakesColossarAt(mover, s)
                    : region.FindMoveSlot(stack, s, 0) >= 0;
                if (lands)
                    into.Add(MatchAction.Move(seat, mover.instanceId, target, s, 0));
                // A plain mover pushes aside any occupant but its own stack's, where the region has room.
                if (pushes && occupied && (shape.Plain ? slot != stack && region.TakesColossarAt(mover, s) : region.FindMoveSlot(stack, s, 1) >= 0))
                {
                    into.Add(MatchAction.Move(seat, mover.instanceId, target, s, -1));
                    into.Add(MatchAction.Move(seat, mover.instanceId, target, s, 1));
                }
            }
        }
    }

    /// <summary>
    /// Whether a move without a push onto the occupant may be asked at all: only a pilot or a Colossar
    /// boards its partner, and only while the mover itself may embark (asked once per mover).
    /// </summary>
    private static bool Boards(Card mover, Card occupant, PlacementShape shape, ref sbyte mayEmbark)
    {
        if (!shape.MayBoard(mover, occupant))
            return false;
        if (!shape.Plain)
            return true;
        if (mayEmbark < 0)
            mayEmbark = mover.CanEmbark() ? (sbyte)1 : (sbyte)0;
        return mayEmbark == 1;
    }

    /// <summary>As <see cref="GameBoard.CanAttack(CCG, int, int, int, int)"/> asks, for every commander and every card of the board not the attacker's own.</summary>
    private void AddAttacks(int seat, Card attacker, CardStack stack, RegionEnum source, List<MatchAction> into)
    {
        if (attacker.HasActed(ActiveEntityCardData.Attack) || attacker is UnitCard { CanAttackSomething: false })
            return;
        var facts = (attacker as EntityCard)?.AttackFacts();
        for (var p = 0; p < players.Length; p++)
        {
            if (GameBoard.AttackableCommander(players[p]) is { } commander && GameBoard.CanAttackCommander(attacker, stack, source, commander, facts))
                into.Add(MatchAction.Attack(seat, attacker.instanceId, p, commander.primaryCard!.instanceId));
        }
        // A unit never attacks a card of its own owner; other cards are asked.
        var skipsOwn = attacker is UnitCard;
        for (var r = 0; r < board.regions.Length; r++)
        {
            if (board.regions[r] is not { } region)
                continue;
            for (var s = 0; s < region.slots.Length; s++)
            {
                if (region.slots[s] is not { primaryCard: { } target } targetStack || (skipsOwn && target.OwnerIndex == attacker.OwnerIndex))
                    continue;
                if (!IsCommanderId(target) && attacker.CanAttack(stack, targetStack, facts))
                    into.Add(MatchAction.Attack(seat, attacker.instanceId, target.OwnerIndex, target.instanceId));
            }
        }
    }

    /// <summary>An id the attack check reads as its owner's commander, whatever card of the board also has it.</summary>
    private bool IsCommanderId(Card target) =>
        GetPlayer(target.OwnerIndex) is { } owner && GameBoard.AttackableCommander(owner)?.primaryCard?.instanceId == target.instanceId;

    /// <summary>
    /// As <see cref="CanActivate"/> asks: a one-shot trait aimed at an area on each region, acting from the
    /// card's own stack; and any one-shot trait on the stack of each commander and each card of the board,
    /// in the region the card stands in.
    /// </summary>
    private void AddActivations(int seat, Card actor, List<MatchAction> into)
    {
        if (actor is not EntityCard entity || !entity.MayActivate(out var trait))
            return;
        var id = actor.instanceId;
        var owner = actor.OwnerIndex;
        var aimsAtArea = EntityCard.AimsAtArea(trait);
        if (aimsAtArea)
        {
            for (var r = 0; r < board.regions.Length; r++)
            {
                if (trait.CanActivate((RegionEnum)r, owner))
                    into.Add(MatchAction.Activate(seat, id, seat, id, TargetableArea.CurrentRegion, (RegionEnum)r));
            }
        }
        // On a named stack: the region the card stands in, which an area trait must hold.
        for (var p = 0; p < players.Length; p++)
        {
            if (players[p].commander is { primaryCard: { } commander } stack
                && (aimsAtArea ? trait.CanActivate(RegionEnum.NumRegions, owner) : trait.CanActivate(stack, RegionEnum.NumRegions, owner)))
                into.Add(MatchAction.Activate(seat, id, p, commander.instanceId, TargetableArea.UnitStack, RegionEnum.NumRegions));
        }
        for (var r = 0; r < board.regions.Length; r++)
        {
            if (board.regions[r] is not { } region)
                continue;
            var regionEnum = (RegionEnum)r;
            var areaFits = aimsAtArea && trait.CanActivate(regionEnum, owner);
            for (var s = 0; s < region.slots.Length; s++)
            {
                if (region.slots[s] is not { primaryCard: { } target } stack)
                    continue;
                if (aimsAtArea ? areaFits : trait.CanActivate(stack, regionEnum, owner))
                    into.Add(MatchAction.Activate(seat, id, target.OwnerIndex, target.instanceId, TargetableArea.UnitStack, regionEnum));
            }
        }
    }
}
