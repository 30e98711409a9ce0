/*
 * Runs the mission client against the local server through boot, start, complete, cancel, revive
 * and supply growth, with replies replaced by faults where a failure is wanted. Most tests seed an
 * account, boot to ready, act, and then compare the client's state with the server's journal.
 * Clearing the journal after the boot keeps the boot's own calls out of later counts. A failure
 * shows in one or both of two ways: the caller's callback gets an unsuccessful response, or the
 * client raises its atomic error, after which `OnEnterMissions` rebuilds it.
 */
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.PvE;
using CardClient.Rules;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.PvE.PvEFixture;

namespace CardClient.Tests.PvE;

public sealed class PvEClientCoreTests : PvEClientTest
{
    // The template and the clock are asked for a frame apart and are both in flight: either may arrive first.
    private void AssertBootCalls()
    {
        var calls = MissionCalls();
        // The first two are sorted before comparing, so either order passes; the three after them
        // must come in exactly this order.
        Assert.Equal(new[] { "missions", "servertime" }, calls.Take(2).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "reputation", "supply", "activemissions" }, calls.Skip(2));
    }

    [Fact]
    public void The_boot_reads_the_template_clock_reputation_supply_cards_and_missions_in_order_and_measures_the_servers_clock()
    {
        Seed();

        BootToReady();

        AssertBootCalls();
        var inventory = Assert.Single(Server.Journal.For("session/inventory/"));
        Assert.Equal("{\"minItem\":0,\"maxItem\":-1,\"type\":\"Card\",\"platform\":\"Linux\",\"lang\":\"English\"}", inventory.Param);
        // The inventory call is not among the mission calls, so its place is checked in the whole
        // journal. The single inventory entry asserted above matters here: without one, FindIndex
        // would give -1 and the comparison would pass.
        Assert.True(Server.Journal.Entries.ToList().FindIndex(e => e.Path.EndsWith("activemissions", StringComparison.Ordinal))
            > Server.Journal.Entries.ToList().FindIndex(e => e.Path.Contains("inventory", StringComparison.Ordinal)));
        // The client stores the gap between the server's clock and the device's and adds it to the
        // device time, so `Now` follows the server even when the device clock is off.
        Assert.Equal(ServerAhead, Client.ServerTimeDifference);
        Assert.Equal(DeviceStart + ServerAhead, PvEClientManager.Now);
        var stage = Client.GetMissionStage(Tutorial1)!;
        Assert.Equal(eMissionStageState.Available, stage.State);
        Assert.Equal(Server.Missions.Template.Version, Host.Runtime.Store.GetString(PvEMissionsTemplateParser.STORED_VERSION_KEY, ""));
        Assert.Equal(new[] { eRegion.Velmora, eRegion.DeepSpace, eRegion.Quenreth, eRegion.Badlands }, Client.GetRegions().Select(r => r.LocalRegion));
    }

    /// <summary>
    /// The stored version goes out as the hash. In the first boot the server confirms it and one
    /// request is enough. In the second the version is still stored but its JSON is cut short, so
    /// the client asks again with an empty hash, gets the full template and overwrites the broken
    /// copy.
    /// </summary>
    [Fact]
    public void A_cached_template_is_reused_when_the_server_confirms_it_and_a_cached_copy_that_does_not_read_is_fetched_again()
    {
        var store = Host.Runtime.Store;
        store.SetString(PvEMissionsTemplateParser.STORED_VERSION_KEY, Server.Missions.Template.Version);
        store.SetString(PvEMissionsTemplateParser.STORED_DATA_KEY, Server.Missions.Template.Text);
        BootToReady();
        // The list is made at once because the journal is cleared before it is compared.
        var first = Server.Journal.For("pve/missions").Select(e => System.Web.HttpUtility.ParseQueryString(e.Query)["shaHash"]).ToList();
        PvEClientManager.Shutdown();
        Server.Journal.Clear();
        store.SetString(PvEMissionsTemplateParser.STORED_DATA_KEY, "{\"DT_MissionStage\": tru");

        BootToReady();

        Assert.Equal(new[] { Server.Missions.Template.Version }, first);
        var again = Server.Journal.For("pve/missions").Select(e => System.Web.HttpUtility.ParseQueryString(e.Query)["shaHash"]).ToList();
        Assert.Equal(new[] { Server.Missions.Template.Version, "" }, again);
        Assert.Equal(Server.Missions.Template.Text, store.GetString(PvEMissionsTemplateParser.STORED_DATA_KEY, ""));
        Assert.NotNull(Client.GetMissionStage(Tutorial1));
    }

    /// <summary>
    /// Unreadable active missions or a failed inventory still let the client become ready, the
    /// latter without cards. A template that cannot be used, or a failed reputation call, stops the
    /// boot with the atomic error.
    /// </summary>
    [Theory]
    [InlineData("pve/activemissions", 200, "<html>not a list</html>", true)]
    [InlineData("session/inventory/", 500, "down", true)]
    [InlineData("pve/missions", 200, "{\"Version\":\"v9\",\"Data\":\"[1,2]\"}", false)]
    [InlineData("pve/missions", 200, "", false)]
    [InlineData("pve/reputation", 500, "down", false)]
    public void A_boot_reply_that_holds_nothing_usable_either_goes_on_to_ready_or_ends_in_the_atomic_error(string route, int status, string body, bool ready)
    {
        Server.Faults.Set(route, RouteFault.Answer(status, body));
        // The boot is started by hand because some of these cases never become ready, so the wait
        // must accept either end.
        PvEClientManager.Init();
        Client.OnProfileLoaded();

        RunUntil(() => PvEClientManager.IsReady || Client.WasAtomicError, "the boot to end");

        Assert.Equal(ready, PvEClientManager.IsReady);
        Assert.Equal(!ready, Client.WasAtomicError);
        // A new account has its starter collection: only a boot that reads the inventory has its cards.
        var collection = ready && route != "session/inventory/" ? Server.Collections.Cards(AccountManager.profile!.userId).Count : 0;
        Assert.Equal(collection, Client._AllCards.Count);
        // A template that cannot be used is not stored. In the reputation case the template was
        // already read and stored before the failure, so the cache is filled although the boot
        // failed.
        Assert.Equal(route == "pve/missions", Host.Runtime.Store.GetString(PvEMissionsTemplateParser.STORED_DATA_KEY, "").Length == 0);
    }

    [Fact]
    public void A_start_syncs_supply_first_then_sends_the_slotted_cards_and_the_stage_counts_down_on_the_servers_clock()
    {
        Seed(cards: new[] { (203, ePvECardState.None) });
        BootToReady();
        var key = Tutorial1;
        var stage = Client.GetMissionStage(key)!;
        stage.SlotCard(0, Card(203, IdOf(203)));
        // Without this the supply and reputation calls of the boot would be counted as the
        // start's.
        Server.Journal.Clear();
        MissionResponseGroup? answer = null;

        Client.RequestStartMission(key, g => answer = g);
        RunUntil(() => answer is not null && MissionCalls().Contains("reputation"), "the start's answer and the reputation it asks for");

        Assert.Equal(new[] { "supply", "startmission", "reputation" }, MissionCalls().Take(3));
        var start = System.Web.HttpUtility.ParseQueryString(Server.Journal.For("pve/startmission").Single().Query);
        Assert.Equal(("203", IdOf(203).ToString(System.Globalization.CultureInfo.InvariantCulture), "0"), (start["RequiredCardTemplateId"], start["RequiredCardInstanceId"], start["BonusCard1TemplateId"]));
        Assert.True(answer!.Responses.Single().Success);
        Assert.Equal(eMissionStageState.InProgress, stage.State);
        Assert.InRange(stage.LocalTimeRemaining.TotalSeconds, 299, 300);

        // Between 299 and 300 seconds are left at the start, so after 299 the stage has at most
        // one second to go and must still run. Two more seconds take it past the end. The frames
        // let the client notice the new time.
        PassTime(TimeSpan.FromSeconds(299));
        Host.RunFrames(40);
        Assert.Equal(eMissionStageState.InProgress, stage.State);
        Assert.Empty(Inbox.Published);
        PassTime(TimeSpan.FromSeconds(2));
        Host.RunFrames(40);

        Assert.Equal(eMissionStageState.Finished, stage.State);
        var notice = Assert.Single(Inbox.Published);
        Assert.Equal("PVE_MISSION", notice.Type);
        var payload = JObject.Parse(notice.Payload);
        Assert.Equal(("Mission Completed", "First Patrol", "Results"), ((string?)payload["Title"], (string?)payload["Description"], (string?)payload["Redirection"]!["viewState"]));

        // Statuses applied again announce nothing new.
        Client.RefreshActiveMissions();
        RunUntil(() => PvEClientManager.IsReady, "the refetch");
        Host.RunFrames(40);
        Assert.Single(Inbox.Published);
    }

    /// <summary>
    /// A failed sync must keep the start from being sent at all. A sync that answers with an empty
    /// object only fails the caller's callback, while a server error, a refused start or a start
    /// reply that is not a list also raises the atomic error.
    /// </summary>
    [Theory]
    [InlineData("pve/supply", 500, "down", false, true)]
    [InlineData("pve/supply", 200, "{}", false, false)]
    [InlineData("pve/startmission", 409, "not available", true, true)]
    [InlineData("pve/startmission", 200, "{\"not\":\"a list\"}", true, true)]
    public void A_start_whose_sync_or_start_fails_answers_its_caller_or_raises_the_atomic_error(string route, int status, string body, bool startSent, bool atomic)
    {
        Seed(cards: new[] { (203, ePvECardState.None) });
        BootToReady();
        Client.GetMissionStage(Tutorial1)!.SlotCard(0, Card(203, IdOf(203)));
        Server.Journal.Clear();
        Server.Faults.Set(route, RouteFault.Answer(status, body));
        MissionResponseGroup? answer = null;

        Client.RequestStartMission(Tutorial1, g => answer = g);
        RunUntil(() => answer is not null || Client.WasAtomicError, "the start to end");
        // The first signal may come before the rest, so a little more time lets a late start
        // request or a late error show up before the checks.
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(startSent, MissionCalls().Contains("startmission"));
        Assert.Equal(atomic, Client.WasAtomicError);
        // An atomic error may end the start without any answer, so the response is checked only if
        // there is one.
        if (answer is not null)
            Assert.False(answer.Responses.Single().Success);
        Assert.Equal(eMissionStageState.Available, Client.GetMissionStage(Tutorial1)!.State);
    }

    [Theory]
    [InlineData(500, "down")]
    [InlineData(200, "")]
    public void A_complete_that_fails_or_answers_no_statuses_raises_the_atomic_error_and_leaves_the_stage(int status, string body)
    {
        Seed(cards: new[] { (203, ePvECardState.None) });
        BootToReady();
        var stage = Client.GetMissionStage(Tutorial1)!;
        stage.SlotCard(0, Card(203, IdOf(203)));
        MissionResponseGroup? started = null;
        Client.RequestStartMission(Tutorial1, g => started = g);
        RunUntil(() => started is not null, "the start");
        PassTime(TimeSpan.FromMinutes(6));
        Server.Faults.Set("pve/completemission", RouteFault.Answer(status, body));
        // A list is used instead of a single variable so that a callback called twice would be
        // seen.
        var answers = new List<MissionResponseGroup>();

        Client.RequestCompleteMission(Tutorial1, answers.Add);
        RunUntil(() => Client.WasAtomicError, "the atomic error");

        // An empty 200 reply calls the caller back once, unsuccessfully, and raises the error too;
        // a 500 raises only the error.
        Assert.Equal(body.Length == 0 ? 1 : 0, answers.Count);
        Assert.All(answers, a => Assert.False(a.Responses.Single().Success));
        Assert.NotEqual(eMissionStageState.Rewarded, stage.State);
    }

    /// <summary>
    /// A failed cancel is just a quick way to break the client. Faults and journal are cleared
    /// before the next entry, so the calls checked at the end are those of the rebuild, which must
    /// repeat the full boot sequence.
    /// </summary>
    [Fact]
    public void A_broken_client_is_rebuilt_on_the_next_entry_without_waiting_for_the_main_screen()
    {
        BootToReady();
        Server.Faults.Set("pve/cancelmission", RouteFault.Answer(500, "down"));
        Client.RequestCancelMission(Tutorial1, null);
        RunUntil(() => Client.WasAtomicError, "the atomic error");
        Server.Faults.ClearAll();
        Server.Journal.Clear();

        PvEClientManager.OnEnterMissions();
        RunUntil(() => PvEClientManager.IsReady && !Client.WasAtomicError, "the rebuilt client");

        AssertBootCalls();
    }

    [Fact]
    public void Cancel_and_complete_apply_the_statuses_and_a_revive_sets_the_card_free_or_answers_false()
    {
        Seed(tokens: 2, cards: new[] { (203, ePvECardState.None), (212, ePvECardState.Casualty) });
        BootToReady();
        var stage = Client.GetMissionStage(Tutorial1)!;
        stage.SlotCard(0, Card(203, IdOf(203)));
        MissionResponseGroup? started = null, cancelled = null;
        Client.RequestStartMission(Tutorial1, g => started = g);
        RunUntil(() => started is not null, "the start");

        Client.RequestCancelMission(Tutorial1, g => cancelled = g);
        RunUntil(() => cancelled is not null, "the cancel");

        Assert.Equal(eMissionStageState.Available, stage.State);
        Assert.False(stage.HasCardInSlot(0));

        var casualty = Card(212, IdOf(212), state: ePvECardState.Casualty);
        HoldCards(casualty);
        var revived = new List<bool>();
        // Each revive is waited for before the next is sent, which fixes the order of the answers:
        // true for the first, false for the server error, false for a null card.
        Client.RequestReviveCard(casualty, revived.Add);
        RunUntil(() => revived.Count == 1, "the revive");
        Server.Faults.Set("pve/revivecard", RouteFault.Answer(500, "down"));
        Client.RequestReviveCard(casualty, revived.Add);
        RunUntil(() => revived.Count == 2, "the failed revive");
        Client.RequestReviveCard(null, revived.Add);
        RunUntil(() => revived.Count == 3, "the revive of no card");

        Assert.Equal(new[] { true, false, false }, revived);
        Assert.Equal(ePvECardState.None, casualty.availability!.PvECardState);
        // The failed attempt is in the journal as well, so the first entry is taken.
        var revive = System.Web.HttpUtility.ParseQueryString(Server.Journal.For("pve/revivecard").First().Query);
        Assert.Equal(("212", IdOf(212).ToString(System.Globalization.CultureInfo.InvariantCulture)), (revive["TemplateId"], revive["InstanceId"]));
    }

    /// <summary>
    /// Growth counts from the last committed sync, so the test waits until that time is set. Each
    /// pass reads the supply before moving the clock, so reading n has n minutes behind it: 995 + 5
    /// reaches 1000 on the sixth reading, and the cap holds it there. No frames are run and no
    /// replies awaited in the loop, so the rise comes from the clock alone.
    /// </summary>
    [Fact]
    public void Supply_accrues_by_whole_minutes_since_the_last_committed_sync_up_to_the_cap()
    {
        Seed(supply: 995);
        BootToReady();
        RunUntil(() => Client._SupplyManager!.LastSupplySync != DateTime.MinValue, "the first sync to be committed");
        Assert.Equal(995, AccountManager.profile!.details!.Supply);

        var shown = new List<int>();
        for (var minute = 0; minute < 8; minute++)
        {
            shown.Add(AccountManager.profile.details.Supply);
            Device += TimeSpan.FromMinutes(1);
        }

        Assert.Equal(new[] { 995, 996, 997, 998, 999, 1000, 1000, 1000 }, shown);
    }
}
