namespace CardClient.Rules;

// Ending a status on a card, whether or not the application that gives it is suppressed.
public partial class Card
{
    /// <summary>
    /// Ends every application, the newest first, that gives the card that status. Each is asked with its
    /// suppression lifted for the question, so a suppressed status ends too; an application that stays keeps
    /// its flag.
    /// </summary>
    public void RemoveStatusEffect(int effectID)
    {
        var list = activeData?.activeTraits;
        if (list is null)
            return;
        for (var i = list.Count - 1; i >= 0; i = Math.Min(i, list.Count) - 1)
        {
            if (list[i] is not { } active)
                continue;
            var detered = active.detered;
            active.detered = false;
            if (active.GetTraitInfo()?.IsStatusEffect(effectID, active) == true)
                active.Deactivate(true);
            active.detered = detered;
        }
    }
}
