namespace CardClient.Rules;

// An effect acting for a card: the activation record, the announcement to every card, the negation test
// and the resolution of its targets.
public partial class BaseTraitEffect
{
    /// <summary>
    /// Runs the effect for <paramref name="card"/> (the card whose trait acts) on the chosen stack, which may
    /// be missing. The activation is recorded at once and every card hears of it; a negating battle effect
    /// then spends a use and stops it; otherwise every target the targeting names is tried and the record
    /// lists those the effect applied to. A trigger does nothing here: it acts when it fires.
    /// </summary>
    public virtual void Activate(Card card, CardStack? target, RegionEnum region, CCG game)
    {
        if (IsTrigger())
            return;
        var record = new TraitActivateCCGEvent(traitParentID, effectTraitID, card.instanceId, card.OwnerIndex, false, region,
            Array.Empty<ActiveTraitCardInfo>());
        game.AddCCGEventLog(record);
        game.TraitEffectActivating(this, card, target, region);
        if (CheckEffectNegation(card, game) is { } negation)
        {
            if (negation.HasCharges())
                negation.ExpendCharge();
            return;
        }
        if (targets is null)
            return;

        switch (DirectAim(card, target, game, out var one, out var stack))
        {
            case Aim.One:
                if (one is not null && CheckAndApplyTrait(one, card, game, false, true))
                    record.targets = new[] { ActiveTraitCardInfo.Of(one) };
                return;
            case Aim.Stack:
                if (stack is not null)
                    Record(record, ApplyToEach(stack.ApplicationOrder(), card, game));
                return;
            default:
                var applied = new List<Card>();
                CheckGlobalApply(card, region, game, false, applied);
                Record(record, applied);
                return;
        }
    }

    /// <summary>Tries each card of the list, in order; answers those the effect applied to.</summary>
    private List<Card> ApplyToEach(List<Card> candidates, Card card, CCG game)
    {
        var applied = new List<Card>(candidates.Count);
        foreach (var candidate in candidates)
        {
            if (CheckAndApplyTrait(candidate, card, game, false, true))
                applied.Add(candidate);
        }
        return applied;
    }

    /// <summary>The activation record lists the cards applied to, when there are any.</summary>
    private static void Record(TraitActivateCCGEvent record, List<Card> applied)
    {
        if (applied.Count == 0)
            return;
        var infos = new ActiveTraitCardInfo[applied.Count];
        for (var i = 0; i < infos.Length; i++)
            infos[i] = ActiveTraitCardInfo.Of(applied[i]);
        record.targets = infos;
    }

    /// <summary>
    /// The cards the targeting names directly, in the order given: the acting card itself; one card of a
    /// single-card scope (a commander for the commander areas, else the chosen stack's primary card); or a
    /// whole stack (the chosen one, or a commander's for the stack scope). Null for the broad scopes, which
    /// search the match.
    /// </summary>
    private List<Card>? DirectCandidates(Card card, CardStack? target, CCG game, Func<CardStack, List<Card>> stackOrder) =>
        DirectAim(card, target, game, out var one, out var stack) switch
        {
            Aim.One => one is null ? new List<Card>() : new List<Card> { one },
            Aim.Stack => stack is null ? new List<Card>() : stackOrder(stack),
            _ => null,
        };

    /// <summary>What the targeting names directly (see <see cref="DirectCandidates"/>): one card, one stack (either may be missing), or the broad search.</summary>
    private protected Aim DirectAim(Card card, CardStack? target, CCG game, out Card? one, out CardStack? stack)
    {
        one = null;
        stack = null;
        var scope = targets.scope;
        var area = targets.area;
        if (area == TargetableArea.Self || scope == TraitTargetScope.Self)
        {
            one = card;
            return Aim.One;
        }
        if (scope is TraitTargetScope.FriendlyUnit or TraitTargetScope.FriendlyUnitNotSelf or TraitTargetScope.EnemyUnit
            or TraitTargetScope.TriggeringUnit or TraitTargetScope.TriggerTarget)
        {
            one = area switch
            {
                TargetableArea.EnemyCommander => EnemyCommander(card, game)?.primaryCard,
                TargetableArea.FriendlyCommander => game.GetPlayer(card.OwnerIndex)?.commander?.primaryCard,
                _ => target?.primaryCard,
            };
            return Aim.One;
        }
        if (area == TargetableArea.UnitStack)
        {
            stack = target;
            return Aim.Stack;
        }
        if (scope == TraitTargetScope.UnitStack)
        {
            stack = target ?? area switch
            {
                TargetableArea.EnemyCommander => EnemyCommander(card, game),
                TargetableArea.FriendlyCommander => game.GetPlayer(card.OwnerIndex)?.commander,
                _ => null,
            };
            return Aim.Stack;
        }
        return Aim.Broad;
    }

    private protected enum Aim
    {
        Broad,
        One,
        Stack,
    }

    /// <summary>The commander stack of the player after the acting card's owner.</summary>
    private static CardStack? EnemyCommander(Card card, CCG game) =>
        game.GetPlayer(game.GetOpponentPlayerIndex(card.OwnerIndex))?.commander;

    /// <summary>The region a broad search uses: the given one for the area CurrentRegion, else the whole board.</summary>
    private RegionEnum SearchRegion(RegionEnum region) =>
        targets.area == TargetableArea.CurrentRegion ? region : RegionEnum.NumRegions;
}
