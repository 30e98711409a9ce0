using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>
/// Summons new cards of the template its targeting names (<c>targets.targetID</c>) into the place its area
/// names (<c>targets.area</c>), for the owner of the acting card; leaves no record.
/// </summary>
public partial class SummonTrait : BaseTraitEffect
{
    public sbyte count;

    /// <summary>
    /// The acting card is both the target and the source, and nothing else happens: no activation record,
    /// no announcement, no negation test and no target search.
    /// </summary>
    public override void Activate(Card card, CardStack? target, RegionEnum region, CCG game) =>
        CheckAndApplyTrait(card, card, game, false, true);

    /// <summary>Whether the template exists and its place has a free slot.</summary>
    public override bool DoesApply(Card card, Card source, CCG game, bool checkRange, bool onDeploy) =>
        targets is not null && game.CanSummon(source.OwnerIndex, targets.targetID, ActorRegion(source, game), targets.area);

    /// <summary>
    /// Several summons (a count above 1, or the override in its place) each need a free slot, and one
    /// without is passed over; a single summon is made without that test. A summon that fails is an error.
    /// </summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (targets is null)
            return;
        var owner = source.OwnerIndex;
        var region = ActorRegion(source, game);
        var summons = count > 0 && Override(active) is { } value ? value : count;
        if (count > 0 && summons > 1)
        {
            for (var i = 0; i < summons; i++)
            {
                if (game.CanSummon(owner, targets.targetID, region, targets.area))
                    Summon(owner, region, game);
            }
            return;
        }
        Summon(owner, region, game);
    }

    private void Summon(int owner, RegionEnum region, CCG game)
    {
        if (!game.Summon(owner, targets.targetID, region, targets.area, this))
            GameDebug.Error("SummonTrait failed when it should have worked");
    }

    private static RegionEnum ActorRegion(Card source, CCG game) => game.GetTraitActorRegion(source.OwnerIndex, source.instanceId);
}
