/*
 * Checks where a trait may be played, first by region and then by stack, and what its effects
 * would reach there. Trait and Aimed build a trait in memory, and CanActivate is asked about it
 * with a region alone or with a stack and a region. Its last argument is the acting player's
 * index, 0 throughout, so friendly and enemy are read from player 0's side. Later tests add a
 * protecting status or patch the rule set before asking again. The last two call
 * CheckForAppliedTargets and HasActiveTargets, which must answer without changing the match.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// Where a trait may be played, as the deploy and activation checks ask it, on the board fixture seen from
/// player 0: its region [11, 12, -, 13], player 1's [21 with pilot 22 and secret 23, 24, -, -], the Vanmark
/// row [-, -, 14, -, -]; commanders 90 and 91.
/// </summary>
public class TraitPlacementCheckTests : RulesTest
{
    private readonly MatchScript _play = MatchScript.Load("match-board.json");

    /// <summary>
    /// The effects are added in the order given, which matters where a test depends on one being
    /// asked before another. With no effects passed, the list stays empty, and that is a case of
    /// its own below.
    /// </summary>
    private static BaseTrait Trait(TraitType type, params BaseTraitEffect[] effects)
    {
        var trait = new BaseTrait { traitId = TraitId, traitType = type };
        trait.effects.AddRange(effects);
        return trait;
    }

    /// <summary>
    /// One Marker effect carries the whole targeting, so the answer depends on nothing but type,
    /// scope and area.
    /// </summary>
    private static BaseTrait Aimed(TraitType type, TraitTargetScope scope, TargetableArea area) => Trait(type, Marker(Aim(scope, area)));

    /// <summary>
    /// The last rows show that holding the region is not enough: BattleFieldNC covers Player1, but
    /// EnemyUnit picks a single card and so needs a stack. Areas that name a commander, hand or
    /// discard pile pass without a region match, as with AllFriendly on EnemyDiscard played on
    /// Player0. The type counts too, since the same commander targeting is allowed for a burn card
    /// and refused for a secret.
    /// </summary>
    [Theory]
    [InlineData(TraitType.BurnCard, TraitTargetScope.AllEnemy, TargetableArea.EnemyPerimeter, RegionEnum.Player1, true)]
    [InlineData(TraitType.BurnCard, TraitTargetScope.AllEnemy, TargetableArea.EnemyPerimeter, RegionEnum.Player0, false)]
    [InlineData(TraitType.BurnCard, TraitTargetScope.RandomEnemy, TargetableArea.Vanmark, RegionEnum.Control, true)]
    [InlineData(TraitType.BurnCard, TraitTargetScope.AllFriendly, TargetableArea.FriendlyRegions, RegionEnum.Player1, false)]
    [InlineData(TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.EnemyCommander, RegionEnum.Player1, true)]
    [InlineData(TraitType.OneShot, TraitTargetScope.Self, TargetableArea.FriendlyHand, RegionEnum.Player0, true)]
    [InlineData(TraitType.BurnCard, TraitTargetScope.AllFriendly, TargetableArea.EnemyDiscard, RegionEnum.Player0, true)]
    [InlineData(TraitType.Secret, TraitTargetScope.EnemyUnit, TargetableArea.EnemyCommander, RegionEnum.Player1, false)]
    [InlineData(TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.BattleField, RegionEnum.Player1, false)]
    [InlineData(TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC, RegionEnum.Player1, false)]
    public void A_trait_may_be_played_on_a_region_for_an_area_scope_that_holds_it_or_aimed_at_a_commander_hand_or_pile(
        TraitType type, TraitTargetScope scope, TargetableArea area, RegionEnum region, bool allowed)
    {
        Assert.Equal(allowed, Aimed(type, scope, area).CanActivate(region, 0));
    }

    [Fact]
    public void A_trait_without_effects_or_targeting_is_played_nowhere_and_a_drop_anywhere_mark_is_played_everywhere()
    {
        // Scope and area are both Self, which the stack table below shows being refused on a
        // stack, so the permission comes from dropAnywhere and not from the targeting.
        var anywhere = Trait(TraitType.BurnCard, new TargetEffect { dropAnywhere = true }.Of(Aim(TraitTargetScope.Self, TargetableArea.Self)));
        // The null is forced in to show that an effect without a targeting record gives false
        // instead of throwing.
        var untargeted = Trait(TraitType.BurnCard, new BaseTraitEffect { targets = null! });

        Assert.False(Trait(TraitType.BurnCard).CanActivate(RegionEnum.Player1, 0));
        Assert.False(untargeted.CanActivate(RegionEnum.Player1, 0));
        Assert.True(anywhere.CanActivate(RegionEnum.Player1, 0));
        // The stack form accepts a null stack here, because the mark settles the answer before a
        // card is needed.
        Assert.True(anywhere.CanActivate(null, RegionEnum.Player1, 0));
        Assert.True(anywhere.CanDropAnywhere());
        Assert.False(Aimed(TraitType.BurnCard, TraitTargetScope.Self, TargetableArea.Self).CanDropAnywhere());
    }

    /// <summary>
    /// Columns: description, type, scope, area, owner and id of a card on the stack, region played
    /// on, expected answer. Rows for commander 91 pass NumRegions, as a commander stands in no
    /// board region, and the answer then rests on the card itself. In the AllEnemy row the stack
    /// holds player 0's own pilot 12 and the answer is still true: a scope that reaches an area
    /// looks at the region and not at the stack's card.
    /// </summary>
    public static TheoryData<string, TraitType, TraitTargetScope, TargetableArea, int, int, RegionEnum, bool> Stacks => new()
    {
        { "an enemy unit for an enemy scope", TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC, 1, 24, RegionEnum.Player1, true },
        { "an own unit for an enemy scope", TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC, 0, 12, RegionEnum.Player0, false },
        { "an own unit for the stack scope", TraitType.BurnCard, TraitTargetScope.UnitStack, TargetableArea.BattleField, 0, 12, RegionEnum.Player0, true },
        { "a unit outside the area", TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.Vanmark, 1, 24, RegionEnum.Player1, false },
        { "the area UnitStack holds no board region", TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.UnitStack, 1, 24, RegionEnum.Player1, false },
        { "the area Self is never played on a stack", TraitType.OneShot, TraitTargetScope.Self, TargetableArea.Self, 0, 12, RegionEnum.Player0, false },
        { "an area scope needs only the region", TraitType.BurnCard, TraitTargetScope.AllEnemy, TargetableArea.EnemyPerimeter, 0, 12, RegionEnum.Player1, true },
        { "the enemy commander", TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.EnemyCommander, 1, 91, RegionEnum.NumRegions, true },
        { "a unit for a commander area", TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.EnemyCommander, 1, 24, RegionEnum.NumRegions, false },
        { "a unit for any commander", TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.AnyCommander, 1, 24, RegionEnum.NumRegions, false },
        { "a commander on the battlefield without commanders", TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC, 1, 91, RegionEnum.NumRegions, false },
        { "a commander on the whole battlefield", TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.BattleField, 1, 91, RegionEnum.NumRegions, true },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void A_trait_may_be_played_on_a_stack_whose_card_fits_its_targeting(
        string what, TraitType type, TraitTargetScope scope, TargetableArea area, int owner, int id, RegionEnum region, bool allowed)
    {
        // The stack is found through a card on it, so a row names a card and not a slot index.
        var stack = _play.StackOf(owner, id);

        Assert.True(allowed == _play.Run(_ => Aimed(type, scope, area).CanActivate(stack, region, 0)), what);
    }

    [Fact]
    public void A_trait_is_not_played_on_an_empty_stack_unless_its_scope_reaches_an_area()
    {
        // Slots 0 and 1 of player 1's region hold 21 and 24, so slot 2 is the first empty one. If
        // the fixture fills it, this test loses its meaning.
        var empty = _play.Match.board.regions[1].slots[2];

        Assert.False(Aimed(TraitType.BurnCard, TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC).CanActivate(empty, RegionEnum.Player1, 0));
        Assert.True(Aimed(TraitType.BurnCard, TraitTargetScope.AllEnemy, TargetableArea.BattleFieldNC).CanActivate(empty, RegionEnum.Player1, 0));
    }

    /// <summary>
    /// Each row pairs a type with the status that blocks it. The loop then tries the three types
    /// against the same card, expecting a refusal for the matching one and permission for the other
    /// two, so a status that blocks too much fails as well.
    /// </summary>
    [Theory]
    [InlineData(TraitType.BurnCard, ApplyStatus.cannotTargetBurn)]
    [InlineData(TraitType.OneShot, ApplyStatus.cannotTargetTrait)]
    [InlineData(TraitType.Secret, ApplyStatus.cannotTargetSecret)]
    public void A_card_protected_against_a_kind_of_trait_refuses_only_that_kind(TraitType type, int status)
    {
        // Without a status, pilot 24 accepts a burn card with this targeting, as the first row of
        // Stacks shows, so a refusal below comes from the status.
        _play.Card<Card>(1, 24).Apply(new Status(status));
        var stack = _play.StackOf(1, 24);

        foreach (var kind in new[] { TraitType.BurnCard, TraitType.OneShot, TraitType.Secret })
            Assert.Equal(kind != type, _play.Run(_ => Aimed(kind, TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC).CanActivate(stack, RegionEnum.Player1, 0)));
    }

    [Fact]
    public void A_burn_card_is_offered_for_a_drop_anywhere_only_when_its_trait_says_so_and_a_unit_never()
    {
        // The patch is handed to the load and sets up trait 560, which burn card 17 carries, with
        // the drop-anywhere mark. Cards 18 and 16 are the controls.
        var play = MatchScript.Load("match-board.json", patch: r => RulesetPatch.AddTrait(r, 560, TraitType.BurnCard,
            new TargetEffect { dropAnywhere = true }.Of(Aim(TraitTargetScope.AnyScope, TargetableArea.AnyAreas))));

        Assert.True(play.P(0).hand.FindCard(17)!.CanDeployAnywhere());
        Assert.False(play.P(0).hand.FindCard(18)!.CanDeployAnywhere());
        Assert.False(play.P(0).hand.FindCard(16)!.CanDeployAnywhere());
    }

    /// <summary>
    /// The stack played on is the one holding the given card. AllEnemy played on 24 spreads over
    /// the region and lists stack 21 first: primary card 21, then secret 23, then pilot 22, and
    /// after them 24. UnitStack takes the stack played on, not one of the acting card, which is
    /// still in the hand. FriendlyUnit on an enemy stack yields an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData(TraitTargetScope.EnemyUnit, 1, 24, "24/1")]
    [InlineData(TraitTargetScope.AllEnemy, 1, 24, "21/1 23/1 22/1 24/1")]
    [InlineData(TraitTargetScope.UnitStack, 1, 21, "21/1 23/1 22/1")]
    [InlineData(TraitTargetScope.FriendlyUnit, 1, 24, "")]
    public void A_preview_lists_what_an_effect_would_reach_each_stack_primary_card_first_and_changes_nothing(
        TraitTargetScope scope, int owner, int id, string reached)
    {
        var effect = Marker(Aim(scope, TargetableArea.BattleFieldNC));
        // The whole game is written out before and after the preview, so a change to any
        // serialized state fails the test. The event log is checked separately at the end.
        var before = JsonMapper.WriteWithTypeNames(_play.Game);

        var listed = _play.Run(m => effect.CheckForAppliedTargets(m.players[0].hand.FindCard(17)!, _play.StackOf(owner, id), RegionEnum.Player1, m));

        // Each card is printed as instance id and owner index, and joining them makes the order
        // part of the check.
        Assert.Equal(reached, string.Join(" ", listed.Select(c => $"{c.instanceId}/{c.OwnerIndex}")));
        Assert.Equal(before, JsonMapper.WriteWithTypeNames(_play.Game));
        Assert.Empty(_play.Match.GetCCGEventLog());
    }

    [Fact]
    public void A_trigger_or_a_targeting_only_effect_previews_nothing_and_a_trait_has_targets_when_any_effect_previews_some()
    {
        var stack = _play.StackOf(1, 24);
        // The trigger and the mark are aimed just as the hostile effect below is, so their empty
        // previews come from the kind of effect and not from the targeting.
        var trigger = new TraitTrigger().Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC));
        var mark = new TargetEffect().Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC));
        var friendly = Marker(Aim(TraitTargetScope.FriendlyUnit, TargetableArea.BattleFieldNC));
        var hostile = Marker(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC), 2);
        var burn = _play.P(0).hand.FindCard(17)!;

        Assert.Empty(_play.Run(m => trigger.CheckForAppliedTargets(burn, stack, RegionEnum.Player1, m)));
        Assert.Empty(_play.Run(m => mark.CheckForAppliedTargets(burn, stack, RegionEnum.Player1, m)));
        Assert.False(_play.Run(m => Trait(TraitType.BurnCard, mark, friendly).HasActiveTargets(burn, stack, RegionEnum.Player1, m)));
        // The effect without targets stands first, so the search has to go on past it to the
        // second one.
        Assert.True(_play.Run(m => Trait(TraitType.BurnCard, friendly, hostile).HasActiveTargets(burn, stack, RegionEnum.Player1, m)));
    }
}
