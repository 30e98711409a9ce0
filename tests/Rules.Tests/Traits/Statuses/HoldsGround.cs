using CardClient.Rules;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>
/// A battle effect of a class of its own (trait 1153): its record joins the match's battle effects as an
/// intercept does, and answers nothing.
/// </summary>
internal sealed class HoldsGround : BaseTraitEffect
{
    public HoldsGround()
    {
        traitParentID = 1153;
        effectTraitID = 1;
        targets = TraitTest.Aim(TraitTargetScope.Self, TargetableArea.Self);
        durationData = TraitTest.Lasting(TraitDurationType.Permanent);
    }

    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        base.Apply(card, source, active, game);
        game.GetBattleEffects().Add(active);
    }
}
