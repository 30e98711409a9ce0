using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Net;

/// <summary>
/// Reads the items of the game server's inventory, booster and dropship replies. An item names its class
/// by "$type", and only the classes of <see cref="Types"/> are ever made: any other name is refused and
/// logged and its place left empty, whatever other records the JSON mapper knows.
/// </summary>
public static class InventoryItems
{
    /// <summary>The item classes a reply may name, by their "$type".</summary>
    public static readonly IReadOnlyDictionary<string, Type> Types = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [nameof(Item)] = typeof(Item),
        [nameof(Card)] = typeof(Card),
        [nameof(EntityCard)] = typeof(EntityCard),
        [nameof(UnitCard)] = typeof(UnitCard),
        [nameof(CommanderCard)] = typeof(CommanderCard),
        [nameof(ResourceCard)] = typeof(ResourceCard),
    };

    /// <summary>
    /// The inventory reply: every item whose class the table refuses is logged and read as none, then the
    /// whole reply is read at once. Null with the reason when the text is not a JSON object or its members
    /// do not have their kinds.
    /// </summary>
    public static InventoryList? ReadList(string? body, out string? error)
    {
        error = null;
        if (JsonMapper.TryParse(body ?? string.Empty) is not JObject root)
        {
            error = "the reply is not a JSON object";
            return null;
        }
        switch (root["items"])
        {
            case JArray items:
                for (var i = 0; i < items.Count; i++)
                {
                    if (!Admits<Item>(items[i], "inventory", i))
                        items[i] = JValue.CreateNull();
                }
                break;
            case null or { Type: JTokenType.Null }:
                break;
            default:
                error = "\"items\" is not an array";
                return null;
        }
        try
        {
            return JsonMapper.Read<InventoryList>(root) ?? throw new FormatException("the reply holds no inventory");
        }
        catch (Exception e) when (e is FormatException or Newtonsoft.Json.JsonException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Every element read as an item of its own class (at least <typeparamref name="T"/>); refused or empty elements are none.</summary>
    public static List<T?> ReadAll<T>(JArray elements, string what) where T : Item
    {
        var items = new List<T?>(elements.Count);
        for (var i = 0; i < elements.Count; i++)
            items.Add(Read<T>(elements[i], what, i));
        return items;
    }

    /// <summary>
    /// One element: an object whose "$type" (the declared class when it has none) is an item class of the
    /// table that is a <typeparamref name="T"/>; none for JSON null, and none, logged, for anything else.
    /// </summary>
    public static T? Read<T>(JToken? element, string what, int index) where T : Item
    {
        if (!Admits<T>(element, what, index) || element!.Type == JTokenType.Null)
            return null;
        try
        {
            return JsonMapper.Read<T>(element);
        }
        catch (Exception e) when (e is InvalidCastException or Newtonsoft.Json.JsonException)
        {
            GameDebug.Error("{0} item {1} cannot be read: {2}", what, index, e.Message);
            return null;
        }
    }

    // JSON null, or an object of an item class of the table that is a T (logged when it is not).
    private static bool Admits<T>(JToken? element, string what, int index) where T : Item
    {
        if (element is null || element.Type == JTokenType.Null)
            return true;
        if (element is not JObject item)
        {
            GameDebug.Error("{0} item {1} is not an object; it is refused", what, index);
            return false;
        }
        var name = item.Value<string?>("$type") ?? typeof(T).Name;
        if (Types.TryGetValue(name, out var type) && typeof(T).IsAssignableFrom(type))
            return true;
        GameDebug.Error("{0} item {1} names the type '{2}', which is no item type here; it is refused", what, index, name);
        return false;
    }
}
