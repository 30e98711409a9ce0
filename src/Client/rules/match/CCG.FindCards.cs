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
        var collect = new CollectStacks(new List<CardStack>());
        VisitTargets(targeting, region, source, ref collect);
        return collect.Found;
    }

    /// <summary>
    /// Walks the stacks <see cref="FindCards"/> finds, in its order, without a list: a discard-pile card comes
    /// with no stack. Answers true as soon as the visitor asks to stop.
    /// </summary>
    internal bool VisitTargets<T>(TraitTargeting targeting, RegionEnum region, Card? source, ref T visitor) where T : struct, ITargetVisitor
    {
        if (source is null)
            return false;
        var owner = source.OwnerIndex;
        var area = targeting.area;

        switch (area)
        {
            case TargetableArea.AnyCommander or TargetableArea.BattleField or TargetableArea.AnyAreas:
                for (var seat = 0; seat < players.Length; seat++)
                {
                    if (Takes(targeting, seat, owner) && VisitCommander(targeting, players[seat], ref visitor))
                        return true;
                }
                break;
            case TargetableArea.FriendlyCommander:
                if (VisitCommander(targeting, GetPlayer(owner), ref visitor))
                    return true;
                break;
            case TargetableArea.EnemyCommander:
                if (VisitCommander(targeting, GetPlayer(GetOpponentPlayerIndex(owner)), ref visitor))
                    return true;
                break;
        }

        if (area is TargetableArea.FriendlyDiscard or TargetableArea.EnemyDiscard or TargetableArea.AnyAreas)
        {
            for (var seat = 0; seat < players.Length; seat++)
            {
                if (!Takes(targeting, seat, owner))
                    continue;
                var pile = players[seat].discard.cards;
                for (var i = 0; i < pile.Count; i++)
                {
                    if (pile[i] is { } card && targeting.CardTargetMatch(card, source) && visitor.Visit(null, card))
                        return true;
                }
            }
        }

        if (area is TargetableArea.AnyCommander or TargetableArea.FriendlyCommander or TargetableArea.EnemyCommander
            or TargetableArea.FriendlyHand or TargetableArea.EnemyHand or TargetableArea.FriendlyDiscard or TargetableArea.EnemyDiscard)
            return false;
        return board.VisitTargets(targeting, region, source, ref visitor);
    }

    private static bool Takes(TraitTargeting targeting, int seat, sbyte owner) =>
        seat == owner ? targeting.CheckFriendly() : targeting.CheckEnemy();

    private static bool VisitCommander<T>(TraitTargeting targeting, Player? player, ref T visitor) where T : struct, ITargetVisitor =>
        player?.commander is { primaryCard: { } commander } stack && targeting.DoesMatchType(commander) && visitor.Visit(stack, commander);

    private readonly struct CollectStacks(List<CardStack> found) : ITargetVisitor
    {
        public List<CardStack> Found => found;

        public bool Visit(CardStack? stack, Card card)
        {
            found.Add(stack ?? new CardStack(card));
            return false;
        }
    }
}

/// <summary>Visits what a trait search finds: a stack of the board or a commander's, or a pile card (no stack). True stops the walk.</summary>
internal interface ITargetVisitor
{
    bool Visit(CardStack? stack, Card card);
}
