namespace CardClient.Rules;

/// <summary>What the action passives share: the actions they give back.</summary>
internal static class PassiveUpkeep
{
    /// <summary>
    /// The record's card acted: unless the record is suppressed or out of uses, the actions of the mask are
    /// its own again, and then a use is spent when the record counts them.
    /// </summary>
    public static void GiveActionsBack(ActiveTrait active, sbyte mask)
    {
        if (active.IsSuppressed() || active.IsSpent())
            return;
        (active.GetTraitTarget() as EntityCard)?.ClearActed(mask);
        if (active.HasCharges())
            active.ExpendCharge();
    }
}
