/*
 * Loads a changed board fixture and checks which trait activations the match accepts and what they
 * leave behind. Load rewrites the JSON, lets the caller's mutate change it further, and patches
 * the rule set with the probe trait. The tests then either ask CanActivate or carry out an
 * activation, and read the probe's records, the match log or the card's state. xUnit builds a new
 * instance of the class for each test case, so the probe's records do not carry over.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// One-shot traits on the board fixture: pilot 12 of player 0 (in its own region next to Colossar 11) and
/// pilot 24 of player 1 are given the template with one-shot trait 580, a probe that logs its activation.
/// </summary>
public class ActivationTests : RulesTest
{
    private readonly ProbeTrait _oneShot = new(580, TraitType.OneShot);

    private MatchScript Load(Action<JObject>? mutate = null, bool areaTrait = false) => MatchScript.Load("match-board.json",
        json =>
        {
            // Card 16 stays in the hand but gets the same template, so its refusal further down is
            // not for want of the trait.
            foreach (var (owner, id) in new[] { (0, 12), (1, 24), (0, 16) })
            {
                var card = Card(json, owner, id);
                card["templateId"] = 203;
                // One false entry means the single trait is unused; a successful activation turns
                // it to true.
                card["activeData"]!["traitActivated"] = new JArray(false);
            }
            mutate?.Invoke(json);
        },
        patch: r =>
        {
            ProbeTrait.Install(r, _oneShot);
            if (areaTrait)
            {
                RulesetPatch.SetEffects(r, 580, new BaseTraitEffect
                {
                    targetPrimary = true,
                    targets = new TraitTargeting { scope = TraitTargetScope.AllFriendly, area = TargetableArea.FriendlyRegions },
                });
            }
        });

    [Fact]
    public void A_unit_uses_its_one_shot_trait_on_the_stack_of_the_card_it_names_and_has_acted()
    {
        var play = Load();

        play.Activate(0, 12, 0, 11, TargetableArea.UnitStack, RegionEnum.Player0);

        // The tuple holds the acting card, the card whose stack it acts on and the region passed
        // in.
        Assert.Equal((12, (int?)11, RegionEnum.Player0), Assert.Single(_oneShot.Activations));
        Assert.Equal(new[] { "TraitActivation 580.0 12/0" }, play.TakeLog());
        Assert.Equal(ActiveEntityCardData.AnyButDeployMask, play.Acted(0, 12));
        Assert.Equal(new[] { true }, play.Card<Card>(0, 12).activeData!.traitActivated);
    }

    [Fact]
    public void A_one_shot_trait_acts_once_per_match()
    {
        var play = Load();
        // Two passes bring the turn back to player 0, so the refusal below is not about whose turn
        // it is. Taking the log empties it for the last check.
        play.Activate(0, 12, 0, 11, TargetableArea.UnitStack, RegionEnum.Player0).PassTurn(0, 19).PassTurn(1);
        play.TakeLog();

        Assert.False(play.Run(m => m.CanActivate(0, 12, 0, 11, TargetableArea.UnitStack, RegionEnum.Player0, true)));
        // The action is still applied although the check refuses it, but it does nothing: the
        // probe keeps its one record and the log stays empty.
        Assert.True(play.Apply(m => m.ActivateTrait(0, 12, 0, 11, TargetableArea.UnitStack, RegionEnum.Player0)));
        Assert.Single(_oneShot.Activations);
        Assert.Empty(play.TakeLog());
    }

    [Fact]
    public void A_stack_activation_may_name_a_commander()
    {
        var play = Load();

        // A commander stands in no region, which the request states with NumRegions.
        play.Activate(0, 12, 1, 91, TargetableArea.UnitStack, RegionEnum.NumRegions);

        Assert.Equal((12, (int?)91, RegionEnum.NumRegions), Assert.Single(_oneShot.Activations));
    }

    [Fact]
    public void A_trait_aimed_at_an_area_is_activated_on_the_cards_own_stack()
    {
        var play = Load(areaTrait: true);

        // An area names no card, so target owner and id are 0; the probe still records card 12 as
        // the target.
        play.Activate(0, 12, 0, 0, TargetableArea.FriendlyRegions, RegionEnum.Player0);

        Assert.Equal((12, (int?)12, RegionEnum.Player0), Assert.Single(_oneShot.Activations));
    }

    [Fact]
    public void A_player_not_on_turn_may_activate_when_the_card_allows_it()
    {
        var play = Load();

        Assert.True(play.Run(m => m.CanActivate(1, 24, 0, 11, TargetableArea.UnitStack, RegionEnum.Player0, false)));
    }

    [Theory]
    [InlineData("in the hand")]
    [InlineData("after the end step")]
    [InlineData("without a target")]
    public void An_activation_is_refused(string why)
    {
        var play = Load(json =>
        {
            if (why == "after the end step")
                Set(json, "gameState.players[0].EndTurnTraitsTriggered", true);
        });
        var card = why == "in the hand" ? 16 : 12;
        // Each case differs in one point from the accepted activation of 12 on 11; id 99 belongs
        // to no card.
        var target = why == "without a target" ? 99 : 11;

        Assert.False(play.Run(m => m.CanActivate(0, card, 0, target, TargetableArea.UnitStack, RegionEnum.Player0, true)));
    }
}
