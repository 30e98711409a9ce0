/*
 * Checks the questions a targeting record answers: whose cards a scope takes, which regions an
 * area holds, whether a card is of a kind and in a condition, whether it fits the record as a
 * whole, and how many cards do. The first tests take the parts one by one through CheckFriendly,
 * CheckEnemy, HasAreaTarget, CheckRegion and DoesMatchType. CardTargetMatch then joins scope, area
 * and kind for one card as seen from pilot 12. CalculateCount applies such a match across the
 * match's cards, starting from an ActiveTrait that holds the acting card and the card it was
 * applied to. Most expected values follow from the board layout, so a change to the fixture
 * changes them too.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// The pure tests of a targeting record, on the board fixture: player 0's region [11 Colossar (hard,
/// heavy), 12 pilot (light), -, 13 support installation], the Vanmark row [-, -, 14 stealthy pilot of
/// player 0, -, -], player 1's region [21 Colossar carrying pilot 22 and secret 23, 24 pilot, -, -];
/// player 0 holds 15 to 19 (17 a burn card) and has 25 in its discard pile; the commanders are 90 and 91.
/// </summary>
public class TraitTargetingTests : RulesTest
{
    /// <summary>
    /// The patch gives trait 530 one stealth effect, on which the stealth rows for card 14 rely.
    /// The parent id in the effect repeats the id of the trait it is placed in.
    /// </summary>
    private readonly MatchScript _play = MatchScript.Load("match-board.json", patch: r =>
        RulesetPatch.SetEffects(r, 530, new CombatKind(CombatManipulationPassive.Stealth) { traitParentID = 530, effectTraitID = 1 }));

    private Card Card(int owner, int id) => _play.Card<Card>(owner, id);

    /// <summary>
    /// Columns after the scope: takes friendly cards, takes enemy cards, reaches an area. The
    /// NotSelf scopes count as friendly here, because leaving out the acting card needs a card to
    /// compare and is done in CardTargetMatch. RandomFriendly reaches an area while
    /// RandomFriendlyNotSelf does not. The two trigger scopes answer false three times, so code
    /// that accepts them has to handle them apart from these checks. The cast value 14 also gives
    /// false and does not throw.
    /// </summary>
    [Theory]
    [InlineData(TraitTargetScope.Self, true, false, false)]
    [InlineData(TraitTargetScope.UnitStack, true, true, false)]
    [InlineData(TraitTargetScope.FriendlyUnit, true, false, false)]
    [InlineData(TraitTargetScope.FriendlyUnitNotSelf, true, false, false)]
    [InlineData(TraitTargetScope.EnemyUnit, false, true, false)]
    [InlineData(TraitTargetScope.AllFriendly, true, false, true)]
    [InlineData(TraitTargetScope.AllFriendlyNotSelf, true, false, true)]
    [InlineData(TraitTargetScope.AllEnemy, false, true, true)]
    [InlineData(TraitTargetScope.TriggeringUnit, false, false, false)]
    [InlineData(TraitTargetScope.TriggerTarget, false, false, false)]
    [InlineData(TraitTargetScope.RandomFriendly, true, false, true)]
    [InlineData(TraitTargetScope.RandomFriendlyNotSelf, true, false, false)]
    [InlineData(TraitTargetScope.RandomEnemy, false, true, true)]
    [InlineData(TraitTargetScope.AnyScope, true, true, true)]
    [InlineData((TraitTargetScope)14, false, false, false)]
    public void A_scope_says_whose_cards_it_takes_and_whether_it_reaches_an_area(TraitTargetScope scope, bool friendly, bool enemy, bool area)
    {
        var aim = Aim(scope, TargetableArea.AnyAreas);

        // Comparing one tuple shows the three answers together when a row fails.
        Assert.Equal((friendly, enemy, area), (aim.CheckFriendly(), aim.CheckEnemy(), aim.HasAreaTarget()));
    }

    /// <summary>The regions (0, 1, 2 = Control) each area holds, seen from player 0 and from player 1.</summary>
    [Theory]
    [InlineData(TargetableArea.Self, "", "")]
    [InlineData(TargetableArea.UnitStack, "", "")]
    [InlineData(TargetableArea.CurrentRegion, "", "")]
    [InlineData(TargetableArea.AnyRegion, "0 1 2", "0 1 2")]
    [InlineData(TargetableArea.AnyCommander, "", "")]
    [InlineData(TargetableArea.FriendlyPerimeter, "0", "1")]
    [InlineData(TargetableArea.EnemyPerimeter, "1", "0")]
    [InlineData(TargetableArea.Vanmark, "2", "2")]
    [InlineData(TargetableArea.FriendlyRegions, "0 2", "1 2")]
    [InlineData(TargetableArea.EnemyRegions, "1 2", "0 2")]
    [InlineData(TargetableArea.FriendlyCommander, "", "")]
    [InlineData(TargetableArea.EnemyCommander, "", "")]
    [InlineData(TargetableArea.BattleField, "0 1 2", "0 1 2")]
    [InlineData(TargetableArea.BattleFieldNC, "0 1 2", "0 1 2")]
    [InlineData(TargetableArea.FriendlyHand, "0 1 2", "0 1 2")]
    [InlineData(TargetableArea.EnemyHand, "0 1 2", "0 1 2")]
    [InlineData(TargetableArea.FriendlyDiscard, "0 1 2", "0 1 2")]
    [InlineData(TargetableArea.EnemyDiscard, "0 1 2", "0 1 2")]
    [InlineData(TargetableArea.AnyAreas, "0 1 2", "0 1 2")]
    public void An_area_holds_the_regions_it_names_as_seen_from_the_acting_player_and_a_held_card_is_in_every_area(
        TargetableArea area, string fromSeat0, string fromSeat1)
    {
        var aim = Aim(TraitTargetScope.AnyScope, area);
        // Asks about regions 0, 1 and 2 in turn and joins those that are held. For
        // FriendlyRegions, seat 0 gives "0 2", its own region and Control, and seat 1 gives "1 2".
        // An area that holds none gives an empty string.
        string Held(sbyte seat) => string.Join(" ", Enumerable.Range(0, 3).Where(r => aim.CheckRegion((RegionEnum)r, seat)));

        Assert.Equal((fromSeat0, fromSeat1), (Held(0), Held(1)));
        // NumRegions stands for having no board region, and it passes even for areas such as Self
        // that hold none of the three. A caller that must keep out cards off the board therefore
        // needs a further check.
        Assert.True(aim.CheckRegion(RegionEnum.NumRegions, 0));
    }

    /// <summary>
    /// Columns: description, kind, condition, owner and id of the card, expected answer. NumMods
    /// means no condition. The pilot conditions treat kinds differently. EmbarkedPilot refuses
    /// pilot 12, who stands alone, but passes a Colossar with a pilot (21) or without one (11).
    /// Piloted refuses Colossar 11 but lets pilot 12 through, since it only restricts a Colossar.
    /// Several rows at the end are the negative side of the status and wound tests that follow.
    /// </summary>
    public static TheoryData<string, TraitTargetType, TargetTypeMod, int, int, bool> Kinds => new()
    {
        { "a Colossar", TraitTargetType.Colossar, TargetTypeMod.NumMods, 0, 11, true },
        { "a pilot is no Colossar", TraitTargetType.Colossar, TargetTypeMod.NumMods, 0, 12, false },
        { "a burn card", TraitTargetType.BurnCard, TargetTypeMod.NumMods, 0, 17, true },
        { "a secret", TraitTargetType.Secret, TargetTypeMod.NumMods, 1, 23, true },
        { "a commander", TraitTargetType.Commander, TargetTypeMod.NumMods, 0, 90, true },
        { "a hard card", TraitTargetType.Hard, TargetTypeMod.NumMods, 0, 11, true },
        { "a soft card", TraitTargetType.Soft, TargetTypeMod.NumMods, 0, 12, true },
        { "a light unit", TraitTargetType.Light, TargetTypeMod.NumMods, 0, 12, true },
        { "a heavy unit", TraitTargetType.Heavy, TargetTypeMod.NumMods, 0, 11, true },
        { "an installation", TraitTargetType.Installation, TargetTypeMod.NumMods, 0, 13, true },
        { "a card of a template id", TraitTargetType.CardID, TargetTypeMod.NumMods, 0, 11, true },
        { "a pilot embarked in a Colossar", TraitTargetType.Pilot, TargetTypeMod.EmbarkedPilot, 1, 22, true },
        { "a pilot standing on its own", TraitTargetType.Pilot, TargetTypeMod.EmbarkedPilot, 0, 12, false },
        { "a Colossar asked for an embarked pilot, without one", TraitTargetType.Colossar, TargetTypeMod.EmbarkedPilot, 0, 11, true },
        { "a Colossar asked for an embarked pilot, with one", TraitTargetType.Colossar, TargetTypeMod.EmbarkedPilot, 1, 21, true },
        { "a piloted Colossar", TraitTargetType.Colossar, TargetTypeMod.Piloted, 1, 21, true },
        { "a Colossar without a pilot is not piloted", TraitTargetType.Colossar, TargetTypeMod.Piloted, 0, 11, false },
        { "a Colossar without a pilot", TraitTargetType.Colossar, TargetTypeMod.NotPiloted, 0, 11, true },
        { "a pilot is piloted for no one", TraitTargetType.Pilot, TargetTypeMod.Piloted, 0, 12, true },
        { "a stealthy card", TraitTargetType.AnyType, TargetTypeMod.HasStealth, 0, 14, true },
        { "a card without stealth", TraitTargetType.AnyType, TargetTypeMod.HasStealth, 0, 12, false },
        { "not an installation", TraitTargetType.AnyType, TargetTypeMod.NotInstallation, 0, 13, false },
        { "a unit with attack", TraitTargetType.AnyType, TargetTypeMod.HasAttack, 0, 12, true },
        { "a support without attack", TraitTargetType.AnyType, TargetTypeMod.HasAttack, 0, 13, false },
        { "an unwounded unit", TraitTargetType.AnyType, TargetTypeMod.IsWounded, 0, 12, false },
        { "a burn card is never wounded", TraitTargetType.BurnCard, TargetTypeMod.IsWounded, 0, 17, false },
        { "a unit that can still act", TraitTargetType.AnyType, TargetTypeMod.IsActive, 0, 12, true },
        { "a unit that can still act is not inactive", TraitTargetType.AnyType, TargetTypeMod.NotActive, 0, 12, false },
        { "an unstunned unit", TraitTargetType.AnyType, TargetTypeMod.IsStunned, 0, 12, false },
        { "a unit without intercept", TraitTargetType.AnyType, TargetTypeMod.HasIntercept, 0, 12, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_and_condition_match_the_cards_they_describe(string what, TraitTargetType type, TargetTypeMod mod, int owner, int id, bool matches)
    {
        // The id matters for the CardID kind alone: 210 is the template of card 11. The other rows
        // pass 0.
        var targetId = type == TraitTargetType.CardID ? 210 : 0;

        Assert.True(matches == _play.Run(_ => TraitTargeting.DoesMatchType(type, mod, targetId, Card(owner, id))), what);
    }

    /// <summary>
    /// The status goes on pilot 12, and card 11 stays without one as the control, so a condition
    /// that matched every card would fail.
    /// </summary>
    [Theory]
    [InlineData(TargetTypeMod.IsStunned, ApplyStatus.stun)]
    [InlineData(TargetTypeMod.IsDetered, ApplyStatus.deter)]
    [InlineData(TargetTypeMod.IsImmobalized, ApplyStatus.immobilize)]
    public void A_status_condition_matches_a_card_with_that_status(TargetTypeMod mod, int status)
    {
        Card(0, 12).Apply(new Status(status));

        Assert.True(TraitTargeting.DoesMatchType(TraitTargetType.AnyType, mod, 0, Card(0, 12)));
        Assert.False(TraitTargeting.DoesMatchType(TraitTargetType.AnyType, mod, 0, Card(0, 11)));
    }

    [Fact]
    public void A_wounded_acted_or_intercepting_card_matches_those_conditions()
    {
        var pilot = (UnitCard)Card(0, 12);
        // Leaves the pilot below full health. The Kinds table shows it as unwounded before this.
        pilot.SetCurrentHealth(2);
        // Marks the actions in this mask as used, which turns the pilot from active to not active.
        pilot.SetActed(ActiveEntityCardData.AnyButDeployMask);
        pilot.Apply(new Intercepting());

        // The three conditions are tried on one card at once, so they must hold side by side. The
        // message names the condition that failed.
        Assert.All(new[] { TargetTypeMod.IsWounded, TargetTypeMod.NotActive, TargetTypeMod.HasIntercept },
            mod => Assert.True(TraitTargeting.DoesMatchType(TraitTargetType.AnyType, mod, 0, pilot), mod.ToString()));
    }

    [Fact]
    public void No_condition_at_all_matches_even_no_card_and_any_condition_needs_a_card_with_a_template()
    {
        // With any kind and no condition there is nothing to test, so a null card passes. Callers
        // cannot take a match as proof that there is a card.
        Assert.True(TraitTargeting.DoesMatchType(TraitTargetType.AnyType, TargetTypeMod.NumMods, 0, null));
        Assert.False(TraitTargeting.DoesMatchType(TraitTargetType.AnyType, TargetTypeMod.HasAttack, 0, null));
        // This card has an instance id and no template, so its kind cannot be known and the answer
        // is false.
        Assert.False(TraitTargeting.DoesMatchType(TraitTargetType.Pilot, TargetTypeMod.NumMods, 0, new Card { instanceId = 5 }));
        // An undefined kind is refused even for a real card on the board.
        Assert.False(TraitTargeting.DoesMatchType((TraitTargetType)18, TargetTypeMod.NumMods, 0, Card(0, 12)));
    }

    /// <summary>
    /// The acting card is pilot 12 throughout. Columns: description, scope, area, owner and id of
    /// the card tested, expected answer. Scope and area must both pass: 14 is friendly but fails
    /// CurrentRegion, because it stands in the Vanmark row and 12 does not. Hand card 16 shows the
    /// two ways of treating a missing place. UnitStack refuses it for having no stack, while
    /// EnemyPerimeter accepts it, as a card without a region passes the region check and AnyScope
    /// does not ask for the owner.
    /// </summary>
    public static TheoryData<string, TraitTargetScope, TargetableArea, int, int, bool> Whole => new()
    {
        { "the acting card itself", TraitTargetScope.Self, TargetableArea.AnyAreas, 0, 12, true },
        { "another card for the scope Self", TraitTargetScope.Self, TargetableArea.AnyAreas, 0, 11, false },
        { "a card sharing the acting card's stack", TraitTargetScope.UnitStack, TargetableArea.AnyAreas, 0, 12, true },
        { "a card in a hand has no stack", TraitTargetScope.UnitStack, TargetableArea.AnyAreas, 0, 16, false },
        { "a friendly card, not the acting one", TraitTargetScope.FriendlyUnitNotSelf, TargetableArea.AnyAreas, 0, 11, true },
        { "the acting card for a not-self scope", TraitTargetScope.AllFriendlyNotSelf, TargetableArea.AnyAreas, 0, 12, false },
        { "an enemy card for a friendly scope", TraitTargetScope.AllFriendly, TargetableArea.AnyAreas, 1, 24, false },
        { "an enemy card", TraitTargetScope.EnemyUnit, TargetableArea.AnyAreas, 1, 24, true },
        { "a card of the acting card's region", TraitTargetScope.AllFriendly, TargetableArea.CurrentRegion, 0, 11, true },
        { "a card of another region", TraitTargetScope.AllFriendly, TargetableArea.CurrentRegion, 0, 14, false },
        { "the own commander", TraitTargetScope.AnyScope, TargetableArea.FriendlyCommander, 0, 90, true },
        { "the other commander is not the own", TraitTargetScope.AnyScope, TargetableArea.FriendlyCommander, 1, 91, false },
        { "the enemy commander", TraitTargetScope.AnyScope, TargetableArea.EnemyCommander, 1, 91, true },
        { "a unit is no commander", TraitTargetScope.AnyScope, TargetableArea.EnemyCommander, 1, 24, false },
        { "a commander outside the battlefield without commanders", TraitTargetScope.AnyScope, TargetableArea.BattleFieldNC, 1, 91, false },
        { "a unit in the enemy's perimeter", TraitTargetScope.AnyScope, TargetableArea.EnemyPerimeter, 1, 24, true },
        { "a unit in the Vanmark row is outside the enemy's perimeter", TraitTargetScope.AnyScope, TargetableArea.EnemyPerimeter, 0, 14, false },
        { "a hand card, which has no region, is inside any perimeter", TraitTargetScope.AnyScope, TargetableArea.EnemyPerimeter, 0, 16, true },
    };

    [Theory]
    [MemberData(nameof(Whole))]
    public void A_card_fits_a_whole_targeting_by_scope_area_and_kind_as_seen_from_the_acting_card(
        string what, TraitTargetScope scope, TargetableArea area, int owner, int id, bool fits)
    {
        // The kind is left at the default of Aim, which lets units, commanders and hand cards
        // through, so these rows turn on scope and area.
        var aim = Aim(scope, area);

        Assert.True(fits == _play.Run(_ => aim.CardTargetMatch(Card(owner, id), Card(0, 12))), what);
    }

    /// <summary>
    /// The counts follow from the board. EnemyPerimeter gives 4 for 21, its pilot 22, its secret
    /// 23, and 24. Limited to pilots it gives 2, for 22 and 24, and the one secret is 23.
    /// FriendlyPerimeter gives 3 for 11, 12 and 13, and FriendlyDiscard gives 1 for card 25.
    /// FriendlyHand gives 0 although player 0 holds five cards, because hands are not counted.
    /// </summary>
    [Theory]
    [InlineData(TraitTargetType.AnyType, TraitTargetScope.AllEnemy, TargetableArea.EnemyPerimeter, 4)]
    [InlineData(TraitTargetType.AnyType, TraitTargetScope.AllEnemy, TargetableArea.AnyAreas, 5)]
    [InlineData(TraitTargetType.Pilot, TraitTargetScope.AllEnemy, TargetableArea.EnemyPerimeter, 2)]
    [InlineData(TraitTargetType.Secret, TraitTargetScope.AllEnemy, TargetableArea.BattleField, 1)]
    [InlineData(TraitTargetType.AnyType, TraitTargetScope.AllFriendly, TargetableArea.FriendlyPerimeter, 3)]
    [InlineData(TraitTargetType.AnyType, TraitTargetScope.AllFriendly, TargetableArea.FriendlyDiscard, 1)]
    [InlineData(TraitTargetType.AnyType, TraitTargetScope.AllFriendly, TargetableArea.FriendlyHand, 0)]
    public void A_count_adds_every_primary_card_secret_and_embarked_pilot_that_fits(
        TraitTargetType type, TraitTargetScope scope, TargetableArea area, int count)
    {
        var active = new ActiveTrait();
        // The card applied to comes first and the acting card second. Friendly and enemy are
        // judged from the second, which is why AllEnemy counts player 1's cards although 24 is
        // player 1's own.
        active.Init(new BaseTraitEffect(), Card(1, 24), Card(0, 12), null);

        Assert.Equal(count, _play.Run(_ => Aim(scope, area, type).CalculateCount(active)));
    }

    [Fact]
    public void A_count_leaves_out_an_ejected_card_and_a_count_over_the_current_region_uses_the_region_of_the_applications_card()
    {
        // The card leaves the hand before it goes to the board, so it is never held in two places.
        var ejected = (EntityCard)_play.Match.players[0].hand.RemoveCard(16)!;
        // Gives the card its active data, as a card in play has, before it is placed. This way it
        // is left out of the count for being ejected and not for lacking data.
        ejected.InitActiveData(_play.Match.GetCardRule(), _play.Match);
        // Slot 0 already holds card 11, which stays the primary card there. The ejected card sits
        // beside it on the same stack.
        _play.Match.board.regions[0].slots[0].SetEjectedCard(ejected);
        var active = new ActiveTrait();
        // The two cards stand in different regions on purpose: 14 in the Vanmark row, 12 in player
        // 0's region.
        active.Init(new BaseTraitEffect(), Card(0, 14), Card(0, 12), null);

        // Counts 11, 12 and 13. It would be 4 if ejected card 16 were included.
        Assert.Equal(3, _play.Run(_ => Aim(TraitTargetScope.AllFriendly, TargetableArea.FriendlyPerimeter).CalculateCount(active)));
        // Only 14 is friendly in the Vanmark row, hence 1. Taking the region of acting card 12
        // instead would give 3.
        Assert.Equal(1, _play.Run(_ => Aim(TraitTargetScope.AllFriendly, TargetableArea.CurrentRegion).CalculateCount(active)));
    }
}
