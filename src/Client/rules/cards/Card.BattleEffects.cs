namespace CardClient.Rules;

// The match's battle effects (negations, intercepts) hold applications that a card's traits put on the board.
public partial class Card
{
    /// <summary>
    /// Takes out of the current match's battle effects every application this card carries or whose source
    /// it is, whatever its effect class. A reset drops the card's applications without deactivating them, so
    /// nothing else would: they would go on negating or intercepting for a card that left play.
    /// </summary>
    private void LeaveBattleEffects()
    {
        if (RulesContext.CurrentMatch is not { } match)
            return;
        var carried = activeData?.activeTraits;
        match.GetBattleEffects().RemoveAll(a => a is not null && (IsSourceOf(a) || (carried?.Contains(a) ?? false)));
    }

    private bool IsSourceOf(ActiveTrait active) =>
        ReferenceEquals(active.GetTraitSource(), this) || (active.source is { } info && info.Names(this));
}
