/*
 * Checks how an effect decides whether it reaches a card, and the rule-set lookups and status
 * operations that effect code relies on. The tabled tests build a plain BaseTraitEffect from a
 * targeting record and ask it DoesApply or HasBroadTargetRange. The others change a match and
 * compare the events it logs. Questions that need a current match go through _play.Run, changes go
 * through Apply, and TakeLog then gives the events. xUnit creates the class anew for each case, so
 * the load in _play runs again and a status put on a card in one test does not reach the next.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// The queries the effect classes build on: whether an effect reaches a card outside an activation, how far
/// it reaches, the rule-set lookups by trait id, and the card operations that statuses use. On the board
/// fixture (player 0's region [11, 12, -, 13], the Vanmark row [-, -, 14, -, -], player 1's [21 with 22 and
/// 23, 24, -, -]), seen from player 0's pilot 12.
/// </summary>
public class TraitFrameworkQueryTests : RulesTest
{
    private readonly MatchScript _play = MatchScript.Load("match-board.json");

    /// <summary>
    /// Columns: description, targeting, duration, checkRange, onDeploy, then owner and id of the
    /// card asked about, and the expected answer. Neighbouring rows tend to differ in one input.
    /// The first two differ only in onDeploy, and the first is true although card 11 is not in the
    /// Vanmark row, because the area is not consulted while checkRange is false.
    /// </summary>
    public static TheoryData<string, TraitTargeting, TraitDurationType, bool, bool, int, int, bool> Applies => new()
    {
        { "an activation reaches a fitting card", Aim(TraitTargetScope.AllFriendly, TargetableArea.Vanmark), TraitDurationType.Instant, false, true, 0, 11, true },
        { "outside an activation only a permanent effect reaches", Aim(TraitTargetScope.AllFriendly, TargetableArea.Vanmark), TraitDurationType.Instant, false, false, 0, 11, false },
        { "a permanent effect reaches outside an activation", Aim(TraitTargetScope.AllFriendly, TargetableArea.AnyRegion), TraitDurationType.Permanent, false, false, 0, 11, true },
        { "with the range tested, the card must be in the area", Aim(TraitTargetScope.AllFriendly, TargetableArea.Vanmark), TraitDurationType.Permanent, true, false, 0, 11, false },
        { "a card of the Vanmark row is in it", Aim(TraitTargetScope.AllFriendly, TargetableArea.Vanmark), TraitDurationType.Permanent, true, false, 0, 14, true },
        { "the current region is the acting card's", Aim(TraitTargetScope.AllFriendly, TargetableArea.CurrentRegion), TraitDurationType.Permanent, true, false, 0, 11, true },
        { "another region is not the current one", Aim(TraitTargetScope.AllFriendly, TargetableArea.CurrentRegion), TraitDurationType.Permanent, true, false, 0, 14, false },
        { "the area Self is only the acting card", Aim(TraitTargetScope.AllFriendly, TargetableArea.Self), TraitDurationType.Permanent, true, false, 0, 11, false },
        { "the area UnitStack takes any card on a stack", Aim(TraitTargetScope.AllFriendly, TargetableArea.UnitStack), TraitDurationType.Permanent, true, false, 0, 11, true },
        { "the area UnitStack refuses a card in a hand", Aim(TraitTargetScope.AllFriendly, TargetableArea.UnitStack), TraitDurationType.Permanent, true, false, 0, 16, false },
        { "an enemy card for a friendly scope", Aim(TraitTargetScope.AllFriendly, TargetableArea.AnyAreas), TraitDurationType.Permanent, false, true, 1, 24, false },
        { "the acting card for a not-self scope", Aim(TraitTargetScope.FriendlyUnitNotSelf, TargetableArea.AnyAreas), TraitDurationType.Permanent, false, true, 0, 12, false },
        { "any card for a trigger scope", Aim(TraitTargetScope.TriggeringUnit, TargetableArea.AnyAreas), TraitDurationType.Instant, false, true, 1, 24, true },
        { "a card of another kind", Aim(TraitTargetScope.AllFriendly, TargetableArea.AnyAreas, TraitTargetType.Colossar), TraitDurationType.Instant, false, true, 0, 12, false },
    };

    [Theory]
    [MemberData(nameof(Applies))]
    public void An_effect_reaches_a_card_by_its_duration_range_owner_and_kind(
        string what, TraitTargeting aim, TraitDurationType duration, bool checkRange, bool onDeploy, int owner, int id, bool applies)
    {
        var effect = new BaseTraitEffect().Of(aim, 1, Lasting(duration));

        // The table's description is passed as the assertion message, so a failing row names
        // itself.
        Assert.True(applies == _play.Run(m => effect.DoesApply(_play.Card<Card>(owner, id), _play.Card<Card>(0, 12), m, checkRange, onDeploy)), what);
    }

    /// <summary>
    /// The first two rows keep a wide scope and narrow only the area, the next two keep a wide area
    /// and narrow only the scope, so either one is enough to make the answer false. CurrentRegion
    /// still counts as broad.
    /// </summary>
    [Theory]
    [InlineData(TraitTargetScope.AllFriendly, TargetableArea.Self, false)]
    [InlineData(TraitTargetScope.AllFriendly, TargetableArea.UnitStack, false)]
    [InlineData(TraitTargetScope.Self, TargetableArea.AnyRegion, false)]
    [InlineData(TraitTargetScope.UnitStack, TargetableArea.AnyRegion, false)]
    [InlineData(TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyRegions, true)]
    [InlineData(TraitTargetScope.AllEnemy, TargetableArea.CurrentRegion, true)]
    public void An_effect_reaches_beyond_one_stack_unless_its_area_or_scope_is_a_single_card_or_stack(TraitTargetScope scope, TargetableArea area, bool broad)
    {
        Assert.Equal(broad, new BaseTraitEffect().Of(Aim(scope, area)).HasBroadTargetRange());
    }

    [Fact]
    public void When_its_deterrence_ends_a_card_applies_its_own_permanent_broad_effects_around_it_again()
    {
        // The JSON is edited before the match is built from it. Support 13 gets template 252 with
        // its single activation flag off, and pilot 12 is left at 2 health.
        var play = MatchScript.Load("match-board.json", json =>
        {
            var support = FixtureJson.Card(json, 0, 13);
            support["templateId"] = 252;
            support["activeData"]!["traitActivated"] = new Newtonsoft.Json.Linq.JArray(false);
            FixtureJson.Card(json, 0, 12)["activeData"]!["currentHealth"] = 2;
        });

        play.Apply(m =>
        {
            // Called directly, with no deter status applied first, so the test covers just what
            // follows the end of deterrence.
            m.FindTraitActor(0, 13)!.OnRemovedDeter();
            return true;
        });

        // Card 13 of player 0 is the source of both heals, one on pilot 12 and one on itself. Card
        // 11 stands in the same region and gets no event. The order of the entries is part of the
        // check.
        Assert.Equal(new[] { "CardHeal 1 13/0>12/0", "CardHeal 1 13/0>13/0" }, play.TakeLog());
    }

    [Fact]
    public void The_rule_set_lookups_by_trait_id_answer_for_the_current_match_and_nothing_without_one()
    {
        // These two calls must stay outside Run. The match in _play is already loaded here, yet
        // Find gives null, so loading alone does not make a match current. DebugName then falls
        // back to the bare ids.
        Assert.Null(TraitUtility.Find(570));
        Assert.Equal("Trait [570:2]", TraitUtility.DebugName(570, 2));

        _play.Run(_ =>
        {
            Assert.Equal(TraitType.Secret, TraitUtility.Find(570)!.traitType);
            Assert.Equal(3, TraitUtility.FindEffects(570)!.Count);
            Assert.True(TraitUtility.HasTraitEffect(570, typeof(TraitTrigger)));
            // The type is compared exactly: the trait's effects derive from BaseTraitEffect, but
            // asking for that base type finds nothing.
            Assert.False(TraitUtility.HasTraitEffect(570, typeof(BaseTraitEffect)));
            Assert.True(TraitUtility.IsTraitEffect(570, 3, typeof(ApplyDamage)));
            Assert.False(TraitUtility.IsTraitEffect(570, 4, typeof(ApplyDamage)));
            Assert.Equal("Trait 570 (TraitTrigger) [570:2]", TraitUtility.DebugName(570, 2));
            // With no effect under id 9, the name shows the number where a found effect shows its
            // type.
            Assert.Equal("Trait 570 (9) [570:9]", TraitUtility.DebugName(570, 9));
            Assert.True(CardUtility.IsTraitTriggered(_play.P(0).hand.FindCard(19), 570));
            Assert.False(CardUtility.IsTraitTriggered(_play.P(0).hand.FindCard(17), 560));
            return 0;
        });
    }

    [Fact]
    public void A_status_ends_even_while_its_application_is_suppressed_and_other_applications_keep_their_flags()
    {
        var pilot = _play.Card<Card>(0, 12);
        // Both applications are flagged as suppressed by hand, so the removal below has to find
        // the stun without regard to its flag.
        var stun = pilot.Apply(new Status(ApplyStatus.stun));
        stun.detered = true;
        var other = pilot.Apply(new Status(ApplyStatus.deter));
        other.detered = true;

        _play.Apply(_ =>
        {
            pilot.RemoveStatusEffect(ApplyStatus.stun);
            return true;
        });

        Assert.Equal(new[] { other }, pilot.activeData!.activeTraits);
        // Ending one status must not lift the suppression of another application on the same card.
        Assert.True(other.detered);
        // A suppressed application still logs its deactivation, and it does so once.
        Assert.Equal(new[] { "TraitDeactivation 950.41 12/0 [12/0]" }, _play.TakeLog());
    }
}
