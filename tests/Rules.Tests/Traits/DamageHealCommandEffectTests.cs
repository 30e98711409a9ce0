/*
 * Checks effects that change health, armour or command points the moment they act, each through
 * one activation by pilot 12 on a freshly loaded board. Mutate sets the starting numbers in the
 * JSON, and Given puts overrides or immunities on cards before the activation, so that the effect
 * meets them when it settles its amount. Both the log and the state text are compared, because
 * some changes, such as absorbed damage or command points, write no record of their own. Two
 * further tests cover the damage and heal queries and a secret destroyed on a commander.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// The effects that change numbers at once, acting for player 0's pilot 12 on the board fixture: player 0's
/// region [11 Colossar (armour 2, health 4), 12 pilot (3), -, 13 support (2)], the Vanmark row [-, -, 14, -, -],
/// player 1's region [21 Colossar (armour 2, health 4) carrying pilot 22 and secret 23, 24 pilot (3), -, -];
/// player 0 has 4 of 5 command points, player 1 none; both have 10 of 10 health. Killing a pilot earns 20 XP,
/// a Colossar 30.
/// </summary>
public class DamageHealCommandEffectTests : RulesTest
{
    /// <summary>
    /// Owner and Target give the stack the effect is activated on. The aim of the effect can still
    /// lead elsewhere: the commander cases activate on a unit and hit card 90 or 91.
    /// </summary>
    private sealed record Case(BaseTraitEffect Effect, int Owner, int Target, string[] Log, string State)
    {
        /// <summary>
        /// Runs on the fixture's JSON before the match is loaded, so the changed numbers are the
        /// starting state and leave nothing in the log.
        /// </summary>
        public Action<JObject>? Mutate { get; init; }

        /// <summary>Applications put on cards before the effect acts: (owner, id, effect).</summary>
        public (int Owner, int Id, BaseTraitEffect Effect)[] Given { get; init; } = Array.Empty<(int, int, BaseTraitEffect)>();
    }

    /// <summary>
    /// Both aims serve as defaults in the helpers that Cases calls while it is initialised, so they
    /// have to be declared above it.
    /// </summary>
    private static readonly TraitTargeting AtEnemy = Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC);
    private static readonly TraitTargeting AtFriend = Aim(TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyRegions);

    /// <summary>
    /// The normal part is taken by armour first, the bypass part goes straight to health. A damage
    /// of -1 stands for the target's current health: 3 on pilot 24, 4 on Colossar 21.
    /// </summary>
    private static BaseTraitEffect Damage(sbyte damage, sbyte bypass = 0, TraitTargeting? aim = null) =>
        new ApplyDamage { damage = damage, bypassDefense = bypass }.Of(aim ?? AtEnemy);

    /// <summary>
    /// The amount is multiplied by the number of cards that the count aim finds, so a count of 0
    /// deals nothing; -1 keeps its meaning and is not multiplied.
    /// </summary>
    private static BaseTraitEffect Multiply(sbyte damage, TraitTargeting count) =>
        new ApplyDamageMultiply { damage = damage, countInfo = count }.Of(AtEnemy);

    /// <summary>
    /// A heal stops at the maximum and records the health gained, not the amount offered: 2 on a
    /// pilot at 2 of 3 health records 1, and a full one records nothing.
    /// </summary>
    private static BaseTraitEffect Heal(sbyte heal, TraitTargeting? aim = null) => new ApplyHeal { heal = heal }.Of(aim ?? AtFriend);

    /// <summary>
    /// The points go to the player who owns the target, not to the acting one, and the result stays
    /// between 0 and that player's cap: from 4 of 5, adding 2 gives 5 and taking 5 gives 0.
    /// </summary>
    private static BaseTraitEffect Points(sbyte points, TraitTargeting? aim = null) => new CommandModEffect { points = points }.Of(aim ?? AtFriend);

    /// <summary>
    /// Sets current health only and leaves armour and the maximum alone, so a later heal has room
    /// to work up to the unchanged maximum.
    /// </summary>
    private static Action<JObject> Health(int owner, int id, int health) => json => Card(json, owner, id)["activeData"]!["currentHealth"] = health;

    /// <summary>
    /// Finds 11, 12 and 13, a count of 3. The heal case that counts over FriendlyRegions gets 4
    /// instead.
    /// </summary>
    private static readonly TraitTargeting OwnPerimeter = Aim(TraitTargetScope.AllFriendly, TargetableArea.FriendlyPerimeter);

    /// <summary>
    /// Armour explains several results on Colossar 21, which has 2 armour and 4 health. Normal
    /// damage of 2 is absorbed whole and leaves no CardDamage record; -1 becomes 4, of which 2 are
    /// absorbed and 2 reach health; piercing damage of 2 leaves the armour at 2. The names are keys
    /// set through the indexer, so a repeated one would replace the earlier case without an error.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["2 damage to a pilot with 3 health"] = new(Damage(2), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDamage 2 12/0>24/1" }, "24: hp 1"),
        ["-1 deals the target's health, and the death is processed at once"] = new(Damage(-1), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDamage 3 12/0>24/1", "CardDeath 0 12/0>24/1", "CardXPEarned 12/0 20 Destroy_Pilot" }, "24: hp 0"),
        ["-1 on a Colossar goes through its armour first"] = new(Damage(-1), 1, 21,
            new[] { "TraitActivation 960.1 12/0 [21/1]", "CardDamage 2 12/0>21/1" }, "21: hp 2 armour 0"),
        ["armour-piercing damage passes the armour"] = new(Damage(0, 2), 1, 21,
            new[] { "TraitActivation 960.1 12/0 [21/1]", "CardDamage 2 12/0>21/1" }, "21: hp 2 armour 2"),
        ["2 damage that the armour absorbs writes no damage record"] = new(Damage(2), 1, 21,
            new[] { "TraitActivation 960.1 12/0 [21/1]" }, "21: hp 4 armour 0"),
        ["an override of 4 replaces an amount of 2"] = new(Damage(2), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDamage 4 12/0>24/1", "CardDeath -1 12/0>24/1", "CardXPEarned 12/0 20 Destroy_Pilot" }, "24: hp -1")
        {
            // 3 health minus 4 gives -1: health is not stopped at 0, and the death record carries
            // the negative number.
            Given = new[] { (1, 24, (BaseTraitEffect)new OffersOverride(4)) },
        },
        ["an override leaves an amount of 0 alone"] = new(Damage(0), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]" }, "24: hp 3")
        {
            // An amount of 0 means no normal damage at all, so the 4 on offer is not taken up and
            // health stays at 3.
            Given = new[] { (1, 24, (BaseTraitEffect)new OffersOverride(4)) },
        },
        ["a target without health left takes nothing"] = new(Damage(2), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]" }, "24: hp 0") { Mutate = Health(1, 24, 0) },
        ["immunity to normal damage drops the normal part"] = new(Damage(2, 1), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDamage 1 12/0>24/1" }, "24: hp 2")
        {
            // Of 2 normal and 1 piercing damage only the piercing 1 is left, taking health from 3
            // to 2.
            Given = new[] { (1, 24, (BaseTraitEffect)new DamageImmunity { normalDamage = true }.Of(Aim(TraitTargetScope.Self, TargetableArea.Self), 1, Lasting(TraitDurationType.Permanent))) },
        },
        ["immunity to armour-piercing damage drops the piercing part"] = new(Damage(0, 2), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]" }, "24: hp 3")
        {
            // The mirror of the case before: there is no normal part, and the piercing 2 is
            // dropped, so no damage is recorded.
            Given = new[] { (1, 24, (BaseTraitEffect)new DamageImmunity { bypassDamage = true }.Of(Aim(TraitTargetScope.Self, TargetableArea.Self), 1, Lasting(TraitDurationType.Permanent))) },
        },
        ["the stack scope spares the embarked pilot, destroys the secret and ends what it armed, and hits the Colossar"] = new(
            Damage(0, 1, Aim(TraitTargetScope.UnitStack, TargetableArea.BattleField)), 1, 21,
            new[] { "TraitActivation 960.1 12/0 [22/1 23/1 21/1]", "TraitDeactivation 570.2 23/1 [21/1]", "CardDamage 1 12/0>21/1" },
            "21: hp 3 armour 2 secrets 0 | 22: hp 3 | p1 discard 23"),
        ["1 damage per friendly card of the own perimeter deals 3"] = new(Multiply(1, OwnPerimeter), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDamage 3 12/0>24/1", "CardDeath 0 12/0>24/1", "CardXPEarned 12/0 20 Destroy_Pilot" }, "24: hp 0"),
        // The Colossar's secret strikes back at its killer before the death is recorded.
        ["a multiplied override kills a Colossar and the pilot it carries"] = new(Multiply(1, OwnPerimeter), 1, 21,
            new[]
            {
                "TraitActivation 960.1 12/0 [21/1]", "CardDamage 4 12/0>21/1",
                "SecretTriggered 570.2 21/1 0", "TraitActivation 570.3 21/1 [12/0]", "CardDamage 2 21/1>12/0", "TraitDeactivation 570.2 23/1 [21/1]",
                "CardDeath 0 12/0>21/1", "CardXPEarned 12/0 30 Destroy_Colossar", "CardDeath 0 12/0>22/1", "CardXPEarned 12/0 20 Destroy_Pilot",
            }, "21: hp 0 armour 0 secrets 0 | 12: hp 1 | p1 discard 23")
        {
            // The override of 2 replaces the 1 before the multiplication: 2 times 3 cards is 6,
            // armour takes 2, and the remaining 4 equal the Colossar's health. The secret's answer
            // of 2 brings pilot 12 from 3 down to 1.
            Given = new[] { (1, 21, (BaseTraitEffect)new OffersOverride(2)) },
        },
        ["-1 is not multiplied"] = new(Multiply(-1, OwnPerimeter), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDamage 3 12/0>24/1", "CardDeath 0 12/0>24/1", "CardXPEarned 12/0 20 Destroy_Pilot" }, "24: hp 0"),
        ["a count that finds nothing deals nothing"] = new(Multiply(1, Aim(TraitTargetScope.AllEnemy, TargetableArea.Vanmark)), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]" }, "24: hp 3"),
        ["damage to the enemy commander is its player's"] = new(Damage(2, 0, Aim(TraitTargetScope.EnemyUnit, TargetableArea.EnemyCommander)), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [91/1]", "CardDamage 2 12/0>91/1" }, "p1 hp 8"),

        ["a heal on a unit 1 below its maximum heals and records 1"] = new(Heal(2), 0, 12,
            new[] { "TraitActivation 960.1 12/0 [12/0]", "CardHeal 1 12/0>12/0" }, "12: hp 3") { Mutate = Health(0, 12, 2) },
        ["a heal on an undamaged unit records nothing"] = new(Heal(2), 0, 12,
            new[] { "TraitActivation 960.1 12/0 [12/0]" }, "12: hp 3"),
        ["a heal takes an override even over its own amount"] = new(Heal(1), 0, 11,
            new[] { "TraitActivation 960.1 12/0 [11/0]", "CardHeal 3 12/0>11/0" }, "11: hp 4 armour 2")
        {
            // Starting at 1, the card's own amount would give 2; the override of 3 gives 4, which
            // is also the maximum.
            Mutate = Health(0, 11, 1),
            Given = new[] { (0, 11, (BaseTraitEffect)new OffersOverride(3)) },
        },
        ["a card without health left is not healed"] = new(Heal(2), 0, 13,
            new[] { "TraitActivation 960.1 12/0 [13/0]" }, "13: hp 0") { Mutate = Health(0, 13, 0) },
        ["a heal of the own commander heals its player"] = new(Heal(2, Aim(TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyCommander)), 0, 12,
            new[] { "TraitActivation 960.1 12/0 [90/0]", "CardHeal 2 12/0>90/0" }, "p0 hp 9")
        {
            // A commander's health is kept in its player's resources, so the damage is set there
            // and the result is read as p0 hp, although the log names card 90.
            Mutate = json => Set(json, "gameState.players[0].resources.health", 7),
        },
        ["a heal per friendly card of the own regions heals 4 and records what it gained"] = new(
            new ApplyHealMultiply { heal = 1, countInfo = Aim(TraitTargetScope.AllFriendly, TargetableArea.FriendlyRegions) }.Of(AtFriend), 0, 11,
            new[] { "TraitActivation 960.1 12/0 [11/0]", "CardHeal 3 12/0>11/0" }, "11: hp 4 armour 2") { Mutate = Health(0, 11, 1) },

        ["a command point for the owner of the target"] = new(Points(1), 0, 12,
            new[] { "TraitActivation 960.1 12/0 [12/0]" }, "p0 cmd 5/5"),
        ["command points stop at the cap"] = new(Points(2), 0, 12,
            new[] { "TraitActivation 960.1 12/0 [12/0]" }, "p0 cmd 5/5"),
        ["command points taken away stop at 0"] = new(Points(-5), 0, 12,
            new[] { "TraitActivation 960.1 12/0 [12/0]" }, "p0 cmd 5/0"),
        ["command points for an enemy target go to its player"] = new(Points(2, AtEnemy), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]" }, "p1 cmd 4/2"),
        ["an override gives its number of points"] = new(Points(1), 0, 12,
            new[] { "TraitActivation 960.1 12/0 [12/0]" }, "p0 cmd 5/4")
        {
            // Starts at 1 so that the override can be told apart: 1 plus 3 is 4, whereas from the
            // fixture's 4 points both 1 and 3 would end at the cap of 5.
            Mutate = json => Set(json, "gameState.players[0].resources.commandUnits", 1),
            Given = new[] { (0, 12, (BaseTraitEffect)new OffersOverride(3)) },
        },
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_effect_changes_the_numbers_at_once_and_writes_its_records(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load("match-board.json", c.Mutate);
        // Each application is placed with the card itself as its source, and before the
        // activation, since an override or immunity that came later could not change the amount.
        foreach (var (owner, id, effect) in c.Given)
            play.Card<Card>(owner, id).Place(effect, play.Card<Card>(owner, id));

        play.Activate(c.Effect, play.Card<Card>(0, 12), play.StackOf(c.Owner, c.Target), RegionEnum.Player1);

        Assert.Equal(c.Log, play.TakeLog());
        Assert.Equal(c.State, StateText.Of(play, c.State));
        // These effects are spent at once, so none may remain among the target's active traits,
        // where it would look like a lasting effect.
        Assert.DoesNotContain(play.Card<Card>(c.Owner, c.Target).activeData!.activeTraits!, a => a.GetTraitInfo() == c.Effect);
    }

    [Fact]
    public void A_damage_effect_answers_that_it_deals_damage_and_a_heal_that_it_heals()
    {
        // The argument selects the question: true asks whether the effect deals damage, false
        // whether it heals.
        Assert.Equal((true, false), (new ApplyDamage().IsDamageHeal(true), new ApplyDamage().IsDamageHeal(false)));
        Assert.Equal((false, true), (new ApplyHealMultiply().IsDamageHeal(true), new ApplyHealMultiply().IsDamageHeal(false)));
        Assert.False(new CommandModEffect().IsDamageHeal(true));
    }

    [Fact]
    public void A_secret_destroyed_on_a_commander_leaves_it_and_lies_in_the_discard_pile_once()
    {
        var play = MatchScript.Load("match-board.json");
        // Builds a position the fixture does not have, by moving secret 19 from player 0's hand to
        // the enemy commander by hand.
        var secret = play.P(0).hand.RemoveCard(19)!;
        play.P(1).commander!.primaryCard!.GetSecrets()!.Add(secret);
        // The owner has to follow the move: the log then names the card 19/1, and the discard pile
        // checked below is player 1's.
        secret.activeData!.owner = 1;

        // No target stack is passed; the aim finds the commander's stack by its area. The secret
        // is listed before the commander, and only the commander has a damage record.
        play.Activate(Damage(1, 0, Aim(TraitTargetScope.UnitStack, TargetableArea.EnemyCommander)), play.Card<Card>(0, 12), null, RegionEnum.NumRegions);

        Assert.Equal(new[] { "TraitActivation 960.1 12/0 [19/1 91/1]", "CardDamage 1 12/0>91/1" }, play.TakeLog());
        Assert.Empty(play.P(1).commander!.primaryCard!.GetSecrets()!);
        Assert.Equal(new[] { 19 }, play.P(1).discard.cards.Select(c => c.instanceId));

        // Aims at the same secret again, now that it lies in the discard pile, to show that a
        // second destruction does not add it a second time.
        play.Activate(Damage(1, 0, Aim(TraitTargetScope.AllEnemy, TargetableArea.EnemyDiscard, TraitTargetType.Secret)), play.Card<Card>(0, 12), null, RegionEnum.NumRegions);

        // Holds only the second activation, because the earlier TakeLog already removed the first
        // one's records. The secret is still chosen as a target, but nothing more happens to it.
        Assert.Equal(new[] { "TraitActivation 960.1 12/0 [19/1]" }, play.TakeLog());
        Assert.Equal(new[] { 19 }, play.P(1).discard.cards.Select(c => c.instanceId));
    }
}
