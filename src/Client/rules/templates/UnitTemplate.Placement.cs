using CardClient.Shell;

namespace CardClient.Rules;

// A pilot and a Colossar may board each other: the pilot goes inside, the Colossar keeps the stack.
public partial class UnitTemplate
{
    /// <summary>As an entity; with <paramref name="embark"/> also a pilot onto a Colossar without a pilot, or a Colossar onto a pilot.</summary>
    public override bool CanDeploy(CardStack target, bool emptyAvailable, bool embark)
    {
        if (base.CanDeploy(target, emptyAvailable, embark))
            return true;
        if (!embark || target.primaryCard is not { } occupant)
            return false;
        var occupantType = occupant.GetTemplate()?.type;
        return (type == CardType.Pilot && occupantType == CardType.Colossar && !occupant.HasPilot())
            || (type == CardType.Colossar && occupantType == CardType.Pilot);
    }

    /// <summary>
    /// As an entity; otherwise only a boarding move: a pilot onto a Colossar or a Colossar onto a pilot, the
    /// Colossar without a pilot yet, both standing in the same region of the current match.
    /// </summary>
    public override bool CanMove(CardStack source, CardStack target, bool emptyAvailable, bool embark)
    {
        if (base.CanMove(source, target, emptyAvailable, embark))
            return true;
        if (!embark || source.primaryCard is not { } mover || target.primaryCard is not { } stationary)
            return false;
        var moverType = mover.GetTemplate()?.type;
        var stationaryType = stationary.GetTemplate()?.type;
        var colossar = (moverType, stationaryType) switch
        {
            (CardType.Pilot, CardType.Colossar) => stationary,
            (CardType.Colossar, CardType.Pilot) => mover,
            _ => null,
        };
        if (colossar is null)
            return InvalidCombo();
        if (colossar.GetEmbarkedPilot() is not null)
        {
            Refusal.Log("UnitTemplate.CanMove false - colossar already piloted");
            return InvalidCombo();
        }
        var match = RulesContext.CurrentMatch;
        if (match is null
            || match.GetTraitActorRegion(mover.OwnerIndex, mover.instanceId) != match.GetTraitActorRegion(stationary.OwnerIndex, stationary.instanceId))
        {
            return Refusal.Log("UnitTemplate.CanMove false - not in the same region");
        }
        return true;
    }

    /// <summary>A unit attacks whatever the target's template lets be attacked.</summary>
    public override bool CanAttack(CardStack source, CardStack target) =>
        target.primaryCard?.GetTemplate()?.IsAttackable(source) ?? false;

    private static bool InvalidCombo()
    {
        return Refusal.Log("UnitTemplate.CanMove false - invalid pilot colossar combo");
    }
}
