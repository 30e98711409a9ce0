namespace CardClient.Rules;

// Uses of an application, and how it follows its card into and out of a Colossar.
public partial class ActiveTrait
{
    /// <summary>
    /// Spends one use and records it in the current match. A non-permanent application ends with its last
    /// use; a permanent one waits at 0 for the refill of the next turn start.
    /// </summary>
    public void ExpendCharge()
    {
        if (durationData is not { charges: > 0 } d)
            return;
        d.charges = Stat8.Add(d.charges, -1);
        RulesContext.CurrentMatch?.AddCCGEventLog(new TraitInfoCCGEvent(
            CCGEventType.TraitExpendCharge, traitSourceId, traitEffectId, target?.instanceId ?? 0, target?.owner ?? 0,
            source?.instanceId ?? 0, source?.owner ?? 0, d.charges, RegionEnum.NumRegions, null));
        if (d.charges == 0 && d.type != TraitDurationType.Permanent)
            Deactivate(true);
    }

    /// <summary>
    /// Whether the rule-set effect counts uses and this application has none left; effects that count uses
    /// stay silent then.
    /// </summary>
    public bool IsSpent() => trait?.durationData is { charges: > 0 } && !HasCharges();

    /// <summary>A deterable effect whose application is deterred answers as if it were not there.</summary>
    public bool IsSuppressed() => detered && (trait?.deterable ?? false);

    /// <summary>An embarked pilot keeps only its inheriting effects; every other card keeps them all.</summary>
    public bool EmbarkedCheck()
    {
        if (traitTarget?.GetTemplate()?.type != CardType.Pilot)
            return true;
        return !CardUtility.IsEmbarked(traitTarget, true) || (trait?.embarkedInherit ?? false);
    }

    /// <summary>The card embarked: an effect it does not keep while embarked is suppressed.</summary>
    public void Embark()
    {
        if (!detered && !EmbarkedCheck())
            detered = true;
        trait?.Embark(this);
    }

    /// <summary>The card disembarked: a suppressed effect comes back unless the card is deterred or stunned.</summary>
    public void Disembark(bool hasDeter)
    {
        if (!hasDeter)
            detered = false;
        trait?.Disembark(this);
    }
}
