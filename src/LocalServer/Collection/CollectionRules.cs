using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.LocalServer.Collection;

/// <summary>One weighted entry of a pack's resource draw.</summary>
public sealed record BoosterResource(int TemplateId, int Weight);

/// <summary>
/// The hosted rule set as the collection routes read it: shared by every request, looked up only (the
/// fusion upgrades folded in once, at load), and the pack table of its "boosterPacks" member: how many
/// cards a pack holds, the weight of each rarity, and the weighted resources of which a pack grants one.
/// </summary>
public sealed class CollectionRules
{
    private CollectionRules(Ruleset ruleset, int packCards, IReadOnlyDictionary<CardRarity, int> rarityWeights, IReadOnlyList<BoosterResource> resources)
    {
        Ruleset = ruleset;
        PackCards = packCards;
        RarityWeights = rarityWeights;
        PackResources = resources;
    }

    public Ruleset Ruleset { get; }
    public CardsRuleset Cards => Ruleset.cardsRuleset!;
    public int PackCards { get; }
    public IReadOnlyDictionary<CardRarity, int> RarityWeights { get; }
    public IReadOnlyList<BoosterResource> PackResources { get; }

    /// <summary>Reads the rule set's text: the rules through the rules' own reader, the pack table from its member.</summary>
    public static CollectionRules Read(string rulesetJson)
    {
        var ruleset = JsonMapper.Read<Ruleset>(rulesetJson) ?? throw new InvalidOperationException("The hosted rule set is not a rule set");
        CardsRuleset.FixupAllTemplatesWithFusionUpgrades(ruleset);
        CardsRuleset.MarkCommandDeckCards(ruleset);
        var packs = JsonMapper.TryParse(rulesetJson)?["boosterPacks"] as JObject;
        var weights = new Dictionary<CardRarity, int>();
        if (packs?["rarityWeights"] is JObject table)
        {
            foreach (var (name, weight) in table)
            {
                if (Enum.TryParse<CardRarity>(name, out var rarity) && weight?.Type == JTokenType.Integer && (int)weight > 0)
                    weights[rarity] = (int)weight;
            }
        }
        var resources = (packs?["resources"] as JArray ?? new JArray()).OfType<JObject>()
            .Select(r => new BoosterResource((int?)r["templateId"] ?? 0, (int?)r["weight"] ?? 0))
            .Where(r => r.Weight > 0 && ruleset.cardsRuleset?.GetCardTemplate(r.TemplateId, 1) is ResourceCardTemplate)
            .ToArray();
        return new CollectionRules(ruleset, Math.Max(0, (int?)packs?["cards"] ?? 0), weights, resources);
    }

    /// <summary>The card's template at its rank; none for an id the rule set lacks.</summary>
    public CardTemplate? Template(int templateId, int rank = 1) => Cards.GetCardTemplate(templateId, rank);

    /// <summary>A card of the collection with its template, for the rules' values (retirement, rank-up).</summary>
    public Card CardOf(World.CardRow row)
    {
        var template = Template(row.TemplateId, row.Rank);
        Card card = template is ResourceCardTemplate resource
            ? new ResourceCard { resourceType = resource.resourceType, resourceValue = row.ResourceValue }
            : new Card();
        card.instanceId = row.InstanceId;
        card.templateId = row.TemplateId;
        card.rank = (sbyte)row.Rank;
        card.xp = row.Xp;
        card.gameData = row.GameData;
        card.SetTemplate(template);
        return card;
    }
}
