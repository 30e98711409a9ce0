namespace CardClient.Rules;

/// <summary>Changes how combat treats its card (stealth, dodge, sniper and the like).</summary>
/// <remarks>
/// The combat rules ask <see cref="IsCombatManipulationPassive"/> for each kind and spend the deciding
/// record's use; this class only answers. An aura of it reaches cards deployed later and ends on every
/// card when its source is stunned or deterred.
/// </remarks>
public partial class CombatManipulationPassive : BaseTraitEffect
{
    public const sbyte Stealth = 1;
    public const sbyte IgnoreStealth = 2;
    public const sbyte Dodge = 3;
    public const sbyte Sniper = 4;
    public const sbyte IgnoreSniper = 5;
    public const sbyte Block = 6;
    public const sbyte DisableCounter = 7;
    public const sbyte DamageConvertAP = 8;
    public const sbyte DamageConvertNormal = 9;

    /// <summary>One of the manipulation constants.</summary>
    public sbyte effectType;

    public override void CheckCardDeployed(Card deployed, Card source) => Aura.ReachDeployed(this, deployed, source);

    /// <summary>A forbidden strike-back stays forbidden when the record's uses are gone; the strike-back check spends them.</summary>
    public override bool CanCounterAttack(CardStack target, ActiveTrait active) =>
        active.IsSuppressed() || effectType != DisableCounter;

    /// <summary>The kind asked, unless the record is suppressed or out of uses.</summary>
    public override bool IsCombatManipulationPassive(int effectID, ActiveTrait active) =>
        !active.IsSuppressed() && !active.IsSpent() && effectID == effectType;

    /// <summary>An aura's record ends when its source is stunned or deterred; the aura returns when that ends.</summary>
    public override void CardGainedStatus(Card theCard, Card? source, int statusType, ActiveTrait active) =>
        Aura.EndOnDeterrence(this, theCard, statusType, active);
}
