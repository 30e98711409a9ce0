/*
 * Checks the missions of the local server by calling _server.Missions directly: starting and
 * completing stages, supply that grows with time, restarts and the time scale. Each case gets its
 * own server, a TestClock that the tests move with Advance, and the seed 7 for drawn outcomes.
 * InitializeAsync adds an account and Seed puts its currencies and cards into a known state; a
 * test then calls Start, Complete or SupplySync and reads the effect back from MissionStore,
 * mostly through Player.
 */
using CardClient.LocalServer;
using CardClient.LocalServer.Missions;
using CardClient.Rules;
using CardClient.Tests.PvE;
using Newtonsoft.Json;

namespace CardClient.Tests.LocalServer;

public sealed class MissionServiceTests : IAsyncLifetime
{
    /// <summary>
    /// The request that Start and Complete take to name a stage. The tests look the same stage up
    /// as "Velmora-Harrowan-1-A", so stage index 0 belongs to the letter A.
    /// </summary>
    private const string Tutorial = "{\"Region\":\"Velmora\",\"MyFaction\":\"Harrowan\",\"MissionID\":1,\"MissionStageIndex\":0,\"MissionStageID\":\"\"}";
    /// <summary>
    /// Begins on a whole second; the expected times in the supply tests are counted from 08:00:00.
    /// </summary>
    private readonly TestClock _clock = new(new DateTime(2031, 3, 1, 8, 0, 0));
    private LocalGameServer _server = null!;
    private int _user;

