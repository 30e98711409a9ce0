using CardClient.Rules;

namespace CardClient.LocalServer.Collection;

/// <summary>
/// What a pack holds, decided by its seed: each card's rarity drawn by the rule set's weights (among the
/// rarities that have cards to draw), then one of the collectible templates of that rarity (pilots,
/// Colossars, support, burn and secret cards; no commander, no resource); and one resource of the
/// weighted resource list.
/// </summary>
public static class BoosterOpening
{
    public static (IReadOnlyList<int> Cards, BoosterResource? Resource) Draw(CollectionRules rules, int seed)
    {
        var random = new Random(seed);
        var byRarity = Collectible(rules)
            .GroupBy(t => t.rarity)
            .Where(g => rules.RarityWeights.GetValueOrDefault(g.Key) > 0)
            .ToDictionary(g => g.Key, g => g.Select(t => t.cardId).Order().ToArray());
        var rarities = byRarity.Keys.Order().ToArray();
        var cards = new List<int>();
        for (var i = 0; i < rules.PackCards && rarities.Length > 0; i++)
        {
            var rarity = Pick(random, rarities, r => rules.RarityWeights[r]);
            var pool = byRarity[rarity];
            cards.Add(pool[random.Next(pool.Length)]);
        }
        var resource = rules.PackResources.Count == 0 ? null : Pick(random, rules.PackResources.ToArray(), r => r.Weight);
        return (cards, resource);
    }

    private static IEnumerable<CardTemplate> Collectible(CollectionRules rules) =>
        (rules.Cards.cards?.Values ?? Enumerable.Empty<CardTemplate>())
        .Where(t => t is not null && t.type is CardType.Pilot or CardType.Colossar or CardType.Support or CardType.BurnCard or CardType.Secret);

    private static T Pick<T>(Random random, T[] choices, Func<T, int> weight)
    {
        var total = choices.Sum(weight);
        var roll = random.Next(total);
        foreach (var choice in choices)
        {
            roll -= weight(choice);
            if (roll < 0)
                return choice;
        }
        return choices[^1];
    }
}
