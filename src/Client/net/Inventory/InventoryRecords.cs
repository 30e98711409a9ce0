using CardClient.Rules;

namespace CardClient.Net;

/// <summary>The kinds of inventory item a request may ask for; written by name.</summary>
public enum InventoryType : byte
{
    Card = 0,
    Dropship = 1,
    BoosterPack = 2,
    CardXPBoost = 3,
    OperationalIntel = 4,
    TechnicalIntel = 5,
    PersonnelIntel = 6,
    NumTypes = 7,
}

/// <summary>
/// The inventory request: the JSON parameter of the inventory, booster-list and dropship-list requests.
/// The keys are the fields, in this order; a default request asks for everything.
/// </summary>
public sealed class InventoryRequest
{
    public int minItem;
    public int maxItem = -1;
    public InventoryType type = InventoryType.NumTypes;
    public ClientPlatform platform = ClientPlatform.NumPlatforms;
    public ClientLanguage lang = ClientLanguage.NumLanguages;
}

/// <summary>One asset bundle an inventory reply names.</summary>
public sealed class InventoryBundleData
{
    public string? uri;
    public uint crc32;
}

/// <summary>The inventory reply: the items with their type names, so cards arrive as their own classes.</summary>
public sealed class InventoryList
{
    public List<InventoryBundleData>? bundleData;
    public List<Item>? items;
    public bool includesLast;
}
