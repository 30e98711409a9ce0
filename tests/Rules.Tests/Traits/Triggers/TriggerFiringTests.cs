using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits.Triggers;

/// <summary>
/// Armed triggers hearing match events on the board fixture: player 0's region [11 Colossar (armour 2,
/// health 4), 12 pilot (3), -, 13 support (2)], player 1's region [21 Colossar (armour 2, health 4) carrying
/// pilot 22 and secret 23, whose revenge trigger 570.2 is armed on 21, 24 pilot (3), -, -]; player 1's
/// commander 91 heals itself at its own turn starts (520). The rule set's triggers 1000-1009 are armed by
/// hand, each with its bearer as its source unless a case says otherwise.
/// </summary>
public class TriggerFiringTests : RulesTest
{
    private sealed record Case(Action<MatchScript> Arm, Action<MatchScript> Steps, string[] Log, string State)
    {
        public Action<JObject>? Mutate { get; init; }

        public string? Warning { get; init; }

        public string? Error { get; init; }
    }

    private static readonly (int, int) P0Colossar = (0, 11), P0Pilot = (0, 12), P0Support = (0, 13);
    private static readonly (int, int) P1Colossar = (1, 21), P1Pilot = (1, 24), P1Commander = (1, 91), P1Secret = (1, 23);

    private static Action<JObject> Health(int owner, int id, int health) => json => Card(json, owner, id)["activeData"]!["currentHealth"] = health;

    private static Action<MatchScript> ArmOn((int, int) bearer, int traitId, int effectId = 1) => play => play.Arm(traitId, effectId, bearer);

    private static void Killed(MatchScript play, (int Owner, int Id) dead, (int Owner, int Id) killer) =>
        play.Announce((m, card) => m.CardDied(card(dead.Owner, dead.Id), card(killer.Owner, killer.Id)));

    private static void Attacked(MatchScript play, (int Owner, int Id) attacker, (int Owner, int Id) target) =>
        play.Announce((m, card) => m.CardAttacked(card(attacker.Owner, attacker.Id), card(target.Owner, target.Id)));

    // The damaged card's events are heard before its damage is recorded, so a strike back comes first.
    private static readonly string[] StrikeOnPilot = { "TraitActivation 960.1 24/1 [12/0]", "CardDamage 1 24/1>12/0" };

    private static string[] StruckAndAnswered(int trait, params string[] after) =>
        new[] { "TraitActivation 960.1 24/1 [12/0]", $"TraitActivation {trait}.2 12/0 [24/1]", "CardDamage 1 12/0>24/1" }
            .Concat(after).Append("CardDamage 1 24/1>12/0").ToArray();

