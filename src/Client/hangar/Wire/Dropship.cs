using System.Globalization;
using CardClient.Net;
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Hangar;

/// <summary>
/// A player's deck: 41 card slots, 0 to 29 the main deck, 30 the commander, 31 to 40 the support deck. A
/// slot is empty when it holds no card or a card with instance id 0.
/// </summary>
public class Dropship : Item
{
    public const int SlotCount = 41;
    public const int CommanderSlot = 30;

    public Card?[] slottedCards = new Card?[SlotCount];

    public static bool IsEmptySlot(Card? card) => card is null || card.instanceId == 0;

    public bool HasEmptySlot()
    {
        if (slottedCards.Length < SlotCount)
            return true;
        foreach (var card in slottedCards)
        {
            if (IsEmptySlot(card))
                return true;
        }
        return false;
    }

    /// <summary>The faction of the commander in slot 30 by the rule set; <see cref="Faction.NumFactions"/> without one.</summary>
    public Faction GetFaction(CardsRuleset? rules)
    {
        if (slottedCards.Length <= CommanderSlot || slottedCards[CommanderSlot] is not { } commander)
            return Faction.NumFactions;
        return rules?.GetCardTemplate(commander.templateId, commander.rank) is CommanderTemplate template ? template.faction : Faction.NumFactions;
    }
}

/// <summary>A dropship with its place in the picker: below 10 a starter dropship, from 10 on a custom one.</summary>
public sealed class DropshipInfo : Dropship
{
    public int index;

    /// <summary>
    /// The dropship list ("session/dropships/"): a JSON array of dropship objects whose slotted cards are
    /// read through the item table. Null with the reason when the text is not such an array.
    /// </summary>
    public static List<DropshipInfo>? ReadList(string? body, out string? error)
    {
        error = null;
        if (JsonMapper.TryParse(body ?? string.Empty) is not { } root)
        {
            error = "the reply is not JSON";
            return null;
        }
        if (root.Type == JTokenType.Null)
            return null;
        if (root is not JArray elements)
        {
            error = "the reply is not a JSON array";
            return null;
        }
        var list = new List<DropshipInfo>(elements.Count);
        try
        {
            for (var i = 0; i < elements.Count; i++)
            {
                if (elements[i] is not JObject element)
                    throw new FormatException(string.Format(CultureInfo.InvariantCulture, "dropship {0} is not an object", i));
                list.Add(Read(element));
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            error = e.Message;
            return null;
        }
        return list;
    }

    private static DropshipInfo Read(JObject element)
    {
        var dropship = new DropshipInfo
        {
            instanceId = element.Value<int?>("instanceId") ?? 0,
            templateId = element.Value<int?>("templateId") ?? 0,
            gameData = element.Value<string?>("gameData"),
            index = element.Value<int?>("index") ?? 0,
        };
        if (element["slottedCards"] is JArray slots)
            dropship.slottedCards = InventoryItems.ReadAll<Card>(slots, "Dropship " + dropship.instanceId.ToString(CultureInfo.InvariantCulture)).ToArray();
        return dropship;
    }
}
