/*
 * Plays the stat cards through a real deploy and checks both the event log and the resulting
 * numbers. Load prepares the fixture JSON, turning hand card 16 into the card under test; each
 * test then deploys it, takes the log, and mostly changes the board by damage or a further deploy
 * before asking again. TakeLog empties the log, so each comparison covers only the steps since the
 * previous one. The recurring point is that bonuses follow the board without a new activation.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits.Stats;

/// <summary>
/// The stat cards of the test rule set deployed for real from player 0's hand (card 16) on the board
/// fixture: player 0's region [11 Colossar (health 4), 12 pilot (health 3), -, -] (support 13 taken off),
/// the Control row [-, -, 14 pilot (health 2), -, -]; player 1's 21 Colossar and 24 pilot (attack 2).
/// </summary>
public class StatCardTests : RulesTest
{
    /// <summary>
    /// The callback runs after card 16 has been rewritten, so a test can build on or override the
    /// standard setup; patch alters the ruleset instead of the match.
    /// </summary>
    private static MatchScript Load(int template, Action<JObject>? more = null, Action<Ruleset>? patch = null) => MatchScript.Load("match-board.json", json =>
    {
        // A 0 leaves a slot empty. This frees slots 2 and 3, where the tests deploy 16 and then
        // 15.
        Row(json, 0, 11, 12, 0, 0);
        Turn(json, 16, template, Health(template));
        more?.Invoke(json);
    }, patch: patch);

    /// <summary>The template's health: the hand card keeps the health it was written with.</summary>
    private static int Health(int template) => template switch
    {
        1201 => 3,
        1202 => 1,
        1203 => 2,
        _ => 2,
    };

    /// <summary>Player 0's card becomes a card of that template, with the template's numbers.</summary>
    private static void Turn(JObject json, int id, int template, int health)
    {
        var card = Card(json, 0, id);
        card["templateId"] = template;
        // Changing the template id alone would leave the old card's health and armour in place, so
        // both are written here. With armour at 0, damage lands in full.
        card["activeData"]!["currentHealth"] = health;
        card["activeData"]!["currentDefense"] = 0;
    }

    private static void Glimmek(JObject json, int id) => Turn(json, id, 1203, Health(1203));

    private static readonly BaseTraitEffect Kill = new ApplyDamage { damage = -1 }.Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC));

    private static readonly BaseTraitEffect OneDamage = new ApplyDamage { damage = 1 }.Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC));

    /// <summary>
    /// Asks without combat records, so health can be read between two log comparisons without
    /// adding lines to the next one.
    /// </summary>
    private static int Health(MatchScript play, int id) => play.Run(_ => play.Card<Card>(0, id).GetCurrentHealth(false));

    [Fact]
    public void A_breaker_deployed_gets_two_attack_against_Colossars_only()
    {
        var play = Load(1201);

        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);

        Assert.Equal(new[] { "DeployUnit 16/0 Player0:2 dir0 target 0/0", "TraitActivation 1201.1 16/0 [16/0]", "CardXPEarned 16/0 5 Deploy" }, play.TakeLog());
        var breaker = play.Card<Card>(0, 16);
        // Attack 1 + 2 = 3 against Colossar 21, and the plain 1 against pilot 24 or with no
        // target.
        Assert.Equal((3, 1, 1), play.Run(_ =>
            ((int)breaker.GetCurrentAttack(play.Card<Card>(1, 21), false), (int)breaker.GetCurrentAttack(play.Card<Card>(1, 24), false), (int)breaker.GetCurrentAttack(null, false))));
    }

    [Fact]
    public void A_link_gains_a_health_per_friendly_Glimmek_and_loses_one_when_a_Glimmek_dies_without_being_applied_again()
    {
        var play = Load(1202, json =>
        {
            // Card 14 stands in the Control row, so the expected 1 + 3 also shows that the count
            // reaches beyond the link's own region.
            foreach (var id in new[] { 11, 12, 14 })
                Glimmek(json, id);
        });
        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);
        Assert.Equal(new[] { "DeployUnit 16/0 Player0:2 dir0 target 0/0", "TraitActivation 1202.1 16/0 [16/0]", "CardXPEarned 16/0 5 Deploy" }, play.TakeLog());
        Assert.Equal(1 + 3, Health(play, 16));

        play.Activate(Kill, play.Card<Card>(1, 24), play.StackOf(0, 12), RegionEnum.Player0);
        play.Apply(m =>
        {
            m.board.CheckDiscards(m.players);
            return true;
        });

        // No second 1202.1 activation appears: the link's health falls from 4 to 3 only because
        // one Glimmek fewer is counted.
        Assert.Equal(new[] { "TraitActivation 960.1 24/1 [12/0]", "CardDamage 2 24/1>12/0", "CardDeath 0 24/1>12/0", "CardXPEarned 24/1 20 Destroy_Pilot" }, play.TakeLog());
        Assert.Equal(1 + 2, Health(play, 16));
        Assert.Single(play.Card<Card>(0, 16).activeData!.activeTraits!);
    }

    [Fact]
    public void A_relay_lends_its_current_health_to_the_other_cards_of_its_region_and_to_a_card_deployed_there()
    {
        // Card 15 waits in hand as a Glimmek of health 2, to be deployed once the relay is in
        // play.
        var play = Load(1204, json => Glimmek(json, 15));
        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);
        Assert.Equal(new[] { "DeployUnit 16/0 Player0:2 dir0 target 0/0", "TraitActivation 1204.1 16/0 [11/0 12/0]", "CardXPEarned 16/0 5 Deploy" }, play.TakeLog());
        // The relay keeps its own 2, as its activation names only 11 and 12.
        Assert.Equal((4 + 2, 3 + 2, 2), (Health(play, 11), Health(play, 12), Health(play, 16)));

        play.Activate(OneDamage, play.Card<Card>(1, 24), play.StackOf(0, 16), RegionEnum.Player0);
        Assert.Equal(new[] { "TraitActivation 960.1 24/1 [16/0]", "CardDamage 1 24/1>16/0" }, play.TakeLog());
        // The relay dropped from 2 to 1, and both borrowers drop with it although no transfer was
        // activated again.
        Assert.Equal((4 + 1, 3 + 1), (Health(play, 11), Health(play, 12)));

        play.Deploy(0, 15, TargetableArea.CurrentRegion, RegionEnum.Player0, 3, 0);
        // The late card receives the loan without a TraitActivation line of its own.
        Assert.Equal(new[] { "DeployUnit 15/0 Player0:3 dir0 target 0/0", "CardXPEarned 15/0 5 Deploy" }, play.TakeLog());
        Assert.Equal(2 + 1, Health(play, 15));
    }

    [Fact]
    public void A_relay_whose_transfer_is_not_permanent_does_not_reach_a_card_deployed_later()
    {
        // Swaps the duration of the relay's first effect for one that is not permanent, leaving
        // the rest of the card alone.
        var play = Load(1204, json => Glimmek(json, 15),
            r => r.cardsRuleset!.effects!["1204"][0].durationData = Lasting(TraitDurationType.EndOfTurn, 1));
        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);
        play.TakeLog();

        play.Deploy(0, 15, TargetableArea.CurrentRegion, RegionEnum.Player0, 3, 0);

        Assert.Equal(new[] { "DeployUnit 15/0 Player0:3 dir0 target 0/0", "CardXPEarned 15/0 5 Deploy" }, play.TakeLog());
        Assert.Equal(2, Health(play, 15));
        // Card 12 still borrows 2, so the transfer is running when 15 arrives; 15 is passed over
        // because of the duration type, not because the effect has ended.
        Assert.Equal(3 + 2, Health(play, 12));
    }

    [Fact]
    public void A_relay_that_died_goes_on_lending_its_current_health()
    {
        var play = Load(1204);
        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);
        play.TakeLog();

        // Uses 3 damage against health 2 so that the relay ends at -1; a kill that stopped at 0
        // could not be told from a loan that had ended.
        play.Activate(new ApplyDamage { damage = 3 }.Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC)), play.Card<Card>(1, 24),
            play.StackOf(0, 16), RegionEnum.Player0);

        Assert.Equal(new[] { "TraitActivation 960.1 24/1 [16/0]", "CardDamage 3 24/1>16/0", "CardDeath -1 24/1>16/0" }, play.TakeLog());
        // The negative health is lent as it stands, lowering 4 to 3 and 3 to 2. No discard sweep
        // is called before this ask.
        Assert.Equal((4 - 1, 3 - 1), (Health(play, 11), Health(play, 12)));
    }
}
