namespace CardClient.Rules;

// The stacks a trait effect may aim at: commanders, discard-pile cards and the board, in that order.
public partial class CCG
{
    /// <summary>
    /// The stacks the targeting reaches for <paramref name="source"/>. A player takes part when it is the
    /// source's owner and the scope is friendly, or another player and the scope is hostile. First the
    /// commander stacks the area names, then each discard-pile card that fits (wrapped in a stack of its own,
    /// not on the board), then the board's fitting stacks (only <paramref name="region"/> for the area
    /// CurrentRegion when one is given). Hand areas find nothing.
    /// </summary>
    public List<CardStack> FindCards(TraitTargeting targeting, RegionEnum region, Card? source)
    {
        var found = new List<CardStack>();
        if (source is null)
            return found;
        var owner = source.OwnerIndex;
        var area = targeting.area;

        switch (area)
        {
            case TargetableArea.AnyCommander or TargetableArea.BattleField or TargetableArea.AnyAreas:
                for (var seat = 0; seat < players.Length; seat++)
                {
                    if (Takes(targeting, seat, owner))
                        AddCommander(found, targeting, players[seat]);
                }
                break;
            case TargetableArea.FriendlyCommander:
                AddCommander(found, targeting, GetPlayer(owner));
                break;
            case TargetableArea.EnemyCommander:
                AddCommander(found, targeting, GetPlayer(GetOpponentPlayerIndex(owner)));
                break;
        }

        if (area is TargetableArea.FriendlyDiscard or TargetableArea.EnemyDiscard or TargetableArea.AnyAreas)
        {
            for (var seat = 0; seat < players.Length; seat++)
            {
                if (!Takes(targeting, seat, owner))
                    continue;
                foreach (var card in players[seat].discard.cards.ToList())
                {
                    if (card is not null && targeting.CardTargetMatch(card, source))
                        found.Add(new CardStack(card));
                }
            }
        }

        if (area is not (TargetableArea.AnyCommander or TargetableArea.FriendlyCommander or TargetableArea.EnemyCommander
            or TargetableArea.FriendlyHand or TargetableArea.EnemyHand or TargetableArea.FriendlyDiscard or TargetableArea.EnemyDiscard))
            found.AddRange(board.FindCards(targeting, region, source));
        return found;
    }

    private static bool Takes(TraitTargeting targeting, int seat, sbyte owner) =>
        seat == owner ? targeting.CheckFriendly() : targeting.CheckEnemy();

    private static void AddCommander(List<CardStack> found, TraitTargeting targeting, Player? player)
    {
        if (player?.commander is { primaryCard: { } commander } stack && targeting.DoesMatchType(commander))
            found.Add(stack);
    }
}
