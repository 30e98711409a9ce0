/*
 * Checks which effects of a trait run, and in what order, first on the planning methods alone and
 * then through cards played on a match. The theories write a trait as a string of priorities;
 * Trait turns it into effects numbered by position, and the expected strings name those numbers.
 * The later tests load the board fixture, with a patched rule set where they need their own trait,
 * play or activate a card, and compare the log records and the traits left on cards.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// The order in which a trait's effects run: an activation runs the stages 0 to the highest priority, a
/// trigger's firing from its own priority to one below the highest. Effects are written by priority in list
/// order ("T" a trigger); a step by the position of its effect in the list (1 first), "*n" a chained trigger.
/// </summary>
public class PriorityStageTests : RulesTest
{
    /// <summary>
    /// Builds the trait in memory only, without a rule set or a match, which is enough for the
    /// planning methods. "T0 1" gives a trigger with id 1 and priority 0, then a plain effect with
    /// id 2 and priority 1; an empty string gives a trait without effects.
    /// </summary>
    private static BaseTrait Trait(string priorities)
    {
        var trait = new BaseTrait { traitId = TraitId, traitType = TraitType.BurnCard };
        var words = priorities.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < words.Length; i++)
        {
            var trigger = words[i].StartsWith('T');
            BaseTraitEffect effect = trigger ? new TraitTrigger() : new BaseTraitEffect();
            effect.effectTraitID = i + 1;
            effect.priority = sbyte.Parse(trigger ? words[i][1..] : words[i], System.Globalization.CultureInfo.InvariantCulture);
            trait.effects.Add(effect);
        }
        return trait;
    }

    /// <summary>
    /// In "2 -1 0" the highest priority is 2, so stage 0 runs effect 3, stage 1 is empty, stage 2
    /// runs effect 1, and the -1 is left out. In "-1 0" nothing is above 0, so both run in list
    /// order, the negative one first.
    /// </summary>
    [Theory]
    [InlineData("0 2", "1 2")]
    [InlineData("2 0", "2 1")]
    [InlineData("0 0 0", "1 2 3")]
    [InlineData("1 0 1", "2 1 3")]
    [InlineData("3 1", "2 1")]
    [InlineData("0 -1", "1 2")]
    [InlineData("-1 0", "1 2")]
    [InlineData("-1 1", "2")]
    [InlineData("2 -1 0", "3 1")]
    [InlineData("", "")]
    public void An_activation_runs_the_stages_0_to_the_highest_priority_and_a_negative_priority_only_when_none_is_above_0(string priorities, string order)
    {
        var trait = Trait(priorities);

        Assert.Equal(order, string.Join(" ", trait.GetActivationOrder().Select(e => e.effectTraitID)));
    }

    /// <summary>
    /// In "T0 0 T1 2" fired from 0, stage 0 gives 1 and 2, stage 1 meets trigger 3 and ends there
    /// as "*3", and stage 2 is the highest and left out. Fired from 1, the same trigger 3 is the
    /// one firing, so it has no star. When the highest priority is 0, as in "T0 -1 0", everything
    /// runs in list order.
    /// </summary>
    [Theory]
    [InlineData("T0 0", 0, "1 2")]
    [InlineData("T0 1", 0, "1")]
    [InlineData("T0 0 T1 2", 0, "1 2 *3")]
    [InlineData("T0 0 T1 2", 1, "3")]
    [InlineData("T0 1 2", 0, "1 2")]
    [InlineData("T2 1", 2, "")]
    [InlineData("T0 -1 0", 0, "1 2 3")]
    public void A_firing_runs_from_the_triggers_own_priority_to_below_the_highest_and_stops_at_a_chained_trigger(string priorities, int own, string steps)
    {
        var trait = Trait(priorities);

        var planned = trait.GetFiringStages((sbyte)own).Select(s => (s.ChainedTrigger ? "*" : "") + s.Effect.effectTraitID);

        Assert.Equal(steps, string.Join(" ", planned));
    }

    [Theory]
    [InlineData("0 T2 T1", 3)]
    [InlineData("T1 T1", 1)]
    [InlineData("T-1 0", 0)]
    public void The_trigger_a_trait_arms_is_its_lowest_priority_trigger_from_0_the_earlier_on_a_tie(string priorities, int expected)
    {
        // Effect ids start at 1, so 0 can stand for "no trigger found", as for "T-1 0", whose only
        // trigger lies below 0.
        Assert.Equal(expected, Trait(priorities).GetTrigger(0)?.effectTraitID ?? 0);
    }

    /// <summary>A burn card 17 of player 0 whose trait 560 deals 1 damage per effect to player 1's pilot 24 (health 3).</summary>
    [Theory]
    [InlineData("0 2", new[] { 1, 2 }, 1)]
    [InlineData("0 -1", new[] { 1, 2 }, 1)]
    [InlineData("-1 1", new[] { 2 }, 2)]
    public void A_burn_cards_damage_effects_act_stage_by_stage_each_with_its_activation_record(string priorities, int[] run, int health)
    {
        var play = MatchScript.Load("match-board.json", patch: r => RulesetPatch.AddTrait(r, 560, TraitType.BurnCard,
            priorities.Split(' ').Select((p, i) => (BaseTraitEffect)new ApplyDamage { damage = 1, priority = sbyte.Parse(p, System.Globalization.CultureInfo.InvariantCulture) }
                .Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC), i + 1)).ToArray()));

        play.Deploy(0, 17, TargetableArea.UnitStack, RegionEnum.Player1, 1, 0);

        var expected = new List<string> { "DeployBurn 17/0 Player1:1 dir0 target 24/1" };
        // The pairs are interleaved on purpose: an effect's damage must be logged before the next
        // effect's activation. Two effects leave 3 - 2 = 1 health, a single one leaves 2.
        foreach (var effect in run)
            expected.AddRange(new[] { $"TraitActivation 560.{effect} 17/0 [24/1]", "CardDamage 1 17/0>24/1" });
        Assert.Equal(expected, play.TakeLog());
        Assert.Equal(health, play.Card<Card>(1, 24).GetCurrentHealth(false));
    }

    [Fact]
    public void A_trait_holding_a_trigger_only_arms_it_on_the_card_its_primary_targeting_names_and_writes_nothing()
    {
        var play = MatchScript.Load("match-board.json");

        play.Deploy(0, 19, TargetableArea.UnitStack, RegionEnum.Player0, 1, 0);

        // The deploy is the only record; arming the trigger shows on the card's active traits
        // alone.
        Assert.Equal(new[] { "DeploySecret 19/0 Player0:1 dir0 target 12/0" }, play.TakeLog());
        var armed = Assert.Single(play.Card<Card>(0, 12).activeData!.activeTraits!);
        Assert.Equal((570, 2, 19, (sbyte)0, 12), (armed.traitSourceId, armed.traitEffectId, armed.source!.instanceId, armed.source.owner, armed.target!.instanceId));
        Assert.IsType<TraitTrigger>(armed.GetTraitInfo());
    }

    /// <summary>Trait 960 on pilot 12's one-shot: [TargetEffect on a friendly card, a marker on the same card at priority 1].</summary>
    [Fact]
    public void A_targeting_only_effect_marks_its_card_for_the_activation_and_ends_with_it()
    {
        var play = MatchScript.Load("match-board.json", json =>
        {
            var pilot = FixtureJson.Card(json, 0, 12);
            pilot["templateId"] = 260;
            pilot["activeData"]!["traitActivated"] = new Newtonsoft.Json.Linq.JArray(false);
        }, patch: r =>
        {
            RulesetPatch.AddTrait(r, TraitId, TraitType.OneShot,
                new TargetEffect().Of(Aim(TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyRegions), 1),
                Marker(Aim(TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyRegions), 2, priority: 1));
            RulesetPatch.AddUnit(r, 260, 200, TraitId);
        });

        play.Activate(0, 12, 0, 11, TargetableArea.UnitStack, RegionEnum.Player0);

        // The targeting record of effect 1 ends only after effect 2 has acted, so it lasts through
        // both stages; the marker is what stays on card 11.
        Assert.Equal(new[] { "TraitActivation 960.1 12/0 [11/0]", "TraitActivation 960.2 12/0 [11/0]", "TraitDeactivation 960.1 12/0 [11/0]" }, play.TakeLog());
        Assert.Equal(new[] { 2 }, play.Card<Card>(0, 11).activeData!.activeTraits!.Select(a => a.traitEffectId));
        Assert.Empty(play.Match.GetTemporaryEffects());
    }
}
