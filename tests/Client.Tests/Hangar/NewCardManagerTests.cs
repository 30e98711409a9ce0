/*
 * Checks the list of unviewed card ids by seeding the store with JSON text, calling NewCardManager
 * and reading the text back. The comparisons are on the exact text, so order and duplicates count.
 */
using CardClient.Hangar;
using CardClient.Rules;
using CardClient.Tests.Support;

namespace CardClient.Tests.Hangar;

/// <summary>The cards not looked at yet, kept in the store under "NewCards".</summary>
public sealed class NewCardManagerTests : ClientTest
{
    private string Stored => Host.Runtime.Store.GetString(NewCardManager.newCardsKey);

    [Fact]
    public void An_opened_pack_is_recorded_and_saved_and_past_two_hundred_the_oldest_go()
    {
        Host.Runtime.Store.SetString(NewCardManager.newCardsKey, "[" + string.Join(",", Enumerable.Range(1, 200)) + "]");

        NewCardManager.AddNewCards(new BoosterPack
        {
            cards = new List<Card?> { new() { instanceId = 501 }, null },
            resources = new List<ResourceCard?> { new() { instanceId = 502 } },
        });

        // 200 stored ids and one new one make 201, so the oldest, 1, is dropped: 2 to 200 remain,
        // then 501. The null card and the resource card 502 add nothing.
        Assert.Equal("[" + string.Join(",", Enumerable.Range(2, 199).Append(501)) + "]", Stored);
        Assert.True(NewCardManager.IsNewCard(new Card { instanceId = 501 }));
        Assert.False(NewCardManager.IsNewCard(new Card { instanceId = 1 }));
        Assert.False(NewCardManager.IsNewCard(null));
    }

    [Fact]
    public void A_pack_of_resource_cards_alone_adds_nothing_and_a_viewed_card_leaves_the_list_once()
    {
        Host.Runtime.Store.SetString(NewCardManager.newCardsKey, "[7,8,7]");

        NewCardManager.AddNewCards(new BoosterPack { resources = new List<ResourceCard?> { new() { instanceId = 9 } } });
        Assert.Equal("[7,8,7]", Stored);
        NewCardManager.CardViewed(new Card { instanceId = 7 });

        // Only the first 7 is removed; the second copy of the id stays.
        Assert.Equal("[8,7]", Stored);
    }

    /// <summary>
    /// One bad element spoils the whole list: a string, a fraction or a number too large for a
    /// 32-bit id gives an empty list, not the remaining valid ids.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"7\":1}")]
    [InlineData("[1,\"two\",3]")]
    [InlineData("[1.5]")]
    [InlineData("[99999999999]")]
    public void A_stored_list_that_is_no_array_of_card_ids_reads_as_empty(string stored)
    {
        Host.Runtime.Store.SetString(NewCardManager.newCardsKey, stored);

        Assert.Empty(NewCardManager.GetNewCards());
        NewCardManager.AddNewCard(new Card { instanceId = 4 });
        // AddNewCard is followed by an explicit save, whereas AddNewCards above reaches the store
        // by itself.
        NewCardManager.SaveNewCardsToStore();
        Assert.Equal("[4]", Stored);
    }
}
