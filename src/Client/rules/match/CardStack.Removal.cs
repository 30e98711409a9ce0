namespace CardClient.Rules;

// Taking one card out of a stack, wherever on the stack it hangs.
public partial class CardStack
{
    /// <summary>Takes the card with that id and owner out of the stack; null when the stack does not hold it.</summary>
    public Card? RemoveCard(int cardId, int ownerId) =>
        FindTraitActor(cardId, ownerId) is { } card ? RemoveCard(card) : null;

    /// <summary>
    /// Takes the card out: the primary card leaves the slot empty, an embarked pilot leaves its Colossar, a
    /// secret leaves its list, the ejected card leaves the stack. Null when the stack does not hold it.
    /// </summary>
    public Card? RemoveCard(Card card)
    {
        if (primaryCard is { } primary && primary.EqualsTo(card))
        {
            primaryCard = null;
            return primary;
        }
        if (ejectedCard is { } ejected && ejected.EqualsTo(card))
        {
            ejectedCard = null;
            return ejected;
        }
        return RemoveCarried(primaryCard, card) ?? RemoveCarried(ejectedCard, card);
    }

    /// <summary>Takes the card out of what the holder carries: its embarked pilot or one of its secrets.</summary>
    private static Card? RemoveCarried(Card? holder, Card card)
    {
        if (holder is UnitCard colossar && colossar.embarkedPilot is { } pilot && pilot.EqualsTo(card))
        {
            colossar.embarkedPilot = null;
            pilot.pilotEmbarked = false;
            return pilot;
        }
        if (holder?.GetSecrets() is not { } secrets)
            return null;
        for (var i = 0; i < secrets.Count; i++)
        {
            if (secrets[i] is { } secret && secret.EqualsTo(card))
            {
                secrets.RemoveAt(i);
                return secret;
            }
        }
        return null;
    }
}
