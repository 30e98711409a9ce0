/*
 * Checks the collection routes over HTTP with one fresh player per test, and compares the answers
 * with what the server's collection store holds. The helpers send list requests and read the
 * answers into the rules' types, so most tests work on items and dropships instead of raw JSON.
 * Tests that change something, such as opening a pack or saving a dropship, read the state first,
 * send the request and compare again. Two tests need no request: one draws packs directly from
 * seeds, the other writes and reads the records.
 */
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.Collection;
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

/// <summary>A player's collection on the server: what a new account starts with, the inventory, boosters and dropship saves.</summary>
public sealed class CollectionRoutesTests : IAsyncLifetime
{
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private LocalGameServer _server = null!;
    private PlayerCalls _player = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalGameServer.StartAsync();
        _player = await PlayerCalls.SignIn(_http, _server.BaseAddress, "member-1", "token");
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
    }

    private CollectionRules Rules => _server.Collection;

    /// <summary>
    /// Builds the list request by hand, so that values the client would not send can be asked for
    /// too. A max of -1 means up to the end.
    /// </summary>
    private static string Request(int min, int max, string type) =>
        $"{{\"minItem\":{min},\"maxItem\":{max},\"type\":\"{type}\",\"platform\":\"NumPlatforms\",\"lang\":\"NumLanguages\"}}";

    /// <summary>
    /// The defaults ask for the first 768 positions. The items keep their own types, so a
    /// ResourceCard can be told from a plain Card.
    /// </summary>
    private async Task<List<Item>> Inventory(int min = 0, int max = 768, string type = "Card") =>
        JsonMapper.Read<InventoryList>((await _player.Get("session/inventory/", Request(min, max, type))).Body)!.items;

    /// <summary>
    /// The answer goes through PlayerCalls.Json first and is then read as a typed list. The order
    /// is the server's, which the first test relies on.
    /// </summary>
    private async Task<List<DropshipInfo>> Dropships() =>
        JsonMapper.Read<List<DropshipInfo>>(PlayerCalls.Json(await _player.Get("session/dropships/", Request(0, -1, "Dropship"))).ToString())!;

    [Fact]
    public async Task A_new_account_has_four_valid_starters_of_its_own_cards_two_empty_dropships_two_packs_credits_and_tokens()
    {
        var dropships = await Dropships();
        var owned = (await Inventory()).Select(i => i.instanceId).ToHashSet();
        var template = Rules.Ruleset.dropshipsRuleset!.GetDropshipTemplate(StarterCollection.DropshipTemplateId)!;

        // Starters have ids 0 to 3 and the player's own dropships 10 and 11, with the index equal
        // to the id. The tests below use 10 as the one that may be saved.
        Assert.Equal(new[] { (0, 0), (1, 1), (2, 2), (3, 3), (10, 10), (11, 11) }, dropships.Select(d => (d.instanceId, d.index)));
        foreach (var starter in dropships.Take(4))
        {
            Assert.Equal(41, starter.slottedCards.Length);
            Assert.All(starter.slottedCards, c => Assert.Contains(c.instanceId, owned));
            // MembersFault gives null when no rule is broken, otherwise the fault, which xUnit
            // then prints.
            Assert.Null(template.MembersFault(starter.slottedCards.Select(c => (Card?)c).ToArray(), Rules.Cards));
        }
        // An empty slot is listed as a card with instance id 0 and template id 0, not left out, so
        // the slots keep their positions.
        Assert.All(dropships.Skip(4), custom => Assert.All(custom.slottedCards, c => Assert.Equal((0, 0), (c.instanceId, c.templateId))));
        Assert.Equal(2, PlayerCalls.Json(await _player.Get("session/booster/", Request(0, 768, "BoosterPack"))).Count());
        var info = PlayerCalls.Json(await _player.Get("session/info"));
        // The active dropship of a new account is 0, the first starter.
        Assert.Equal((StarterCollection.Credits, StarterCollection.Tokens, 0), ((int)info["credits"]!, (int)info["tokens"]!, (int)info["currentDeckId"]!));
    }

    [Fact]
    public async Task The_inventory_comes_in_the_typed_form_the_clients_allow_list_reads()
    {
        var text = (await _player.Get("session/inventory/", Request(0, 768, "Card"))).Body;
        // The type names are read from the raw JSON, because the typed reading below would no
        // longer show which names were sent.
        var types = JObject.Parse(text)["items"]!.Select(i => (string)i["$type"]!).Distinct().Order().ToArray();
        var items = JsonMapper.Read<InventoryList>(text)!.items;

        Assert.Equal(new[] { "Card", "ResourceCard" }, types);
        var boost = Assert.Single(items.OfType<ResourceCard>());
        Assert.Equal((StarterCollection.XpBoostTemplateId, ResourceCardTemplate.ResourceType.Xp, 100), (boost.templateId, boost.resourceType, boost.resourceValue));
        // ResourceCard is itself a Card, so OfType takes the boost in as well and it has to be
        // filtered out.
        Assert.All(items.OfType<Card>().Where(c => c is not ResourceCard), c => Assert.Equal((1, 0), ((int)c.rank, c.xp)));
        Assert.True(JObject.Parse(text)["includesLast"]!.Value<bool>());
    }

    /// <summary>
    /// maxItem is exclusive: 0 to 10 gives ten items, and includesLast is false because more
    /// follow. NumTypes brings the same count as Card, while CardXPBoost picks out the one boost. A
    /// type with nothing in it answers an empty list that includes the last item.
    /// </summary>
    public static TheoryData<int, int, string, int, bool> Pages => new()
    {
        // minItem, maxItem, type, items (-1: every card), includesLast
        { 0, 768, "Card", -1, true },
        { 0, 10, "Card", 10, false },
        { 40, -1, "Card", -41, true },
        { 0, -1, "NumTypes", -1, true },
        { 0, -1, "CardXPBoost", 1, true },
        { 0, 768, "BoosterPack", 2, true },
        { 0, -1, "OperationalIntel", 0, true },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public async Task The_inventory_answers_the_positions_and_type_asked_for(int min, int max, string type, int expected, bool includesLast)
    {
        var total = _server.Collections.Cards(_player.UserId).Count;

        var answer = JsonMapper.Read<InventoryList>((await _player.Get("session/inventory/", Request(min, max, type))).Body)!;

        // Below -1 the number stands for the total less the skipped cards: with 100 cards, -41
        // gives 100 - 41 + 1 = 60, the cards from position 40 on. The size of a starting
        // collection is thus not fixed in the table.
        Assert.Equal(expected == -1 ? total : expected < -1 ? total + expected + 1 : expected, answer.items.Count);
        Assert.Equal(includesLast, answer.includesLast);
    }

    /// <summary>
    /// An unknown type name already fails the reading and gets the general reason. The number 99
    /// can be read but stands for no type, so it has a reason of its own.
    /// </summary>
    public static TheoryData<string, string> BadRequests => new()
    {
        { "{\"minItem\":-1,\"maxItem\":10,\"type\":\"Card\"}", "minItem from 0, maxItem -1 or at least minItem" },
        { "{\"minItem\":5,\"maxItem\":3,\"type\":\"Card\"}", "minItem from 0, maxItem -1 or at least minItem" },
        { "{\"minItem\":0,\"maxItem\":-2,\"type\":\"Card\"}", "minItem from 0, maxItem -1 or at least minItem" },
        { "{\"minItem\":0,\"maxItem\":10,\"type\":\"Hats\"}", "An inventory request expected" },
        { "{\"minItem\":0,\"maxItem\":10,\"type\":99}", "No such inventory type" },
        { "[1,2]", "An inventory request expected" },
        { "not json", "An inventory request expected" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_request_the_lists_cannot_read_is_answered_400_with_the_reason(string param, string reason)
    {
        // The three lists must refuse with the same status and the same text.
        foreach (var path in new[] { "session/inventory/", "session/booster/", "session/dropships/" })
            Assert.Equal((HttpStatusCode.BadRequest, reason), await _player.Get(path, param));
    }

    [Fact]
    public async Task Opening_a_pack_takes_it_adds_its_cards_to_the_collection_grants_its_resource_and_counts_a_change()
    {
        var packs = _server.Collections.BoosterPacks(_player.UserId);
        var before = _server.Collections.Cards(_player.UserId).Count;
        var credits = _server.State.FindAccount(_player.UserId)!.GameProfile.credits;
        // Kept to show that the opening raises the session's change counter.
        var counter = _server.State.FindSession(_player.SessionId)!.ChangeCounter;

        var answer = await _player.Post($"session/booster/{packs[0]}");

        var pack = JsonMapper.Read<BoosterPack>(PlayerCalls.Json(answer).ToString())!;
        Assert.Equal(Rules.PackCards, pack.cards.Count);
        Assert.All(pack.cards, c => Assert.NotNull(_server.Collections.Card(_player.UserId, c.instanceId)));
        Assert.All(pack.cards, c => Assert.True(Rules.Template(c.templateId)!.type is CardType.Pilot or CardType.Colossar or CardType.Support or CardType.BurnCard or CardType.Secret));
        var resource = Assert.Single(pack.resources);
        // An XP resource joins the collection as a card of its own, while credits go to the
        // profile. A pack with 250 credits therefore adds 250 to the profile and no card beyond
        // those drawn; a pack with XP adds one card more and no credits.
        var kept = resource.resourceType == ResourceCardTemplate.ResourceType.Xp;
        Assert.Equal(before + pack.cards.Count + (kept ? 1 : 0), _server.Collections.Cards(_player.UserId).Count);
        Assert.Equal(credits + (resource.resourceType == ResourceCardTemplate.ResourceType.Credit ? resource.resourceValue : 0),
            _server.State.FindAccount(_player.UserId)!.GameProfile.credits);
        // Only the opened pack is gone, and the others keep their order.
        Assert.Equal(packs.Skip(1), _server.Collections.BoosterPacks(_player.UserId));
        Assert.True(_server.State.FindSession(_player.SessionId)!.ChangeCounter > counter);
        // Opening the same pack again finds nothing, so its cards cannot be drawn twice.
        Assert.Equal((HttpStatusCode.BadRequest, $"No booster pack {packs[0]} of yours"), await _player.Post($"session/booster/{packs[0]}"));
    }

    [Fact]
    public async Task The_ids_of_retired_cards_and_an_opened_pack_are_never_given_again()
    {
        var pack = _server.Collections.GiveBoosterPack(_player.UserId, 5);
        var opened = JsonMapper.Read<BoosterPack>(PlayerCalls.Json(await _player.Post($"session/booster/{pack}")).ToString())!;
        // The highest id in the collection while the pack's cards are still there. Once they are
        // retired, taking the highest id still held and adding one could give an old id out again;
        // the assertions below would catch that.
        var handedOut = _server.Collections.Cards(_player.UserId).Max(c => c.InstanceId);
        // The newest cards leave the world again.
        foreach (var card in opened.cards)
            Assert.Equal(HttpStatusCode.OK, (await _player.Post($"session/consume/{card.instanceId}?retireFor=CREDITS&instanceType=Card&game=QZCCG")).Status);

        Assert.True(_server.Collections.GiveCard(_player.UserId, 210).InstanceId > handedOut);
        Assert.True(_server.Collections.GiveBoosterPack(_player.UserId, 6) > pack);
    }

    [Fact]
    public void A_packs_seed_decides_its_contents_and_the_draws_follow_the_rarity_weights()
    {
        // The same seed has to give the same cards in the same order.
        Assert.Equal(BoosterOpening.Draw(Rules, 77).Cards, BoosterOpening.Draw(Rules, 77).Cards);

        // The seeds are the fixed range 0 to 2999, so the counts come out alike on each run and
        // the tolerance below cannot fail by chance.
        var rarities = Enumerable.Range(0, 3000).SelectMany(seed => BoosterOpening.Draw(Rules, seed).Cards)
            .GroupBy(id => Rules.Template(id)!.rarity).ToDictionary(g => g.Key, g => g.Count());
        var total = rarities.Values.Sum();
        var weights = Rules.RarityWeights;
        foreach (var (rarity, count) in rarities)
        {
            var expected = (double)weights[rarity] / weights.Values.Sum();
            // The share may be off by a fifth of the expected value plus half a percentage point:
            // for an expected 0.10, from 0.075 to 0.125. The fixed part gives room to low weights,
            // where a fifth would be very little.
            Assert.InRange((double)count / total, expected * 0.8 - 0.005, expected * 1.2 + 0.005);
        }
        // Commanders and resource cards must not turn up among a pack's cards; the resource comes
        // separately.
        Assert.DoesNotContain(Enumerable.Range(0, 300).SelectMany(seed => BoosterOpening.Draw(Rules, seed).Cards),
            id => Rules.Template(id)!.type is CardType.Commander or CardType.Resource);
    }

    private async Task<int[]> StarterSlots(int index) => (await Dropships()).Single(d => d.index == index).slottedCards.Select(c => c.instanceId).ToArray();

    [Fact]
    public async Task A_valid_dropship_of_the_players_own_cards_is_saved_and_listed()
    {
        // Starter 1 is saved as dropship 10 unchanged, which also shows that a card may stand in
        // two dropships at once.
        var ids = await StarterSlots(1);

        var answer = await _player.Post("session/dropship/10", JsonMapper.Write(new ItemIds { instanceIds = ids }));

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // Compares the slots in order, so a save that moved cards around would fail.
        Assert.Equal(ids, (await Dropships()).Single(d => d.instanceId == 10).slottedCards.Select(c => c.instanceId));
    }

    /// <summary>
    /// The first three rows leave the cards valid, so the dropship id alone is refused. In the
    /// others the id is good and one change breaks one rule. In the reasons {p} becomes the id of
    /// the card in slot 0 and {f} that of the other player's card; 200 and 210 are template ids.
    /// </summary>
    public static TheoryData<string, string, string> RefusedSaves => new()
    {
        // dropship, how the starter's ids are changed, reason ({c}: the commander's id, {p}: the first pilot's)
        { "0", "none", "Dropship 0 is a starter: it cannot be changed" },
        { "99", "none", "No dropship 99 of yours" },
        { "x", "none", "A dropship instance id expected" },
        { "10", "drop last", "A dropship holds 41 cards, not 40" },
        { "10", "empty 5", "Slot 5 is empty" },
        { "10", "pilot twice", "Card {p} is in the dropship more than once" },
        { "10", "foreign 7", "Card {f} is not in your collection" },
        { "10", "commander first", "Slot 0 of the main deck holds a commander or a support card" },
        { "10", "second pilot copy", "Pilot 200 is in the dropship more than once" },
        { "10", "third colossar", "Card 210 is in the dropship more than twice" },
    };

    [Theory]
    [MemberData(nameof(RefusedSaves))]
    public async Task A_dropship_that_breaks_a_rule_is_refused_with_the_reason_and_nothing_changes(string dropship, string change, string reason)
    {
        var ids = await StarterSlots(1);
        // A second account, signed in just to have a card that exists on the server but belongs to
        // someone else.
        var stranger = await PlayerCalls.SignIn(_http, _server.BaseAddress, "member-2", "token");
        var foreign = _server.Collections.Cards(stranger.UserId)[0].InstanceId;
        var before = await Dropships();
        var pilot = ids[0];
        var commander = ids[30];
        // Apart from "drop last", each change keeps 41 slots, so the count is not what gets
        // refused. "commander first" swaps slots 0 and 30, so no card is missing or doubled. The
        // last two put in a newly given card with its own instance id, which passes the check for
        // repeated cards and meets the limit per template. GiveCard runs only for the slot being
        // replaced.
        ids = change switch
        {
            "drop last" => ids[..40],
            "empty 5" => ids.Select((id, i) => i == 5 ? 0 : id).ToArray(),
            "pilot twice" => ids.Select((id, i) => i == 1 ? pilot : id).ToArray(),
            "foreign 7" => ids.Select((id, i) => i == 7 ? foreign : id).ToArray(),
            "commander first" => ids.Select((id, i) => i == 0 ? commander : i == 30 ? pilot : id).ToArray(),
            "second pilot copy" => ids.Select((id, i) => i == 1 ? _server.Collections.GiveCard(_player.UserId, 200).InstanceId : id).ToArray(),
            "third colossar" => ids.Select((id, i) => i == 20 ? _server.Collections.GiveCard(_player.UserId, 210).InstanceId : id).ToArray(),
            _ => ids,
        };

        var answer = await _player.Post($"session/dropship/{dropship}", JsonMapper.Write(new ItemIds { instanceIds = ids }));

        Assert.Equal((HttpStatusCode.BadRequest, reason.Replace("{p}", pilot.ToString()).Replace("{f}", foreign.ToString())), answer);
        // Compared as JSON text, since the two lists are separate objects even when their contents
        // agree.
        Assert.Equal(JsonMapper.Write(before), JsonMapper.Write(await Dropships()));
    }

    [Fact]
    public async Task The_clients_inventory_request_is_answered_with_items_its_reader_takes_every_one_of()
    {
        // The full names are needed because the server has its own InventoryRequest and
        // InventoryType. This test pairs the client's request and reader with the server's answer.
        var asked = JsonMapper.Write(new CardClient.Net.InventoryRequest { minItem = 0, maxItem = 768, type = CardClient.Net.InventoryType.Card });

        var read = CardClient.Net.InventoryItems.ReadList((await _player.Get("session/inventory/", asked)).Body, out var error);

        Assert.Null(error);
        // Same ids in the same order, so an item the client's reader had dropped would show up
        // here.
        Assert.Equal(_server.Collections.Cards(_player.UserId).Select(c => c.InstanceId), read!.items!.Select(i => i!.instanceId));
        Assert.Single(read.items!.OfType<ResourceCard>());
        Assert.True(read.includesLast);
    }

    [Fact]
    public void Every_collection_record_reads_back_as_it_was_written()
    {
        // Covers the shapes that are easily lost: a plain card and a resource card in one list of
        // Item, zeros among the ids, and a blank Card as an empty slot.
        var records = new object[]
        {
            new InventoryRequest { minItem = 3, maxItem = 768, type = InventoryType.CardXPBoost, platform = "NumPlatforms", lang = "NumLanguages" },
            new InventoryList { items = new List<Item> { new Card { instanceId = 10001, templateId = 200, rank = 2, xp = 120 }, new ResourceCard { instanceId = 10002, templateId = 601, resourceType = ResourceCardTemplate.ResourceType.Xp, resourceValue = 100 } }, includesLast = true },
            new ItemIds { instanceIds = new[] { 10001, 0, 10003 } },
            new DropshipInfo { instanceId = 10, templateId = 1, gameData = "", index = 10, slottedCards = new[] { new Card { instanceId = 10001, templateId = 200 }, new Card() } },
            new BoosterPack { cards = new List<Card> { new() { instanceId = 10004, templateId = 210 } }, resources = new List<ResourceCard> { new() { templateId = 600, resourceType = ResourceCardTemplate.ResourceType.Credit, resourceValue = 250 } } },
            new RetireForCreditsResponse { credits = "56" },
            new RetireForXPResponse { xp = "300" },
        };

        foreach (var record in records)
        {
            var written = JsonMapper.WriteWithTypeNames(record);
            // Written, read and written again, the text must stay the same. Comparing text avoids
            // the need for equality on the records, and the type names in it show whether each
            // item came back as its own type.
            Assert.Equal(written, JsonMapper.WriteWithTypeNames(JsonMapper.Read(written, record.GetType())));
        }
    }
}
