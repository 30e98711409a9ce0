using CardClient.Rules;

namespace CardClient.LocalServer.Collection;

// The collection's records as the client writes and reads them: public fields are the JSON keys, in this
// order; the client's mapper reads the items of an inventory by their "$type", through its allow-list.

/// <summary>The kinds of item an inventory request asks for (by name).</summary>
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

/// <summary>The parameter of the inventory, booster and dropship lists: positions from <see cref="minItem"/> up to, not including, <see cref="maxItem"/> (-1: to the end).</summary>
public sealed class InventoryRequest
{
    public int minItem;
    public int maxItem = -1;
    public InventoryType type = InventoryType.NumTypes;
    public string? platform;
    public string? lang;
}

/// <summary>An asset bundle an inventory may name; the server names none.</summary>
public sealed class InventoryBundle
{
    public string uri = "";
    public uint crc32;
}

/// <summary>The inventory answer: the items of the asked positions, each with its "$type".</summary>
public sealed class InventoryList
{
    public List<InventoryBundle> bundleData = new();
    public List<Item> items = new();
    public bool includesLast;
}

/// <summary>The parameter of a dropship save: the instance id of every slot's card, in slot order.</summary>
public sealed class ItemIds
{
    public int[]? instanceIds;
}

/// <summary>A dropship in the list: its slots as cards (an empty slot is a card of instance id 0) and its place in the picker.</summary>
public sealed class DropshipInfo
{
    public int instanceId;
    public int templateId;
    public string? gameData;
    public Card[] slottedCards = Array.Empty<Card>();
    public int index;
}

/// <summary>What an opened pack held: the new cards of the collection and the resources it granted.</summary>
public sealed class BoosterPack
{
    public List<Card> cards = new();
    public List<ResourceCard> resources = new();
}

/// <summary>The credits a retired card brought, as decimal text.</summary>
public sealed class RetireForCreditsResponse
{
    public string credits = "0";
}

/// <summary>The XP a retired card (or an XP boost) gave, as decimal text.</summary>
public sealed class RetireForXPResponse
{
    public string xp = "0";
}
