namespace CardClient.Rules;

/// <summary>A card that stands on the board, has health, acts once per turn and may carry secrets.</summary>
public partial class EntityCard : Card
{
    /// <summary>The secret cards attached to this card; may be absent.</summary>
    public List<Card>? secrets;

    public EntityCard()
    {
    }

    public EntityCard(Card other)
        : base(other)
    {
        secrets = other.GetSecrets();
    }

    /// <summary>The template's health.</summary>
    public sbyte maxHealth { get; internal set; }

    /// <summary>The card that dealt the killing damage; the card itself when it died of other causes.</summary>
    public Card? myDeathCard { get; internal set; }

    /// <summary>Set once the card's death has been processed.</summary>
    public bool isDead { get; internal set; }

    public override void Setup()
    {
        base.Setup();
        if (template is EntityTemplate entity)
        {
            maxHealth = entity.health;
            // The per-match data may have been made before the template's health was known: a card set up
            // with none would leave the board at the first sweep after its deploy.
            if (activeData is ActiveEntityCardData data)
                data.currentHealth = entity.health;
        }
        secrets = new List<Card>();
        myDeathCard = null;
        isDead = false;
    }

    public override void CreateActiveData() => CreateActiveData<ActiveEntityCardData>();

    public override void InitActiveData(CardsRuleset? ruleset, CCG? game)
    {
        if (activeData is not null)
            base.InitActiveData(ruleset, game);
        if (template is EntityTemplate entity)
            maxHealth = entity.health;
        myDeathCard = null;
        isDead = false;
        secrets = SecretCards.InitActiveData(secrets, ruleset, game);
    }

    public override void InitStackedCards(CardsRuleset? ruleset, CCG? game) => SecretCards.Generate(secrets, ruleset, game);

    public override Card? FindTraitActor(int cardId, int ownerId) =>
        base.FindTraitActor(cardId, ownerId) ?? SecretCards.Find(secrets, cardId, ownerId);

    public override List<Card>? GetSecrets() => secrets;

    public override UnitType GetUnitType() => UnitType.None;

    public override bool HasActed() => Acted != 0;

    public override bool HasActed(sbyte actions) => (Acted & actions) != 0;

    /// <summary>One of attack, move and activate is still free this turn.</summary>
    public override bool HasAnyActionsAvailable()
    {
        var acted = Acted;
        return (acted & ActiveEntityCardData.Attack) == 0
            || (acted & ActiveEntityCardData.Move) == 0
            || (acted & ActiveEntityCardData.Activate) == 0;
    }

    /// <summary>The actions taken this turn (none without per-match data).</summary>
    protected sbyte Acted => (activeData as ActiveEntityCardData)?.acted ?? 0;
}
