namespace CardClient.Rules;

/// <summary>
/// XP awards by trigger name: "Deploy", "Destroy_" followed by a card type name, and "Destroy_Commander".
/// </summary>
public class XPTrigger
{
    public List<XPTriggerEntry?> triggers = new();

    public void Add(XPTriggerEntry entry) => triggers.Add(entry);

    /// <summary>The XP of the first entry of exactly that name; 0 when there is none.</summary>
    public int GetTrigger(string triggerName)
    {
        foreach (var entry in triggers)
        {
            if (entry is not null && string.Equals(entry.Trigger, triggerName, StringComparison.Ordinal))
                return entry.xp;
        }
        return 0;
    }
}

public class XPTriggerEntry
{
    public string? Trigger;
    public int xp;
}
