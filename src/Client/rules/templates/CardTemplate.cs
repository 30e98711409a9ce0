using Newtonsoft.Json;

namespace CardClient.Rules;

/// <summary>
/// The rule-set description of a card. The template's class decides the class of the cards it makes;
/// every card of a template shares it.
/// </summary>
public partial class CardTemplate
{
    /// <summary>The titles a unit earns with its ranks.</summary>
    public enum CardTitle
    {
        Recruit = 0,
        Veteran = 1,
        Elite = 2,
        Legendary = 3,
        WarHero = 4,
    }

    /// <summary>The template's name key: views and logs name cards by it.</summary>
    public string? lookup;

    /// <summary>Trait ids, in the order the card's traits are built.</summary>
    public int[] traits = Array.Empty<int>();

    public int cardId;
    public CardRarity rarity = CardRarity.NumRarities;
    public CardType type = CardType.NumTypes;

    /// <summary>Splits targets into hard and soft for trait targeting.</summary>
    public bool isHard;

    public Faction faction = Faction.NumFactions;

    /// <summary>The command cost.</summary>
    public sbyte cost;

    /// <summary>The printed rank.</summary>
    public byte rank;

    /// <summary>Listed in some commander's command deck; set when a rule set is bound, never read from JSON.</summary>
    [JsonIgnore]
    public bool isCommandDeckCard;

    /// <summary>The template at a rank: itself, unless the class applies rank upgrades.</summary>
    public virtual CardTemplate GetRankedTemplate(int rank) => this;

    /// <summary>
    /// A new card of this template's class, copied from <paramref name="source"/> when given, else fresh at
    /// this template's rank, and loaded (<see cref="Card.Init(CardsRuleset?, CCG?)"/>); null when loading fails.
    /// </summary>
    public virtual Card? GenerateCard(CardsRuleset? cardRuleset, CCG? game, Card? source) =>
        Build(source is null ? new Card() : new Card(source), cardRuleset, game, source is null);

    public Card? GenerateCard(CardsRuleset? cards) => GenerateCard(cards, null, null);

    public Card? GenerateCard(CardsRuleset? cards, Card? source) => GenerateCard(cards, null, source);

    /// <summary>May a card of this template be deployed into the region, for its owner's seat.</summary>
    public virtual bool CanDeploy(RegionEnum target, sbyte cardOwner) => true;

    /// <summary>May a card of this template move into the region, for its owner's seat.</summary>
    public virtual bool CanMove(RegionEnum target, sbyte cardOwner) => false;

    public virtual bool IsCombatUnit() => type is CardType.Pilot or CardType.Colossar;

    public virtual bool IsSupportUnit() => type == CardType.Support;

    public virtual bool CanUpgrade() => false;

    public override string ToString() =>
        string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "{{CardTemplate:  lookup={0} rarity={1} type={2} isHard={3} faction={4} cost={5} isCommandDeckCard={6}}}",
            lookup, rarity, type, isHard, faction, cost, isCommandDeckCard);

    /// <summary>A fresh card takes this template at its rank; a copy keeps what it copied. Then it loads.</summary>
    protected Card? Build(Card card, CardsRuleset? cardRuleset, CCG? game, bool fresh)
    {
        if (fresh)
        {
            card.SetTemplate(this);
            card.templateId = cardId;
            card.rank = Stat8.Wrap(rank);
        }
        // This template is the one at the card's id and rank when the card took both from it (fresh) or
        // carries the same (a copy made after looking it up), so the card does not look it up again.
        var same = fresh || (card.templateId == cardId && card.rank == rank);
        return card.Init(cardRuleset, game, same ? this : null);
    }
}
