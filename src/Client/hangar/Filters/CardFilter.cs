using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>Narrows and orders plain card lists by <see cref="CardFilterOptions"/> (the mission card picker's lists).</summary>
public static class CardFilter
{
    /// <summary>
    /// A new list of the cards (with templates) of the faction and type, fitting the mission slot when
    /// asked; each card goes before the first listed card it precedes in the order (in input order for
    /// <see cref="CardFilterOptions.eSortOrder.Default"/>).
    /// </summary>
    public static List<Card> Filter(IEnumerable<Card?> cards, CardFilterOptions options)
    {
        var result = new List<Card>();
        foreach (var card in cards)
        {
            if (card?.GetTemplate() is not { } template || !Fits(card, template, options))
                continue;
            if (options.SortOrder == CardFilterOptions.eSortOrder.Default)
            {
                result.Add(card);
                continue;
            }
            var at = result.FindIndex(listed => Precedes(card, listed, options.SortOrder));
            result.Insert(at < 0 ? result.Count : at, card);
        }
        return result;
    }

    private static bool Fits(Card card, CardTemplate template, CardFilterOptions options)
    {
        var faction = options.RequiredFaction is Faction.Neutral or Faction.NumFactions || options.RequiredFaction == template.faction;
        var type = options.RequiredCardType == CardType.NumTypes || options.RequiredCardType == template.type;
        if (!faction || !type)
            return false;
        return !options.MissionValid || (HangarLinks.CanSlotCard?.Invoke(card, options) ?? false);
    }

    /// <summary>Whether a goes before b in the order; a card without a template goes after every card with one.</summary>
    public static bool Precedes(Card? a, Card? b, CardFilterOptions.eSortOrder order)
    {
        var (ta, tb) = (a?.GetTemplate(), b?.GetTemplate());
        if (ta is null || tb is null)
            return ta is not null && tb is null;
        return order switch
        {
            CardFilterOptions.eSortOrder.Name => string.CompareOrdinal(NameOf(ta), NameOf(tb)) <= 0,
            CardFilterOptions.eSortOrder.Rarity => ta.rarity > tb.rarity,
            CardFilterOptions.eSortOrder.Command => ta.cost > tb.cost,
            CardFilterOptions.eSortOrder.Rank => ta.rank > tb.rank,
            _ => true,
        };
    }

    private static string NameOf(CardTemplate template) =>
        LocalizationManager.Instance?.GetCardName(template.cardId.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { Length: > 0 } name
            ? name
            : template.lookup ?? string.Empty;
}
