namespace CardClient.Rules;

/// <summary>Gives actions back to its card, at once or after the card acts.</summary>
/// <remarks>
/// A one-time application (no uses counted, and instant or without turns to last) gives its actions back at
/// once and leaves nothing; a lasting one stays on the card and, after each action it names, gives the card
/// its attack, move and activation back.
/// </remarks>
public partial class ActedModPassive : BaseTraitEffect
{
    public bool deploy;
    public bool attack;
    public bool move;
    public bool activate;

    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        var mask = Mask();
        if (!active.HasCharges() && IsOneTime(active.durationData))
        {
            if (!(deterable && card.IsCardTraitsDetered()))
                (card as EntityCard)?.ClearActed(mask);
            return;
        }
        base.Apply(card, source, active, game);
        if (deploy && !card.IsCardTraitsDetered())
            (card as EntityCard)?.ClearActed(mask);
    }

    public override void CheckCardDeployed(Card deployed, Card source) => Aura.ReachDeployed(this, deployed, source);

    public override void Move(CardStack location, RegionEnum region, bool embark, ActiveTrait active)
    {
        if (move)
            PassiveUpkeep.GiveActionsBack(active, ActiveEntityCardData.AnyButDeployMask);
    }

    public override void Attack(Card target, ActiveTrait active)
    {
        if (attack)
            PassiveUpkeep.GiveActionsBack(active, ActiveEntityCardData.AnyButDeployMask);
    }

    public override void ActivateAction(CardStack location, RegionEnum region, ActiveTrait active)
    {
        if (activate)
            PassiveUpkeep.GiveActionsBack(active, ActiveEntityCardData.AnyButDeployMask);
    }

    private sbyte Mask()
    {
        sbyte mask = 0;
        if (deploy)
            mask |= ActiveEntityCardData.Deploy;
        if (attack)
            mask |= ActiveEntityCardData.Attack;
        if (move)
            mask |= ActiveEntityCardData.Move;
        if (activate)
            mask |= ActiveEntityCardData.Activate;
        return mask;
    }

    private static bool IsOneTime(TraitDuration? duration) =>
        duration is null || duration.type == TraitDurationType.Instant
        || (duration.type != TraitDurationType.Permanent && duration.duration <= 0);
}
