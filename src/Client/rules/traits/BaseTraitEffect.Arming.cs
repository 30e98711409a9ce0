namespace CardClient.Rules;

// A trait that holds a trigger arms it on the cards its targeting names; the trigger acts when it fires.
public partial class BaseTraitEffect
{
    /// <summary>
    /// Arms this trigger for <paramref name="card"/>: an application of it is recorded on each card that
    /// <paramref name="triggerTarget"/> names and whose kind fits: the card itself for the scope Self; the
    /// named commanders; the primary card of every stack an area scope finds; else the chosen stack's
    /// primary card. Writes no activation record. Does nothing for an effect that is not a trigger.
    /// </summary>
    public void ActivateTrigger(Card card, CardStack? target, CCG game, TraitTargeting? triggerTarget)
    {
        if (!IsTrigger() || triggerTarget is null)
            return;
        void Arm(Card? bearer)
        {
            if (bearer is not null && triggerTarget.DoesMatchType(bearer))
                Apply(bearer, card, GenerateActiveTrait(bearer, card, game), game);
        }

        if (triggerTarget.scope == TraitTargetScope.Self)
        {
            Arm(card);
            return;
        }
        switch (triggerTarget.area)
        {
            case TargetableArea.EnemyCommander:
                Arm(EnemyCommander(card, game)?.primaryCard);
                return;
            case TargetableArea.FriendlyCommander:
                Arm(game.GetPlayer(card.OwnerIndex)?.commander?.primaryCard);
                return;
            case TargetableArea.AnyCommander:
                foreach (var player in game.players)
                    Arm(player?.commander?.primaryCard);
                return;
        }
        if (triggerTarget.HasAreaTarget())
        {
            foreach (var stack in game.FindCards(triggerTarget, RegionEnum.NumRegions, card))
                Arm(stack.primaryCard);
            return;
        }
        Arm(target?.primaryCard);
    }
}
