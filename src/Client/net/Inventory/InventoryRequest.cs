namespace CardClient.Net;

/// <summary>
/// The body of the inventory, booster-list and dropship-list requests: a range of inventory positions
/// (<see cref="maxItem"/> -1 for all), the kind of item, platform and language. The members travel in
/// this order, enumerations by name.
/// </summary>
public sealed class InventoryRequest
{
    public int minItem;
    public int maxItem = -1;
    public InventoryType type = InventoryType.NumTypes;
    public ClientPlatform platform = ClientPlatform.NumPlatforms;
    public ClientLanguage lang = ClientLanguage.NumLanguages;

    public InventoryRequest Set(int min, int max, InventoryType kind)
    {
        minItem = min;
        maxItem = max;
        type = kind;
        return this;
    }
}
