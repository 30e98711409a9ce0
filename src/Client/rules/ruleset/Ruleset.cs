namespace CardClient.Rules;

/// <summary>
/// A rule set as the content host serves it: templates, traits and effects, dropships, match rules with
/// their rewards, XP tables, fusion upgrades, XP awards and card sets. Read once per version; afterwards
/// only <see cref="CardsRuleset.FixupAllTemplatesWithFusionUpgrades"/> and
/// <see cref="CardsRuleset.MarkCommandDeckCards"/> adjust its templates.
/// </summary>
public class Ruleset
{
    public CardsRuleset? cardsRuleset;
    public DropshipsRuleset? dropshipsRuleset;
    public GamesRuleset? gamesRuleset;
    public CardXPRanks? pilotXpRanksRuleset;
    public CardXPRanks? colossarXpRanksRuleset;
    public FusionUpgrade? fusionUpgrades;
    public XPTrigger? xpTriggers;
    public CardSets? cardSet;

    /// <summary>
    /// The XP that a template's printed rank stands for: the XP the rank table asks for that rank, for
    /// pilots and Colossars; 0 for any other card or an unknown template.
    /// </summary>
    public int GetXpForMinimumRank(int templateId)
    {
        if (cardsRuleset is null)
            return 0;
        CardsRuleset.FixupAllTemplatesWithFusionUpgrades(this);
        var template = cardsRuleset.GetCardTemplate(templateId, 0);
        if (template is null || !template.IsCombatUnit())
            return 0;
        var table = template.type == CardType.Colossar ? colossarXpRanksRuleset : pilotXpRanksRuleset;
        var entry = table?.XPRanks.Find(e => e is not null && e.Rank == template.rank);
        return entry?.XPRequired ?? 0;
    }
}
