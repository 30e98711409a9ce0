using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// Every request a player could make of the checks for a seat, wide ones included: each held card on every
/// board area, region (any too), slot (any too) and push, on each commander area, and on each card of every
/// hand and discard pile (the areas that name no region) and on none; each
/// card on the board (the carried ones too) moving to every region and slot with every push, attacking
/// every card and commander, using its one-shot trait on every card of the match in every region and as an
/// area trait, and letting its pilot out; and the two turn steps.
/// </summary>
internal static class CheckProbe
{
    private static readonly TargetableArea[] PileAreas =
        { TargetableArea.FriendlyHand, TargetableArea.EnemyHand, TargetableArea.FriendlyDiscard, TargetableArea.EnemyDiscard };

    private static readonly TargetableArea[] CommanderAreas =
        { TargetableArea.AnyCommander, TargetableArea.FriendlyCommander, TargetableArea.EnemyCommander, TargetableArea.BattleField };

    /// <summary>The areas aimed at the board, which take a region and a slot; the commander and pile areas take neither.</summary>
    private static readonly TargetableArea[] BoardAreas =
        Enum.GetValues<TargetableArea>().Except(PileAreas).Except(CommanderAreas.Take(3)).ToArray();

    private static readonly RegionEnum[] Regions = { RegionEnum.Player0, RegionEnum.Player1, RegionEnum.Control, RegionEnum.NumRegions };

    public static IEnumerable<MatchAction> Requests(CCG m, int seat)
    {
        var player = m.players[seat];
        var slots = m.board.regions.Max(r => r.slots.Length);
        var held = player.hand.cards.Select(c => c.instanceId).ToList();
        if (player.supportDeck.GetCurrent() is { } offered)
            held.Add(offered.instanceId);
        var piles = Enumerable.Range(0, m.players.Length)
            .SelectMany(p => m.players[p].hand.cards.Concat(m.players[p].discard.cards).Select(c => (Owner: p, c.instanceId))).ToList();
        foreach (var id in held)
        {
            foreach (var area in BoardAreas)
                foreach (var region in Regions)
                    for (var slot = -1; slot < slots; slot++)
                        for (var push = -1; push <= 1; push++)
                            yield return MatchAction.Deploy(seat, id, 0, 0, area, region, slot, push);
            foreach (var area in CommanderAreas)
                for (var push = -1; push <= 1; push++)
                    yield return MatchAction.Deploy(seat, id, 0, 0, area, RegionEnum.NumRegions, -1, push);
            foreach (var area in PileAreas)
            {
                yield return MatchAction.Deploy(seat, id, 0, 0, area, RegionEnum.NumRegions, -1, 0);
                foreach (var (owner, target) in piles)
                    yield return MatchAction.Deploy(seat, id, owner, target, area, RegionEnum.NumRegions, -1, 0);
            }
        }

        var named = Named(m).ToList();
        foreach (var (owner, id) in named.Where(n => n.Owner == seat))
        {
            foreach (var region in Regions)
                for (var slot = -1; slot < slots; slot++)
                    for (var push = -1; push <= 1; push++)
                        yield return MatchAction.Move(seat, id, region, slot, push);
            foreach (var (targetOwner, target) in named)
            {
                yield return MatchAction.Attack(seat, id, targetOwner, target);
                foreach (var region in Regions)
                {
                    yield return MatchAction.Activate(seat, id, targetOwner, target, TargetableArea.UnitStack, region);
                    yield return MatchAction.Activate(seat, id, targetOwner, target, TargetableArea.CurrentRegion, region);
                }
            }
            foreach (var (pileOwner, target) in piles)
                yield return MatchAction.Activate(seat, id, pileOwner, target, TargetableArea.UnitStack, RegionEnum.NumRegions);
            yield return MatchAction.Disembark(seat, id);
        }
        yield return MatchAction.EndTurnTraits(seat);
        yield return MatchAction.EndTurn(seat, player.AutoDiscardIds(m.GetGameTemplate()!.maxCardsInHand));
    }

    /// <summary>Every card of the board, what they carry included, and the commanders, by owner and id.</summary>
    private static IEnumerable<(int Owner, int Id)> Named(CCG m)
    {
        for (var p = 0; p < m.players.Length; p++)
        {
            if (m.players[p].commander?.primaryCard is { } commander)
                yield return (p, commander.instanceId);
        }
        foreach (var stack in m.board.regions.SelectMany(r => r.slots))
        {
            foreach (var card in new[] { stack.primaryCard, stack.GetEjectedCard() })
            {
                if (card is null)
                    continue;
                yield return (card.activeData!.owner, card.instanceId);
                foreach (var secret in card.GetSecrets() ?? new List<Card>())
                    yield return (secret.activeData!.owner, secret.instanceId);
                if (card.GetEmbarkedPilot() is { } pilot)
                    yield return (pilot.activeData!.owner, pilot.instanceId);
            }
        }
    }
}
