/*
 * Checks two steps that turn a server reply into owned cards. InventoryItems.ReadList parses the
 * JSON and creates each item from the type name it carries, refusing names outside its table;
 * InventoryCards.Prepare then builds a card from an item and the card rules. The first tests cover
 * bad items and bad replies, and the last runs both steps in sequence.
 */
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Rules;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net;

/// <summary>The game server's item replies read through the client's table of item types, and the owned cards built from them.</summary>
public sealed class InventoryItemsTests : ClientTest
{
    /// <summary>
    /// Items are raw JSON text, so a test can also pass entries such as null or 17 that are no
    /// objects.
    /// </summary>
    private static string Reply(params string[] items) => "{\"bundleData\":[],\"items\":[" + string.Join(",", items) + "],\"includesLast\":true}";

    [Fact]
    public void An_item_of_a_type_outside_the_table_is_refused_and_logged_and_its_place_stays_empty()
    {
        var list = InventoryItems.ReadList(Reply(
            "{\"$type\":\"UnitCard\",\"instanceId\":1,\"templateId\":200,\"rank\":1}",
            "{\"$type\":\"Game\",\"instanceId\":2}",
            "{\"$type\":\"CardClient.Rules.Card, CardClient.Rules\",\"instanceId\":3}",
            "{\"$type\":\"ResourceCard\",\"instanceId\":4,\"templateId\":600}",
            "{\"instanceId\":5,\"templateId\":900}",
            "null",
            "17"), out var error);

        Assert.Null(error);
        var items = list!.items!;
        // Refused entries leave a null behind instead of being dropped, so the remaining items
        // keep their positions and the list still counts seven.
        Assert.Equal(7, items.Count);
        Assert.IsType<UnitCard>(items[0]);
        Assert.Null(items[1]);
        Assert.Null(items[2]);
        Assert.IsType<ResourceCard>(items[3]);
        // An object without a type name reads as a plain Item.
        Assert.IsType<Item>(items[4]);
        Assert.Null(items[5]);
        Assert.Null(items[6]);
        Assert.True(list.includesLast);
        Assert.True(Logs.Has(LogLevel.Error, "inventory item 1 names the type 'Game', which is no item type here; it is refused"));
        Assert.True(Logs.Has(LogLevel.Error, "inventory item 6 is not an object; it is refused"));
    }

    [Theory]
    [InlineData("", "the reply is not a JSON object")]
    [InlineData("[1,2]", "the reply is not a JSON object")]
    [InlineData("{\"items\":5}", "\"items\" is not an array")]
    public void A_reply_that_is_no_inventory_reads_as_none_with_the_reason(string body, string reason)
    {
        // An unusable reply gives a null list and a reason, not an exception; a readable one
        // leaves the reason null.
        Assert.Null(InventoryItems.ReadList(body, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void An_owned_card_becomes_a_card_of_its_templates_class_and_one_read_at_rank_0_counts_as_rank_1()
    {
        var rules = RulesTestFiles.Ruleset().cardsRuleset!;
        // Three entries name the same type, Card, so their final class has to come from the
        // template: 200 is a pilot, 600 a resource, and 9999 is not in the rules.
        var list = InventoryItems.ReadList(Reply(
            "{\"$type\":\"Card\",\"instanceId\":7,\"templateId\":200,\"rank\":0,\"xp\":40}",
            "{\"$type\":\"Card\",\"instanceId\":8,\"templateId\":600}",
            "{\"$type\":\"Card\",\"instanceId\":9,\"templateId\":9999,\"rank\":1}",
            "{\"$type\":\"Item\",\"instanceId\":10,\"templateId\":200}"), out _)!;

        var pilot = InventoryCards.Prepare(list.items![0], rules);
        var resource = InventoryCards.Prepare(list.items[1], rules);
        var unknown = InventoryCards.Prepare(list.items[2], rules);

        Assert.IsType<UnitCard>(pilot);
        // Rank 0 becomes 1, while the instance id and the 40 experience points are kept.
        Assert.Equal((7, 1, 40, CardType.Pilot), (pilot!.instanceId, (int)pilot.rank, pilot.xp, pilot.GetTemplate()!.type));
        Assert.NotNull(pilot.activeData);
        var credits = Assert.IsType<ResourceCard>(resource);
        Assert.Equal(ResourceCardTemplate.ResourceType.Credit, credits.resourceType);
        // A card with an unknown template is kept, with its id but no template.
        Assert.Equal(9, unknown!.instanceId);
        Assert.Null(unknown.GetTemplate());
        // Template 200 exists, but the item was not read as a card, so nothing is built.
        Assert.Null(InventoryCards.Prepare(list.items[3], rules));
    }
}
