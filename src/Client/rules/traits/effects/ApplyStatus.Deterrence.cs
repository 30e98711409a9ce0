namespace CardClient.Rules;

// Stun and deter suppress every deterable effect on their card while they last; when the last of them ends,
// the card's effects count again and its own auras reach around it once more.
public partial class ApplyStatus
{
    /// <summary>
    /// A stun or deter first suppresses every deterable effect already on the card (an earlier stun or deter
    /// included). The status is then recorded, itself suppressed only when a stun or deter still counts, and
    /// every card hears that the card gained it.
    /// </summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (IsDeterStatus(statusType))
        {
            foreach (var other in card.activeData?.activeTraits ?? Enumerable.Empty<ActiveTrait>())
            {
                if (other?.GetTraitInfo() is { deterable: true })
                    other.detered = true;
            }
        }
        base.Apply(card, source, active, game);
        game.CardGainedStatus(card, source, statusType);
    }

    /// <summary>
    /// The status ends. When it was the card's last stun or deter that counts, every effect of the card counts
    /// again (an embarked pilot's effects that it does not keep aboard stay suppressed) and the card's own
    /// auras are applied around it again; the ending status is off the card by then, so it cannot suppress
    /// what they put on the card itself. A card that is leaving play (dead, or on no stack) lends its auras to
    /// nobody. Then the end is recorded.
    /// </summary>
    public override void Deactivate(ActiveTrait active)
    {
        if (IsDeterStatus(statusType) && active.GetTraitTarget() is { activeData.activeTraits: { } list } card
            && !list.Any(other => other != active && Deters(other)))
        {
            foreach (var other in list)
            {
                if (other is not null)
                    other.detered = !other.EmbarkedCheck();
            }
            list.Remove(active);
            if (InPlay(card))
                card.OnRemovedDeter();
        }
        base.Deactivate(active);
    }

    private static bool Deters(ActiveTrait? other) =>
        other?.GetTraitInfo() is { } effect && (effect.IsStatusEffect(stun, other) || effect.IsStatusEffect(deter, other));

    private static bool InPlay(Card card) =>
        !card.CanDiscard() && RulesContext.CurrentMatch is { } match && match.FindFirstStack(card) is not null;
}
