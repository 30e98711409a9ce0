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

    /// <summary>
    /// A card reset as it leaves play alive (back to a hand, or to be played again) takes back the
    /// statistics it lends: every lending record it is the source of, on any other card of the board or a
    /// commander, ends (with its card's death test). Left in place, such a record would go on reading a card
    /// no longer in play, and the card played again would lend a second time.
    /// </summary>
    private void EndLentStatistics()
    {
        if (RulesContext.CurrentMatch is not { } match)
            return;
        foreach (var region in match.board.regions)
        {
            foreach (var stack in region.slots)
            {
                if (stack.primaryCard is { } primary)
                    EndLentOnCardAndWhatItCarries(primary);
                if (stack.GetEjectedCard() is { } ejected)
                    EndLentOnCardAndWhatItCarries(ejected);
            }
        }
        foreach (var player in match.players)
        {
            if (player.commander?.primaryCard is { } commander)
                EndLentOnCardAndWhatItCarries(commander);
        }
    }

    private void EndLentOnCardAndWhatItCarries(Card bearer)
    {
        EndLentOn(bearer);
        if (bearer.GetSecrets() is { } secrets)
        {
            for (var i = secrets.Count - 1; i >= 0; i = Math.Min(i, secrets.Count) - 1)
            {
                if (secrets[i] is { } secret)
                    EndLentOn(secret);
            }
        }
        if (bearer.GetEmbarkedPilot() is { } pilot)
            EndLentOn(pilot);
    }

    /// <summary>The card's own records go with its reset; another card's lent records of this card end.</summary>
    private void EndLentOn(Card bearer)
    {
        if (bearer.EqualsTo(this) || bearer.activeData?.activeTraits is not { } list)
            return;
        for (var i = list.Count - 1; i >= 0; i = Math.Min(i, list.Count) - 1)
        {
            if (list[i] is { } active && active.GetTraitInfo() is StatTransfer && Aura.IsSource(active, this))
                active.Deactivate(true);
        }
    }

    private bool IsSourceOf(ActiveTrait active) =>
        ReferenceEquals(active.GetTraitSource(), this) || (active.source is { } info && info.Names(this));
}
