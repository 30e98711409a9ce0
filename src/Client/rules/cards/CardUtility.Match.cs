namespace CardClient.Rules;

// The questions about cards that search the current match.
public static partial class CardUtility
{
    /// <summary>
    /// The card with that instance id and owner in the current match: the match's own search, then that
    /// player's support card on offer, then the player's hand. Null without a current match.
    /// </summary>
    public static Card? Find(int instanceId, int ownerId)
    {
        var match = RulesContext.CurrentMatch;
        if (match is null)
            return null;
        if (match.FindTraitActor(ownerId, instanceId) is { } found)
            return found;
        if (match.GetPlayer(ownerId) is not { } player)
            return null;
        if (player.supportDeck.GetCurrent() is { } offered && IsEqual(offered, instanceId, ownerId))
            return offered;
        return player.hand.cards.Find(c => IsEqual(c, instanceId, ownerId));
    }

    /// <summary>The first stack of the current match that holds the card, or null.</summary>
    public static CardStack? FindCardStack(Card? card) =>
        card is null ? null : RulesContext.CurrentMatch?.FindFirstStack(card);

    /// <summary>The current match's player at the card's owner seat.</summary>
    public static Player? FindOwner(Card? card) =>
        card?.activeData is { } data ? RulesContext.CurrentMatch?.GetPlayer(data.owner) : null;

    /// <summary>The card belongs to the player who receives the current match's copy.</summary>
    public static bool IsLocal(Card? card) =>
        card?.activeData is { } data && RulesContext.CurrentMatch is { } match && data.owner == match.localPlayer;

    /// <summary>Not the local player's card; a missing card counts as remote.</summary>
    public static bool IsRemote(Card? card) => !IsLocal(card);

    /// <summary>The card is of the template of its owner's support repeater.</summary>
    public static bool IsRepeater(Card? card) =>
        card is not null && FindOwner(card)?.supportDeck.repeater is { } repeater && repeater.templateId == card.templateId;

    /// <summary>
    /// A unit that carries a pilot; or, asked to search the match, a pilot or Colossar whose stack's primary
    /// card carries one.
    /// </summary>
    public static bool IsEmbarked(Card? card, bool searchState)
    {
        if (card is not UnitCard unit)
            return false;
        if (unit.GetEmbarkedPilot() is not null)
            return true;
        if (!searchState || !(IsPilot(card) || IsColossar(card)))
            return false;
        // A commander's stack carries no pilot: only the board's stack can answer.
        return RulesContext.CurrentMatch?.board.FindCardStack(card)?.primaryCard?.GetEmbarkedPilot() is not null;
    }

    public static bool IsEmbarkedPilot(Card? card, bool searchState) => IsPilot(card) && IsEmbarked(card, searchState);

    public static bool IsEmbarkedColossar(Card? card, bool searchState) => IsColossar(card) && IsEmbarked(card, searchState);

    /// <summary>The primary card of the first stack that holds the secret, or null.</summary>
    public static Card? GetSecretHolder(Card? secretCard) => FindCardStack(secretCard)?.primaryCard;
}
