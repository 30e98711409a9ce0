namespace CardClient.Rules;

// The fan-out of match events to every card: the board's regions 0, 1, 2, each slot in order (the primary
// card, then the ejected card), then each seat's commander. Each card passes the event to its traits and to
// the cards it carries.
public partial class CCG
{
    public void CardDeployed(Card deployed) => FanOut(c => c.CardDeployed(deployed));

    public void CardMoved(Card card, CardStack target, RegionEnum destination, RegionEnum origin) =>
        FanOut(c => c.CardMoved(card, target, destination, origin));

    public void CardAttacked(Card attacker, Card target) => FanOut(c => c.CardAttacked(attacker, target));

    public void CardCounterAttacked(Card attacker, Card target) => FanOut(c => c.CardCounterAttacked(attacker, target));

    public void CardGainedStatus(Card card, Card? source, int statusType) => FanOut(c => c.CardGainedStatus(card, source, statusType));

    public void CardDamaged(Card card, Card? source) => FanOut(c => c.CardDamaged(card, source));

    public void CardDied(Card card, Card? source) => FanOut(c => c.CardDied(card, source));

    public void CardDrawn(Card card, bool regularDraw, bool isNewTurn) => FanOut(c => c.CardDrawn(card, regularDraw, isNewTurn));

    public void CardDiscardEffect(int playerIndex, int numberOfCards) => FanOut(c => c.CardDiscardEffect(playerIndex, numberOfCards));

    public void SecretTriggered(Card secret, Card? source) => FanOut(c => c.SecretTriggered(secret, source));

    public void SecretDestroyed(Card secret, Card? source) => FanOut(c => c.SecretDestroyed(secret, source));

    public void TraitEffectActivating(BaseTraitEffect effect, Card? source, CardStack? target, RegionEnum region) =>
        FanOut(c => c.TraitEffectActivating(effect, source, target, region));

    /// <summary>Every card on the board, then every commander, hears the turn start of a seat.</summary>
    private void NewTurnFanOut(int playerIndex)
    {
        board.NewTurn(playerIndex);
        foreach (var player in players)
            player.commander?.NewTurn(playerIndex);
    }

    /// <summary>Every card on the board, then every commander, hears the end-of-turn step of a seat.</summary>
    private void EndTurnFanOut(int playerIndex)
    {
        board.EndTurn(playerIndex);
        foreach (var player in players)
            player.commander?.EndTurn(playerIndex);
    }

    private void FanOut(Action<Card> hook)
    {
        board.Send(hook);
        foreach (var player in players)
            player.commander?.Send(hook);
    }
}
