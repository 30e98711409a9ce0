/*
 * Exercises HangarCards directly, with no scene or server. Each test makes a new cache, hands Add
 * an InventoryList, the index of its first item and a rule set, then reads back the chunks, the
 * start and end index or the boost count. RulesWithXpBoost and XpBoostId are public because the
 * collection view's tests use the id as well.
 */
using CardClient.Hangar;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Tests.Rules;
using CardClient.Tests.Support;

namespace CardClient.Tests.Hangar;

/// <summary>The collection cache: chunks of 256 in inventory order, at most five of them, and the XP boosts among the cards.</summary>
public sealed class HangarCardsTests : ClientTest
{
    public const int XpBoostId = 601;

    /// <summary>The rules tests' rule set with an XP boost among its resource cards.</summary>
    public static CardsRuleset RulesWithXpBoost()
    {
        // The boost is written into the rule set's own dictionary, under the card id as an
        // invariant string, so templates are looked up by text and not by number.
        var rules = RulesTestFiles.Ruleset().cardsRuleset!;
        rules.cards![XpBoostId.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new ResourceCardTemplate
        {
            cardId = XpBoostId,
            lookup = "xp_boost_100",
            type = CardType.Resource,
            rarity = CardRarity.Common,
            rank = 1,
            resourceType = ResourceCardTemplate.ResourceType.Xp,
            resourceValue = 100,
        };
        return rules;
    }

    /// <summary>
    /// Ids default to the index plus one, so an id tells a card's place. A factory that returns
    /// null gets the default card too, so an empty place cannot be made here; the test that needs
    /// one builds its own list.
    /// </summary>
    private static InventoryList Inventory(int count, Func<int, Item?>? item = null) => new()
    {
        items = Enumerable.Range(0, count).Select(i => (Item?)(item?.Invoke(i) ?? new Card { instanceId = i + 1, templateId = 200, rank = 1 })).ToList(),
    };

    private static int[] ChunkLengths(HangarCards cache) => cache.cardInstances.Select(c => c.Length).ToArray();

    /// <summary>
    /// Both indexes are inclusive: 257 cards fill places 0 to 256, which makes one full chunk and a
    /// second of one card.
    /// </summary>
    public static TheoryData<int, int[], int> Chunks => new()
    {
        { 256, new[] { 256 }, 255 },
        { 257, new[] { 256, 1 }, 256 },
        { 768, new[] { 256, 256, 256 }, 767 },
        { 1, new[] { 1 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Chunks))]
    public void An_inventory_is_cut_into_chunks_of_256_in_inventory_order(int count, int[] lengths, int last)
    {
        var cache = new HangarCards();
        cache.Add(Inventory(count), 0, RulesWithXpBoost());

        Assert.Equal(lengths, ChunkLengths(cache));
        Assert.Equal((0, last), (cache.startIndex, cache.endIndex));
        // The last card's id equals the count only if no card was lost or moved at a chunk border;
        // one chunk further on there is null, not an exception.
        Assert.Equal(count, cache.GetCards(lengths.Length - 1)![^1]!.instanceId);
        Assert.Null(cache.GetCards(lengths.Length));
    }

    [Fact]
    public void Cards_are_built_from_the_rule_set_a_rank_0_card_is_rank_1_and_a_non_card_leaves_its_place_empty()
    {
        var cache = new HangarCards();
        var items = new Item?[]
        {
            new Card { instanceId = 1, templateId = 200, rank = 0 },
            new Card { instanceId = 2, templateId = XpBoostId, rank = 1 },
            new Item { instanceId = 3, templateId = 200 },
            null,
            new Card { instanceId = 5, templateId = XpBoostId, rank = 1 },
        };
        cache.Add(new InventoryList { items = items.ToList() }, 0, RulesWithXpBoost());

        var chunk = cache.GetCards(0)!;
        Assert.IsType<UnitCard>(chunk[0]);
        Assert.Equal(1, chunk[0]!.rank);
        Assert.IsType<ResourceCard>(chunk[1]);
        Assert.Null(chunk[2]);
        Assert.Null(chunk[3]);
        // The boosts at places 1 and 4 are both counted, so the empty places between them do not
        // end the count.
        Assert.Equal(2, cache.GetXPBoostCount());
        Assert.True(cache.HaveCards());
    }

    [Fact]
    public void A_range_after_the_cache_that_would_make_more_than_five_chunks_drops_the_first_ones()
    {
        var cache = new HangarCards();
        var rules = RulesWithXpBoost();
        cache.Add(Inventory(768), 0, rules);
        cache.Add(Inventory(768, i => new Card { instanceId = 1000 + i, templateId = 200, rank = 1 }), 768, rules);

        Assert.Equal(new[] { 256, 256, 256, 256, 256 }, ChunkLengths(cache));
        // 768 and 768 cards make six chunks; dropping the first moves the start from 0 to 256,
        // while the end stays at 1535. The card now in front is therefore the one with id 257.
        Assert.Equal((256, 1535), (cache.startIndex, cache.endIndex));
        Assert.Equal(257, cache.GetCards(0)![0]!.instanceId);
    }

    [Fact]
    public void An_empty_reply_leaves_the_cache_empty()
    {
        var cache = new HangarCards();
        cache.Add(new InventoryList { items = new List<Item?>() }, 0, RulesWithXpBoost());

        Assert.False(cache.HaveCards());
        Assert.Null(cache.GetCards(0));
    }
}
