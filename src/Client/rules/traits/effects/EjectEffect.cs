namespace CardClient.Rules;

/// <summary>
/// Ejects the pilot when its Colossar dies. Its record stays on the Colossar or the pilot (the base
/// application) and reacts to every death; suppression does not stop it.
/// </summary>
public partial class EjectEffect : BaseTraitEffect
{
    /// <summary>Marks the ejection in the event log (the value of the record's data).</summary>
    public const sbyte EjectEvent = 17;

    /// <summary>
    /// When the card that died stands on a stack whose Colossar carries a pilot, and the record sits on that
    /// Colossar or its pilot with uses left: the ejection is recorded, the pilot is ejected into the
    /// Colossar's slot, and a use is spent.
    /// </summary>
    public override void CardDied(Card deadCard, Card? source, ActiveTrait active)
    {
        if (RulesContext.CurrentMatch is not { } match || active.IsSpent())
            return;
        if (match.FindFirstStack(deadCard)?.primaryCard is not { } colossar || !colossar.HasPilot()
            || colossar.GetEmbarkedPilot() is not { } pilot)
            return;
        if (active.GetTraitTarget() is not { } bearer || !(bearer.EqualsTo(colossar) || bearer.EqualsTo(pilot)))
            return;
        if (colossar.GetTemplate()?.type != CardType.Colossar || pilot.GetTemplate()?.type != CardType.Pilot)
            return;

        match.AddCCGEventLog(new TraitInfoCCGEvent(CCGEventType.TraitEvent, traitParentID, effectTraitID,
            active.target?.instanceId ?? 0, active.target?.owner ?? 0, active.source?.instanceId ?? 0, active.source?.owner ?? 0,
            EjectEvent, RegionEnum.NumRegions, null));
        match.Disembark(colossar.OwnerIndex, colossar.instanceId, true, this);
        if (active.HasCharges())
            active.ExpendCharge();
    }
}
