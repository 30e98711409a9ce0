namespace CardClient.Rules;

/// <summary>After its card acts, gives back the two other actions.</summary>
public partial class ActedModExlusive : BaseTraitEffect
{
    /// <summary>Not read.</summary>
    public bool deploy;

    public bool attack;
    public bool move;
    public bool activate;

    /// <summary>After a move or a disembark: attack and activate again, but no second move.</summary>
    public override void Move(CardStack location, RegionEnum region, bool embark, ActiveTrait active)
    {
        if (move)
            PassiveUpkeep.GiveActionsBack(active, ActiveEntityCardData.ActivateAttackMask);
    }

    /// <summary>After an attack: move and activate again, but no second attack.</summary>
    public override void Attack(Card target, ActiveTrait active)
    {
        if (attack)
            PassiveUpkeep.GiveActionsBack(active, ActiveEntityCardData.MoveActivateMask);
    }

    /// <summary>After an activation: attack and move again, but no second activation.</summary>
    public override void ActivateAction(CardStack location, RegionEnum region, ActiveTrait active)
    {
        if (activate)
            PassiveUpkeep.GiveActionsBack(active, ActiveEntityCardData.MoveAttackMask);
    }
}
