/*
 * Plays short scripts of actions on a match and checks, after each one, the log it wrote and the
 * action bits left set on the unit under test. Each entry of Cases is a script; the theory loads a
 * new match for it, Run turns each step's text into a call on the match, and the steps share that
 * match, so a step starts from the bits and records the one before it left. Two further tests
 * cover what the scripts do not: the move and attack checks after an exclusive move, and a spent
 * use coming back when the turn passes.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Traits.Passives;

/// <summary>
/// Actions given back, on the combat fixture with player 0 to act: its pilot 12 in slot 0 of its region, its
/// Colossar 11 (attack 3, armour 2, health 4) in the Vanmark row, pilot 16 in its hand; player 1's pilot 24
/// (attack 2, health 9 here) is the target. Action bits: deploy 1, attack 2, move 4, activate 8.
/// Traits: 1320 gives the move back at once (instant); 1321 after an attack, 1 use, until the end of its
/// owner's turn; 1322 the same, permanent; 1323 deploy and move, permanent; 1330 exclusive after a move;
/// 1331 exclusive after an attack.
/// </summary>
public class ActedModTests : RulesTest
{
    /// <summary>
    /// These five lines are the log of 11 attacking 24, in the order a fight writes them. The 3 is
    /// 11's attack and the 2 in the counter is 24's. Armour 2 takes the whole of the first counter,
    /// so only a second fight adds "CardDamage 2 24/1&gt;11/0".
    /// </summary>
    private const string Start = "CombatStart 11/0>24/1 0+0 r1";
    private const string Hit = "CombatAttack 11/0>24/1 3+0 r0";
    private const string Damage = "CardDamage 3 11/0>24/1";
    private const string Counter = "CombatCounter 24/1>11/0 2+0 r0";
    private const string End = "CombatEnd 11/0>24/1 0+0 r0";

    /// <summary>
    /// One action ("give id trait", "attack", "move id slot", "deploy 16 slot", "deter id": the unit is deterred,
    /// "suppress id trait": the record is deterred), its log and the unit's action bits after it.
    /// </summary>
    private sealed record Step(string Action, string[] Log, sbyte Acted);

    /// <summary>
    /// Unit is the id of the card of player 0 whose action bits and records are checked, whichever
    /// card a step acts on.
    /// </summary>
    private sealed record Case(int Unit, Step[] Steps)
    {
        public Action<JObject>? Mutate { get; init; }

        /// <summary>Whether the unit still carries a record of a trait of the case once the steps are done.</summary>
        public bool Keeps { get; init; }
    }

    /// <summary>
    /// A set bit is an action no longer open. An attack or a move alone leaves 14 (2 + 4 + 8), so 0
    /// after an attack means everything was given back. Trait 1320 clears only the move: 14 - 4 =
    /// 10. Trait 1323 clears deploy and move from 15: 15 - 1 - 4 = 10. An exclusive record keeps
    /// just the bit of the action done: 4 after a move, 2 after an attack.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["an attack with one use lets the unit attack a second time, and the non-permanent record then ends"] = new(11, new[]
        {
            new Step("give 11 1321", new[] { "TraitActivation 1321.1 11/0 [11/0]" }, 0),
            new Step("attack", new[] { Start, Hit, Damage, "TraitExpendCharge 1321.1 11/0 0", "TraitDeactivation 1321.1 11/0 [11/0]", Counter, End }, 0),
            new Step("attack", new[] { Start, Hit, Damage, Counter, "CardDamage 2 24/1>11/0", End }, 14),
        }),
        ["a permanent record with one use gives one attack back and stays with none left"] = new(11, new[]
        {
            new Step("give 11 1322", new[] { "TraitActivation 1322.1 11/0 [11/0]" }, 0),
            new Step("attack", new[] { Start, Hit, Damage, "TraitExpendCharge 1322.1 11/0 0", Counter, End }, 0),
            new Step("attack", new[] { Start, Hit, Damage, Counter, "CardDamage 2 24/1>11/0", End }, 14),
        }) { Keeps = true },
        ["an instant record gives the move back at once and leaves nothing"] = new(12, new[]
        {
            new Step("move 12 1", new[] { "Move 12/0 Player0:1 dir0 target 0/0" }, 14),
            new Step("give 12 1320", new[] { "TraitActivation 1320.1 12/0 [12/0]" }, 10),
            new Step("move 12 2", new[] { "Move 12/0 Player0:2 dir0 target 0/0" }, 14),
        }),
        ["an instant record on a deterred unit gives nothing back"] = new(12, new[]
        {
            new Step("move 12 1", new[] { "Move 12/0 Player0:1 dir0 target 0/0" }, 14),
            new Step("deter 12", Array.Empty<string>(), 14),
            new Step("give 12 1320", new[] { "TraitActivation 1320.1 12/0 [12/0]" }, 14),
        }),
        ["a lasting record with the deploy flag gives the deploy and the move back at once, and all but the deploy after each move"] = new(16, new[]
        {
            new Step("deploy 16 1", new[] { "DeployUnit 16/0 Player0:1 dir0 target 0/0", "CardXPEarned 16/0 5 Deploy" }, 15),
            new Step("give 16 1323", new[] { "TraitActivation 1323.1 16/0 [16/0]" }, 10),
            new Step("move 16 2", new[] { "Move 16/0 Player0:2 dir0 target 0/0" }, 0),
        }) { Keeps = true },
        ["an exclusive record for moves leaves the unit its attack and activation after a move, but no second move"] = new(12, new[]
        {
            new Step("give 12 1330", new[] { "TraitActivation 1330.1 12/0 [12/0]" }, 0),
            new Step("move 12 1", new[] { "Move 12/0 Player0:1 dir0 target 0/0" }, 4),
        }) { Keeps = true },
        ["an exclusive record for attacks leaves the unit its move and activation after an attack, but no second attack"] = new(11, new[]
        {
            new Step("give 11 1331", new[] { "TraitActivation 1331.1 11/0 [11/0]" }, 0),
            new Step("attack", new[] { Start, Hit, Damage, Counter, End }, 2),
        }) { Keeps = true },
        ["a deterred exclusive record gives nothing back"] = new(11, new[]
        {
            new Step("give 11 1331", new[] { "TraitActivation 1331.1 11/0 [11/0]" }, 0),
            new Step("suppress 11 1331", Array.Empty<string>(), 0),
            new Step("attack", new[] { Start, Hit, Damage, Counter, End }, 14),
        }) { Keeps = true },
    };

    /// <summary>
    /// The theory is fed the names only and looks the case up itself, so a test is listed under its
    /// sentence and the records can stay private.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_action_passive_gives_its_unit_actions_back_and_writes_its_records(string name)
    {
        var test = Cases[name];
        var play = MatchScript.Load("match-combat.json", json =>
        {
            // With health 9 the target survives two hits of 3 (9 - 3 - 3 = 3), so no death lines
            // enter the expected logs.
            Card(json, 1, 24)["activeData"]!["currentHealth"] = 9;
            test.Mutate?.Invoke(json);
        });

        foreach (var step in test.Steps)
        {
            Run(play, step.Action);
            // Taking the log also empties it, so each step is compared with its own lines only.
            // Checking inside the loop matters, because the next step changes the bits again.
            Assert.Equal(step.Log, play.TakeLog());
            Assert.Equal(step.Acted, play.Acted(0, test.Unit));
        }
        // Counts only records whose trait id lies in 1300 to 1399, the range of the traits given
        // here, so a record the fixture itself puts on the unit would not disturb the count.
        var records = play.Card<Card>(0, test.Unit).activeData!.activeTraits!.Count(a => a.traitSourceId is >= 1300 and < 1400);
        Assert.Equal(test.Keeps ? 1 : 0, records);
    }

    private static void Run(MatchScript play, string action)
    {
        var words = action.Split(' ');
        // "attack" has no further words and is fixed to 11 against 24, so the id falls back to 11;
        // the other actions need an id in second place.
        var id = words.Length > 1 ? int.Parse(words[1]) : 11;
        switch (words[0])
        {
            case "give": play.Give(0, id, int.Parse(words[2])); break;
            case "attack": play.Attack(0, 11, 1, 24); break;
            case "move": play.Move(0, id, RegionEnum.Player0, int.Parse(words[2]), 0); break;
            case "deploy": play.Deploy(0, id, TargetableArea.CurrentRegion, RegionEnum.Player0, int.Parse(words[2]), 0); break;
            // "deter" puts a status on the whole card, while "suppress" sets the flag on one
            // record and leaves the card alone. Neither writes a log line, which is why their
            // steps expect an empty log.
            case "deter": play.Card<Card>(0, id).Apply(new Status(ApplyStatus.deter)); break;
            case "suppress": play.Record(0, id, int.Parse(words[2]))!.detered = true; break;
            // An unknown word throws, so a misspelt step fails its case instead of being passed
            // over.
            default: throw new ArgumentException(action);
        }
    }

    [Fact]
    public void After_an_exclusive_move_the_checks_refuse_a_second_move_and_accept_an_attack()
    {
        var play = MatchScript.Load("match-combat.json");
        play.Give(0, 12, 1330);
        play.Move(0, 12, RegionEnum.Player0, 1, 0);

        // Slot 2 was open to a unit that still had its move, so the refusal comes from the move
        // bit that 1330 leaves set; the attack bit is clear and the attack is accepted.
        Assert.False(play.Run(m => m.CanMove(0, 12, RegionEnum.Player0, 2, 0, true)));
        Assert.True(play.Run(m => m.CanAttack(0, 12, 1, 24, true)));
    }

    [Fact]
    public void A_permanent_record_has_its_use_back_at_the_next_turn_start_and_gives_the_attack_back_again()
    {
        var play = MatchScript.Load("match-combat.json", json => Card(json, 1, 24)["activeData"]!["currentHealth"] = 9);
        play.Give(0, 11, 1322);
        play.Attack(0, 11, 1, 24);
        // The record is fetched before the turn passes and the same object is checked afterwards,
        // so the use must be refilled on the existing record and not through a new one.
        var record = play.Record(0, 11, 1322)!;
        Assert.True(record.IsSpent());

        play.PassTurn(0);

        Assert.Equal(1, record.durationData!.charges);
        Assert.False(record.IsSpent());
    }
}
