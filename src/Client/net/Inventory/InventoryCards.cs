using CardClient.Rules;

namespace CardClient.Net;

/// <summary>Owned cards as the collection screens hold them: built from the current rule set, outside any match.</summary>
public static class InventoryCards
{
    /// <summary>
    /// The full card of an inventory item: a card read at rank 0 counts as rank 1; it becomes a card of its
    /// template's class, set up and with fresh per-match data. None for an item that is no card. A card
    /// whose template the rule set lacks stays as it was read (its template none).
    /// </summary>
    public static Card? Prepare(Item? item, CardsRuleset rules)
    {
        if (item is not Card read)
            return null;
        if (read.rank == 0)
            read.rank = 1;
        var card = read.GenerateAndInit(rules, null);
        card.Setup();
        card.InitActiveData(rules, null);
        return card;
    }

    /// <summary>Folds the fusion upgrades into the templates and marks the command-deck cards (safe to repeat).</summary>
    public static void PrepareRuleset(Ruleset ruleset)
    {
        CardsRuleset.FixupAllTemplatesWithFusionUpgrades(ruleset);
        CardsRuleset.MarkCommandDeckCards(ruleset);
    }
}
