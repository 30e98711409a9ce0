/*
 * Copies one seat for MatchCopier.Player, which registers the blank copy before calling here, so
 * that a reference back to the seat finds it.
 */
namespace CardClient.Rules;

public partial class Player
{
    /// <summary>Fills <paramref name="copy"/> with this seat's state, every card copied through <paramref name="copier"/>.</summary>
    internal void CopyInto(Player copy, MatchCopier copier)
    {
        // Deck, support deck, hand, discard and resources are used without a null test; commander
        // and secrets may be null.
        copy.deck = deck.CopyFor(copier);
        copy.supportDeck = (SupportDeck)supportDeck.CopyFor(copier);
        copy.hand = hand.CopyFor(copier);
        copy.discard = discard.CopyFor(copier);
        copy.resources = resources.Copy();
        copy.commander = copier.Stack(commander);
        copy.secrets = copier.Cards(secrets);
        copy.name = name;
        copy.userId = userId;
        copy.initialCardsSwapped = initialCardsSwapped;
        copy.surrender = surrender;
        copy.EndTurnTraitsTriggered = EndTurnTraitsTriggered;
    }
}
