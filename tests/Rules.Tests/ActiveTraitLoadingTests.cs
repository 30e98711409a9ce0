/*
 * Checks how an ActiveTrait, an effect applied to a card, gets its data and answers questions
 * about it. One Init overload fills a new application from an effect and two cards; the other
 * takes a loaded one, which has only ids, and binds it to the rule set's effect, its source and
 * its target. Until one of them has run there is no effect behind the application. The other tests
 * cover ids that lead nowhere, charges and duration, and the JSON form. Problems are logged rather
 * than thrown, and the tests read them from Errors.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules;

public class ActiveTraitLoadingTests : RulesTest
{
    /// <summary>
    /// The owner is kept in activeData, so a card needs that object before an application can
    /// record whose it is. The template is the same for all these cards.
    /// </summary>
    private static UnitCard Unit(int instanceId, sbyte owner) =>
        new() { instanceId = instanceId, templateId = 200, activeData = new ActiveUnitCardData { owner = owner } };

    [Fact]
    public void A_new_application_takes_the_effects_ids_and_its_own_copy_of_the_duration()
    {
        var effect = new ApplyStatus { traitParentID = 563, effectTraitID = 1, durationData = new TraitDuration { type = TraitDurationType.StartOfMyTurn, duration = 1 } };
        var source = Unit(17, 0);
        var target = Unit(24, 1);

        var active = new ActiveTrait();
        active.Init(effect, target, source, effect.durationData);

        Assert.Equal((563, 1, 0, false, false), (active.traitSourceId, active.traitEffectId, active.dataValue, active.detered, active.triggered));
        Assert.Equal((17, (sbyte)0, 24, (sbyte)1), (active.source!.instanceId, active.source.owner, active.target!.instanceId, active.target.owner));
        // The effect's data belongs to every use of the effect, so a change to this application's
        // duration must not reach it.
        Assert.NotSame(effect.durationData, active.durationData);
        Assert.Equal((TraitDurationType.StartOfMyTurn, (sbyte)1), (active.durationData!.type, active.durationData.duration));
        // The effect itself is shared, not copied.
        Assert.Same(effect, active.GetTraitInfo());
    }

    [Fact]
    public void A_new_application_without_effect_data_is_logged_and_gets_an_inert_effect()
    {
        var active = new ActiveTrait();

        // A null effect is replaced by a plain BaseTraitEffect, so later queries have an object to
        // ask. The log names trait #0 because the ids were never set.
        active.Init(null, Unit(1, 0), null, null);

        Assert.IsType<BaseTraitEffect>(active.GetTraitInfo());
        Assert.Null(active.durationData);
        Assert.Null(active.source);
        Assert.Contains(" INVALID TRAIT! null effect data for trait #0", Errors);
    }

    [Fact]
    public void Loading_binds_the_rule_set_effect_of_the_trait_and_effect_ids_and_calls_its_init()
    {
        var effect = new RecordingEffect { traitParentID = 700, effectTraitID = 2 };
        var cards = new CardsRuleset();
        // Effects are grouped under the trait id written as text. The list holds two, and effect
        // id 2 must choose the recording one, not the first.
        cards.effects!["700"] = new List<BaseTraitEffect> { new ApplyHeal { effectTraitID = 1 }, effect };
        var owner = Unit(5, 1);
        // Source and target both name card 5 of owner 1, the owner card itself, so the empty match
        // has no card to supply.
        var active = new ActiveTrait { traitSourceId = 700, traitEffectId = 2, source = new ActiveTraitCardInfo(5, 1), target = new ActiveTraitCardInfo(5, 1) };
        var match = new CCG();

        active.Init(cards, match, owner);

        Assert.Same(effect, active.GetTraitInfo());
        var init = Assert.Single(effect.Inits);
        // The owner appears twice because it is both the card and the source passed to the
        // effect's Init.
        Assert.Equal((owner, owner, active, match), (init.Card, init.Source, init.Active, init.Game));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_source_other_than_the_owner_card_is_looked_up_in_the_match_and_absent_without_one()
    {
        var owner = Unit(5, 1);
        // The source, card 9 of owner 0, is not the owner card, so only a match could supply it.
        // None is given, and it stays null without an exception.
        var active = new ActiveTrait { traitSourceId = 530, traitEffectId = 1, source = new ActiveTraitCardInfo(9, 0), target = new ActiveTraitCardInfo(5, 1) };

        active.Init(LoadRuleset().cardsRuleset, null, owner);

        Assert.Null(active.GetTraitSource());
        Assert.Same(owner, active.GetTraitTarget());
    }

    /// <summary>
    /// The first case has a trait id unknown to the rule set, the second a known trait without an
    /// effect of that number. Each has its own log text.
    /// </summary>
    [Theory]
    [InlineData(777, 1, " INVALID TRAIT! No Trait effects found for trait #777")]
    [InlineData(530, 9, " INVALID TRAIT! No effect #9 in trait #530")]
    public void A_loaded_application_without_rule_set_effect_is_logged_and_answers_every_query_with_its_default(int trait, int effect, string error)
    {
        var owner = Unit(5, 1);
        var active = owner.Apply(new BaseTraitEffect());
        // The ids are overwritten after applying, so that loading has to look up an effect that is
        // not there.
        active.traitSourceId = trait;
        active.traitEffectId = effect;

        active.Init(LoadRuleset().cardsRuleset, null, owner);

        Assert.IsType<BaseTraitEffect>(active.GetTraitInfo());
        Assert.Contains(error, Errors);
        // These questions go through the card's applications, so false shows that the replacement
        // effect answers without failing.
        Assert.False(owner.HasStatusEffect(ApplyStatus.stun));
        Assert.False(owner.IsCardTraitsDetered());
        Assert.False(owner.HasIntercept());
    }

    [Fact]
    public void An_application_read_but_never_bound_is_reported_by_the_deterrence_question()
    {
        var owner = Unit(5, 1);
        // Added straight to the list with no Init call, so it has ids but no effect behind it.
        owner.activeData!.activeTraits!.Add(new ActiveTrait { traitSourceId = 530, traitEffectId = 1 });

        Assert.False(owner.IsCardTraitsDetered());
        Assert.Contains(Errors, e => e.StartsWith("Card 5 has missing trait data on Active Trait index 0 !!!!!!!! ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only a positive charge count means charges, so -1 gives false. Permanent has a duration even
    /// at zero, Instant has none even at 3, and the turn-based types need a number above zero:
    /// EndOfTurn with 0 is false, StartOfMyTurn with 1 is true.
    /// </summary>
    [Theory]
    [InlineData(TraitDurationType.Instant, 0, 0, false, false)]
    [InlineData(TraitDurationType.Instant, 3, 2, true, false)]
    [InlineData(TraitDurationType.Permanent, 0, 0, false, true)]
    [InlineData(TraitDurationType.EndOfTurn, 0, 1, true, false)]
    [InlineData(TraitDurationType.StartOfMyTurn, 1, -1, false, true)]
    public void Charges_and_duration_answer_from_the_applications_own_copy(TraitDurationType type, sbyte duration, sbyte charges, bool hasCharges, bool hasDuration)
    {
        var active = new ActiveTrait { durationData = new TraitDuration { type = type, duration = duration, charges = charges } };

        Assert.Equal((hasCharges, hasDuration), (active.HasCharges(), active.HasDuration()));
    }

    [Fact]
    public void An_application_round_trips_its_travelling_fields_only()
    {
        var active = new ActiveTrait
        {
            durationData = new TraitDuration { type = TraitDurationType.Permanent, charges = 2 },
            traitSourceId = 555, traitEffectId = 1, dataValue = 4, detered = true, triggered = true,
            source = new ActiveTraitCardInfo(22, 1), target = new ActiveTraitCardInfo(21, 1),
        };

        var json = JsonMapper.Write(active);

        // The exact text fixes the field names, their order and the duration type written by name.
        // The bound effect and the card objects do not appear, so a loaded application needs Init
        // again.
        Assert.Equal("{\"durationData\":{\"type\":\"Permanent\",\"duration\":0,\"charges\":2},\"traitSourceId\":555,\"traitEffectId\":1,"
            + "\"dataValue\":4,\"source\":{\"instanceId\":22,\"owner\":1},\"target\":{\"instanceId\":21,\"owner\":1},\"detered\":true,\"triggered\":true}", json);
        // Comparing the text written before and after reading covers the travelling fields at
        // once, without an equality of its own on ActiveTrait.
        Assert.Equal(json, JsonMapper.Write(JsonMapper.Read<ActiveTrait>(json)));
    }
}
