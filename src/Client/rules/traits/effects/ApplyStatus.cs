namespace CardClient.Rules;

/// <summary>
/// Gives its card a status for as long as the applied effect lives. Stun and deter also suppress the card's
/// other deterable effects (ApplyStatus.Deterrence.cs); a suppressed status answers as if it were not there.
/// </summary>
public partial class ApplyStatus : BaseTraitEffect
{
    public const sbyte stun = 1;
    public const sbyte deter = 2;
    public const sbyte defender = 3;
    public const sbyte immobilize = 4;
    public const sbyte cannotTargetBurn = 5;
    public const sbyte cannotTargetTrait = 6;
    public const sbyte cannotTargetSecret = 7;
    public const sbyte operative = 8;

    /// <summary>One of the status constants.</summary>
    public sbyte statusType;

    /// <summary>Stun and deter suppress the card's other deterable effects.</summary>
    public static bool IsDeterStatus(sbyte status) => status == stun || status == deter;

    public override bool IsStatusEffect(int effectID, ActiveTrait active) => !active.IsSuppressed() && effectID == statusType;

    /// <summary>A stunned or immobilised card stays where it is; a defender stays out of the Control region.</summary>
    public override bool CanMove(RegionEnum target, sbyte cardOwner, ActiveTrait active)
    {
        if (active.IsSuppressed())
            return true;
        return statusType switch
        {
            stun or immobilize => false,
            defender => target != RegionEnum.Control,
            _ => true,
        };
    }

    public override bool CanAttack(CardStack target, ActiveTrait active) => active.IsSuppressed() || statusType != stun;

    public override bool CanCounterAttack(CardStack target, ActiveTrait active) => active.IsSuppressed() || statusType != stun;

    /// <summary>Asked of the deploying card's own traits: a defender is not deployed into the Control region.</summary>
    public override bool CanDeploy(CardStack target, RegionEnum region) => statusType != defender || region != RegionEnum.Control;
}
