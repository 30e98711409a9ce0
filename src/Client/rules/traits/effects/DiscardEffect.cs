using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>Discards cards from the hand of its target's owner; leaves no record on the target.</summary>
public partial class DiscardEffect : BaseTraitEffect
{
    public sbyte numberOfCards = 1;

    /// <summary>
    /// The owner of the target gives up the number of cards (the override when there is one): the whole
    /// hand when it holds fewer, else cards drawn at random with the server's values. The discard is
    /// recorded with the cards in the order chosen, then the cards go and every card hears how many.
    /// </summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        var playerIndex = card.OwnerIndex;
        if (game.GetPlayer(playerIndex) is not { } player || player.hand.cards.Count == 0)
            return;
        var count = numberOfCards > 0 && Override(active) is { } value ? value : numberOfCards;
        var chosen = Choose(player.hand.cards, count);
        chosen.RemoveAll(c => c is null);

        var info = chosen.Select(c => new MulliganDrawCCGEventCardData(c.instanceId, c.templateId, c.rank)).ToArray();
        game.AddCCGEventLog(new DiscardEffectCCGEvent(playerIndex, info, effectTraitID, traitParentID));
        game.DoCardDiscard(playerIndex, chosen.Select(c => c.instanceId).ToArray());
        game.CardDiscardEffect(playerIndex, chosen.Count);
    }

    /// <summary>
    /// The whole hand in hand order when it holds fewer than <paramref name="count"/>; otherwise that many
    /// distinct cards, each index drawn again while it names a card already chosen.
    /// </summary>
    private List<Card> Choose(List<Card> hand, int count)
    {
        if (hand.Count < count)
            return hand.ToList();
        var indices = new List<int>();
        while (indices.Count < count)
        {
            var index = ServerValues.Next(0, hand.Count);
            if (index < 0 || index >= hand.Count)
            {
                // Only a random source that ignores its range gets here; stop rather than index past the hand.
                GameDebug.Warning("Trait {0}.{1} drew {2} for a hand of {3}; the discard stops", traitParentID, effectTraitID, index, hand.Count);
                break;
            }
            if (!indices.Contains(index))
                indices.Add(index);
        }
        return indices.Select(i => hand[i]).ToList();
    }
}
