using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// Effects that answer one rule question, standing in for the effect classes while the combat and
/// placement rules are tested. Each has the trait id 950 and its own effect id.
/// </summary>
internal abstract class AnsweringEffect : BaseTraitEffect
{
    protected AnsweringEffect(int effectId, sbyte charges = 0, TraitDurationType duration = TraitDurationType.Permanent)
    {
        traitParentID = 950;
        effectTraitID = effectId;
        durationData = new TraitDuration { type = duration, charges = charges };
    }
}

/// <summary>A combat manipulation: stealth, dodge, conversion and the others, by their numbers.</summary>
internal sealed class CombatKind : AnsweringEffect
{
    private readonly sbyte _kind;

    public CombatKind(sbyte kind, sbyte charges = 0, TraitDurationType duration = TraitDurationType.Permanent)
        : base(kind, charges, duration) => _kind = kind;

    public override bool IsCombatManipulationPassive(int effectID, ActiveTrait active) => effectID == _kind;

    public override bool CanCounterAttack(CardStack target, ActiveTrait active) => _kind != CombatManipulationPassive.DisableCounter;
}

internal sealed class Bonus : AnsweringEffect
{
    private readonly sbyte _attack;
    private readonly sbyte _bypass;
    private readonly sbyte _defense;
    private readonly sbyte _health;

    public Bonus(int effectId, sbyte attack = 0, sbyte bypass = 0, sbyte defense = 0, sbyte health = 0)
        : base(effectId)
    {
        _attack = attack;
        _bypass = bypass;
        _defense = defense;
        _health = health;
    }

    public override sbyte GetAttackBonus(Card? target, ActiveTrait active) => _attack;

    public override sbyte GetBypassDefenseBonus(Card? target, ActiveTrait active) => _bypass;

    public override sbyte GetDefenseBonus(ActiveTrait active) => _defense;

    public override sbyte GetHealthBonus(ActiveTrait active) => _health;
}

internal sealed class Immunity : AnsweringEffect
{
    private readonly bool _bypass;

    public Immunity(bool bypass)
        : base(bypass ? 31 : 30) => _bypass = bypass;

    public override bool IsDamageImmunity(bool bypass, ActiveTrait active) => bypass == _bypass;
}

internal sealed class Status : AnsweringEffect
{
    private readonly int _status;

    public Status(int status)
        : base(40 + status) => _status = status;

    public override bool IsStatusEffect(int effectID, ActiveTrait active) => effectID == _status;
}

internal sealed class Intercepting : AnsweringEffect
{
    public Intercepting()
        : base(50)
    {
    }

    public override bool IsIntercept(ActiveTrait active) => true;
}

/// <summary>Forbids moves into one region, attacks, embarking or (as an own trait's effect) deploys onto an occupied stack.</summary>
internal sealed class Forbids : AnsweringEffect
{
    public Forbids(int effectId)
        : base(effectId)
    {
    }

    public RegionEnum? Region { get; init; }

    public bool Attacks { get; init; }

    public bool Embarking { get; init; }

    public override bool CanMove(RegionEnum target, sbyte cardOwner, ActiveTrait active) => target != Region;

    public override bool CanAttack(CardStack target, ActiveTrait active) => !Attacks;

    public override bool CanEmbark() => !Embarking;
}

/// <summary>Lets its card be deployed into the Control region (as an effect of the card's own trait).</summary>
internal sealed class IntoControl : AnsweringEffect
{
    public IntoControl()
        : base(60)
    {
    }

    public override bool CanDeployOverride(RegionEnum region) => region == RegionEnum.Control;
}

/// <summary>Lets its card attack past the other side's intercept.</summary>
internal sealed class IgnoresIntercept : AnsweringEffect
{
    public IgnoresIntercept()
        : base(51)
    {
    }

    public override bool IgnoreIntercept(ActiveTrait active) => true;
}
