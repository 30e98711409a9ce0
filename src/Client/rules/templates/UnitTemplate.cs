namespace CardClient.Rules;

/// <summary>
/// The template of a pilot, a Colossar or a support unit. A unit with a fusion upgrade sequence gets
/// stronger with its rank: each lookup at a rank makes a new ranked copy.
/// </summary>
public partial class UnitTemplate : EntityTemplate
{
    public UnitType unitType = UnitType.NumTypes;
    public sbyte attack;
    public sbyte defense;

    protected internal CardTitle cardTitle;
    protected FusionUpgradeSequence? upgradeSequence;

    public UnitTemplate()
    {
    }

    /// <summary>A copy sharing the trait id array; the upgrade sequence stays with the original.</summary>
    public UnitTemplate(UnitTemplate template)
    {
        lookup = template.lookup;
        traits = template.traits;
        cardId = template.cardId;
        rarity = template.rarity;
        type = template.type;
        isHard = template.isHard;
        cost = template.cost;
        rank = template.rank;
        health = template.health;
        attack = template.attack;
        defense = template.defense;
        cardTitle = template.cardTitle;
        unitType = template.unitType;
        faction = template.faction;
    }

    public void SetUpgradeSequence(FusionUpgradeSequence? sequence) => upgradeSequence = sequence;

    public FusionUpgradeSequence? GetUpgradeSequence() => upgradeSequence;

    public byte CalculateMinimumRank(byte requestedRank) => Math.Max(requestedRank, rank);

    /// <summary>
    /// The unit at a rank: a new copy with every upgrade entry up to that rank (and at least the printed
    /// rank) applied, in the stored order of the sequence. The walk ends at the first entry above the
    /// limit, so a sequence must list its ranks in ascending order.
    /// </summary>
    public override CardTemplate GetRankedTemplate(int rank)
    {
        if (upgradeSequence is null)
            return this;

        var limit = Stat8.Wrap(Math.Max(rank, this.rank));
        var ranked = new UnitTemplate(this);
        foreach (var entry in upgradeSequence.upgrades.Values)
        {
            if (entry is null)
                continue;
            if (entry.rank > limit)
                break;
            ranked.Apply(entry);
        }
        return ranked;
    }

    public override Card? GenerateCard(CardsRuleset? cardRuleset, CCG? game, Card? source) =>
        Build(source is null ? new UnitCard() : new UnitCard(source), cardRuleset, game, source is null);

    public override bool CanUpgrade() => IsCombatUnit();

    private void Apply(FusionUpgradeEntry entry)
    {
        attack = Stat8.Add(attack, entry.attack);
        health = Stat8.Add(health, entry.health);
        defense = Stat8.Add(defense, entry.armor);
        if (entry.traitId != 0)
            traits = [.. traits, entry.traitId];
        cost = Stat8.Add(cost, entry.command);
        if (!string.IsNullOrEmpty(entry.title) && TitleOf(entry.title) is { } title)
            cardTitle = title;
        rank = Stat8.WrapUnsigned(entry.rank);
    }

    private static CardTitle? TitleOf(string text) => text switch
    {
        "Veteran" => CardTitle.Veteran,
        "Elite" => CardTitle.Elite,
        "Legendary" => CardTitle.Legendary,
        "War Hero" => CardTitle.WarHero,
        _ => null,
    };
}
