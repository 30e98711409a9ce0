using CardClient.Rules;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>A stealth record (trait 1154) as the combat passives answer for one: it is the stealth kind.</summary>
internal sealed class Hides : BaseTraitEffect
{
    public Hides()
    {
        traitParentID = 1154;
        effectTraitID = 1;
        targets = TraitTest.Aim(TraitTargetScope.Self, TargetableArea.Self);
        durationData = TraitTest.Lasting(TraitDurationType.Permanent);
    }

    public override bool IsCombatManipulationPassive(int effectID, ActiveTrait active) => effectID == CombatManipulationPassive.Stealth;
}
