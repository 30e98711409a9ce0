namespace CardClient.Rules;

// What the hangar and the card views read: rank-up readiness, retirement values and PvE availability.
public partial class Card
{
    /// <summary>The current rule set's rank table for this card: the Colossar table for a Colossar, else the pilot table.</summary>
    public CardXPRanks? GetRanksRulset() => RanksFor(template, RulesContext.CurrentRuleset);

    /// <summary>A combat unit below the last rank of its table.</summary>
    public bool CanRankUp() =>
        template is not null && template.IsCombatUnit() && GetRanksRulset() is { } table && rank < table.TotalRanks;

    /// <summary>Whether the card's XP reaches what the next rank asks, by the current rule set.</summary>
    public bool IsReadyToRankUp()
    {
        var ruleset = RulesContext.CurrentRuleset;
        var ranked = ruleset?.cardsRuleset?.GetCardTemplate(templateId, rank);
        if (ranked is null || ranked.type is not (CardType.Pilot or CardType.Colossar))
            return false;
        return RanksFor(ranked, ruleset) is { } table && IsReadyToRankUp(table.XPRanks);
    }

    /// <summary>True when the XP is above 0 and reaches the sum of the XP of every rank up to the next one.</summary>
    public bool IsReadyToRankUp(List<CardXPEntry?>? XPRanks)
    {
        if (XPRanks is null)
            return false;
        var required = 0;
        foreach (var entry in XPRanks)
        {
            if (entry is not null && entry.Rank <= rank + 1)
                required += entry.XPRequired;
        }
        return xp > 0 && xp >= required;
    }

    /// <summary>The credits the hangar pays for retiring the card.</summary>
    public int CreditsIfRetired()
    {
        if (template is null)
            return 0;
        var credits = template.type switch
        {
            CardType.Pilot or CardType.Colossar => MathF.Floor(xp * 0.2f) + 25f,
            CardType.Support or CardType.BurnCard or CardType.Secret => 25f,
            CardType.Commander => 300f,
            _ => 0f,
        };
        return WithRarity(credits, template.rarity);
    }

    /// <summary>The XP the hangar gives for retiring the card; only combat units give any.</summary>
    public int XpIfRetired()
    {
        if (template is null || !template.IsCombatUnit())
            return 0;
        return WithRarity(MathF.Floor(xp * 0.5f) + 50f, template.rarity);
    }

    public bool PvECanShowInDropship() =>
        availability is null || !(availability.PvEIsOnMission() || availability.PvEIsCasualty());

    public bool PvEIsCasualty() => availability is not null && availability.PvEIsCasualty();

    public bool PvEIsOnMission() => availability is not null && availability.PvEIsOnMission();

    private static CardXPRanks? RanksFor(CardTemplate? cardTemplate, Ruleset? ruleset) =>
        cardTemplate?.type == CardType.Colossar ? ruleset?.colossarXpRanksRuleset : ruleset?.pilotXpRanksRuleset;

    private static int WithRarity(float value, CardRarity rarity) => rarity switch
    {
        CardRarity.Exclusive => (int)MathF.Floor(value * 2f),
        CardRarity.UltraRare => (int)MathF.Floor(value * 1.5f),
        CardRarity.Rare => (int)MathF.Floor(value * 1.25f),
        _ => (int)value,
    };
}
