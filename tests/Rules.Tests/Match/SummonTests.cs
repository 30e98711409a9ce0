/*
 * Checks where a summoned card lands, which id it takes, what the match logs and when a summon is
 * refused. The tests call Summon through MatchScript on the board fixture, then compare the
 * region's text, the log or the next free id with values worked out by hand. The target area picks
 * the region; the region argument counts for CurrentRegion, and NumRegions stands for having none.
 * Ids come from a counter on the match that runs downwards, so the order of summons in a test
 * decides which card is -1, -2 or -3.
 */
using CardClient.Rules;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// Summons by a trait effect on the board fixture: player 0's region [11, 12, -, 13], the Control row
/// [-, -, 14, -, -] with Colossar slots 1 and 3, player 1's region [21, 24, -, -]. New cards take ids
/// from -1 down; a unit's deploy earns 5 XP.
/// </summary>
public class SummonTests : RulesTest
{
    /// <summary>
    /// Gives the log its "by 950.1": the trait's id, a dot, then the effect's id. Tests that don't
    /// read the source from the log pass null instead.
    /// </summary>
    private static readonly BaseTraitEffect Cause = new() { traitParentID = 950, effectTraitID = 1 };

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts from a freshly
    /// loaded board with the id counter at -1.
    /// </summary>
    private readonly MatchScript _play = MatchScript.Load("match-board.json");

    [Fact]
    public void A_summoned_support_unit_fills_its_row_from_the_last_free_slot()
    {
        // Seat 1 is summoning, so FriendlyPerimeter resolves to player 1's region although no
        // region is passed.
        Assert.True(_play.Apply(m => m.Summon(1, 400, RegionEnum.NumRegions, TargetableArea.FriendlyPerimeter, Cause)));

        // Slots 2 and 3 are free and counted from 0. The support unit takes 3 and leaves the gap
        // at 2, where a pilot would have taken 2.
        Assert.Equal("21+22[23] 24 - -1", BoardText.Of(_play.Match, RegionEnum.Player1));
        Assert.Equal(new[] { "CardXPEarned -1/1 5 Deploy", "CardSummon -1/1 Player1:3 dir1 target 0/0 by 950.1" }, _play.TakeLog());
        var card = _play.Card<UnitCard>(1, -1);
        Assert.Equal((ActiveEntityCardData.AnyActionMask, (sbyte)2, BundleId.PortraitBase), (_play.Acted(1, -1), card.GetCurrentHealth(false), card.bundle));
        Assert.Contains("**** CCG.Summon - Spanwed New Card * -1", Warnings);
        // The counter has already moved past the -1 just used.
        Assert.Equal(-2, _play.Match.nextSummonInstanceId);
    }

    [Fact]
    public void A_summoned_Colossar_takes_the_first_free_Colossar_slot_of_the_Vanmark_row_and_a_pilot_the_first_free_slot()
    {
        // The row starts as [-, -, 14, -, -]. The first Colossar takes slot 1, the second slot 3,
        // and the pilot then takes slot 0, which both Colossars passed over.
        _play.Apply(m => m.Summon(0, 210, RegionEnum.NumRegions, TargetableArea.Vanmark, Cause));
        _play.Apply(m => m.Summon(0, 210, RegionEnum.NumRegions, TargetableArea.Vanmark, Cause));
        _play.Apply(m => m.Summon(0, 200, RegionEnum.NumRegions, TargetableArea.Vanmark, Cause));

        Assert.Equal("-3 -1 14 -2 -", BoardText.Of(_play.Match, RegionEnum.Control));
        Assert.Equal(new[]
        {
            "CardXPEarned -1/0 5 Deploy", "CardSummon -1/0 Control:1 dir1 target 0/0 by 950.1",
            "CardXPEarned -2/0 5 Deploy", "CardSummon -2/0 Control:3 dir1 target 0/0 by 950.1",
            "CardXPEarned -3/0 5 Deploy", "CardSummon -3/0 Control:0 dir1 target 0/0 by 950.1",
        }, _play.TakeLog());
    }

    [Fact]
    public void A_summon_into_the_current_region_or_the_enemy_perimeter_uses_that_region()
    {
        // CurrentRegion uses the region passed in; EnemyPerimeter below finds player 1's region
        // from the seat. Both regions have slot 2 as their first free one.
        _play.Apply(m => m.Summon(0, 200, RegionEnum.Player0, TargetableArea.CurrentRegion, null));
        _play.Apply(m => m.Summon(0, 200, RegionEnum.NumRegions, TargetableArea.EnemyPerimeter, null));

        Assert.Equal("11 12 -1 13", BoardText.Of(_play.Match, RegionEnum.Player0));
        Assert.Equal("21+22[23] 24 -2 -", BoardText.Of(_play.Match, RegionEnum.Player1));
    }

    [Fact]
    public void A_summon_tells_no_card_of_the_deploy()
    {
        var heard = new List<string>();
        _play.Card<Card>(0, 11).Apply(new HookProbe(heard));

        _play.Apply(m => m.Summon(0, 200, RegionEnum.NumRegions, TargetableArea.FriendlyPerimeter, null));

        Assert.Empty(heard);
    }

    /// <summary>
    /// The rows fail for different reasons: a full region, a template the rule set lacks,
    /// CurrentRegion without a region, and AnyRegion, which is refused although player 1's region
    /// has free slots.
    /// </summary>
    [Theory]
    [InlineData(200, RegionEnum.NumRegions, TargetableArea.FriendlyPerimeter, "full region")]
    [InlineData(999, RegionEnum.NumRegions, TargetableArea.EnemyPerimeter, null)]
    [InlineData(200, RegionEnum.NumRegions, TargetableArea.CurrentRegion, null)]
    [InlineData(200, RegionEnum.Player1, TargetableArea.AnyRegion, null)]
    public void A_summon_without_a_template_or_a_free_place_is_refused_and_changes_nothing(int template, RegionEnum region, TargetableArea area, string? setup)
    {
        // The setup text is only tested for null. When present, unit 26 fills slot 2, the one gap
        // in player 0's region.
        var play = MatchScript.Load("match-board.json", setup is null ? null : json => Place(json, 0, 2, Unit(26, 200, 0, 3)));

        Assert.False(play.Run(m => m.CanSummon(0, template, region, area)));
        Assert.False(play.Apply(m => m.Summon(0, template, region, area, null)));
        Assert.Empty(play.TakeLog());
        // A refused summon uses up no id.
        Assert.Equal(-1, play.Match.nextSummonInstanceId);
    }
}
