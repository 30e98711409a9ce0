namespace CardClient.Rules;

// How a card answers the trait targeting: whether it (or what it carries) fits a search, whether it may be
// dropped anywhere, and the questions the targeting conditions ask of its applied effects.
public partial class Card
{
    /// <summary>
    /// Whether the card fits a search of the board for <paramref name="source"/>: a card of the source's
    /// player needs a friendly scope, its kind, and a scope wider than one stack unless it is the source
    /// itself; another player's card needs an enemy scope and its kind. Carriers also answer for what they carry.
    /// </summary>
    public virtual bool DoesMatchTargetingInfo(TraitTargeting info, Card source)
    {
        if (info.CheckFriendly() && OwnerIndex == source.OwnerIndex)
            return info.DoesMatchType(this) && (info.scope > TraitTargetScope.UnitStack || EqualsTo(source));
        return info.CheckEnemy() && OwnerIndex != source.OwnerIndex && info.DoesMatchType(this);
    }

    /// <summary>Whether the hand view may let the card be dropped on any slot: one of its traits says so.</summary>
    public virtual bool CanDeployAnywhere()
    {
        if (cardTraits is null)
            return false;
        foreach (var trait in cardTraits)
        {
            if (trait is not null && trait.CanDropAnywhere())
                return true;
        }
        return false;
    }

    /// <summary>Whether one of the card's own applied effects, the newest first, makes it intercept.</summary>
    public bool HasInterceptTrait()
    {
        var list = activeData?.activeTraits;
        if (list is null)
            return false;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is { } active && active.GetTraitInfo() is { } effect && effect.IsIntercept(active))
                return true;
        }
        return false;
    }

    /// <summary>Whether one of the card's own applied effects is that combat manipulation.</summary>
    public bool HasCombatManipulation(int kind)
    {
        foreach (var active in ActiveTraits())
        {
            if (active.GetTraitInfo() is { } effect && effect.IsCombatManipulationPassive(kind, active))
                return true;
        }
        return false;
    }

    /// <summary>
    /// A deter or stun has ended on the card: its own permanent, deterable effects that reach beyond one
    /// stack are applied around it again, in its current region.
    /// </summary>
    public void OnRemovedDeter()
    {
        if (RulesContext.CurrentMatch is not { } match)
            return;
        var region = match.GetTraitActorRegion(OwnerIndex, instanceId);
        var own = new List<BaseTraitEffect>();
        foreach (var effect in OwnTraitEffects())
            own.Add(effect);
        foreach (var effect in own)
        {
            if (effect.deterable && effect.durationData?.type == TraitDurationType.Permanent && effect.HasBroadTargetRange())
                effect.CheckGlobalApply(this, region, match, true, null);
        }
    }
}
