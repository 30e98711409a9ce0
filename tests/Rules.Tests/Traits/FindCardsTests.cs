/*
 * Checks which stacks FindCards returns for a targeting's area, scope and card kind. Found runs
 * the search on a loaded match and flattens the result to a string of instance ids, so each
 * expectation fixes the order of the stacks as well as their number. The first theory varies the
 * area alone, the second combines scope, kind, region and acting card, and the last test changes a
 * slot first. xUnit builds a new instance of the class for each case, so that change does not
 * reach the others.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// The stacks a targeting finds on the board fixture, seen from player 0's burn card 17 in its hand
/// (unless a row names another source): commanders first ("c90"), then discard-pile cards each in a stack
/// of its own ("d25"; player 1's discard pile holds 35 here), then the board's stacks by their primary card,
/// regions 0, 1, 2. Player 0's region [11, 12, -, 13], player 1's [21 with pilot 22 and secret 23, 24, -, -],
/// the Vanmark row [-, -, 14, -, -].
/// </summary>
public class FindCardsTests : RulesTest
{
    /// <summary>
    /// Adds card 35 to player 1's discard pile before the match is built, so both sides have a
    /// discard card and a result tells which pile was searched.
    /// </summary>
    private readonly MatchScript _play = MatchScript.Load("match-board.json",
        json => ((Newtonsoft.Json.Linq.JArray)json.SelectToken("gameState.players[1].discard.cards")!).Add(Unit(35, 200, 1, 0)));

    private string Found(TraitTargeting aim, RegionEnum region = RegionEnum.NumRegions, int sourceOwner = 0, int sourceId = 17) =>
        _play.Run(m =>
        {
            // Card 17 is still in the hand, so the lookup falls back to the owner's hand whenever
            // FindTraitActor returns null; rows that name 12 act from the board.
            var source = m.FindTraitActor(sourceOwner, sourceId) ?? m.GetPlayer(sourceOwner)!.hand.FindCard(sourceId);
            var discards = m.players.SelectMany(p => p.discard.cards).ToList();
            // A commander is recognised by its stack being the very object the player holds, a
            // discard card by its primary card, since its stack is not one the pile itself stores.
            // The order of the tests only picks the prefix; the order of the ids is that of
            // FindCards.
            return string.Join(" ", m.FindCards(aim, region, source).Select(s =>
                m.players.Any(p => p.commander == s) ? "c" + s.primaryCard!.instanceId
                : discards.Contains(s.primaryCard!) ? "d" + s.primaryCard!.instanceId
                : s.primaryCard!.instanceId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        });

    /// <summary>
    /// Self, UnitStack and CurrentRegion come out empty because the acting card is in the hand and
    /// NumRegions names no region. FriendlyDiscard and EnemyDiscard both give "d25 d35": with a
    /// scope that takes both sides, either area reaches both piles.
    /// </summary>
    [Theory]
    [InlineData(TargetableArea.Self, "")]
    [InlineData(TargetableArea.UnitStack, "")]
    [InlineData(TargetableArea.CurrentRegion, "")]
    [InlineData(TargetableArea.AnyRegion, "11 12 13 21 24 14")]
    [InlineData(TargetableArea.AnyCommander, "c90 c91")]
    [InlineData(TargetableArea.FriendlyPerimeter, "11 12 13")]
    [InlineData(TargetableArea.EnemyPerimeter, "21 24")]
    [InlineData(TargetableArea.Vanmark, "14")]
    [InlineData(TargetableArea.FriendlyRegions, "11 12 13 14")]
    [InlineData(TargetableArea.EnemyRegions, "21 24 14")]
    [InlineData(TargetableArea.FriendlyCommander, "c90")]
    [InlineData(TargetableArea.EnemyCommander, "c91")]
    [InlineData(TargetableArea.BattleField, "c90 c91 11 12 13 21 24 14")]
    [InlineData(TargetableArea.BattleFieldNC, "11 12 13 21 24 14")]
    [InlineData(TargetableArea.FriendlyHand, "")]
    [InlineData(TargetableArea.EnemyHand, "")]
    [InlineData(TargetableArea.FriendlyDiscard, "d25 d35")]
    [InlineData(TargetableArea.EnemyDiscard, "d25 d35")]
    [InlineData(TargetableArea.AnyAreas, "c90 c91 d25 d35 11 12 13 21 24 14")]
    public void Every_area_finds_its_commanders_discard_cards_and_board_stacks_for_a_scope_that_takes_both_sides(TargetableArea area, string found)
    {
        Assert.Equal(found, Found(Aim(TraitTargetScope.AnyScope, area)));
    }

    /// <summary>
    /// Each row holds a label, the targeting, the region, the acting card's id and the expected
    /// stacks. The scope decides the side even against the area: AllEnemy with FriendlyDiscard
    /// gives "d35". UnitStack narrows only the acting card's own side, so from 12 the friendly 11,
    /// 13 and 14 drop out while the enemy 21 and 24 stay.
    /// </summary>
    public static TheoryData<string, TraitTargeting, RegionEnum, int, string> Rows => new()
    {
        { "the current region, once one is named", Aim(TraitTargetScope.AnyScope, TargetableArea.CurrentRegion), RegionEnum.Player1, 17, "21 24" },
        { "a friendly scope leaves the other side out", Aim(TraitTargetScope.AllFriendly, TargetableArea.AnyAreas), RegionEnum.NumRegions, 17, "c90 d25 11 12 13 14" },
        { "an enemy scope leaves the own side out", Aim(TraitTargetScope.AllEnemy, TargetableArea.AnyAreas), RegionEnum.NumRegions, 17, "c91 d35 21 24" },
        { "the own discard pile for an enemy scope is not searched", Aim(TraitTargetScope.AllEnemy, TargetableArea.FriendlyDiscard), RegionEnum.NumRegions, 17, "d35" },
        { "the own commander is found whatever the scope", Aim(TraitTargetScope.EnemyUnit, TargetableArea.FriendlyCommander), RegionEnum.NumRegions, 17, "c90" },
        { "a not-self scope passes over the acting card's stack", Aim(TraitTargetScope.AllFriendlyNotSelf, TargetableArea.FriendlyPerimeter), RegionEnum.NumRegions, 12, "11 13" },
        { "a one-card friendly scope still finds every friendly stack of the area", Aim(TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyPerimeter), RegionEnum.NumRegions, 12, "11 12 13" },
        { "the stack scope finds only the acting card's own stack among its side", Aim(TraitTargetScope.UnitStack, TargetableArea.AnyRegion), RegionEnum.NumRegions, 12, "12 21 24" },
        { "a stack whose Colossar carries a fitting pilot", Aim(TraitTargetScope.AllEnemy, TargetableArea.EnemyPerimeter, TraitTargetType.Pilot), RegionEnum.NumRegions, 17, "21 24" },
        { "a stack whose card carries a fitting secret", Aim(TraitTargetScope.AllEnemy, TargetableArea.BattleField, TraitTargetType.Secret), RegionEnum.NumRegions, 17, "21" },
        { "a commander of another kind is left out", Aim(TraitTargetScope.AnyScope, TargetableArea.AnyCommander, TraitTargetType.Colossar), RegionEnum.NumRegions, 17, "" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_search_follows_the_scope_the_kind_and_the_acting_card(string what, TraitTargeting aim, RegionEnum region, int source, string found)
    {
        // Assert.True is used so that a failure shows the row's label and what was found. The
        // message is built even when the row passes, so the search runs twice on the same match.
        Assert.True(found == Found(aim, region, 0, source), $"{what}: {Found(aim, region, 0, source)}");
    }

    [Fact]
    public void A_stack_whose_ejected_card_fits_is_found_through_it()
    {
        var ejected = (EntityCard)_play.Match.players[0].hand.RemoveCard(16)!;
        ejected.InitActiveData(_play.Match.GetCardRule(), _play.Match);
        // Index 3 is the slot of card 13. With kind Pilot, 12 is found by itself, 13 only through
        // the ejected 16, and 11 has nothing that fits, which gives "12 13".
        _play.Match.board.regions[0].slots[3].SetEjectedCard(ejected);

        Assert.Equal("12 13", Found(Aim(TraitTargetScope.AllFriendly, TargetableArea.FriendlyPerimeter, TraitTargetType.Pilot)));
    }
}
