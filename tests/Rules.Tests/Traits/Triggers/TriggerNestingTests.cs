/*
 * Arms a healing trigger on pilot 12 that its own heal sets off again, then starts the chain with
 * one outside heal. The nesting limit has to break the loop with a single error, leaving the match
 * playable and the trigger armed.
 */
using CardClient.Rules;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits.Triggers;

/// <summary>A firing may cause events that fire triggers again before it returns, the same one included.</summary>
public class TriggerNestingTests : RulesTest
{
    [Fact]
    public void A_trigger_that_keeps_answering_its_own_effect_stops_at_the_nesting_limit_and_the_match_goes_on()
    {
        var play = TriggerTestKit.Load();
        play.Arm(1008, 1, (0, 12));

        play.Activate(new ApplyHeal { heal = 1 }.Of(Aim(TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyRegions)),
            play.Card<Card>(0, 13), play.StackOf(0, 12), RegionEnum.Player0);

        var log = play.TriggerLines();
        Assert.Equal("TraitActivation 960.1 13/0 [12/0]", log[0]);
        // The exact match also shows that no CardHeal line appears, since 12 is already at full
        // health.
        Assert.Equal(Enumerable.Repeat("TraitActivation 1008.2 12/0 [12/0]", TraitTrigger.MaxNestedFirings), log.Skip(1));
        Assert.Equal(new[] { $"Trigger Activation Error: trait #1008 fired {TraitTrigger.MaxNestedFirings} times within one firing; it does not fire again" }, Errors);

        // Passing the turn shows that play continues after the limit was hit.
        play.PassTurn(0, 19);
        Assert.Contains(play.Card<Card>(0, 12).activeData!.activeTraits!, a => a.traitSourceId == 1008);
    }
}
