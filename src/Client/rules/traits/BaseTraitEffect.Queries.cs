namespace CardClient.Rules;

// The rule questions the placement and combat rules ask of an effect, and the steps an applied effect
// hears when its card acts. The base answers as if the effect were not there; each effect class overrides
// the ones it changes.
public partial class BaseTraitEffect
{
    /// <summary>Only targeting effects say true; the trait uses one for its target choice.</summary>
    public virtual bool TargetTrait() => false;

    /// <summary>Only trigger effects say true: a trait that holds one arms it instead of running its effects.</summary>
    public virtual bool IsTrigger() => false;

    /// <summary>Whether the effect deals damage (<paramref name="damage"/> true) or heals; asked by triggers and negations.</summary>
    public virtual bool IsDamageHeal(bool damage) => false;

    /// <summary>
    /// Whether this applied effect cancels <paramref name="effect"/>, about to act for <paramref name="source"/>;
    /// asked of the match's battle effects.
    /// </summary>
    public virtual bool DoesNegateEffect(BaseTraitEffect effect, Card source, ActiveTrait active) => false;

    /// <summary>A value that the next applications on the same card take in place of their own numbers; 0 for none.</summary>
    public virtual int GetOverrideData(ActiveTrait active) => 0;

    /// <summary>Asked of the effects of a deploying unit's own traits.</summary>
    public virtual bool CanDeploy(CardStack target, RegionEnum region) => true;

    /// <summary>Lets a card be deployed into a region its template forbids.</summary>
    public virtual bool CanDeployOverride(RegionEnum region) => false;

    public virtual bool CanMove(RegionEnum target, sbyte cardOwner, ActiveTrait active) => true;

    public virtual bool CanAttack(CardStack target, ActiveTrait active) => true;

    public virtual bool CanCounterAttack(CardStack target, ActiveTrait active) => true;

    /// <summary>The effect's card moved or disembarked; the effect follows it.</summary>
    public virtual void Move(CardStack location, RegionEnum region, bool embark, ActiveTrait active)
    {
    }

    /// <summary>The effect's card attacked.</summary>
    public virtual void Attack(Card target, ActiveTrait active)
    {
    }

    /// <summary>The effect's card used its activate action.</summary>
    public virtual void ActivateAction(CardStack location, RegionEnum region, ActiveTrait active)
    {
    }

    public virtual sbyte GetAttackBonus(Card? target, ActiveTrait active) => 0;

    public virtual sbyte GetBypassDefenseBonus(Card? target, ActiveTrait active) => 0;

    public virtual sbyte GetDefenseBonus(ActiveTrait active) => 0;

    /// <summary>Whether the effect is the combat manipulation of that kind (stealth, dodge, conversion ...).</summary>
    public virtual bool IsCombatManipulationPassive(int effectID, ActiveTrait active) => false;

    /// <summary>Whether the effect makes its card immune to normal (<paramref name="bypass"/> false) or armour-piercing damage.</summary>
    public virtual bool IsDamageImmunity(bool bypass, ActiveTrait active) => false;

    /// <summary>Asked of a unit's applied effects and of the effects of its own traits before it embarks.</summary>
    public virtual bool CanEmbark() => true;

    /// <summary>The effect's card embarked; the answer is not read by the rules.</summary>
    public virtual bool Embark(ActiveTrait active) => true;

    /// <summary>The effect's card disembarked; the answer is not read by the rules.</summary>
    public virtual bool Disembark(ActiveTrait active) => true;

    /// <summary>Asked by the board view before it offers a disembark.</summary>
    public virtual bool CanDisembark() => true;
}
