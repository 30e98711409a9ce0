namespace CardClient.Rules;

/// <summary>
/// A player's commander. It has no health of its own (its health is its player's), only armour for the
/// current turn, and it may carry secrets.
/// </summary>
public partial class CommanderCard : Card
{
    /// <summary>The armour left this turn; 0 at set-up and at the end of every turn.</summary>
    public sbyte defense;

    public List<Card>? secrets;

    public CommanderCard()
    {
    }

    public CommanderCard(Card other)
        : base(other)
    {
        if (other is CommanderCard commander)
        {
            secrets = commander.secrets;
            defense = commander.defense;
        }
    }

    public override void Setup()
    {
        base.Setup();
        secrets = new List<Card>();
        defense = 0;
    }

    public override void InitActiveData(CardsRuleset? ruleset, CCG? game)
    {
        if (activeData is not null)
            base.InitActiveData(ruleset, game);
        secrets = SecretCards.InitActiveData(secrets, ruleset, game);
    }

    public override void InitStackedCards(CardsRuleset? ruleset, CCG? game) => SecretCards.Generate(secrets, ruleset, game);

    public override Card? FindTraitActor(int cardId, int ownerId) =>
        base.FindTraitActor(cardId, ownerId) ?? SecretCards.Find(secrets, cardId, ownerId);

    public override List<Card>? GetSecrets() => secrets;
}
