using CardClient.Rules;

namespace CardClient.Net;

/// <summary>The kinds of inventory item a request asks for.</summary>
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
/// The inventory request's JSON (members in this order, enumerations by name): the range of items and
/// their kind; a <see cref="maxItem"/> of -1 asks for every item.
/// </summary>
public sealed class InventoryRequest
{
    public int minItem;
    public int maxItem = -1;
    public InventoryType type = InventoryType.NumTypes;
    public ClientPlatform platform = ClientPlatform.NumPlatforms;
    public ClientLanguage lang = ClientLanguage.NumLanguages;
}

/// <summary>A bundle record of the inventory reply.</summary>
public sealed class InventoryBundleData
{
    public string? uri;
    public uint crc32;
}

/// <summary>The inventory reply: the items with their type names (cards arrive as their own classes).</summary>
public sealed class InventoryList
{
    public List<InventoryBundleData>? bundleData;
    public List<Item>? items;
    public bool includesLast;
}
