/*
 * Checks how stat effects change the attack, armour piercing, armour, health and cost that the
 * rules compute for a card. A table of cases drives one theory: each case places its records
 * straight onto cards of a loaded board, asks one stat through Ask, then compares the value and
 * the whole combat log. A separate test kills a counted card between two asks, to show that a
 * multiplied bonus is worked out when it is asked for. Three small factories build the effects
 * with the same self targeting and permanent duration, so the cases differ in numbers, kind test,
 * count and flags.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits.Stats;

/// <summary>
/// What the fixed, multiplied and lent bonuses add to a card's numbers, asked with the combat log on, so the
/// records that name the contributing effects are checked too. Board fixture: player 0's region [11 Colossar
/// (attack 3, armour 2, health 4), 12 pilot (attack 2, armour 0, health 3, cost 1), -, 13 support], the
/// Control row [-, -, 14, -, -]; player 1's region [21 Colossar carrying pilot 22, 24 pilot]. Player 0's
/// perimeter holds 11, 12 and 13.
/// </summary>
public class StatBonusTests : RulesTest
{
    /// <summary>
    /// Selects the getter in Ask. Attack and Bypass are asked against a target; the other three
    /// ignore the case's Versus.
    /// </summary>
    private enum Stat
    {
        Attack,
        Bypass,
        Armour,
        Health,
        Cost,
    }

    /// <summary>A record of <paramref name="Effect"/> on card <paramref name="Carrier"/> of player 0, placed by <paramref name="Source"/> of player 0.</summary>
    private sealed record Given(int Carrier, int Source, BaseTraitEffect Effect, int DataValue = 0, bool Detered = false);

    /// <summary>
    /// Card is an id of player 0 and Versus an id of player 1, null meaning no target. Log is the
    /// complete expected log in order, so an empty array asserts that nothing was recorded.
    /// </summary>
    private sealed record Case(Given[] Records, int Card, Stat Stat, int? Versus, int Value, string[] Log);

    private static readonly TraitDuration Forever = Lasting(TraitDurationType.Permanent);

    private static readonly TraitTargeting OnSelf = Aim(TraitTargetScope.Self, TargetableArea.Self);

    /// <summary>
    /// Finds three cards on the fixture, 11, 12 and 13, so the multiplied cases work with a factor
    /// of 3. The carrier 12 is counted too, while 14 in the Control row is not.
    /// </summary>
    private static readonly TraitTargeting OwnPerimeter = Aim(TraitTargetScope.AllFriendly, TargetableArea.FriendlyPerimeter);

    /// <summary>
    /// The fields are signed bytes, which is why the wrap cases stay within 127 in the effect
    /// itself and overflow only in the sum or product. A negative command makes the card cheaper:
    /// cost 1 with -1 gives 0.
    /// </summary>
    private static StatModifierPassive Mod(sbyte attack = 0, sbyte bypass = 0, sbyte defense = 0, sbyte health = 0, sbyte command = 0,
        TraitTargetType against = TraitTargetType.AnyType) =>
        new StatModifierPassive { attack = attack, bypassDefense = bypass, defense = defense, health = health, command = command, targetType = against }
            .Of(OnSelf, 1, Forever);

    /// <summary>
    /// Two targetings are at work: OnSelf is where the effect belongs, while countInfo names the
    /// cards whose number multiplies the bonus.
    /// </summary>
    private static StatModifierMultiply PerCard(TraitTargeting count, sbyte attack = 0, sbyte health = 0, TraitTargetType against = TraitTargetType.AnyType) =>
        new StatModifierMultiply { attack = attack, health = health, targetType = against, countInfo = count }.Of(OnSelf, 1, Forever);

    /// <summary>
    /// Each flag lends one stat of the record's source to its carrier. The effect id can be set so
    /// that two transfers in one case are distinct effects, as in the case of mutual lending.
    /// </summary>
    private static StatTransfer Lends(bool attack = false, bool defense = false, bool health = false, int effectId = 1) =>
        new StatTransfer { attack = attack, defense = defense, health = health }.Of(OnSelf, effectId, Forever);

    /// <summary>
    /// Makes the carrier its own source, so the log names the same card on both sides: 12/0 as the
    /// asked card and 12/0 as the contributor.
    /// </summary>
    private static Given[] One(int carrier, BaseTraitEffect effect, int dataValue = 0, bool detered = false) =>
        new[] { new Given(carrier, carrier, effect, dataValue, detered) };

    /// <summary>
    /// Must stay below Forever, OnSelf and OwnPerimeter, because static initialisers run in textual
    /// order and the cases read all three. A repeated key would silently replace the earlier case,
    /// as the entries go through the indexer. Some sums: attack 2 + 127 = 129 wraps to -127; 50 x 3
    /// = 150 wraps to -106, and with the attack of 2 gives -104; an override of 2 becomes 2 x 3 =
    /// 6, total 8. In mutual lending 12 first takes 11's plain 3, making 5, and 11 then has 3 + 5 =
    /// 8.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["+2 attack against Colossars counts against a Colossar"] = new(One(12, Mod(attack: 2, against: TraitTargetType.Colossar)), 12, Stat.Attack, 21, 4,
            new[] { "CombatBuffsAttack 12/0>21/1 [12/0 960.1 2]" }),
        ["+2 attack against Colossars adds nothing against a pilot"] = new(One(12, Mod(attack: 2, against: TraitTargetType.Colossar)), 12, Stat.Attack, 24, 2,
            Array.Empty<string>()),
        ["+2 attack against Colossars adds nothing without a target"] = new(One(12, Mod(attack: 2, against: TraitTargetType.Colossar)), 12, Stat.Attack, null, 2,
            Array.Empty<string>()),
        ["an attack bonus against any kind counts without a target"] = new(One(12, Mod(attack: 1)), 12, Stat.Attack, null, 3,
            new[] { "CombatBuffsAttack 12/0>-1/-1 [12/0 960.1 1]" }),
        ["an armour-piercing bonus tests the target's kind too"] = new(One(12, Mod(bypass: 1, against: TraitTargetType.Colossar)), 12, Stat.Bypass, 21, 1,
            new[] { "CombatBuffsBypass 12/0>21/1 [12/0 960.1 1]" }),
        ["an armour-piercing bonus against Colossars adds nothing against a pilot"] = new(One(12, Mod(bypass: 1, against: TraitTargetType.Colossar)), 12, Stat.Bypass, 24, 0,
            Array.Empty<string>()),
        ["an armour bonus has no kind test"] = new(One(12, Mod(defense: 2, against: TraitTargetType.Colossar)), 12, Stat.Armour, null, 2,
            new[] { "CombatBuffsArmor 12/0>0/0 [12/0 960.1 2]" }),
        ["a health bonus"] = new(One(12, Mod(health: 1)), 12, Stat.Health, null, 4, new[] { "CombatBuffsHealth 12/0>0/0 [12/0 960.1 1]" }),
        ["a cost bonus lowers the command cost"] = new(One(12, Mod(command: -1)), 12, Stat.Cost, null, 0, Array.Empty<string>()),
        ["a negative override replaces the field"] = new(One(12, Mod(attack: 1), dataValue: -3), 12, Stat.Attack, null, -1,
            new[] { "CombatBuffsAttack 12/0>-1/-1 [12/0 960.1 -3]" }),
        ["an override leaves a field of 0 at 0"] = new(One(12, Mod(attack: 1), dataValue: 5), 12, Stat.Health, null, 3, Array.Empty<string>()),
        ["a suppressed record adds nothing"] = new(One(12, Mod(attack: 1), detered: true), 12, Stat.Attack, null, 2, Array.Empty<string>()),
        ["a deterred mark on a record that cannot be deterred changes nothing"] = new(One(12, NotDeterable(Mod(attack: 1)), detered: true), 12, Stat.Attack, null, 3,
            new[] { "CombatBuffsAttack 12/0>-1/-1 [12/0 960.1 1]" }),
        ["the sum wraps at 8 bits"] = new(One(12, Mod(attack: 127)), 12, Stat.Attack, null, -127, new[] { "CombatBuffsAttack 12/0>-1/-1 [12/0 960.1 127]" }),

        ["+1 health per friendly card of the perimeter gives +3"] = new(One(12, PerCard(OwnPerimeter, health: 1)), 12, Stat.Health, null, 6,
            new[] { "CombatBuffsHealth 12/0>0/0 [12/0 960.1 3]" }),
        ["a multiplied attack bonus against Colossars adds nothing against a pilot"] = new(One(12, PerCard(OwnPerimeter, attack: 1, against: TraitTargetType.Colossar)),
            12, Stat.Attack, 24, 2, Array.Empty<string>()),
        ["an override is multiplied"] = new(One(12, PerCard(OwnPerimeter, attack: 1), dataValue: 2), 12, Stat.Attack, null, 8,
            new[] { "CombatBuffsAttack 12/0>-1/-1 [12/0 960.1 6]" }),
        ["the product wraps at 8 bits"] = new(One(12, PerCard(OwnPerimeter, attack: 50)), 12, Stat.Attack, null, -104,
            new[] { "CombatBuffsAttack 12/0>-1/-1 [12/0 960.1 -106]" }),
        ["a count that finds nothing adds nothing"] = new(One(12, PerCard(Aim(TraitTargetScope.AllEnemy, TargetableArea.Vanmark), health: 1)), 12, Stat.Health, null, 3,
            Array.Empty<string>()),
        ["a suppressed multiplied record adds nothing"] = new(One(12, PerCard(OwnPerimeter, health: 1), detered: true), 12, Stat.Health, null, 3,
            Array.Empty<string>()),

        ["attack and health are lent from the source"] = new(new[] { new Given(11, 12, Lends(attack: true, health: true)) }, 11, Stat.Attack, null, 5,
            new[] { "CombatBuffsAttack 11/0>-1/-1 [12/0 960.1 2]" }),
        ["lent health is the source's current health"] = new(new[] { new Given(11, 12, Lends(attack: true, health: true)) }, 11, Stat.Health, null, 7,
            new[] { "CombatBuffsHealth 11/0>0/0 [12/0 960.1 3]" }),
        ["the source's own bonuses are lent with its stat"] = new(
            new[] { new Given(12, 12, Mod(attack: 1)), new Given(11, 12, Lends(attack: true)) }, 11, Stat.Attack, null, 6,
            new[] { "CombatBuffsAttack 11/0>-1/-1 [12/0 960.1 3]" }),
        ["a stat whose flag is clear is not lent"] = new(new[] { new Given(11, 12, Lends(defense: true)) }, 11, Stat.Attack, null, 3, Array.Empty<string>()),
        ["armour is lent"] = new(new[] { new Given(12, 11, Lends(defense: true)) }, 12, Stat.Armour, null, 2,
            new[] { "CombatBuffsArmor 12/0>0/0 [11/0 960.1 2]" }),
        ["a suppressed transfer lends nothing"] = new(new[] { new Given(11, 12, Lends(attack: true), Detered: true) }, 11, Stat.Attack, null, 3,
            Array.Empty<string>()),
        ["two cards lending to each other stop where a transfer would read itself"] = new(
            new[] { new Given(11, 12, Lends(attack: true)), new Given(12, 11, Lends(attack: true, effectId: 2)) }, 11, Stat.Attack, null, 8,
            new[] { "CombatBuffsAttack 11/0>-1/-1 [12/0 960.1 5]" }),
        ["a card lending to itself adds its own stat once"] = new(new[] { new Given(12, 12, Lends(attack: true)) }, 12, Stat.Attack, null, 4,
            new[] { "CombatBuffsAttack 12/0>-1/-1 [12/0 960.1 2]" }),
    };

    /// <summary>
    /// Changes the given effect and hands the same object back, so pass it one built for that case
    /// alone. The type parameter keeps the concrete effect type for the caller.
    /// </summary>
    private static T NotDeterable<T>(T effect) where T : BaseTraitEffect
    {
        effect.deterable = false;
        return effect;
    }

    /// <summary>
    /// Hands out names instead of cases because Case is private and cannot appear in the signature
    /// of a public test method; the test looks the case up again by its key.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_bonus_adds_to_its_cards_stat_and_names_itself_in_the_combat_log(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load("match-board.json");
        foreach (var given in c.Records)
        {
            // Placing the record directly skips activation, so the log holds no TraitActivation
            // line and the expected logs list only the combat records.
            var active = play.Card<Card>(0, given.Carrier).Place(given.Effect, play.Card<Card>(0, given.Source));
            // Both marks belong to the placed record, not to the effect, and have to be set before
            // the stat is asked. A dataValue of 0 leaves the effect's own numbers in force.
            active.dataValue = given.DataValue;
            active.detered = given.Detered;
        }
        var card = play.Card<Card>(0, c.Card);
        var versus = c.Versus is { } id ? play.Card<Card>(1, id) : null;

        var value = Ask(play, card, c.Stat, versus);

        Assert.Equal(c.Value, value);
        // Compared after the ask, since asking is what writes these records.
        Assert.Equal(c.Log, play.TakeLog());
    }

    [Fact]
    public void A_multiplied_bonus_follows_the_board_without_being_applied_again()
    {
        var play = MatchScript.Load("match-board.json");
        var card = play.Card<Card>(0, 12);
        card.Place(PerCard(OwnPerimeter, health: 1), card);
        Assert.Equal(6, Ask(play, card, Stat.Health, null));
        // Empties the log of the record left by the first ask, so the later comparison sees only
        // the damage and the death.
        play.TakeLog();

        // A damage of -1 takes 13 down to 0 here, logged as 2 damage and a death at 0.
        play.Activate(new ApplyDamage { damage = -1 }.Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC)), play.Card<Card>(1, 24),
            play.StackOf(0, 13), RegionEnum.Player0);
        // Sweeps the dead 13 off the board before health is asked again, so the perimeter count
        // falls from 3 to 2.
        play.Apply(m =>
        {
            m.board.CheckDiscards(m.players);
            return true;
        });

        Assert.Equal(new[] { "TraitActivation 960.1 24/1 [13/0]", "CardDamage 2 24/1>13/0", "CardDeath 0 24/1>13/0" },
            play.TakeLog());
        // Pilot health 3 plus 1 for each of the remaining cards 11 and 12.
        Assert.Equal(5, Ask(play, card, Stat.Health, null));
        // A single record shows that the drop from 6 to 5 came from counting again, not from a
        // second placement.
        Assert.Single(card.activeData!.activeTraits!, a => a.traitSourceId == TraitId);
    }

    /// <summary>The stat as the combat rules ask it, with its records kept.</summary>
    private static int Ask(MatchScript play, Card card, Stat stat, Card? versus)
    {
        // The callback given to Apply returns a bool, so the stat leaves it through this captured
        // local.
        var value = 0;
        play.Apply(_ =>
        {
            // The true argument asks for the combat records. GetCurrentCost takes no such
            // argument, which is why the cost case expects an empty log although its bonus counts.
            value = stat switch
            {
                Stat.Attack => card.GetCurrentAttack(versus, true),
                Stat.Bypass => card.GetCurrentBypassDefense(versus, true),
                Stat.Armour => card.GetCurrentDefense(true),
                Stat.Health => card.GetCurrentHealth(true),
                _ => card.GetCurrentCost(),
            };
            return true;
        });
        return value;
    }
}
