namespace CardClient.Rules;

// The fan-out of match events to every card: the board's regions 0, 1, 2, each slot in order (the primary
// card, then the ejected card), then each seat's commander. Each card passes the event to its traits and to
// the cards it carries.
public partial class CCG
{
    public void CardDeployed(Card deployed) => FanOut(CardEvent.Deployed(deployed));

    public void CardMoved(Card card, CardStack target, RegionEnum destination, RegionEnum origin) =>
        FanOut(CardEvent.Moved(card, target, destination, origin));

    public void CardAttacked(Card attacker, Card target) => FanOut(CardEvent.Attacked(attacker, target));

    public void CardCounterAttacked(Card attacker, Card target) => FanOut(CardEvent.CounterAttacked(attacker, target));

    public void CardGainedStatus(Card card, Card? source, int statusType) => FanOut(CardEvent.GainedStatus(card, source, statusType));

    public void CardDamaged(Card card, Card? source) => FanOut(CardEvent.Damaged(card, source));

    public void CardDied(Card card, Card? source) => FanOut(CardEvent.Died(card, source));

    public void CardDrawn(Card card, bool regularDraw, bool isNewTurn) => FanOut(CardEvent.Drawn(card, regularDraw, isNewTurn));

    public void CardDiscardEffect(int playerIndex, int numberOfCards) => FanOut(CardEvent.DiscardEffect(playerIndex, numberOfCards));

    public void SecretTriggered(Card secret, Card? source) => FanOut(CardEvent.SecretTriggered(secret, source));

    public void SecretDestroyed(Card secret, Card? source) => FanOut(CardEvent.SecretDestroyed(secret, source));

    public void TraitEffectActivating(BaseTraitEffect effect, Card? source, CardStack? target, RegionEnum region) =>
        FanOut(CardEvent.TraitEffectActivating(effect, source, target, region));

    /// <summary>Every card on the board, then every commander, hears the turn start of a seat.</summary>
    private void NewTurnFanOut(int playerIndex) => FanOut(CardEvent.NewTurn(playerIndex));

    /// <summary>Every card on the board, then every commander, hears the end-of-turn step of a seat.</summary>
    private void EndTurnFanOut(int playerIndex) => FanOut(CardEvent.EndTurn(playerIndex));

    private void FanOut(in CardEvent e)
    {
        board.Send(in e);
        foreach (var player in players)
            player.commander?.Send(in e);
    }
}
