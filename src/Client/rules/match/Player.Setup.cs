namespace CardClient.Rules;

// A seat made for a new match (the deciding side), rebuilt after JSON (the client), or copied for one
// recipient with the other side's hidden cards left out.
public partial class Player
{
    /// <summary>A new seat: its deck shuffled, the opening hand drawn, full health and its commander.</summary>
    public static Player Create(int playerId, string? playerName, List<Card>? deckCards, List<Card>? supportCards,
        Card? commanderCard, GameTemplate rules, CCG match, int index, bool skipShuffle)
    {
        var player = new Player { userId = playerId };
        player.deck = new Deck { cards = new List<Card>(deckCards?.Where(c => c is not null) ?? Enumerable.Empty<Card>()) };
        player.deck.Shuffle(skipShuffle);
        player.deck.count = Stat8.Wrap(player.deck.cards.Count);
        player.supportDeck = SupportDeck.Create(supportCards, match, index, skipShuffle);
        player.hand = CardCollection.Create(rules.initialDraw, player.deck, match, index);
        player.discard = new CardCollection();
        player.resources = GameResources.Create(rules.initialPlayerHealth);
        if (commanderCard is not null)
        {
            var card = commanderCard.GenerateAndInit(match.GetCardRule(), match);
            card.SetOwner(index);
            (card as CommanderCard)?.SetPlayer(player);
            card.Setup();
            player.commander = new CardStack(card);
        }
        player.secrets = new List<Card>();
        player.name = playerName;
        return player;
    }

    /// <summary>Rebuilds the seat's cards read from JSON into loaded cards of their templates' classes.</summary>
    public void Init(CCG match, int index)
    {
        supportDeck.Init(match, index);
        hand.Init(match);
        if (commander?.primaryCard is { } read)
        {
            var card = read.GenerateAndInit(match.GetCardRule(), match);
            (card as CommanderCard)?.SetPlayer(this);
            commander.primaryCard = card;
        }
        discard.Init(match);
    }

    /// <summary>Rebuilds the per-match state of the support deck, the hand and the commander; deck and discard cards need none.</summary>
    public void InitActiveData(CCG match)
    {
        supportDeck.InitActiveData(match);
        hand.InitActiveData(match);
        commander?.primaryCard?.InitActiveData(match.GetCardRule(), match);
    }

    /// <summary>The commander's traits that act on deployment act once, as the match begins.</summary>
    public void ActivateCommander(CCG match)
    {
        if (commander?.primaryCard is not { } card)
            return;
        for (var i = 0; i < card.GetNumTraits(); i++)
        {
            if (card.GetTrait(i) is { } trait && trait.ActivateOnDeploy())
                trait.Activate(card, commander, RegionEnum.NumRegions, match);
        }
    }

    /// <summary>The recipient's own seat: everything but the deck list, whose size alone travels.</summary>
    public Player SanitizeLocal()
    {
        var copy = SharedCopy();
        copy.hand = hand;
        return copy;
    }

    /// <summary>Another player's seat: as the recipient's own, with the hand as placeholders that keep their ids.</summary>
    public Player SanitizeComplete()
    {
        var copy = SharedCopy();
        copy.hand = new CardCollection();
        foreach (var card in hand.cards)
        {
            if (card is null)
                continue;
            copy.hand.cards.Add(Card.PlaceholderOf(card));
        }
        return copy;
    }

    private Player SharedCopy() => new()
    {
        deck = new Deck { count = deck.count },
        supportDeck = supportDeck.Sanitize(),
        discard = discard,
        resources = resources,
        commander = commander,
        name = name,
        userId = userId,
        initialCardsSwapped = initialCardsSwapped,
        surrender = surrender,
        EndTurnTraitsTriggered = EndTurnTraitsTriggered,
    };
}