    public async Task InitializeAsync()
    {
        _server = await LocalGameServer.StartAsync(new LocalServerOptions { MissionClock = _clock, MissionSeed = 7 });
        _user = _server.State.AddAccount().UserId;
        Seed(_server, _user);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    // Currencies, and cards of the collection in the states the cases need (a card of a template the
    // collection lacks joins it).
    private static void Seed(LocalGameServer server, int user) => server.MissionStore.Seed(user, p =>
    {
        // Later checks rest on this amount: it is still 40 after a refused start and grows to 42
        // in two and a half minutes.
        p.Supply = 40;
        p.Credits = 60;
        p.Tokens = 1;
        foreach (var (template, state) in new[] { (203, ePvECardState.None), (200, ePvECardState.None), (212, ePvECardState.Casualty), (220, ePvECardState.OnMission) })
        {
            // A card without a special state has no availability object at all, so None is stored
            // as null.
            var availability = state == ePvECardState.None ? null : new CardAvailability { PvECardState = state };
            // Only the first owned card of the template is changed. A card added through NewCards
            // gets no instance id here; IdOf finds it among the player's cards afterwards, with
            // its id.
            if (p.Cards.FirstOrDefault(c => c.TemplateId == template) is { } owned)
                owned.Availability = availability;
            else
                p.NewCards.Add(new OwnedCard { TemplateId = template, Availability = availability });
        }
    });

    /// <summary>
    /// Reads the player by way of Change with a function that returns it unchanged. Tests call it
    /// again after each step to see the stored state.
    /// </summary>
    private PlayerMissions Player() => _server.MissionStore.Change(_user, p => p);

    /// <summary>
    /// Takes the first card of the template and throws if there is none. A reward can add a second
    /// 203, so a test that completes a stage keeps the id it took before.
    /// </summary>
    private int IdOf(int template) => Player().Cards.First(c => c.TemplateId == template).InstanceId;

    /// <summary>
    /// Fills slot 0 and leaves the other values at 0, the same value that the case "Slot 0 needs a
    /// card" uses for an empty slot.
    /// </summary>
    private static MissionService.SlotCards Cards(int template, int instance) => new(template, instance, 0, 0, 0, 0);

    [Theory]
    [InlineData(200, false, 400, "The card fights for the other faction")]
    [InlineData(203, true, 400, "The card in slot 0 is not the player's")]
    [InlineData(212, false, 400, "A casualty cannot go on this mission")]
    [InlineData(220, false, 400, "The card is busy")]
    [InlineData(0, false, 400, "Slot 0 needs a card")]
    public void A_start_with_a_card_the_slot_refuses_changes_nothing(int template, bool notOwned, int status, string why)
    {
        // 999_999 serves as an instance id the player does not own; template 0 goes with instance
        // 0 to leave the slot empty.
        var instance = template == 0 ? 0 : notOwned ? 999_999 : IdOf(template);
        var answer = _server.Missions.Start(_user, Tutorial, Cards(template, instance));

        Assert.Equal((status, (object?)why), (answer.Status, answer.Body));
        // Supply and stage are both read back, since a refused start must neither take its cost
        // nor leave the stage running.
        Assert.Equal((40, MissionService.Available), (Player().Supply, Player().Stage("Velmora-Harrowan-1-A").State));
    }

    [Fact]
    public void A_stage_completes_once_its_time_has_passed_granting_its_outcome_and_making_the_next_stage_available()
    {
        var id = IdOf(203);
        Assert.Equal(200, _server.Missions.Start(_user, Tutorial, Cards(203, id)).Status);
        Assert.Equal(ePvECardState.OnMission, Player().Card(203, id)!.State);
        // The stage lasts 300 seconds: at 299 completing is refused with 409, and one second more
        // is enough.
        _clock.Advance(TimeSpan.FromSeconds(299));
        Assert.Equal(409, _server.Missions.Complete(_user, Tutorial).Status);
        // Taken after the start and before completion, so the differences below show only what
        // completing grants.
        var credits = Player().Credits;
        var cardsOf203 = Player().Cards.Count(c => c.TemplateId == 203);
        _clock.Advance(TimeSpan.FromSeconds(1));

        var answer = _server.Missions.Complete(_user, Tutorial);

        Assert.Equal(200, answer.Status);
        var statuses = (List<StageStatusWire>)answer.Body!;
        var done = statuses[0];
        Assert.Equal((MissionService.Rewarded, 203, id), (done.currentstate, done.card0templateid, done.card0instanceid));
        var player = Player();
        // The outcome is drawn, so both branches are valid: a success pays 250 credits, a second
        // 203, 10 reputation and 40 experience, while a failure names no reward and leaves the
        // credits as they were.
        if (done.card0success == MissionService.SlotSuccess)
        {
            Assert.Equal(new[] { "R_Credits_1", "R_Pilot_Medic" }, new[] { done.card0reward0, done.card0reward1 });
            Assert.Equal(credits + 250, player.Credits);
            Assert.Equal(cardsOf203 + 1, player.Cards.Count(c => c.TemplateId == 203));
            Assert.Equal(10, player.Reputation[((int)Faction.Harrowan, 0)]);
            Assert.Equal(40, player.Card(203, id)!.Xp);
        }
        else
        {
            Assert.Equal(("", credits), (done.card0reward0, player.Credits));
        }
        Assert.Equal((ePvECardState)done.card0state, player.Card(203, id)!.State);
        Assert.Contains(statuses, s => s.missionid == 1 && s.missionstageindex == 1 && s.currentstate == MissionService.Available);
        Assert.Contains(statuses, s => s.region == 2 && s.missionid == 2 && s.currentstate == MissionService.Available);
        // The stage is already rewarded, so a second collection must be refused, or its rewards
        // could be taken twice.
        Assert.Equal(409, _server.Missions.Complete(_user, Tutorial).Status);
    }

    [Fact]
    public async Task The_outcome_is_drawn_from_a_source_seeded_by_player_stage_and_start()
    {
        // The twin shares the clock and the seed. Both stages start before the clock moves, so
        // their start times are equal too.
        await using var twin = await LocalGameServer.StartAsync(new LocalServerOptions { MissionClock = _clock, MissionSeed = 7 });
        var twinUser = twin.State.AddAccount().UserId;
        Seed(twin, twinUser);
        var outcomes = new List<string>();
        foreach (var (server, user) in new[] { (_server, _user), (twin, twinUser) })
            server.Missions.Start(user, Tutorial, Cards(203, server.MissionStore.Change(user, p => p.Cards.First(c => c.TemplateId == 203).InstanceId)));
        _clock.Advance(TimeSpan.FromMinutes(6));
        foreach (var (server, user) in new[] { (_server, _user), (twin, twinUser) })
            outcomes.Add(JsonConvert.SerializeObject(((List<StageStatusWire>)server.Missions.Complete(user, Tutorial).Body!)[0]));

        // The player is part of what seeds the draw, so equal user ids are a condition for
        // comparing the outcomes.
        Assert.Equal(_user, twinUser);
        Assert.Equal(outcomes[0], outcomes[1]);
    }

    [Fact]
    public async Task A_running_stage_its_cards_and_the_reputation_outlast_a_restart_of_the_server()
    {
        var folder = Directory.CreateTempSubdirectory("missions-world-");
        try
        {
            var options = new LocalServerOptions { MissionClock = _clock, MissionSeed = 7, DatabasePath = Path.Combine(folder.FullName, "world.db") };
            int user, card;
            // The block disposes the first server before the second opens the same database file,
            // so what the second knows has come from that file.
            await using (var first = await LocalGameServer.StartAsync(options))
            {
                user = first.State.AddAccount().UserId;
                card = first.MissionStore.Change(user, p => p.Cards.First(c => c.TemplateId == 203).InstanceId);
                Assert.Equal(200, first.Missions.Start(user, Tutorial, Cards(203, card)).Status);
                first.MissionStore.Seed(user, p => p.Reputation[(2, 0)] = 5);
            }
            await using var second = await LocalGameServer.StartAsync(options);
            var player = second.MissionStore.Change(user, p => p);

            // The clock has not moved since the start, so its present time is also the stage's
            // start time.
            Assert.Equal((MissionService.InProgress, _clock.Now), (player.Stage("Velmora-Harrowan-1-A").State, player.Stage("Velmora-Harrowan-1-A").StartedAt));
            Assert.Equal(ePvECardState.OnMission, player.Card(203, card)!.State);
            Assert.Equal(5, player.Reputation[(2, 0)]);
            _clock.Advance(TimeSpan.FromMinutes(6));
            Assert.Equal(200, second.Missions.Complete(user, Tutorial).Status);
        }
        finally
        {
            // Pooled connections can keep the database file open after the servers are disposed,
            // and on Windows an open file would make the deletion fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Supply_grows_by_the_whole_minutes_between_syncs_up_to_the_cap()
    {
        var times = new List<string>();
        var supply = new List<int>();
        // Supply starts at 40. After 2.5 minutes it is 42 with half a minute left over, the next
        // 0.5 completes that minute for 43, and 2000 minutes run into the cap of 1000.
        foreach (var minutes in new[] { 0.0, 2.5, 0.5, 2000.0 })
        {
            _clock.Advance(TimeSpan.FromMinutes(minutes));
            times.Add((string)((Newtonsoft.Json.Linq.JObject)_server.Missions.SupplySync(_user).Body!)["LastSupplySync"]!);
            supply.Add(Player().Supply);
        }

        Assert.Equal(new[] { 40, 42, 43, 1000 }, supply);
        Assert.Equal("2031-03-01 08:00:00", times[0]);
        Assert.Equal("2031-03-01 08:03:00", times[2]);
    }

    [Fact]
    public void A_sync_a_minute_after_the_told_time_earns_its_supply_when_the_first_sync_fell_within_a_second()
    {
        // The answer tells whole seconds: a client counts its minute from 08:00:00, not from 08:00:00.786.
        _clock.Advance(TimeSpan.FromMilliseconds(786));
        var told = (string)((Newtonsoft.Json.Linq.JObject)_server.Missions.SupplySync(_user).Body!)["LastSupplySync"]!;
        // The second sync falls at 08:01:00 exactly, only 59.214 seconds after the first. It earns
        // its one supply only if the service counts from the whole second it told.
        _clock.Advance(TimeSpan.FromMinutes(1) - TimeSpan.FromMilliseconds(786));
        _ = _server.Missions.SupplySync(_user);

        Assert.Equal("2031-03-01 08:00:00", told);
        Assert.Equal(41, Player().Supply);
    }

    [Fact]
    public void A_started_stage_can_be_collected_once_its_told_start_and_duration_have_passed()
    {
        _clock.Advance(TimeSpan.FromMilliseconds(786));
        var answer = _server.Missions.Start(_user, Tutorial, Cards(203, IdOf(203)));
        var duration = _server.Missions.Template.Stage("Velmora-Harrowan-1-A")!.Duration;
        // Brings the clock to 08:05:00, which is 299.214 seconds after the call to Start.
        // Completing works because the start counts from the whole second, 08:00:00.
        _clock.Advance(TimeSpan.FromSeconds(duration) - TimeSpan.FromMilliseconds(786));

        Assert.Equal(200, answer.Status);
        Assert.Equal(200, _server.Missions.Complete(_user, Tutorial).Status);
    }

    [Fact]
    public async Task A_time_scale_shortens_the_stages_of_the_served_template_and_changes_its_version()
    {
        await using var quick = await LocalGameServer.StartAsync(new LocalServerOptions { MissionTimeScale = 60 });

        // A scale of 60 divides the 300 seconds by 60. The served text must carry the 5 as well,
        // and the version has to differ so that the two templates can be told apart.
        Assert.Equal(5, quick.Missions.Template.Stage("Velmora-Harrowan-1-A")!.Duration);
        Assert.Equal(300, _server.Missions.Template.Stage("Velmora-Harrowan-1-A")!.Duration);
        Assert.NotEqual(_server.Missions.Template.Version, quick.Missions.Template.Version);
        Assert.Contains("\"Duration:I\":\"5\"", quick.Missions.Template.Text, StringComparison.Ordinal);
    }
}
