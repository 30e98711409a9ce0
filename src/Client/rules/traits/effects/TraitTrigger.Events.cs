namespace CardClient.Rules;

// The match events an armed trigger hears on its bearer. Every filter is seen from the bearer, which plays
// the part of the acting card. Suppression is not asked: a stunned or deterred bearer still fires.
public partial class TraitTrigger
{
    public override void CardDamaged(Card damagedCard, Card? source, ActiveTrait active)
    {
        if (type == TriggerType.TakeDamage && active.GetTraitTarget() is { } bearer
            && Fits(targets, source, bearer) && Fits(versusInfo, damagedCard, bearer))
            Fitted(source, damagedCard, RegionEnum.NumRegions, active);
    }

    public override void CardDied(Card deadCard, Card? source, ActiveTrait active)
    {
        if (type == TriggerType.Destroy && active.GetTraitTarget() is { } bearer
            && Fits(targets, source, bearer) && Fits(versusInfo, deadCard, bearer))
            Fitted(source, deadCard, RegionEnum.NumRegions, active);
    }

    public override void CardAttacked(Card attacker, Card target, ActiveTrait active)
    {
        if (type == TriggerType.Attack)
            Fought(attacker, target, active);
    }

    public override void CardCounterAttacked(Card attacker, Card target, ActiveTrait active)
    {
        if (type == TriggerType.CounterAttack)
            Fought(attacker, target, active);
    }

    /// <summary>A move counts when it ends in the area of <see cref="versusInfo"/>, and leaves its region unless <see cref="allowSameRegion"/>.</summary>
    public override void CardMoved(Card theCard, CardStack target, RegionEnum destination, RegionEnum origin, ActiveTrait active)
    {
        if (type != TriggerType.Move || active.GetTraitTarget() is not { } bearer)
            return;
        if (!Fits(targets, theCard, bearer) || versusInfo is null || !versusInfo.CheckRegion(destination, bearer.OwnerIndex))
            return;
        if (destination == origin && !allowSameRegion)
            return;
        Fitted(theCard, target?.primaryCard, destination, active);
    }

    /// <summary>The deploying player's commander stands as the cause.</summary>
    public override void CardDeployed(Card deployed, ActiveTrait active)
    {
        if (type == TriggerType.Deploy && active.GetTraitTarget() is { } bearer && Fits(targets, deployed, bearer))
            Fitted(CommanderOf(deployed), deployed, RegionEnum.NumRegions, active);
    }

    /// <summary>
    /// A deck draw (<paramref name="regularDraw"/>) or a support draw; the bonus kinds leave out the turn's
    /// own draws. The drawing player's commander stands as the cause.
    /// </summary>
    public override void CardDrawn(Card drawnCard, bool regularDraw, bool isNewTurn, ActiveTrait active)
    {
        var kindFits = type switch
        {
            TriggerType.DeckDraw => regularDraw,
            TriggerType.BonusDeckDraw => regularDraw && !isNewTurn,
            TriggerType.SupportDraw => !regularDraw,
            TriggerType.BonusSupportDraw => !regularDraw && !isNewTurn,
            _ => false,
        };
        if (kindFits && active.GetTraitTarget() is { } bearer && Fits(versusInfo, drawnCard, bearer))
            Fitted(CommanderOf(drawnCard), drawnCard, RegionEnum.NumRegions, active);
    }

    /// <summary>A damage or heal effect about to act; the other party is the chosen stack's primary card, untested when there is none.</summary>
    public override void TraitEffectActivating(BaseTraitEffect effect, Card? source, CardStack? target, RegionEnum region, ActiveTrait active)
    {
        var kindFits = type switch
        {
            TriggerType.ActivateDamageEffect => effect.IsDamageHeal(true),
            TriggerType.ActivateHealEffect => effect.IsDamageHeal(false),
            _ => false,
        };
        if (!kindFits || active.GetTraitTarget() is not { } bearer || !Fits(targets, source, bearer))
            return;
        var aimed = target?.primaryCard;
        if (aimed is not null && !Fits(versusInfo, aimed, bearer))
            return;
        Fitted(source, aimed, RegionEnum.NumRegions, active);
    }

    /// <summary>A turn starts, either player's. "My" turns are the bearer's owner's.</summary>
    public override void NewTurn(ActiveTrait active, int playerIndex) =>
        TurnBoundary(active, playerIndex, TriggerType.NewTurn,
            TraitDurationType.StartOfTurn, TraitDurationType.StartOfMyTurn, TraitDurationType.StartOfEnemyTurn);

    /// <summary>A player's end-of-turn step. "My" turns are the bearer's owner's.</summary>
    public override void EndTurn(ActiveTrait active, int playerIndex) =>
        TurnBoundary(active, playerIndex, TriggerType.EndTurn,
            TraitDurationType.EndOfTurn, TraitDurationType.EndOfMyTurn, TraitDurationType.EndOfEnemyTurn);

    /// <summary>
    /// A delayed record that an event marked fires when this boundary is its delay point, and then nothing
    /// more happens here; otherwise a trigger waiting for this kind of boundary fires, or is marked when delayed.
    /// </summary>
    private void TurnBoundary(ActiveTrait active, int playerIndex, TriggerType boundary,
        TraitDurationType any, TraitDurationType mine, TraitDurationType enemy)
    {
        if (active.GetTraitTarget() is not { } bearer)
            return;
        if (delayActivation && active.triggered)
        {
            var mineNow = playerIndex == bearer.OwnerIndex;
            if (activationDelayType == any || (activationDelayType == mine && mineNow) || (activationDelayType == enemy && !mineNow))
            {
                RunTriggerActivation(null, null, RegionEnum.NumRegions, active);
                return;
            }
        }
        if (type == boundary)
            Fitted(null, null, RegionEnum.NumRegions, active);
    }

    private void Fought(Card attacker, Card target, ActiveTrait active)
    {
        if (active.GetTraitTarget() is { } bearer && Fits(targets, attacker, bearer) && Fits(versusInfo, target, bearer))
            Fitted(attacker, target, RegionEnum.NumRegions, active);
    }

    /// <summary>A fitting event marks a delayed record for its delay point, and fires any other at once.</summary>
    private void Fitted(Card? source, Card? target, RegionEnum destination, ActiveTrait active)
    {
        if (delayActivation)
            active.triggered = true;
        else
            RunTriggerActivation(source, target, destination, active);
    }

    private static bool Fits(TraitTargeting? filter, Card? card, Card bearer) => filter is not null && filter.CardTargetMatch(card, bearer);

    private static Card? CommanderOf(Card card) => RulesContext.CurrentMatch?.GetPlayer(card.OwnerIndex)?.GetCommanderCard();
}
