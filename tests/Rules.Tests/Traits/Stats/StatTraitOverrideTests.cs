/*
 * Tests that a StatTraitOverride reads one stat of one card and keeps it in its record's dataValue
 * for the effects that follow. The first two tests build the effect by hand through Override and
 * apply it inside play.Apply, so they see the bare record; the theory takes its inputs from Cases
 * by name. The later tests change card 12's template to 1210 or 1211 and activate the rule set's
 * own trait, so the captured value shows as damage in the log, and the record must be gone at the
 * end.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits.Stats;

/// <summary>
/// The stat captured as the value the later effects of a trait use. Board fixture: player 0's 11 Colossar
/// (attack 3, armour 2, health 4) and 12 pilot (attack 2, health 3, cost 1); player 1's 21 Colossar (attack 3,
/// armour 2, health 4) and 24 pilot (attack 2, health 3).
/// </summary>
public class StatTraitOverrideTests : RulesTest
{
    /// <summary>
    /// Powers of two, so that one case can set several at once and test which stat wins; Override
    /// spreads them over the effect's separate booleans.
    /// </summary>
    [Flags]
    private enum Flags
    {
        None = 0,
        Attack = 1,
        Bypass = 2,
        Armour = 4,
        Health = 8,
        Cost = 16,
    }

    /// <summary>The override on <paramref name="Carrier"/> of player 1 for source 12 of player 0; <paramref name="Mark"/> is a card of player 0 marked by <paramref name="MarkedBy"/>.</summary>
    private sealed record Case(int StatSource, Flags Flags, int Carrier, int Value)
    {
        /// <summary>
        /// When null, no mark is made before the override is applied.
        /// </summary>
        public int? Mark { get; init; }

        /// <summary>
        /// By default the override's own source, so the mark counts. With 11 here the mark belongs
        /// to another source, and the override falls back to the target.
        /// </summary>
        public int MarkedBy { get; init; } = 12;

        public int CarriedOver { get; init; }
    }

    /// <summary>
    /// Keyed by name because the public theory method cannot take the private Case as a parameter.
    /// The expected values tell the candidates apart: on 21, attack 3, armour 2 and health 4 all
    /// differ, so Health, Attack and Armour together giving 3 proves that attack won. The mark
    /// cases use carrier 24, whose attack 2 differs from the 3 of marked card 11; on 21 both would
    /// be 3 and prove nothing.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["the target's health"] = new(StatTraitOverride.fromTarget, Flags.Health, 21, 4),
        ["the target's armour"] = new(StatTraitOverride.fromTarget, Flags.Armour, 21, 2),
        ["the source's attack"] = new(StatTraitOverride.fromSource, Flags.Attack, 21, 2),
        ["the source's command cost"] = new(StatTraitOverride.fromSource, Flags.Cost, 21, 1),
        ["attack comes first when more flags are set"] = new(StatTraitOverride.fromTarget, Flags.Health | Flags.Attack | Flags.Armour, 21, 3),
        ["armour comes before health"] = new(StatTraitOverride.fromTarget, Flags.Health | Flags.Armour, 21, 2),
        ["no flag takes 0"] = new(StatTraitOverride.fromTarget, Flags.None, 21, 0),
        ["the card the trait marked for the source"] = new(StatTraitOverride.fromTraitTarget, Flags.Attack, 24, 3) { Mark = 11 },
        ["a mark made for another source is passed over"] = new(StatTraitOverride.fromTraitTarget, Flags.Attack, 24, 2) { Mark = 11, MarkedBy = 11 },
        ["without a mark the target itself"] = new(StatTraitOverride.fromTraitTarget, Flags.Attack, 24, 2),
        ["an unknown source constant reads the target"] = new(7, Flags.Health, 21, 4),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Flags.None leaves all five booleans false, which is the case that captures 0. The aim is an
    /// enemy unit because the source belongs to player 0 and the carrier to player 1.
    /// </summary>
    private static StatTraitOverride Override(int statSource, Flags flags) => new StatTraitOverride
    {
        statSource = statSource,
        attack = flags.HasFlag(Flags.Attack),
        bypassDefense = flags.HasFlag(Flags.Bypass),
        defense = flags.HasFlag(Flags.Armour),
        health = flags.HasFlag(Flags.Health),
        command = flags.HasFlag(Flags.Cost),
    }.Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_override_captures_the_stat_on_its_target_until_the_activation_ends(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load("match-board.json");
        var source = play.Card<Card>(0, 12);
        var carrier = play.Card<Card>(1, c.Carrier);
        var effect = Override(c.StatSource, c.Flags);
        // Declared outside the callback because the assertions need the record after play.Apply
        // has returned.
        ActiveTrait? active = null;

        play.Apply(m =>
        {
            // The mark must be in place before the override is generated and applied, as
            // fromTraitTarget looks for a mark already made. It aims at a friendly unit because
            // the marked card is on the source's side.
            if (c.Mark is { } marked)
            {
                var mark = new TargetEffect().Of(Aim(TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyRegions), 2);
                var card = play.Card<Card>(0, marked);
                var by = play.Card<Card>(0, c.MarkedBy);
                mark.Apply(card, by, mark.GenerateActiveTrait(card, by, m), m);
            }
            // The same record goes from GenerateActiveTrait to Apply; the assertions below compare
            // against this very object.
            active = effect.GenerateActiveTrait(carrier, source, m);
            effect.Apply(carrier, source, active, m);
            return true;
        });

        // Applying the effect directly writes no log line; the activation lines in the later tests
        // come from play.Activate.
        Assert.Empty(play.TakeLog());
        Assert.Equal(c.Value, active!.dataValue);
        Assert.Equal(c.Value, effect.GetOverrideData(active));
        // The record must be in both the carrier's list and the match's temporary effects. The
        // tests that run a whole activation check that both are empty again.
        Assert.Contains(active, carrier.activeData!.activeTraits!);
        Assert.Contains(active, play.Match.GetTemporaryEffects());
    }

    [Fact]
    public void An_override_that_took_a_value_over_from_another_records_nothing()
    {
        var play = MatchScript.Load("match-board.json");
        var source = play.Card<Card>(0, 12);
        var carrier = play.Card<Card>(1, 21);
        // Must be on the carrier before the override is generated. It offers 4 while source 12 has
        // attack 2, so a result of 4 can only have been taken over.
        carrier.Place(new OffersOverride(4), carrier);
        var effect = Override(StatTraitOverride.fromSource, Flags.Attack);
        ActiveTrait? active = null;

        play.Apply(m =>
        {
            active = effect.GenerateActiveTrait(carrier, source, m);
            effect.Apply(carrier, source, active, m);
            return true;
        });

        Assert.Equal(4, active!.dataValue);
        // The value is still on the returned record, but neither list may hold that record.
        Assert.DoesNotContain(active, carrier.activeData!.activeTraits!);
        Assert.Empty(play.Match.GetTemporaryEffects());
    }

    /// <summary>
    /// Changes the JSON before the match is built, so card 12 enters play with template 1210 and a
    /// single traitActivated entry to go with it.
    /// </summary>
    private static MatchScript Duelist(Action<JObject>? more = null) => MatchScript.Load("match-board.json", json =>
    {
        var card = Card(json, 0, 12);
        card["templateId"] = 1210;
        card["activeData"]!["traitActivated"] = new JArray(false);
        more?.Invoke(json);
    });

    [Fact]
    public void A_trait_deals_damage_equal_to_its_sources_attack_and_the_override_is_gone_afterwards()
    {
        var play = Duelist();

        play.Activate(0, 12, 1, 24, TargetableArea.UnitStack, RegionEnum.Player1);

        // 1210.1 captures attack 2 and 1210.2 deals it, taking 24 from health 3 to 1. The order
        // matters: the override ends only after the damage has read it. The damage has no
        // deactivation line of its own.
        Assert.Equal(
            new[] { "TraitActivation 1210.1 12/0 [24/1]", "TraitActivation 1210.2 12/0 [24/1]", "CardDamage 2 12/0>24/1", "TraitDeactivation 1210.1 12/0 [24/1]" },
            play.TakeLog());
        Assert.Equal(1, play.Card<Card>(1, 24).GetCurrentHealth(false));
        Assert.Empty(play.Card<Card>(1, 24).activeData!.activeTraits!);
        Assert.Empty(play.Match.GetTemporaryEffects());
    }

    [Fact]
    public void The_damage_follows_the_sources_current_attack_with_its_bonuses()
    {
        var play = Duelist();
        var duelist = play.Card<Card>(0, 12);
        // Raises the attack from 2 to 3 before the activation, so the override has to read the
        // current attack and not the printed one.
        duelist.Place(new StatModifierPassive { attack = 1 }.Of(Aim(TraitTargetScope.Self, TargetableArea.Self), 1, Lasting(TraitDurationType.Permanent)), duelist);

        play.Activate(0, 12, 1, 24, TargetableArea.UnitStack, RegionEnum.Player1);

        // Damage 3 against health 3 leaves 0, so 24 dies. The override it carried is still
        // deactivated, after the death and the experience.
        Assert.Equal(
            new[]
            {
                "TraitActivation 1210.1 12/0 [24/1]", "TraitActivation 1210.2 12/0 [24/1]", "CardDamage 3 12/0>24/1", "CardDeath 0 12/0>24/1",
                "CardXPEarned 12/0 20 Destroy_Pilot", "TraitDeactivation 1210.1 12/0 [24/1]",
            },
            play.TakeLog());
        Assert.Equal(0, play.Card<Card>(1, 24).GetCurrentHealth(false));
    }

    [Fact]
    public void A_spotter_deals_the_attack_of_the_friendly_card_it_marked_to_every_enemy_of_the_enemy_region()
    {
        var play = MatchScript.Load("match-board.json", json =>
        {
            // The row names 24 alone, so the effects that hit the whole enemy region produce one
            // line each.
            Row(json, 1, 0, 24, 0, 0);
            var card = Card(json, 0, 12);
            card["templateId"] = 1211;
            card["activeData"]!["traitActivated"] = new JArray(false);
        });

        // The player's choice is the friendly card to mark, hence a target in player 0's own
        // region; the enemies are found by the trait's later effects.
        play.Activate(0, 12, 0, 11, TargetableArea.UnitStack, RegionEnum.Player0);

        // 1211.1 marks 11, 1211.2 puts the override on 24 with 11's attack of 3, and 1211.3 deals
        // that 3. Had the source's attack been read, the damage would be 2 and 24 would live. Mark
        // and override both end, in the order they were made.
        Assert.Equal(
            new[]
            {
                "TraitActivation 1211.1 12/0 [11/0]", "TraitActivation 1211.2 12/0 [24/1]", "TraitActivation 1211.3 12/0 [24/1]",
                "CardDamage 3 12/0>24/1", "CardDeath 0 12/0>24/1", "CardXPEarned 12/0 20 Destroy_Pilot",
                "TraitDeactivation 1211.1 12/0 [11/0]", "TraitDeactivation 1211.2 12/0 [24/1]",
            },
            play.TakeLog());
        Assert.Empty(play.Match.GetTemporaryEffects());
        Assert.Empty(play.Card<Card>(0, 11).activeData!.activeTraits!);
    }
}
