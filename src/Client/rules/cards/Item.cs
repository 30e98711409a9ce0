namespace CardClient.Rules;

/// <summary>An inventory item: its identity, its rule-set template id and the servers' per-item data.</summary>
public class Item
{
    /// <summary>The item's identity within its owner's collection or match.</summary>
    public int instanceId;

    /// <summary>The rule-set id of the item's template; for a card, 0 marks a hidden placeholder.</summary>
    public int templateId;

    /// <summary>JSON text of an object written by the servers; may be empty.</summary>
    public string? gameData;

    /// <summary>The bundle that holds the item's art.</summary>
    public BundleId bundle = BundleId.NumBundles;
}