    private static string[] Lines(params IEnumerable<string>[] parts) => parts.SelectMany(p => p).ToArray();

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a trigger and a damage effect at priority 0 strike back at every firing"] = new(ArmOn(P0Pilot, 1000),
            play => { play.Strike(P1Pilot, P0Pilot); play.Strike(P1Pilot, P0Pilot); },
            Lines(StruckAndAnswered(1000), StruckAndAnswered(1000)), "12: hp 1 | 24: hp 1"),
        ["a damage effect at the trait's top priority above the trigger never runs"] = new(ArmOn(P0Pilot, 1001),
            play => play.Strike(P1Pilot, P0Pilot),
            StrikeOnPilot, "12: hp 2 | 24: hp 3"),
        ["a trigger with one use strikes back once and keeps its spent record"] = new(ArmOn(P0Pilot, 1007),
            play => { play.Strike(P1Pilot, P0Pilot); play.Strike(P1Pilot, P0Pilot); },
            Lines(StruckAndAnswered(1007, "TraitExpendCharge 1007.1 12/0 0"), StrikeOnPilot), "12: hp 1 | 24: hp 2"),
        // The first firing runs stage 0 and arms the turn-start trigger of stage 1; that one's firing runs
        // stage 1, which holds only targeting and the trigger itself, and never the top stage's 2 damage.
        ["a chained trigger is armed by the first firing and its own firing runs nothing"] = new(ArmOn(P0Pilot, 1002),
            play => { play.Strike(P1Pilot, P0Pilot); play.PassTurn(0, 19); },
            Lines(StruckAndAnswered(1002, "TraitDeactivation 1002.1 12/0 [12/0]"),
                new[] { "NewTurn p1", "TraitDeactivation 1002.4 12/0 [12/0]", "TraitActivation 520.1 91/1 [91/1]" }),
            "12: hp 2 | 24: hp 2"),
        // Only enemy attacks on the bearer mark it; it heals once, at its owner's turn start, not the enemy's.
        ["a delayed attack trigger fires once at its owner's next turn start however many attacks fitted"] = new(ArmOn(P0Pilot, 1003),
            play =>
            {
                play.PassTurn(0, 19);
                Attacked(play, P1Pilot, P0Pilot);
                Attacked(play, P1Colossar, P0Pilot);
                Attacked(play, P1Pilot, P0Colossar);
                Attacked(play, P0Support, P0Pilot);
                play.PassTurn(1);
                play.RevealDeck(1, (35, 0)).RevealDeck(0, (62, 200)).PassTurn(0, 61).PassTurn(1, 35);
            },
            new[]
            {
                "NewTurn p1", "TraitActivation 520.1 91/1 [91/1]",
                "NewTurn p0", "TraitActivation 1003.2 12/0 [12/0]", "CardHeal 2 12/0>12/0",
                "NewTurn p1", "TraitActivation 520.1 91/1 [91/1]", "NewTurn p0",
            }, "12: hp 3") { Mutate = Health(0, 12, 1) },
        ["a turn-start trigger fires at the start of both players' turns"] = new(ArmOn(P0Pilot, 1004),
            play => play.PassTurn(0, 19).PassTurn(1),
            new[]
            {
                "NewTurn p1", "TraitActivation 1004.2 12/0 [12/0]", "CardHeal 1 12/0>12/0", "TraitActivation 520.1 91/1 [91/1]",
                "NewTurn p0", "TraitActivation 1004.2 12/0 [12/0]", "CardHeal 1 12/0>12/0",
            }, "12: hp 3") { Mutate = Health(0, 12, 1) },
        // Its last use ends the record at the turn start; the turn-start countdown does not end it a second time.
        ["a turn-start trigger whose last use ends it ends once"] = new(ArmOn(P0Pilot, 1009),
            play => play.PassTurn(0, 19),
            new[]
            {
                "NewTurn p1", "TraitActivation 1009.2 12/0 [12/0]", "CardHeal 1 12/0>12/0", "TraitExpendCharge 1009.1 12/0 0",
                "TraitDeactivation 1009.1 12/0 [12/0]", "TraitActivation 520.1 91/1 [91/1]",
            }, "12: hp 2") { Mutate = Health(0, 12, 1) },
        ["an effect aimed at the triggering unit of a turn start warns and acts on the bearer"] = new(ArmOn(P0Pilot, 1005),
            play => play.PassTurn(0, 19),
            new[] { "NewTurn p1", "TraitActivation 1005.2 12/0 [12/0]", "CardHeal 1 12/0>12/0", "TraitActivation 520.1 91/1 [91/1]" }, "12: hp 2")
        {
            Mutate = Health(0, 12, 1),
            Warning = "Trigger Activation Error: Trigging Unit is NULL",
        },
        ["a trigger whose trait the rule set lacks is logged and ends"] = new(
            play => play.Card<Card>(0, 12).Place(new TraitTrigger { type = TriggerType.NewTurn }
                .Of(Aim(TraitTargetScope.Self, TargetableArea.AnyAreas), 1, Lasting(TraitDurationType.Permanent)).WithTrait(1099), play.Card<Card>(0, 12)),
            play => play.PassTurn(0, 19),
            new[] { "NewTurn p1", "TraitDeactivation 1099.1 12/0 [12/0]", "TraitActivation 520.1 91/1 [91/1]" }, "12: hp 3")
        {
            Error = "Trigger Activation Error: no trait #1099 for the armed trigger 1",
        },

        ["a death trigger fires when an enemy kills a friendly card"] = new(ArmOn(P0Support, 1006),
            play => Killed(play, P0Pilot, P1Pilot),
            new[] { "TraitActivation 1006.2 13/0 [24/1]", "CardDamage 1 13/0>24/1" }, "24: hp 2"),
        ["a death trigger fires when an enemy kills its bearer, whose armour takes the blow back"] = new(ArmOn(P0Support, 1006),
            play => Killed(play, P0Support, P1Colossar),
            new[] { "TraitActivation 1006.2 13/0 [21/1]" }, "21: hp 4 armour 1"),
        ["a death trigger does not fire when its own side kills a friendly card"] = new(ArmOn(P0Support, 1006),
            play => Killed(play, P0Pilot, P0Colossar),
            Array.Empty<string>(), "12: hp 3 | 11: hp 4"),
        ["a death trigger does not fire when its own side kills an enemy"] = new(ArmOn(P0Support, 1006),
            play => Killed(play, P1Pilot, P0Pilot),
            Array.Empty<string>(), "24: hp 3 | 12: hp 3"),

        // The secret's record on 21 fits its own bearer's death at the hand of an enemy.
        ["a secret that fires is revealed, strikes back at the killer and is discarded"] = new(_ => { },
            play => Killed(play, P1Colossar, P0Pilot),
            new[] { "SecretTriggered 570.2 21/1 0", "TraitActivation 570.3 21/1 [12/0]", "CardDamage 2 21/1>12/0", "TraitDeactivation 570.2 23/1 [21/1]" },
            "21: hp 4 armour 2 secrets 0 | 12: hp 1 | p1 discard 23"),
        // The negation spends its only use; the secret's record spends nothing and stays, but with its secret
        // gone it ends at its next event instead of revealing and discarding the secret again.
        ["a negated secret is revealed and discarded without acting, and never fires again"] = new(
            play => play.NegateSecrets(play.Card<Card>(0, 12), 1),
            play => { Killed(play, P1Colossar, P0Pilot); Killed(play, P1Colossar, P0Pilot); },
            new[] { "SecretTriggered 570.2 21/1 0", "TraitExpendCharge 963.1 12/0 0", "TraitDeactivation 963.1 12/0 [12/0]", "TraitDeactivation 570.2 23/1 [21/1]" },
            "21: hp 4 armour 2 secrets 0 | 12: hp 3 | p1 discard 23"),
        // Destroying the secret ends its record on the card that carried it; the one it armed on the
        // commander ends at its next event, without a reveal, an effect or a second discard.
        ["a secret destroyed by damage cannot fire later from another card it armed"] = new(
            play => play.Arm(570, 2, P1Commander, P1Secret),
            play =>
            {
                play.Activate(new ApplyDamage { bypassDefense = 1 }.Of(Aim(TraitTargetScope.UnitStack, TargetableArea.BattleField)),
                    play.Card<Card>(0, 12), play.StackOf(1, 21), RegionEnum.Player1);
                Killed(play, P1Commander, P0Pilot);
            },
            new[] { "TraitActivation 960.1 12/0 [22/1 23/1 21/1]", "TraitDeactivation 570.2 23/1 [21/1]", "CardDamage 1 12/0>21/1", "TraitDeactivation 570.2 23/1 [91/1]" },
            "21: hp 3 armour 2 secrets 0 | 12: hp 3 | p1 discard 23"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_armed_trigger_answers_its_events_with_the_effects_and_records_of_its_trait(string name)
    {
        var c = Cases[name];
        var play = TriggerTestKit.Load(c.Mutate);
        c.Arm(play);

        c.Steps(play);

        Assert.Equal(c.Log, play.TriggerLines());
        Assert.Equal(c.State, StateText.Of(play, c.State));
        if (c.Warning is not null)
            Assert.Contains(c.Warning, Warnings);
        if (c.Error is not null)
            Assert.Contains(c.Error, Errors);
        Assert.All(Errors, e => Assert.Equal(c.Error, e));
    }
}
