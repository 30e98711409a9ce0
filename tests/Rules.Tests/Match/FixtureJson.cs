using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Match;

/// <summary>Changes to a match fixture's JSON before it is loaded: cards put into slots, rows rearranged, values set.</summary>
internal static class FixtureJson
{
    /// <summary>A unit as the match JSON carries it, with its template's numbers given.</summary>
    public static JObject Unit(int id, int template, int owner, int health, int defense = 0) => new()
    {
        ["$type"] = "UnitCard",
        ["instanceId"] = id,
        ["templateId"] = template,
        ["bundle"] = "PortraitBase",
        ["activeData"] = new JObject
        {
            ["$type"] = "ActiveUnitCardData",
            ["activeTraits"] = new JArray(),
            ["traitActivated"] = new JArray(),
            ["owner"] = owner,
            ["currentHealth"] = health,
            ["acted"] = 0,
            ["currentDefense"] = defense,
        },
        ["xp"] = 0,
        ["rank"] = 1,
        ["secrets"] = new JArray(),
    };

    public static JArray Slots(JObject json, int region) => (JArray)json.SelectToken($"gameState.board.regions[{region}].slots")!;

    /// <summary>Puts the card into the slot, as the slot's primary card.</summary>
    public static void Place(JObject json, int region, int slot, JObject card) => Slots(json, region)[slot] = new JObject { ["primaryCard"] = card };

    /// <summary>Rearranges a region's slots by the ids of their primary cards; 0 is an empty slot.</summary>
    public static void Row(JObject json, int region, params int[] ids)
    {
        var slots = Slots(json, region);
        var byId = slots.OfType<JObject>().Where(s => s["primaryCard"] is JObject)
            .ToDictionary(s => (int)s["primaryCard"]!["instanceId"]!, s => s.DeepClone());
        for (var i = 0; i < ids.Length; i++)
            slots[i] = ids[i] == 0 ? new JObject() : byId[ids[i]];
    }

    /// <summary>The JSON of a card anywhere in the match, by its id and owner.</summary>
    public static JObject Card(JObject json, int owner, int id) =>
        json.SelectTokens("$..*").OfType<JObject>()
            .First(o => (int?)o["instanceId"] == id && (int?)o["activeData"]?["owner"] == owner);

    public static void Set(JObject json, string path, object value) => json.SelectToken(path)!.Replace(JToken.FromObject(value));
}
