namespace CardClient.Rules;

// Health as the rules read it, and a card's way out of play.
public partial class Card
{
    /// <summary>Health with the bonuses of the applied effects; cards without health have 0.</summary>
    public virtual sbyte GetCurrentHealth(bool combatLog) => 0;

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

    /// <summary>
    /// A base value plus the bonus each applied effect gives, in list order, wrapped at 8 bits. With
    /// <paramref name="combatLog"/> the effects that gave a bonus are recorded in the current match's log.
    /// </summary>
    protected sbyte WithBonuses(int baseValue, Func<BaseTraitEffect, ActiveTrait, sbyte> bonus, bool combatLog,
        CCGEventType buffType, int targetId, sbyte targetOwner)
    {
        var total = baseValue;
        List<EventLogTraitCardInfo>? contributions = null;
        foreach (var active in ActiveTraits())
        {
            if (active.GetTraitInfo() is not { } effect)
                continue;
            var value = bonus(effect, active);
            total += value;
            if (combatLog && value != 0)
            {
                contributions ??= new List<EventLogTraitCardInfo>();
                contributions.Add(new EventLogTraitCardInfo(
                    active.source?.instanceId ?? 0, active.source?.owner ?? 0, effect.effectTraitID, effect.traitParentID, value));
            }
        }
        if (contributions is not null)
        {
            RulesContext.CurrentMatch?.AddCCGEventLog(new CombatBuffsCCGEvent(
                buffType, instanceId, OwnerIndex, targetId, targetOwner, contributions.ToArray()));
        }
        return Stat8.Wrap(total);
    }
}
