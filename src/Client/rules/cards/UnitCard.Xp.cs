namespace CardClient.Rules;

public partial class UnitCard
{
    /// <summary>
    /// Awards the current match's XP for the named trigger ("Deploy", "Destroy_" and a card type name,
    /// "Destroy_Commander") and records it; a trigger worth nothing changes nothing.
    /// </summary>
    public void CheckAndUpdateXP(string xpTrigger)
    {
        var match = RulesContext.CurrentMatch;
        var award = match?.GetCurrentRuleset()?.xpTriggers?.GetTrigger(xpTrigger) ?? 0;
        if (award <= 0)
            return;
        xp += award;
        match!.AddCCGEventLog(new CardInfoCCGEvent(CCGEventType.CardXPEarned, instanceId, OwnerIndex, award, xpTrigger));
    }
}
