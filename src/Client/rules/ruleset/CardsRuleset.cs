using System.Globalization;
using System.Runtime.Serialization;
using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>
/// Card templates, traits and effect lists, each keyed by the decimal text of its id in the order of the
/// JSON. Every lookup answers null for an id it does not know and never throws.
/// </summary>
public class CardsRuleset
{
    public OrderedDictionary<string, CardTemplate>? cards = new();
    public OrderedDictionary<string, BaseTrait>? traits = new();

    /// <summary>Trait id to the trait's effects, in order.</summary>
    public OrderedDictionary<string, List<BaseTraitEffect>>? effects = new();

    /// <summary>The template at a rank (a unit with upgrades answers a new ranked copy).</summary>
    public CardTemplate? GetCardTemplate(int templateId, int rank) =>
        Lookup(cards, templateId)?.GetRankedTemplate(rank);

    /// <summary>The shared trait object; its effect list was attached when the rule set was read or bound.</summary>
    public BaseTrait? GetTraitTemplate(int traitId) => Lookup(traits, traitId);

    public List<BaseTraitEffect>? GetTraitEffectsList(int traitId) => Lookup(effects, traitId);

    /// <summary>
    /// Hands every trait its effect list from the effects table (an empty one when it has none). Reading
    /// and binding a rule set do it, so that lookups only read what matches share.
    /// </summary>
    public void AttachTraitEffects()
    {
        if (traits is null)
            return;
        foreach (var (key, trait) in traits)
        {
            if (trait is not null)
                trait.effects = effects is not null && effects.TryGetValue(key, out var list) && list is not null ? list : new List<BaseTraitEffect>();
        }
    }

    [OnDeserialized]
    internal void OnRead(StreamingContext context) => AttachTraitEffects();

    /// <summary>
    /// Attaches each fusion sequence to the unit template of its card id. Lookups at rank 0 answer ranked
    /// copies once a template has its sequence, so only the first run changes the stored templates and
    /// running it again changes nothing.
    /// </summary>
    public static void FixupAllTemplatesWithFusionUpgrades(Ruleset? ruleset)
    {
        var sequences = ruleset?.fusionUpgrades?.sequence;
        var cards = ruleset?.cardsRuleset;
        if (sequences is null || sequences.Count == 0 || cards is null)
            return;

        foreach (var (key, sequence) in sequences)
        {
            if (!int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var cardId))
            {
                GameDebug.Warning("Fusion upgrades keyed by \"{0}\", which is not a card id, are passed over", key);
                continue;
            }
            if (cards.GetCardTemplate(cardId, 0) is UnitTemplate unit && unit.CanUpgrade())
                unit.SetUpgradeSequence(sequence);
        }
    }

    /// <summary>Marks every template that some commander lists among its command-deck cards.</summary>
    public static void MarkCommandDeckCards(Ruleset? ruleset)
    {
        var cards = ruleset?.cardsRuleset?.cards;
        if (cards is null)
            return;

        var supportIds = new List<int>();
        foreach (var template in cards.Values)
        {
            if (template is CommanderTemplate commander)
                supportIds.AddRange(commander.supportIds);
        }
        foreach (var id in supportIds)
        {
            var key = id.ToString(CultureInfo.InvariantCulture);
            if (cards.TryGetValue(key, out var template) && template is not null)
                template.isCommandDeckCard = true;
            else
                GameDebug.Info("No card template found for Support ID: {0}", key);
        }
    }

    internal static T? Lookup<T>(OrderedDictionary<string, T>? table, int id) where T : class =>
        table is not null && table.TryGetValue(KeyOf(id), out var value) ? value : null;

    // The keys of the ids the rule sets use, made once: the rules look templates, traits and effects up at
    // every draw, summon and trait activation.
    private static readonly string[] Keys = Enumerable.Range(0, 1024).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The decimal text of an id, as the rule set's tables are keyed.</summary>
    private static string KeyOf(int id) => (uint)id < (uint)Keys.Length ? Keys[id] : id.ToString(CultureInfo.InvariantCulture);
}
