/*
 * Builds a seat's legal actions by brute force: candidate actions are made in nested loops, and
 * those the rules accept are kept. Collect first walks the cards from Held, then the seat's units
 * on the board, then the two end-of-turn actions, and sends each candidate through Add, the one
 * place that filters. It has the shape of the Collect delegate, so the benchmark can swap it for
 * the match's own enumeration. No state is kept between calls.
 */
using CardClient.Rules;

namespace CardClient.Benchmarks.Rules;

/// <summary>
/// The legal actions found by asking every check about every place, as the test helpers' players did
/// before the match could list them: each held card on every area, region, slot and push, each unit on
/// every move, attack target and activation target. The measure to compare the enumeration with.
/// </summary>
internal static class ProbingPlayer
{
    /// <summary>
    /// Burn cards try these once per region, 8 areas by 3 regions making 24 candidates; the areas
    /// below need no region and are tried once.
    /// </summary>
    private static readonly TargetableArea[] RegionAreas =
    {
        TargetableArea.AnyRegion, TargetableArea.FriendlyPerimeter, TargetableArea.EnemyPerimeter, TargetableArea.Vanmark,
        TargetableArea.FriendlyRegions, TargetableArea.EnemyRegions, TargetableArea.BattleFieldNC, TargetableArea.AnyAreas,
    };

    private static readonly TargetableArea[] CommanderAreas =
        { TargetableArea.AnyCommander, TargetableArea.FriendlyCommander, TargetableArea.EnemyCommander, TargetableArea.BattleField };

    /// <summary>
    /// Appends to the list without clearing it, so the caller empties it first. The seat must be 0
    /// or 1, as it also gives the enemy (1 - seat) and the index of the seat's own region.
    /// </summary>
    public static void Collect(CCG m, int seat, List<MatchAction> found)
    {
        var player = m.players[seat];
        var enemy = 1 - seat;
        var own = (RegionEnum)seat;
        foreach (var card in Held(player))
        {
            var id = card.instanceId;
            var type = card.GetTemplate()?.type;
            // Runs for every held card, whatever its type. Slot -1 names no slot, so a region of 5
            // slots gives 2 areas x 6 slots x 3 pushes = 36 candidates.
            foreach (var area in new[] { TargetableArea.UnitStack, TargetableArea.CurrentRegion })
                for (var slot = -1; slot < m.board.regions[seat].slots.Length; slot++)
                    for (var push = -1; push <= 1; push++)
                        Add(m, found, MatchAction.Deploy(seat, id, 0, 0, area, own, slot, push));
            // A card without a template has a null type and stops here too.
            if (type is not (CardType.BurnCard or CardType.Secret))
                continue;
            for (var r = 0; r < 3; r++)
            {
                for (var slot = 0; slot < m.board.regions[r].slots.Length; slot++)
                    Add(m, found, MatchAction.Deploy(seat, id, 0, 0, TargetableArea.UnitStack, (RegionEnum)r, slot, 0));
                if (type != CardType.BurnCard)
                    continue;
                foreach (var area in RegionAreas)
                    Add(m, found, MatchAction.Deploy(seat, id, 0, 0, area, (RegionEnum)r, -1, 1));
            }
            if (type != CardType.BurnCard)
                continue;
            foreach (var area in CommanderAreas)
                Add(m, found, MatchAction.Deploy(seat, id, 0, 0, area, RegionEnum.NumRegions, -1, 1));
            // The card being played is itself in this hand, so it is also offered as its own
            // target; the check decides.
            foreach (var c in m.players[seat].hand.cards)
                Add(m, found, MatchAction.Deploy(seat, id, seat, c.instanceId, TargetableArea.FriendlyHand, RegionEnum.NumRegions, -1, 1));
            foreach (var c in m.players[enemy].hand.cards)
                Add(m, found, MatchAction.Deploy(seat, id, enemy, c.instanceId, TargetableArea.EnemyHand, RegionEnum.NumRegions, -1, 1));
            foreach (var c in m.players[seat].discard.cards)
                Add(m, found, MatchAction.Deploy(seat, id, seat, c.instanceId, TargetableArea.FriendlyDiscard, RegionEnum.NumRegions, -1, 1));
        }

        // Gathered once for the attack and activation loops, with both players' cards in it; empty
        // slots are skipped.
        var boardCards = new List<(Card Card, RegionEnum Region)>();
        for (var r = 0; r < m.board.regions.Length; r++)
            foreach (var stack in m.board.regions[r].slots)
                if (stack.primaryCard is { } primary)
                    boardCards.Add((primary, (RegionEnum)r));
        foreach (var (unit, _) in boardCards)
        {
            if (unit is not UnitCard || unit.activeData?.owner != seat)
                continue;
            var id = unit.instanceId;
            foreach (var region in new[] { own, RegionEnum.Control, RegionEnum.NumRegions })
            {
                // NumRegions is no index into the board, so its size is set to 0, which leaves
                // slot -1 with the three pushes.
                var size = region == RegionEnum.NumRegions ? 0 : m.board.regions[(int)region].slots.Length;
                for (var slot = -1; slot < size; slot++)
                    for (var push = -1; push <= 1; push++)
                        Add(m, found, MatchAction.Move(seat, id, region, slot, push));
            }
            foreach (var (target, _) in boardCards)
                if (target.activeData?.owner == enemy)
                    Add(m, found, MatchAction.Attack(seat, id, enemy, target.instanceId));
            if (m.players[enemy].commander?.primaryCard is { } commander)
                Add(m, found, MatchAction.Attack(seat, id, enemy, commander.instanceId));
            Add(m, found, MatchAction.Disembark(seat, id));
            // Targets here include friendly cards and the unit itself, unlike the attacks above.
            foreach (var (target, region) in boardCards)
                Add(m, found, MatchAction.Activate(seat, id, target.activeData!.owner, target.instanceId, TargetableArea.UnitStack, region));
        }
        // Order matters: the benchmark's Pick ends a turn with the first of these two kinds it
        // meets, so the traits step must be listed before the end of turn.
        Add(m, found, MatchAction.EndTurnTraits(seat));
        var over = player.HandSizeGreaterThan(m.GetGameTemplate()!.maxCardsInHand);
        Add(m, found, MatchAction.EndTurn(seat, player.GetAutoDiscardCards(over).Select(c => c.instanceId).ToArray()));
    }

    private static IEnumerable<Card> Held(Player player)
    {
        // The iterator runs lazily between probes, so it walks a copy that stays valid if the
        // hand's list changes meanwhile.
        foreach (var card in player.hand.cards.ToList())
            yield return card;
        if (player.supportDeck.GetCurrent() is { } offered)
            yield return offered;
    }

    private static void Add(CCG m, List<MatchAction> found, MatchAction action)
    {
        if (action.IsAccepted(m, true))
            found.Add(action);
    }
}
