using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The player's owned cards as full cards of the current rule set, built from an inventory reply: what
/// every screen that lists the collection (the hangar, the missions) starts from.
/// </summary>
public static class CollectionCards
{
    /// <summary>The inventory reply read from its JSON; none when the text is no inventory list.</summary>
    public static InventoryList? ReadList(string? body)
    {
        if (!string.IsNullOrEmpty(body) && JsonMapper.TryRead<InventoryList>(body, out var list, out _))
            return list;
        GameDebug.Warning("The inventory reply cannot be read: {0}", string.IsNullOrEmpty(body) ? "it is empty" : "it is no inventory list");
        return null;
    }

    /// <summary>
    /// Every card item of the reply as a full card: the rule set's fusion upgrades and command-deck marks
    /// applied once, then each card generated at its rank with its own instance id and PvE state, its
    /// portrait bundle, its stats and fresh per-match data. Other items are passed over; without rule set
    /// or reply the list is empty.
    /// </summary>
    public static List<Card> Build(InventoryList? list, Ruleset? ruleset)
    {
        var cards = new List<Card>();
        if (ruleset?.cardsRuleset is not { } rules || list?.items is not { } items)
            return cards;
        CardsRuleset.FixupAllTemplatesWithFusionUpgrades(ruleset);
        CardsRuleset.MarkCommandDeckCards(ruleset);
        foreach (var item in items)
        {
            if (item is not Card owned)
                continue;
            var card = owned.GenerateAndInit(rules, null);
            card.bundle = BundleId.PortraitBase;
            card.instanceId = owned.instanceId;
            card.Setup();
            card.InitActiveData(rules, null);
            cards.Add(card);
        }
        return cards;
    }
}
