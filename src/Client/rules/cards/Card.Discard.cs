namespace CardClient.Rules;

// A card's way out of play.
public partial class Card
{
    /// <summary>Whether the card is dead and may leave the board; only entity cards die.</summary>
    public virtual bool CanDiscard() => false;

    /// <summary>Ends the card's applied effects and puts it on its owner's discard pile.</summary>
    public virtual void Discard(Player[]? players)
    {
        activeData?.DeactivateTraits();
        var owner = OwnerIndex;
        if (players is not null && owner >= 0 && owner < players.Length)
            players[owner]?.AddToDiscard(this);
    }
}
