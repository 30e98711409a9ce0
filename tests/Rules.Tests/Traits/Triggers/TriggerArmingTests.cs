/*
 * Checks that playing a card arms its trigger, by giving a fixture card another template before
 * the match is loaded and then deploying it through the normal play path. Each test first looks at
 * which cards carry the trait's record, then causes the event the trigger listens for and compares
 * the records and health left behind. The event comes from a real strike or from an announcement
 * that only notifies listeners, so the deploy must come first.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Traits.Triggers;

/// <summary>
/// Trigger traits armed by playing their cards on the board fixture (player 0 to act, slot 2 of its region
/// free, its discard pile holding 25): the pilot 1000 arms its strike-back on itself, the secret 1001 its ambush on the unit it joins, and
/// the support 1002 its revenge on every friendly card of the friendly regions.
/// </summary>
public class TriggerArmingTests : RulesTest
{
    /// <summary>
    /// Edits the fixture's JSON before it is loaded. The card keeps its instance id and place, so a
    /// deploy still names it by 16 or 19 while its traits come from the new template.
    /// </summary>
    private static Action<JObject> Becomes(int owner, int id, int template) => json =>
    {
        var card = Card(json, owner, id);
        card["templateId"] = template;
        card["activeData"]!["traitActivated"] = new JArray(false);
    };

    /// <summary>
    /// Looks only at the primary card of each board slot, skipping empty ones, so attached cards
    /// are not seen. Sorting by id keeps the result independent of the board's order.
    /// </summary>
    private static IEnumerable<int> Bearers(MatchScript play, int traitId) =>
        play.Run(m => m.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).OfType<Card>()
            .Where(c => c.activeData!.activeTraits!.Any(a => a.traitSourceId == traitId)).Select(c => c.instanceId).Order().ToList());

    [Fact]
    public void A_unit_whose_trait_holds_a_trigger_is_armed_on_itself_when_deployed_and_strikes_back_when_damaged()
    {
        var play = TriggerTestKit.Load(Becomes(0, 16, 1000));

        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);

        Assert.Equal(new[] { "DeployUnit 16/0 Player0:2 dir0 target 0/0", "CardXPEarned 16/0 5 Deploy" }, play.TakeLog());
        var armed = Assert.Single(play.Card<Card>(0, 16).activeData!.activeTraits!);
        Assert.Equal((1030, 2, 16), (armed.traitSourceId, armed.traitEffectId, armed.source!.instanceId));

        play.Strike((1, 24), (0, 16));

        // The bearer's answer is logged before the blow that caused it, because the trigger hears
        // the strike before its damage is recorded. Each side loses 1.
        Assert.Equal(new[] { "TraitActivation 960.1 24/1 [16/0]", "TraitActivation 1030.3 16/0 [24/1]", "CardDamage 1 16/0>24/1", "CardDamage 1 24/1>16/0" },
            play.TriggerLines());
        Assert.Equal("16: hp 2 | 24: hp 2", StateText.Of(play, "16: hp 2 | 24: hp 2"));
    }

    [Fact]
    public void A_secret_played_on_a_friendly_unit_is_armed_there_and_revealed_and_discarded_when_an_enemy_attacks_it()
    {
        var play = TriggerTestKit.Load(Becomes(0, 19, 1001));

        play.Deploy(0, 19, TargetableArea.UnitStack, RegionEnum.Player0, 1, 0);

        Assert.Equal(new[] { "DeploySecret 19/0 Player0:1 dir0 target 12/0" }, play.TakeLog());
        Assert.Contains(play.Card<Card>(0, 12).activeData!.activeTraits!, a => a.traitSourceId == 1031 && a.source!.instanceId == 19);

        play.Announce((m, card) => m.CardAttacked(card(1, 24), card(0, 12)));

        // The secret's firing is recorded under its bearer 12, but the end of its record under its
        // source, card 19.
        Assert.Equal(new[] { "SecretTriggered 1031.2 12/0 0", "TraitActivation 1031.3 12/0 [24/1]", "CardDamage 2 12/0>24/1", "TraitDeactivation 1031.2 19/0 [12/0]" },
            play.TriggerLines());
        Assert.Equal("12: hp 3 secrets 0 | 24: hp 1 | p0 discard 25 19", StateText.Of(play, "12: hp 3 secrets 0 | 24: hp 1 | p0 discard 25 19"));
        Assert.DoesNotContain(play.Card<Card>(0, 12).activeData!.activeTraits!, a => a.traitSourceId == 1031);
    }

    [Fact]
    public void A_trigger_aimed_over_an_area_is_armed_on_every_card_there_and_each_answers_for_itself()
    {
        var play = TriggerTestKit.Load(Becomes(0, 16, 1002));

        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);
        play.TakeLog();

        Assert.Equal(new[] { 11, 12, 13, 14, 16 }, Bearers(play, 1032));

        play.Announce((m, card) => m.CardDied(card(0, 12), card(1, 24)));

        // Five cards carry the trigger, yet only 12 answers, as it is the one that died; 24 drops
        // from 3 to 2, not by five.
        Assert.Equal(new[] { "TraitActivation 1032.3 12/0 [24/1]", "CardDamage 1 12/0>24/1" }, play.TriggerLines());
        Assert.Equal("24: hp 2", StateText.Of(play, "24: hp 2"));
    }
}
