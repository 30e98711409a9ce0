namespace CardClient.Rules;

/// <summary>The per-match state of an entity card: raw health and the actions taken this turn.</summary>
public class ActiveEntityCardData : ActiveCardData
{
    public const sbyte Deploy = 1;
    public const sbyte Attack = 2;
    public const sbyte Move = 4;
    public const sbyte Activate = 8;
    public const sbyte AnyActionMask = 15;
    public const sbyte AnyButDeployMask = 14;
    public const sbyte MoveAttackMask = 6;
    public const sbyte MoveActivateMask = 12;
    public const sbyte ActivateAttackMask = 10;

    /// <summary>Health without trait bonuses.</summary>
    public sbyte currentHealth;

    /// <summary>Bit mask of the actions taken this turn.</summary>
    public sbyte acted;

    internal override ActiveCardData CopyFor(MatchCopier copier) => CopyEntityFields(new ActiveEntityCardData(), copier);

    private protected ActiveEntityCardData CopyEntityFields(ActiveEntityCardData copy, MatchCopier copier)
    {
        CopyFields(copy, copier);
        copy.currentHealth = currentHealth;
        copy.acted = acted;
        return copy;
    }

    public override void Setup(Card card)
    {
        base.Setup(card);
        acted = 0;
        currentHealth = (card as EntityCard)?.maxHealth ?? 0;
    }
}
