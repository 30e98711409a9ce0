namespace CardClient.Rules;

// The match's battle effects (negations, intercepts) hold applications that live on cards.
public partial class Card
{
    /// <summary>
    /// Takes the card's applications out of the current match's battle effects. A reset drops them without
    /// deactivating them, so nothing else would: they would go on negating or intercepting for a card that
    /// left play, and only until the next load, which rebuilds the list from the cards.
    /// </summary>
    private void LeaveBattleEffects()
    {
        if (activeData?.activeTraits is not { Count: > 0 } own || RulesContext.CurrentMatch is not { } match)
            return;
        match.GetBattleEffects().RemoveAll(own.Contains);
    }
}
