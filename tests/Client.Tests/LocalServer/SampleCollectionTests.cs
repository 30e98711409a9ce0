/*
 * Signs a new account in to an in-process server and compares what it owns with the sample
 * collection switched on and off. NewAccount does the calls for each test: it pages through the
 * inventory, then reads booster packs, XP and mission stages. The server is disposed when it
 * returns, so the tests work only on the lists and the rules object handed back.
 */
using CardClient.LocalServer;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.Missions;
using CardClient.Rules;

namespace CardClient.Tests.LocalServer;

/// <summary>The sample account's collection ("--sample-collection"): what the sample screens of the hangar show.</summary>
public sealed class SampleCollectionTests
{
    private static string Request(int min, int max, string type) =>
        $"{{\"minItem\":{min},\"maxItem\":{max},\"type\":\"{type}\",\"platform\":\"NumPlatforms\",\"lang\":\"NumLanguages\"}}";

    private static async Task<(List<Item> Items, int Packs, int Xp, List<StageStatusWire> Stages, CollectionRules Rules)> NewAccount(LocalServerOptions options)
    {
        await using var server = await LocalGameServer.StartAsync(options);
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false });
        var player = await PlayerCalls.SignIn(http, server.BaseAddress, "member-1", "token");
        var items = new List<Item>();
        // The ranges follow on without overlap: 0 to 767, then 768 to 1535, so an account with
        // 2000 cards needs a third page. An empty page ends the loop too, or a reply that leaves
        // includesLast unset would keep it running.
        for (var first = 0; ; first += 768)
        {
            var page = JsonMapper.Read<InventoryList>((await player.Get("session/inventory/", Request(first, first + 767, "Card"))).Body)!;
            items.AddRange(page.items);
            if (page.includesLast || page.items.Count == 0)
                break;
        }
        // The availability the client reads from a card's game data.
        foreach (var card in items.OfType<Card>())
            card.SetupCardGameData();
        var packs = PlayerCalls.Json(await player.Get("session/booster/", Request(0, 768, "BoosterPack"))).Count();
        // XP is taken from the server's own state, under its Read, and not from a route.
        var xp = server.State.Read(server.State.FindAccount(player.UserId)!, a => a.GameProfile.xp);
        var stages = (List<StageStatusWire>)server.Missions.ActiveMissions(player.UserId).Body!;
        return (items, packs, xp, stages, server.Collection);
    }

    [Fact]
    public async Task The_sample_account_owns_stacks_of_many_cards_a_pilot_on_a_mission_another_wounded_and_more_packs()
    {
        var (items, packs, xp, stages, rules) = await NewAccount(new LocalServerOptions { SampleCollection = true });
        // A ResourceCard is a Card as well, so it is filtered out here and counted on its own
        // below.
        var cards = items.OfType<Card>().Where(c => c is not ResourceCard).ToList();
        var stacks = cards.GroupBy(c => c.templateId).ToList();

        Assert.True(stacks.Count >= 30, $"{stacks.Count} distinct cards");
        Assert.Contains(stacks, s => s.Count() >= 5);
        // One copy of a pilot is away on a running stage of the mission service; every copy of another pilot is wounded.
        var away = Assert.Single(cards, c => c.PvEIsOnMission());
        // The stage names its pilot by instance id, not by template, which ties the mission to
        // this one copy.
        Assert.Equal(MissionService.InProgress, stages.Single(s => s.card0instanceid == away.instanceId).currentstate);
        // Single allows one wounded stack, found by any wounded copy; the next line then demands
        // that its other copies are wounded too.
        var wounded = Assert.Single(stacks, s => s.Any(c => c.PvEIsCasualty()));
        Assert.All(wounded, c => Assert.True(c.PvEIsCasualty()));
        Assert.NotEqual(away.templateId, wounded.Key);
        Assert.All(new[] { away.templateId, wounded.Key }, t => Assert.Equal(CardType.Pilot, rules.Template(t)!.type));
        // The 1 is the resource card that a starter account already has, as the next test shows.
        Assert.Equal(1 + SampleCollection.ExtraXpBoosts, items.OfType<ResourceCard>().Count());
        Assert.Equal(StarterCollection.BoosterPacks + SampleCollection.ExtraBoosterPacks, packs);
        Assert.Equal((SampleCollection.PlayerXp, 3), (xp, PlayerLevel.Of(xp)));
    }

    [Fact]
    public async Task Without_the_switch_a_new_account_has_the_starter_collection_only()
    {
        var (items, packs, _, stages, _) = await NewAccount(new LocalServerOptions());

        Assert.Equal(StarterCollection.BoosterPacks, packs);
        Assert.DoesNotContain(items.OfType<Card>(), c => c.PvEIsOnMission() || c.PvEIsCasualty());
        Assert.Single(items.OfType<ResourceCard>());
        Assert.DoesNotContain(stages, s => s.currentstate == MissionService.InProgress);
    }

    [Fact]
    public async Task With_a_count_the_sample_account_owns_at_least_that_many_cards_each_of_its_own()
    {
        var (items, _, _, _, _) = await NewAccount(new LocalServerOptions { SampleCollection = true, SampleCollectionCards = 2000 });

        // The list holds resource cards as well as the others, so the total may pass 2000, but by
        // no more than the extra boosts.
        Assert.InRange(items.Count, 2000, 2000 + SampleCollection.ExtraXpBoosts);
        // A repeated instance id would mean two cards sharing an identity, or pages that overlap.
        Assert.Equal(items.Count, items.Select(i => i.instanceId).Distinct().Count());
    }
}
