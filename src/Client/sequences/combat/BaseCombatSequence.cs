namespace CardClient.Sequences;

/// <summary>
/// Base of the steps of one combat. Each holds the queue and collects the damage and heal records that
/// follow it; a holding combat step waits only for sequences that hold combat.
/// </summary>
public abstract class BaseCombatSequence : Sequence
{
    public override bool IsHoldingSequences => true;

    public override bool AcceptsEffects => true;

    /// <summary>True for the step that closes the combat; the combat is over once it is queued.</summary>
    public virtual bool EndsCombat => false;
}
