using CardClient.Rules;

namespace CardClient.Tutorial;

/// <summary>
/// What the first match keeps back from the player, as a server keeps it back: the player's match holds the
/// other side's hand and deck as placeholders (their ids, template 0), so those cards show their backs, and a
/// card becomes known in its hand only when its owner plays it, as the server's log of that play reveals it.
/// </summary>
public sealed class HiddenCards
{
    private readonly Dictionary<(int Owner, int Id), (int Template, sbyte Rank)> held = new();

    /// <summary>Every other seat's hand and deck, held back from the viewer's seat.</summary>
    public static HiddenCards HideFrom(CCG match, int viewer)
    {
        var hidden = new HiddenCards();
        for (var seat = 0; seat < match.players.Length; seat++)
        {
            if (seat == viewer || match.players[seat] is not { } player)
                continue;
            hidden.Hold(seat, player.hand.cards);
            hidden.Hold(seat, player.deck.cards);
        }
        return hidden;
    }

    private void Hold(int seat, List<Card> cards)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is not { templateId: not 0 } card)
                continue;
            held[(seat, card.instanceId)] = (card.templateId, card.rank);
            var placeholder = Card.PlaceholderOf(card);
            placeholder.xp = card.xp;
            placeholder.SetOwner(seat);
            cards[i] = placeholder;
        }
    }

    /// <summary>The held card becomes known in its owner's hand; false when it is not held back (any more) or not in the hand.</summary>
    public bool Reveal(CCG match, int owner, int cardId)
    {
        if (!held.TryGetValue((owner, cardId), out var card)
            || !GameStateLogUpdater.RevealHandCard(match, owner, cardId, card.Template, card.Rank))
            return false;
        held.Remove((owner, cardId));
        return true;
    }
}
