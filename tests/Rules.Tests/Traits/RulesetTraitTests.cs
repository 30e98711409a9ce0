/*
 * Plays one card per case on a freshly loaded match and compares the complete event log and a few
 * state values with the case's expectation. A case first patches the fixture's JSON, so the match
 * is built with the card under test already in place, then makes its move through Deploy, Attack
 * or Activate. Its state string is both the expectation and the list of values StateText reads
 * back. A separate test repeats the armour-piercing sweep against a unit that has been made
 * immune.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// The test rule set's trait cards played for real, one for every area a targeting may name, on the board
/// fixture: player 0 (4 of 5 command points, health 10) holds its burn card 17 and units 15 and 16 turned
/// into the card under test; its region [11 Colossar (armour 2, health 4), 12 pilot (3), -, 13 support (2)],
/// the Vanmark row [-, -, 14, -, -], its discard pile [25]; player 1's region [21 Colossar (armour 2, health
/// 4) carrying pilot 22 and secret 23 (whose trigger is armed on 21), 24 pilot (3), -, -], its hand 31 to 33.
/// </summary>
public class RulesetTraitTests : RulesTest
{
    /// <summary>
    /// Mutate may be null, which plays the fixture unchanged. Log must list every record of the
    /// step in order. State names the values to read as well as their expected content, and
    /// StateText writes a card as hp, armour, secrets in that order, so a case has to keep to it:
    /// "21: hp 3 armour 0 secrets 0" matches, the same words in another order do not.
    /// </summary>
    private sealed record Case(Action<JObject>? Mutate, Action<MatchScript> Play, string[] Log, string State);

    /// <summary>
    /// Turns an existing card into another template while its instance id, owner and place stay the
    /// same, which is why the moves and logs still speak of 11, 16 or 17. The extra path and value
    /// pairs are written last, with paths starting at the root of the JSON, so they can reach
    /// beyond the card, as the rally case does with its commander's health.
    /// </summary>
    private static Action<JObject> As(int owner, int id, int template, params (string Path, object Value)[] more) => json =>
    {
        var card = Card(json, owner, id);
        card["templateId"] = template;
        // The flags are replaced along with the template: one entry, still false, for a trait that
        // has not been activated yet.
        card["activeData"]!["traitActivated"] = new JArray(false);
        foreach (var (path, value) in more)
            Set(json, path, value);
    };

    /// <summary>
    /// Runs both patches on the same JSON in the given order, so the second sees what the first
    /// wrote and wins where they touch the same value. It joins a template change with a second
    /// preparation such as a hurt unit or an added card.
    /// </summary>
    private static Action<JObject> Also(Action<JObject> first, Action<JObject> then) => json =>
    {
        first(json);
        then(json);
    };

    /// <summary>
    /// Writes the health straight into the JSON, so no damage is dealt or logged. The healing cases
    /// need it: a heal that finds a unit at full health leaves no CardHeal record, as the region
    /// heal shows, which targets 11, 12, 16 and 13 but logs only the hurt 12.
    /// </summary>
    private static Action<JObject> Hurt(int owner, int id, int health) => json => Card(json, owner, id)["activeData"]!["currentHealth"] = health;

    /// <summary>
    /// The rally case lowers this health to 3. Its heal counts the own cards 11, 12, 13 and 14, so
    /// 3 + 4 = 7 stays under the fixture's 10 and the whole amount can be seen.
    /// </summary>
    private const string P0Health = "gameState.players[0].resources.health";

    /// <summary>
    /// Armour soaks damage before health, and a hit it takes whole leaves no CardDamage record. In
    /// the assault case the trait brings 21 from armour 2 to 1 unlogged, then the attack of 2 uses
    /// up the last armour and 1 health, giving hp 3 armour 0. The piercing sweep takes the health
    /// and leaves armour 2. Embarked pilot 22 is among the targets of such sweeps but gets no
    /// damage, while secret 23 is destroyed, which ends its armed trigger 570.2 on 21. A key used
    /// twice would silently replace the earlier case.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["Self: a pilot that gives back a command point when deployed"] = new(As(0, 16, 250),
            p => p.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0),
            new[] { "DeployUnit 16/0 Player0:2 dir0 target 0/0", "TraitActivation 700.1 16/0 [16/0]", "CardXPEarned 16/0 5 Deploy" },
            "p0 cmd 5/3"),
        ["UnitStack: an assault on a whole stack spares the embarked pilot and destroys the secret"] = new(As(0, 11, 251),
            p => p.Attack(0, 11, 1, 21),
            new[]
            {
                "CombatStart 11/0>21/1 0+0 r1", "TraitActivation 701.1 11/0 [22/1 23/1 21/1]", "TraitDeactivation 570.2 23/1 [21/1]",
                "CombatAttack 11/0>21/1 2+0 r0", "CardDamage 1 11/0>21/1", "CombatCounter 21/1>11/0 3+0 r0", "CardDamage 1 21/1>11/0",
                "CombatEnd 11/0>21/1 0+0 r0",
            },
            "21: hp 3 armour 0 secrets 0 | p1 discard 23"),
        ["CurrentRegion: a support that heals every friendly card of its region"] = new(Also(As(0, 16, 252), Hurt(0, 12, 2)),
            p => p.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0),
            new[] { "DeployUnit 16/0 Player0:2 dir0 target 0/0", "TraitActivation 702.1 16/0 [11/0 12/0 16/0 13/0]", "CardHeal 1 16/0>12/0", "CardXPEarned 16/0 5 Deploy" },
            "12: hp 3 | p0 cmd 5/2"),
        ["AnyRegion: an armour-piercing sweep of every enemy unit"] = new(As(0, 17, 320),
            p => p.Deploy(0, 17, TargetableArea.AnyRegion, RegionEnum.Player1, -1, 1),
            new[]
            {
                "DeployBurn 17/0 Player1:-1 dir1 target 0/0", "TraitActivation 703.1 17/0 [22/1 23/1 21/1 24/1]", "TraitDeactivation 570.2 23/1 [21/1]",
                "CardDamage 1 17/0>21/1", "CardDamage 1 17/0>24/1",
            },
            "21: hp 3 armour 2 | 24: hp 2 | p0 cmd 5/2"),
        ["AnyCommander: a shockwave that hurts both commanders"] = new(As(0, 17, 321),
            p => p.Deploy(0, 17, TargetableArea.AnyCommander, RegionEnum.NumRegions, -1, 1),
            new[] { "DeployBurn 17/0 NumRegions:-1 dir1 target 0/0", "TraitActivation 704.1 17/0 [90/0 91/1]", "CardDamage 1 17/0>90/0", "CardDamage 1 17/0>91/1" },
            "p0 hp 9 | p1 hp 9"),
        ["FriendlyPerimeter: a repair of every friendly unit of the own region"] = new(Also(As(0, 17, 322), Hurt(0, 11, 2)),
            p => p.Deploy(0, 17, TargetableArea.FriendlyPerimeter, RegionEnum.Player0, -1, 1),
            new[] { "DeployBurn 17/0 Player0:-1 dir1 target 0/0", "TraitActivation 705.1 17/0 [11/0 12/0 13/0]", "CardHeal 2 17/0>11/0" },
            "11: hp 4"),
        ["EnemyPerimeter: a barrage of the enemy's region whose hit the armour absorbs"] = new(As(0, 17, 323),
            p => p.Deploy(0, 17, TargetableArea.EnemyPerimeter, RegionEnum.Player1, -1, 1),
            new[]
            {
                "DeployBurn 17/0 Player1:-1 dir1 target 0/0", "TraitActivation 706.1 17/0 [22/1 23/1 21/1 24/1]", "TraitDeactivation 570.2 23/1 [21/1]",
                "CardDamage 1 17/0>24/1",
            },
            "21: hp 4 armour 1 | 24: hp 2"),
        ["Vanmark: a strike at a random enemy Colossar of the Vanmark row"] = new(Also(As(0, 17, 324), json => Place(json, 2, 1, Unit(27, 210, 1, 4, 0))),
            p =>
            {
                // The target is picked at random, so the server value for the pick is supplied
                // before the deploy that needs it. Card 27, placed by the patch, is the only enemy
                // in the row and therefore the only possible target.
                p.Game.AddServerValue(0);
                p.Deploy(0, 17, TargetableArea.Vanmark, RegionEnum.Control, -1, 1);
            },
            new[] { "DeployBurn 17/0 Control:-1 dir1 target 0/0", "TraitActivation 707.1 17/0 [27/1]", "CardDamage 2 17/0>27/1" },
            "27: hp 2"),
        ["FriendlyRegions: a one-shot heal of a friendly unit"] = new(Also(As(0, 12, 203), Hurt(0, 11, 1)),
            p => p.Activate(0, 12, 0, 11, TargetableArea.UnitStack, RegionEnum.Player0),
            new[] { "TraitActivation 580.1 12/0 [11/0]", "CardHeal 2 12/0>11/0" },
            "11: hp 3"),
        ["EnemyRegions: damage to an enemy unit for each own card of the Vanmark row"] = new(As(0, 17, 325),
            p => p.Deploy(0, 17, TargetableArea.UnitStack, RegionEnum.Player1, 1, 0),
            new[] { "DeployBurn 17/0 Player1:1 dir0 target 24/1", "TraitActivation 708.1 17/0 [24/1]", "CardDamage 1 17/0>24/1" },
            "24: hp 2"),
        ["FriendlyCommander: a rally that heals the own commander for each own card on the battlefield"] = new(As(0, 17, 326, (P0Health, 3)),
            p => p.Deploy(0, 17, TargetableArea.FriendlyCommander, RegionEnum.NumRegions, -1, 1),
            new[] { "DeployBurn 17/0 NumRegions:-1 dir1 target 0/0", "TraitActivation 710.1 17/0 [90/0]", "CardHeal 4 17/0>90/0" },
            "p0 hp 7"),
        ["EnemyCommander: a strike at the enemy commander"] = new(As(0, 17, 327),
            p => p.Deploy(0, 17, TargetableArea.EnemyCommander, RegionEnum.NumRegions, -1, 1),
            new[] { "DeployBurn 17/0 NumRegions:-1 dir1 target 0/0", "TraitActivation 711.1 17/0 [91/1]", "CardDamage 2 17/0>91/1" },
            "p1 hp 8"),
        ["BattleField: a cluster strike on a whole stack may aim at a commander"] = new(As(0, 17, 328),
            p => p.Deploy(0, 17, TargetableArea.EnemyCommander, RegionEnum.NumRegions, -1, 1),
            new[] { "DeployBurn 17/0 NumRegions:-1 dir1 target 0/0", "TraitActivation 712.1 17/0 [91/1]", "CardDamage 1 17/0>91/1" },
            "p1 hp 9"),
        ["BattleFieldNC: 2 damage to one enemy unit"] = new(null,
            p => p.Deploy(0, 17, TargetableArea.UnitStack, RegionEnum.Player1, 1, 0),
            new[] { "DeployBurn 17/0 Player1:1 dir0 target 24/1", "TraitActivation 560.1 17/0 [24/1]", "CardDamage 2 17/0>24/1" },
            "24: hp 1 | p0 cmd 5/3"),
        ["FriendlyHand: a requisition played on an own hand card gives its player 2 points"] = new(As(0, 17, 331),
            p => p.Deploy(0, 17, TargetableArea.FriendlyHand, RegionEnum.NumRegions, -1, 1, 0, 16),
            new[] { "DeployBurn 17/0 NumRegions:-1 dir1 target 16/0", "TraitActivation 715.1 17/0 [17/0]" },
            "p0 cmd 5/5"),
        ["EnemyHand: an espionage played on an enemy hand card gives its player a point"] = new(As(0, 17, 332),
            p => p.Deploy(0, 17, TargetableArea.EnemyHand, RegionEnum.NumRegions, -1, 1, 1, 31),
            new[] { "DeployBurn 17/0 NumRegions:-1 dir1 target 31/1", "TraitActivation 716.1 17/0 [17/0]" },
            "p0 cmd 5/5"),
        ["FriendlyDiscard: a salvage gives a point for each card of the own discard pile"] = new(As(0, 17, 329),
            p => p.Deploy(0, 17, TargetableArea.FriendlyDiscard, RegionEnum.NumRegions, -1, 1, 0, 25),
            new[] { "DeployBurn 17/0 NumRegions:-1 dir1 target 25/0", "TraitActivation 713.1 17/0 [25/0]" },
            "p0 cmd 5/4"),
        ["EnemyDiscard: damage to an enemy unit for each card of the enemy's discard pile"] = new(
            Also(As(0, 17, 330), json => ((JArray)json.SelectToken("gameState.players[1].discard.cards")!).Add(Unit(35, 200, 1, 0))),
            p => p.Deploy(0, 17, TargetableArea.UnitStack, RegionEnum.Player1, 1, 0),
            new[] { "DeployBurn 17/0 Player1:1 dir0 target 24/1", "TraitActivation 714.1 17/0 [24/1]", "CardDamage 1 17/0>24/1" },
            "24: hp 2"),
        ["AnyAreas: a counter-intelligence strike destroys the enemy's secrets wherever they are"] = new(As(0, 17, 333),
            p => p.Deploy(0, 17, TargetableArea.AnyAreas, RegionEnum.Player1, -1, 1),
            new[] { "DeployBurn 17/0 Player1:-1 dir1 target 0/0", "TraitActivation 721.1 17/0 [23/1]", "TraitDeactivation 570.2 23/1 [21/1]" },
            "21: hp 4 secrets 0 | p1 discard 23"),
        ["a support whose strike-back stays on it"] = new(As(0, 16, 253),
            p => p.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0),
            new[] { "DeployUnit 16/0 Player0:2 dir0 target 0/0", "TraitActivation 717.1 16/0 [16/0]", "CardXPEarned 16/0 5 Deploy" },
            "p0 cmd 5/2"),
        ["a Colossar immune to armour-piercing damage"] = new(As(0, 15, 254),
            p => p.Deploy(0, 15, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0),
            new[] { "DeployUnit 15/0 Player0:2 dir0 target 0/0", "TraitActivation 718.1 15/0 [15/0]", "CardXPEarned 15/0 5 Deploy" },
            "p0 cmd 5/1"),
    };

    /// <summary>
    /// Only the names go to the test runner, since a case holds delegates that cannot be serialized
    /// as test data; the test looks its case up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_trait_card_of_the_test_rule_set_acts_on_the_cards_its_area_holds(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load("match-board.json", c.Mutate);

        c.Play(play);

        // The whole list is compared, so an extra, missing or reordered record fails the case even
        // when the final state is right.
        Assert.Equal(c.Log, play.TakeLog());
        // Values the state string does not name are not read, so a side effect on another card
        // shows up only through the log.
        Assert.Equal(c.State, StateText.Of(play, c.State));
    }

    /// <summary>
    /// The counterpart of the AnyRegion case: the same sweep there takes pilot 24 from 3 to 2. Here
    /// 24 is still listed among the activation's targets, but it gets no CardDamage record and
    /// keeps its 3 health, while Colossar 21 is hit as before.
    /// </summary>
    [Fact]
    public void An_armour_piercing_sweep_spares_a_unit_immune_to_it()
    {
        var play = MatchScript.Load("match-board.json", As(0, 17, 320));
        var pilot = play.Card<Card>(1, 24);
        // The immunity, the first effect of trait 718, is placed on the pilot directly instead of
        // through a deploy or an activation, so it writes no record and the log below starts with
        // the burn card's deploy.
        pilot.Place(play.Match.GetCardRule()!.GetTraitEffectsList(718)![0], pilot);

        play.Deploy(0, 17, TargetableArea.AnyRegion, RegionEnum.Player1, -1, 1);

        Assert.Equal(new[]
        {
            "DeployBurn 17/0 Player1:-1 dir1 target 0/0", "TraitActivation 703.1 17/0 [22/1 23/1 21/1 24/1]", "TraitDeactivation 570.2 23/1 [21/1]",
            "CardDamage 1 17/0>21/1",
        }, play.TakeLog());
        Assert.Equal(3, pilot.GetCurrentHealth(false));
    }
}
