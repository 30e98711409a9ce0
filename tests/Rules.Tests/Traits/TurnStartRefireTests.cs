/*
 * Checks which card effects fire again when a turn begins by playing scripted turns and comparing
 * the match's log and state. Each test edits the JSON fixture through Load, passes one or two
 * turns, then reads the log, in most cases through TraitLines. Exact list comparisons prove what
 * did not happen as well as what did, while health and command values confirm the result on the
 * match itself.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// Permanent damage, heal and command point effects of a card's own traits act again at each of its
/// owner's turn starts, after the turn's refill and draws, unless the card is stunned or deterred. On the
/// board fixture, player 1's commander 91 heals itself by 1 (trait 520); player 0's support 13 becomes the
/// rule set's field medic (trait 702: 1 health to every friendly card of its region; 13 itself is 1 below its
/// maximum); player 1's pilot 24
/// becomes a supply depot (trait 720: 1 command point).
/// </summary>
public class TurnStartRefireTests : RulesTest
{
    /// <summary>
    /// One draw is revealed per player, which is enough because no test here starts more than one
    /// turn for each side.
    /// </summary>
    private static MatchScript Load(Action<JObject>? mutate = null) =>
        MatchScript.Load("match-board.json", mutate).RevealDeck(1, (34, 0)).RevealDeck(0, (61, 200));

    /// <summary>
    /// Returns an edit rather than making it, so a test can pass it straight to Load or run it
    /// inside a larger edit. The card keeps its id and its place on the board; only its template
    /// and activation flags change.
    /// </summary>
    private static Action<JObject> Becomes(int owner, int id, int template) => json =>
    {
        var card = Card(json, owner, id);
        card["templateId"] = template;
        card["activeData"]!["traitActivated"] = new JArray(false);
    };

    /// <summary>
    /// Taking the log also empties it: a second call in the same test returns only the lines
    /// written since the first. Damage lines are filtered out.
    /// </summary>
    private static List<string> TraitLines(MatchScript play) =>
        play.TakeLog().Where(l => l.StartsWith("Trait", StringComparison.Ordinal) || l.StartsWith("CardHeal", StringComparison.Ordinal)
            || l.StartsWith("NewTurn", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_commanders_permanent_heal_heals_at_its_own_players_turn_starts_only()
    {
        var play = Load(json => Set(json, "gameState.players[1].resources.health", 7));

        // Health goes from 7 to 8 here and must still be 8 after player 0's turn start, which logs
        // no activation.
        play.PassTurn(0, 19);
        Assert.Equal(new[] { "NewTurn p1", "TraitActivation 520.1 91/1 [91/1]", "CardHeal 1 91/1>91/1" }, TraitLines(play));
        play.PassTurn(1);
        Assert.Equal(new[] { "NewTurn p0" }, TraitLines(play));
        Assert.Equal(8, play.P(1).resources.health);
    }

    [Theory]
    [InlineData(ApplyStatus.stun)]
    [InlineData(ApplyStatus.deter)]
    public void A_stunned_or_deterred_card_does_not_act_again(int status)
    {
        var play = Load(json => Set(json, "gameState.players[1].resources.health", 7));
        // The status is put on the running match after loading, before the pass that starts player
        // 1's turn.
        play.P(1).commander!.primaryCard!.Apply(new Status(status));

        play.PassTurn(0, 19);

        Assert.Equal(new[] { "NewTurn p1" }, TraitLines(play));
        Assert.Equal(7, play.P(1).resources.health);
    }

    [Fact]
    public void A_permanent_heal_over_its_current_region_acts_in_the_region_its_card_stands_in()
    {
        var play = Load(json =>
        {
            Becomes(0, 13, 252)(json);
            // All three are wounded, but only 11 and 12 share the medic's region, so 14 must stay
            // at 1.
            Card(json, 0, 11)["activeData"]!["currentHealth"] = 3;
            Card(json, 0, 12)["activeData"]!["currentHealth"] = 2;
            Card(json, 0, 14)["activeData"]!["currentHealth"] = 1;
        });

        play.PassTurn(0, 19);
        // The commander's health is not lowered in this test, so its activation logs no CardHeal.
        // Reading here also clears player 1's lines before player 0's turn.
        Assert.Equal(new[] { "NewTurn p1", "TraitActivation 520.1 91/1 [91/1]" }, TraitLines(play));
        play.PassTurn(1);

        Assert.Equal(new[] { "NewTurn p0", "TraitActivation 702.1 13/0 [11/0 12/0 13/0]", "CardHeal 1 13/0>11/0", "CardHeal 1 13/0>12/0", "CardHeal 1 13/0>13/0" }, TraitLines(play));
        Assert.Equal(1, play.Card<Card>(0, 14).GetCurrentHealth(false));
    }

    [Fact]
    public void A_permanent_command_effect_adds_its_point_after_the_turns_refill()
    {
        var play = Load(json =>
        {
            Becomes(1, 24, 256)(json);
            Set(json, "gameState.players[1].resources.commandAccum", 1);
        });

        play.PassTurn(0, 19);

        Assert.Equal(new[] { "NewTurn p1", "TraitActivation 720.1 24/1 [24/1]", "TraitActivation 520.1 91/1 [91/1]" }, TraitLines(play));
        // Units end one above the accumulated value, 4 against 3: the depot's single point lies on
        // top of the refill.
        Assert.Equal((3, 4), ((int)play.P(1).resources.commandAccum, (int)play.P(1).resources.commandUnits));
    }

    [Fact]
    public void A_permanent_damage_effect_hits_again_at_its_owners_turn_start_wherever_its_targets_stand()
    {
        var play = Load(json =>
        {
            Becomes(0, 11, 255)(json);
            Place(json, 2, 0, Unit(27, 200, 1, 3));
        });

        // The second pass starts player 0's turn, when card 11 acts. The exact health of 2 would
        // expose a second hit.
        play.PassTurn(0, 19).PassTurn(1);

        Assert.Contains("TraitActivation 719.1 11/0 [27/1]", play.TakeLog());
        Assert.Equal(2, play.Card<Card>(1, 27).GetCurrentHealth(false));
    }

    [Fact]
    public void An_instant_effect_of_an_own_trait_does_not_act_again()
    {
        var play = Load(json => Becomes(1, 24, 250)(json));

        play.PassTurn(0, 19);

        // Only effect 700.1 is ruled out, since the commander's own activation may still be
        // logged.
        Assert.DoesNotContain(TraitLines(play), l => l.Contains("700.1", StringComparison.Ordinal));
    }
}
