namespace CardClient.Rules;

/// <summary>
/// The step before a replayed event is applied: the server's log of that event reveals the hidden cards
/// it involves and supplies the values the server drew, so that the client's rules take the same cards
/// and numbers as the server's did.
/// </summary>
public static class GameStateLogUpdater
{
    /// <summary>
    /// Empties every deck list (the counts stay) and the queued server values of the current match's
    /// facade, then reveals from the server's log in order: the opponent's deployed hand cards, the cards
    /// drawn (first drawn on top of the deck), the support offers, the opponent's discarded cards, and the
    /// server's random values and new ids. A new id right before a support offer is the repeater copy the
    /// server made for that offer, offered or not.
    /// </summary>
    public static void Update(CCG match, List<CCGEventData>? log)
    {
        foreach (var player in match.players)
        {
            player.deck.cards.Clear();
            player.supportDeck.RevealRepeaterCopy(null);
        }
        RulesContext.CurrentGame?.ClearServerValues();
        if (log is null)
            return;

        var supportListsEmptied = new HashSet<int>();
        CCGEventData? previous = null;
        foreach (var record in log)
        {
            switch (record)
            {
                case CardTransitionCCGEvent { transition: CCGEventType.DeployUnit or CCGEventType.DeployBurn or CCGEventType.DeploySecret } deploy:
                    DeployCardUpdate(match, deploy);
                    break;
                case MulliganDrawCCGEvent mulligan:
                    MulliganDrawUpdate(match, mulligan);
                    break;
                case CardDrawCCGEvent { drawType: CCGEventType.DeckDraw } draw:
                    DeckDrawUpdate(match, draw);
                    break;
                case CardDrawCCGEvent { drawType: CCGEventType.SupportDraw } offer:
                    if (match.GetPlayer(offer.owner) is { } owner && supportListsEmptied.Add(offer.owner))
                        owner.supportDeck.cards.Clear();
                    SupportDrawUpdate(match, offer);
                    if (previous is ServerDataEvent { dataType: CCGEventType.ServerNewID } newId)
                        match.GetPlayer(offer.owner)?.supportDeck.RevealRepeaterCopy(newId.dataValue);
                    break;
                case DiscardEffectCCGEvent discard:
                    DiscardEffectUpdate(match, discard);
                    break;
                case ServerDataEvent { dataType: CCGEventType.ServerRandomInt or CCGEventType.ServerNewID } value:
                    RulesContext.CurrentGame?.AddServerValue(value.dataValue);
                    break;
            }
            previous = record;
        }
    }

    /// <summary>The opponent's deployed card, a placeholder in its hand, becomes the real card in place.</summary>
    private static void DeployCardUpdate(CCG match, CardTransitionCCGEvent deploy)
    {
        if (deploy.playerOwner != match.localPlayer)
            RevealHandCard(match, deploy.playerOwner, deploy.cardId, deploy.templateId, deploy.rank);
    }

    /// <summary>
    /// A card of a player's hand, a placeholder while hidden, becomes the card of the template at the rank in
    /// place, and the hands are refreshed: what the log of that card's play reveals. False when the hand
    /// holds no card of that id or the rule set lacks the template.
    /// </summary>
    public static bool RevealHandCard(CCG match, int playerIndex, int instanceId, int templateId, sbyte rank)
    {
        if (match.GetPlayer(playerIndex) is not { } player)
            return false;
        var index = player.hand.cards.FindLastIndex(c => c is not null && c.instanceId == instanceId);
        if (index < 0 || FullCard(match, templateId, rank, instanceId, playerIndex) is not { } card)
            return false;
        player.hand.cards[index] = Revealed(card, player.hand.cards[index]);
        RefreshHand();
        return true;
    }

    private static void MulliganDrawUpdate(CCG match, MulliganDrawCCGEvent mulligan)
    {
        foreach (var drawn in mulligan.CardsData ?? Enumerable.Empty<MulliganDrawCCGEventCardData>())
        {
            if (drawn is not null)
                RevealOnDeck(match, mulligan.owner, drawn.InstanceId, drawn.TemplateId, drawn.CardRank);
        }
    }

