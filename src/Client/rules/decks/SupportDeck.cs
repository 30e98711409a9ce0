using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>
/// The support deck: one card of it is offered at the start of each of its player's turns. Its first card
/// as created (the repeater) comes back once a turn when none of its kind is left; its last card (the
/// ultimate) is offered first on the one turn whose command accumulation equals its cost.
/// </summary>
/// <remarks>
/// The client's copy only shows the card the server offered. The deciding copy (the server's, or the
/// first match's, which runs without one) chooses the offer itself.
/// </remarks>
public class SupportDeck : Deck
{
    /// <summary>The index in the list of the card on offer; the card count (past the end) when none is.</summary>
    public sbyte currentSupport;

    public Card? repeater;
    public Card? ultimate;

    /// <summary>The repeater may come back this turn.</summary>
    public bool canRepeat;

    /// <summary>Never shuffled: the last offer moves to the front instead, so the deck cycles in order.</summary>
    public bool noshuffle;

    private bool isClient = true;

    /// <summary>
    /// The new id of the repeater copy that the server made for this deck's next offer, as its log of the
    /// event being replayed shows (the id comes right before the offer, whichever card is offered); none
    /// when it made none.
    /// </summary>
    private int? serverRepeaterCopyId;

    /// <summary>
    /// The deciding copy of a new match: full cards owned by the seat, the repeater and the ultimate taken
    /// from the list as given, shuffled unless told not to, nothing on offer yet.
    /// </summary>
    public static SupportDeck Create(List<Card>? supportList, CCG match, int index, bool skipShuffle)
    {
        var deck = new SupportDeck { isClient = false, noshuffle = skipShuffle };
        foreach (var given in supportList ?? new List<Card>())
        {
            if (given is null)
                continue;
            var card = given.GenerateAndInit(match.GetCardRule(), match);
            card.SetOwner(index);
            card.Setup();
            deck.cards.Add(card);
        }
        deck.count = Stat8.Wrap(deck.cards.Count);
        deck.repeater = deck.cards.FirstOrDefault();
        deck.ultimate = deck.cards.LastOrDefault();
        deck.Shuffle(skipShuffle);
        deck.currentSupport = Stat8.Wrap(deck.cards.Count);
        return deck;
    }

