using System.Globalization;
using CardClient.Net;
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Hangar;

/// <summary>What an opened booster pack held: its cards and its resource cards (credits, supplies, tokens, XP boosts).</summary>
public sealed class BoosterPack
{
    public List<Card?> cards = new();
    public List<ResourceCard?> resources = new();

    /// <summary>The opening's reply, its cards read through the item table; none when it is not a JSON object.</summary>
    public static BoosterPack? Read(string? body)
    {
        if (JsonMapper.TryParse(body ?? string.Empty) is not JObject root)
            return null;
        return new BoosterPack
        {
            cards = root["cards"] is JArray cards ? InventoryItems.ReadAll<Card>(cards, "Booster pack") : new List<Card?>(),
            resources = root["resources"] is JArray resources ? InventoryItems.ReadAll<ResourceCard>(resources, "Booster pack") : new List<ResourceCard?>(),
        };
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[BoosterPackContents cards:(x{0}) resources:(x{1})]", cards.Count, resources.Count);
}
