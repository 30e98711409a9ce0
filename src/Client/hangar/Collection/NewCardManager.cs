using CardClient.Engine;
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Hangar;

/// <summary>
/// The cards the player has not looked at yet, by instance id, kept in the key-value store under
/// <see cref="newCardsKey"/> as a JSON array of the newest <see cref="maxNewCards"/>. Loaded on first use
/// and saved at every change.
/// </summary>
public static class NewCardManager
{
    public const string newCardsKey = "NewCards";
    public const int maxNewCards = 200;

    private static readonly RunScoped<List<int>?> newCards = new(() => null);

    /// <summary>The list, read from the store on first use: a stored text that is no JSON array of whole numbers gives an empty list.</summary>
    public static List<int> GetNewCards() => newCards.Value ??= Load();

    private static List<int> Load()
    {
        var text = EngineRuntime.Current.Store.GetString(newCardsKey, string.Empty);
        var list = new List<int>();
        if (text.Length == 0)
            return list;
        if (JsonMapper.TryParse(text) is not JArray array)
        {
            GameDebug.Warning("The stored new cards are not a list; starting with none");
            return list;
        }
        foreach (var element in array)
        {
            if (element.Type != JTokenType.Integer || element.Value<long>() is < int.MinValue or > int.MaxValue)
            {
                GameDebug.Warning("The stored new cards hold something other than card ids; starting with none");
                return new List<int>();
            }
            list.Add(element.Value<int>());
        }
        return list;
    }

    /// <summary>Adds a card's id (not a resource card's); not saved.</summary>
    public static void AddNewCard(Card? card)
    {
        if (card is null or ResourceCard)
            return;
        GetNewCards().Add(card.instanceId);
    }

    /// <summary>Every card of an opened pack, then saved.</summary>
    public static void AddNewCards(BoosterPack? pack)
    {
        if (pack is null)
            return;
        foreach (var card in pack.cards)
            AddNewCard(card);
        SaveNewCardsToStore();
    }

    /// <summary>The oldest ids beyond <see cref="maxNewCards"/> go, and the list is stored.</summary>
    public static void SaveNewCardsToStore()
    {
        var list = GetNewCards();
        if (list.Count > maxNewCards)
            list.RemoveRange(0, list.Count - maxNewCards);
        EngineRuntime.Current.Store.SetString(newCardsKey, JsonMapper.Write(list));
    }

    public static void CardViewed(Card? card)
    {
        if (card is null)
            return;
        if (GetNewCards().Remove(card.instanceId))
            SaveNewCardsToStore();
    }

    public static bool IsNewCard(Card? card) => card is not null && GetNewCards().Contains(card.instanceId);
}
