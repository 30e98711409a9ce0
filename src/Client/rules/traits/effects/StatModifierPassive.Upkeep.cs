namespace CardClient.Rules;

// How an aura keeps its records as cards are deployed, move, die or are stunned. Every record that ends runs
// its card's death test, since a lost health bonus can kill.
public partial class StatModifierPassive
{
    /// <summary>A permanent aura reaches a card deployed into its range.</summary>
    public override void CheckCardDeployed(Card deployed, Card source)
    {
        if (Aura.IsPermanent(this) && !Aura.Silenced(this, source))
            Aura.ReachDeployed(this, deployed, source);
    }

    /// <summary>
    /// A card changed region. When it is the aura's own card (or the Colossar that carries it as its pilot),
    /// the aura is applied around it in its new region, after any record of it still on the board has ended:
    /// a card that kept one (an embarked pilot, which moves with its Colossar unseen) would otherwise count the
    /// aura twice. When another card came into the aura card's region, the aura reaches it.
    /// </summary>
    public override void OnCardMovedEvent(Card parent, Card movedCard, CardStack location, RegionEnum region, RegionEnum origin)
    {
        if (!Aura.FollowsRegion(this) || region == origin || Aura.Silenced(this, parent) || RulesContext.CurrentMatch is not { } match)
            return;
        if (Aura.MovesWith(movedCard, parent))
        {
            foreach (var stale in Aura.RecordsOnBoard(this, parent, match))
                stale.Deactivate(true);
            CheckGlobalApply(parent, region, match, true, null);
        }
        else if (TraitTargeting.RegionOf(match, parent) == region)
            CheckAndApplyTrait(movedCard, parent, match, false, false);
    }

    /// <summary>The record's card moved or disembarked: a region aura's record ends, even for a move within the region.</summary>
    public override void Move(CardStack location, RegionEnum region, bool embark, ActiveTrait active)
    {
        if (Aura.FollowsRegion(this))
            active.Deactivate(true);
    }

    /// <summary>
    /// The aura's card went to another region, itself or inside the Colossar it pilots: the cards it left
    /// behind lose the aura. A card of the new region keeps the record the aura has just given it, whether
    /// the match told it of the move before or after the aura's card.
    /// </summary>
    public override void CardMoved(Card theCard, CardStack target, RegionEnum destination, RegionEnum origin, ActiveTrait active)
    {
        if (!Aura.FollowsRegion(this) || destination == origin || !Aura.SourceMovedWith(active, theCard) || Aura.IsCarrier(active, theCard))
            return;
        if (active.GetTraitTarget() is { } carrier && TraitTargeting.RegionOf(RulesContext.CurrentMatch, carrier) == destination)
            return;
        active.Deactivate(true);
    }

    /// <summary>A permanent aura's records end with its card.</summary>
    public override void CardDied(Card deadCard, Card? source, ActiveTrait active)
    {
        if (Aura.IsAura(this) && Aura.IsPermanent(this) && Aura.IsSource(active, deadCard))
            active.Deactivate(true);
    }

    /// <summary>An aura's records end when its card is stunned or deterred, whatever their duration.</summary>
    public override void CardGainedStatus(Card theCard, Card? source, int statusType, ActiveTrait active) =>
        Aura.EndOnDeterrence(this, theCard, statusType, active);
}