    /// <summary>Rebuilds the cards read from JSON for the seat.</summary>
    public void Init(CCG match, int index)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is not { } card)
                continue;
            cards[i] = card.GenerateAndInit(match.GetCardRule(), match);
            cards[i].SetOwner(index);
        }
        repeater?.Init(match.GetCardRule(), match);
        ultimate?.Init(match.GetCardRule(), match);
    }

    public void InitActiveData(CCG match)
    {
        foreach (var card in cards)
            card?.InitActiveData(match.GetCardRule(), match);
    }

    /// <summary>
    /// The deciding shuffle when <paramref name="skip"/> is false; otherwise an offer that was not deployed
    /// (the last card) moves to the front.
    /// </summary>
    public override void Shuffle(bool skip)
    {
        if (!skip)
        {
            base.Shuffle(false);
            return;
        }
        var last = cards.Count - 1;
        if (last > 0 && currentSupport == last)
        {
            var offered = cards[last];
            cards.RemoveAt(last);
            cards.Insert(0, offered);
        }
    }

    /// <summary>The start of the player's turn: the repeater may come back, and a card is offered.</summary>
    public void NewTurn(sbyte commandAccum)
    {
        canRepeat = true;
        DrawCard(commandAccum, true);
    }

    /// <summary>
    /// Offers a card for the turn and records the offer in the current match; <paramref name="commandAccum"/>
    /// is the turn's command accumulation after the refill.
    /// </summary>
    public void DrawCard(sbyte commandAccum, bool isNewTurn)
    {
        if (cards.Count == 0)
            return;
        var match = RulesContext.CurrentMatch;
        if (isClient)
            ShowServersOffer(match);
        else if (!ChooseOffer(commandAccum, match))
            return;

        if (GetCurrent() is not { } offered)
            return;
        match?.AddCCGEventLog(new CardDrawCCGEvent(CCGEventType.SupportDraw, offered.instanceId, offered.templateId, offered.rank, offered.OwnerIndex));
        match?.CardDrawn(offered, false, isNewTurn);
    }

    /// <summary>The card on offer, or none.</summary>
    public Card? GetCurrent() => currentSupport >= 0 && currentSupport < cards.Count ? cards[currentSupport] : null;

    /// <summary>Takes the card on offer out of the deck when it has that id; nothing is on offer afterwards.</summary>
    public Card? DeployCard(int cardId)
    {
        var offered = GetCurrent();
        if (offered is null || offered.instanceId != cardId)
            return null;
        cards.RemoveAt(currentSupport);
        count = Stat8.Add(count, -1);
        currentSupport = Stat8.Wrap(cards.Count);
        return offered;
    }

    /// <summary>The client's copy of the deck: only the card on offer travels, and it makes no choices.</summary>
    public SupportDeck Sanitize()
    {
        var copy = new SupportDeck
        {
            currentSupport = currentSupport,
            repeater = repeater,
            ultimate = ultimate,
            canRepeat = canRepeat,
            count = count,
            noshuffle = false,
        };
        if (GetCurrent() is { } offered)
        {
            copy.cards.Add(offered);
            copy.currentSupport = 0;
        }
        return copy;
    }

    internal override Deck CopyFor(MatchCopier copier) => new SupportDeck
    {
        cards = copier.Cards(cards)!,
        count = count,
        currentSupport = currentSupport,
        repeater = copier.Card(repeater),
        ultimate = copier.Card(ultimate),
        canRepeat = canRepeat,
        noshuffle = noshuffle,
        isClient = isClient,
        serverRepeaterCopyId = serverRepeaterCopyId,
    };

    /// <summary>
    /// The first match decides its own offers: the first card goes to the end and is on offer. Its deck is
    /// read whole from the match's JSON, so its cards are set up here as a new match's deck sets them up.
    /// </summary>
    public void SetupForFUE()
    {
        isClient = false;
        foreach (var card in cards)
            card?.Setup();
        if (cards.Count == 0)
            return;
        var first = cards[0];
        cards.RemoveAt(0);
        cards.Add(first);
        currentSupport = Stat8.Wrap(cards.Count - 1);
    }

    /// <summary>Whether this is the client's copy, which shows the server's offers only.</summary>
    public bool OnClientRestrictions() => isClient;

    /// <summary>
    /// The reveal step of the event being replayed: the new id of the repeater copy the server made for the
    /// next offer, or none.
    /// </summary>
    internal void RevealRepeaterCopy(int? id) => serverRepeaterCopyId = id;

    /// <summary>
    /// The server revealed its offer as the last card. A repeater copy the server made for this offer counts
    /// into the deck and takes its new id here, as it did on the server, whether or not it is the card
    /// offered; only an offered copy is seen in the list. A repeater copy made during the match has a
    /// negative id from the server's count: the match's next new id must stay below it, and an offered copy
    /// with an id the client has not seen yet was made at this turn start.
    /// </summary>
    private void ShowServersOffer(CCG? match)
    {
        currentSupport = Stat8.Wrap(cards.Count - 1);
        if (serverRepeaterCopyId is { } copyId && repeater is not null && match is not null)
        {
            serverRepeaterCopyId = null;
            var id = match.GetNextSummonInstanceId();
            if (id != copyId)
            {
                RulesContext.CurrentGame?.ReportDesync(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "the server's repeater copy {0} took the new id {1}", copyId, id));
            }
            count = Stat8.Add(count, 1);
        }
        if (GetCurrent() is not { } offered || repeater is null || match is null || offered.templateId != repeater.templateId || offered.instanceId >= 0)
            return;
        if (match.nextSummonInstanceId >= offered.instanceId)
        {
            match.nextSummonInstanceId = offered.instanceId - 1;
            count = Stat8.Add(count, 1);
            GameDebug.Warning("**** SupportDeck.DrawCard - client repeater card * {0}", offered.instanceId);
        }
    }

    /// <summary>The deciding side's choice; false when the offer ends without a card (a repeater without template).</summary>
    private bool ChooseOffer(sbyte commandAccum, CCG? match)
    {
        if (canRepeat && repeater is not null)
        {
            canRepeat = false;
            if (!HasTemplate(repeater.templateId) && !AddRepeaterCopy(match))
                return false;
        }
        Shuffle(noshuffle);
        var last = cards.Count - 1;
        currentSupport = Stat8.Wrap(last);

        if (ultimate is not null && ultimate.GetTemplate() is { } ultimateTemplate && commandAccum == ultimateTemplate.cost)
        {
            // The ultimate's own turn: it is offered if one is left, and its rule never applies again.
            SwapToTop(IndexFromTop(ultimate.templateId, 0));
            ultimate = null;
        }
        else
        {
            SwapToTop(IndexFromTop(0, commandAccum));
        }
        return true;
    }

    private bool AddRepeaterCopy(CCG? match)
    {
        var rules = match?.GetCardRule();
        var template = rules?.GetCardTemplate(repeater!.templateId, repeater.rank);
        if (template?.GenerateCard(rules, match, null) is not { } copy)
            return false;
        copy.instanceId = match!.GetNextSummonInstanceId();
        copy.SetOwner(repeater!.OwnerIndex);
        copy.Setup();
        copy.InitActiveData(rules, match);
        cards.Add(copy);
        count = Stat8.Add(count, 1);
        GameDebug.Warning("**** SupportDeck.DrawCard - Spanwed New Card * {0}", copy.instanceId);
        return true;
    }

    private bool HasTemplate(int templateId)
    {
        foreach (var card in cards)
        {
            if (card is not null && card.templateId == templateId)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The index of the first card from the top down of that template, or (template 0) whose template costs
    /// at most <paramref name="maxCost"/>; -1 when none fits.
    /// </summary>
    private int IndexFromTop(int templateId, sbyte maxCost)
    {
        for (var i = cards.Count - 1; i >= 0; i--)
        {
            if (cards[i] is not { } card)
                continue;
            if (templateId != 0 ? card.templateId == templateId : card.GetTemplate() is { } t && t.cost <= maxCost)
                return i;
        }
        return -1;
    }

    /// <summary>The card at the index swaps with the top card; none found (-1) leaves the top.</summary>
    private void SwapToTop(int index)
    {
        var last = cards.Count - 1;
        if (index >= 0)
            (cards[index], cards[last]) = (cards[last], cards[index]);
    }
}
