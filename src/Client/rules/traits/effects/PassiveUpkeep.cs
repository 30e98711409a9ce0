namespace CardClient.Rules;

/// <summary>What the combat and action passives share: their aura upkeep and the actions they give back.</summary>
internal static class PassiveUpkeep
{
    /// <summary>A passive whose scope reaches beyond one stack keeps its records up as cards come and go.</summary>
    public static bool IsAura(BaseTraitEffect effect) => effect.targets is { } aim && aim.scope > TraitTargetScope.UnitStack;

    /// <summary>
    /// A card was deployed: an aura of <paramref name="source"/>'s own trait reaches it when it is in range,
    /// and only when the aura is permanent (the applicability test refuses the others outside an activation).
    /// </summary>
    public static void ReachDeployed(BaseTraitEffect effect, Card deployed, Card source)
    {
        if (IsAura(effect) && RulesContext.CurrentMatch is { } match)
            effect.CheckAndApplyTrait(deployed, source, match, true, false);
    }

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