    private static void DeckDrawUpdate(CCG match, CardDrawCCGEvent draw) =>
        RevealOnDeck(match, draw.owner, draw.cardId, draw.templateId, draw.rank);

    /// <summary>The offered support card goes to the front of a client's support list.</summary>
    private static void SupportDrawUpdate(CCG match, CardDrawCCGEvent offer)
    {
        if (match.GetPlayer(offer.owner) is not { } player || !player.supportDeck.OnClientRestrictions())
            return;
        if (FullCard(match, offer.templateId, offer.rank, offer.cardId, offer.owner) is { } card)
            player.supportDeck.cards.Insert(0, card);
    }

    /// <summary>
    /// The opponent's cards discarded by an effect become real cards in its hand; the first one missing
    /// ends the step without the refresh.
    /// </summary>
    private static void DiscardEffectUpdate(CCG match, DiscardEffectCCGEvent discard)
    {
        if (discard.playerIndex != match.localPlayer && RevealHandCards(match, discard.playerIndex, discard.cardsInfo, placeholdersOnly: false))
            RefreshHand();
    }

    /// <summary>
    /// The cards of another player's hand that stand for the listed cards (only its placeholders, when
    /// asked) become those cards in place; false at the first card the hand does not hold, which ends the step.
    /// </summary>
    internal static bool RevealHandCards(CCG match, int playerIndex, MulliganDrawCCGEventCardData?[]? cards, bool placeholdersOnly)
    {
        if (match.GetPlayer(playerIndex) is not { } player)
            return false;
        foreach (var info in cards ?? Array.Empty<MulliganDrawCCGEventCardData>())
        {
            if (info is null)
                continue;
            var index = player.hand.cards.FindLastIndex(c => c is not null && c.instanceId == info.InstanceId);
            if (index < 0)
                return false;
            if (placeholdersOnly && player.hand.cards[index].templateId != 0)
                continue;
            if (FullCard(match, info.TemplateId, info.CardRank, info.InstanceId, playerIndex) is { } card)
                player.hand.cards[index] = Revealed(card, player.hand.cards[index]);
        }
        return true;
    }

    /// <summary>
    /// A drawn card goes to the front of its owner's deck list, so the replayed draws take the revealed
    /// cards from the top in the order the server drew them: a full card, or for template 0 a placeholder.
    /// </summary>
    private static void RevealOnDeck(CCG match, sbyte owner, int instanceId, int templateId, sbyte rank)
    {
        if (match.GetPlayer(owner) is not { } player)
            return;
        var card = templateId == 0
            ? new Card { instanceId = instanceId, activeData = new ActiveCardData { owner = owner } }
            : FullCard(match, templateId, rank, instanceId, owner);
        if (card is not null)
            player.deck.cards.Insert(0, card);
    }

    /// <summary>
    /// The revealed card in place of the hand card that stood for it: it keeps the XP that card had, which
    /// the match showed while the card was on the board before it came back to the hand.
    /// </summary>
    private static Card Revealed(Card card, Card? hidden)
    {
        card.xp = hidden?.xp ?? 0;
        return card;
    }

    /// <summary>A loaded card of the template at the rank, with the id and owner; none when the rule set lacks the template.</summary>
    private static Card? FullCard(CCG match, int templateId, int rank, int instanceId, int owner)
    {
        var rules = match.GetCardRule();
        if (templateId == 0 || rules?.GetCardTemplate(templateId, rank)?.GenerateCard(rules, match, null) is not { } card)
            return null;
        card.instanceId = instanceId;
        card.SetOwner(owner);
        card.Setup();
        card.InitActiveData(rules, match);
        return card;
    }

    private static void RefreshHand() => RulesContext.CurrentGame?.TriggerUIEvent(GameUIEvent.RefreshHand, null);
}
