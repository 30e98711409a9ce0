/*
 * Tests how LeaderboardManager pulls the PvP and PvE files and passes them to subscribers. The
 * constructor subscribes one handler per board, and each handler appends a line to _heard, which
 * the tests use both as the result and as the sign that a pull is done. A test normally sets the
 * server's answers, opens the host address, refreshes both boards and runs frames until the lines
 * arrive. The address is left unset at first, because one test checks the wait for it.
 */
using CardClient.Engine;
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Social;

namespace CardClient.Tests.Social.Leaderboards;

/// <summary>The leaderboard pulls: one per file however many refreshes, 304 as success, the wait for the address, and who hears.</summary>
public sealed class LeaderboardManagerTests : SocialTest
{
    private const string Pvp = "leaderboard/pvp/leaderboard.json";
    private const string Pve = "leaderboard/pve/leaderboard.json";

    /// <summary>
    /// Rank 2 stands before rank 1 on purpose: entries must be passed on in file order, unsorted.
    /// The guild name "null" is a text, not a JSON null, and is handed on as it is.
    /// </summary>
    private const string PvpFile = """
        {"Type":"PVP","TournamentName":"Season 3","League":"normal","EventId":"0",
         "entries":[{"name":"Zed","guildName":"null","trophies":900,"avatar":"avatar002","id":7,"rank":2},
                    {"name":"Ace","guildName":"Red Dogs","trophies":1200,"avatar":"avatar001","id":5,"rank":1}],
         "beginDate":"2030-05-01T00:00:00Z","endDate":"2030-05-31T00:00:00Z"}
        """;

    private const string PveFile = """
        {"Type":"PVE","TournamentName":"Campaign","entries":[{"territory":"Kraken","faction":"Harrowan","rank":45},
         {"territory":"Quenreth","faction":"Vexar","rank":12}],"beginDate":"2030-05-01T00:00:00Z","endDate":"2030-05-31T00:00:00Z"}
        """;

    private readonly LeaderboardManager _boards;
    /// <summary>
    /// One line for each handler call that succeeds; a handler that fails before adding its line
    /// leaves no trace here.
    /// </summary>
    private readonly List<string> _heard = new();

    public LeaderboardManagerTests()
    {
        _boards = new Node("boards", Host.World.ActiveScene).AddComponent<LeaderboardManager>();
        _boards.Subscribe(LeaderboardType.PVP_Top, OnPvp);
        _boards.Subscribe(LeaderboardType.PVE_Top, OnPve);
        Host.Step();
    }

    private void OnPvp(LeaderboardType type, List<LeaderboardEntry> entries, string name, string dates) =>
        _heard.Add($"{type} {name} {string.Join(",", entries.Select(e => e.name + "/" + e.guildName))} {dates}");

    /// <summary>
    /// Takes PvE entries, a different type from OnPvp's, which is why it cannot serve the PvP
    /// board. A rank of 45 is written as "45%".
    /// </summary>
    private void OnPve(LeaderboardType type, List<LeaderboardPveEntry> entries, string name, string dates) =>
        _heard.Add($"{type} {name} {string.Join(",", entries.Select(e => $"{e.territory}/{e.faction}/{LeaderboardManager.StandingText(e.rank)}"))}");

    /// <summary>
    /// Until this runs the manager has no address to pull from.
    /// </summary>
    private void OpenHost() => BaseAddresses.SetRest(ServerInterface.LEADERBOARD_SERVER_URI_KEY, Server.BaseAddress + "leaderboard/");

    /// <summary>
    /// Asks for both boards with no frame between the two calls.
    /// </summary>
    private void Refresh()
    {
        _boards.RequestRefresh(LeaderboardType.PVP_Top);
        _boards.RequestRefresh(LeaderboardType.PVE_Top);
    }

    /// <summary>
    /// Built with the manager's own DateText, so the tests check that the file's dates are passed
    /// on, not how they are worded.
    /// </summary>
    private static string Dates => LeaderboardManager.DateText(new DateTime(2030, 5, 1, 0, 0, 0, DateTimeKind.Utc), new DateTime(2030, 5, 31, 0, 0, 0, DateTimeKind.Utc));

    [Fact]
    public void Two_refreshes_in_one_frame_pull_each_file_once_and_hand_it_on_in_file_order()
    {
        OpenHost();
        Answer(Pvp, 200, PvpFile);
        Answer(Pve, 200, PveFile);

        Refresh();
        RunUntil(() => _heard.Count == 2, "both boards");

        Assert.Single(Requests(Pvp));
        Assert.Single(Requests(Pve));
        // The two pulls may finish in either order, so the lines are looked up instead of compared
        // by position.
        Assert.Contains($"PVP_Top Season 3 Zed/null,Ace/Red Dogs {Dates}", _heard);
        Assert.Contains("PVE_Top Campaign Kraken/Harrowan/45%,Quenreth/Vexar/12%", _heard);
        Assert.Equal(new[] { 7, 5 }, _boards.GetLeaderboardEntries(LeaderboardType.PVP_Top)!.Select(e => e.id));
    }

    [Fact]
    public void Refreshing_again_while_both_pulls_run_sends_nothing_more()
    {
        OpenHost();
        Server.Faults.Set("leaderboard/", new RouteFault { Hold = true });
        Refresh();
        // Both pulls must be held on the server before refreshing again; otherwise the second
        // refresh might meet a pull that had not started or was already finished.
        RunUntil(() => Server.Faults.Held("leaderboard/") == 2, "both pulls to be held");

        Refresh();
        // Leaves time for a wrongly started extra pull to be sent before the held ones are
        // released.
        Host.RunFrames(10);
        Server.Faults.ReleaseAll("leaderboard/");
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Single(Requests(Pvp));
        Assert.Single(Requests(Pve));
        Assert.True(Logs.Has(CardClient.Shell.LogLevel.Warning, "Attempting to pull leaderboards again while another is already pending"));
    }

    /// <summary>
    /// In the first round PvP succeeds and PvE fails with 500, so only one line is heard. In the
    /// second, 304 brings no new file, yet the PvP subscriber must hear the kept one again, while
    /// 503 stays silent.
    /// </summary>
    [Fact]
    public void A_304_counts_as_success_and_a_failure_keeps_the_old_file_and_tells_nobody()
    {
        OpenHost();
        Answer(Pvp, 200, PvpFile);
        Answer(Pve, 500, PveFile);
        Refresh();
        RunUntil(() => _heard.Count == 1, "the PvP board");
        RunFor(TimeSpan.FromMilliseconds(200));
        Assert.Single(_heard);

        Answer(Pvp, 304);
        Answer(Pve, 503);
        _heard.Clear();
        Refresh();
        // Requests counts from the start of the test, so two for each file means the second round
        // has been sent.
        RunUntil(() => Requests(Pvp).Count == 2 && Requests(Pve).Count == 2, "the second pulls");
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(new[] { $"PVP_Top Season 3 Zed/null,Ace/Red Dogs {Dates}" }, _heard);
        Assert.Equal(2, _boards.GetLeaderboardEntries(LeaderboardType.PVP_Top)!.Count);
    }

    [Fact]
    public void Without_the_hosts_address_the_pulls_wait_in_half_seconds_and_go_once_it_is_set()
    {
        Answer(Pvp, 200, PvpFile);
        Answer(Pve, 200, PveFile);
        Refresh();
        // Ninety frames cover several half-second waits, and none of them may send a request.
        Host.RunFrames(90);
        Assert.Empty(Requests("leaderboard/"));

        OpenHost();
        // Just over half a second at 60 frames a second, enough for the current wait to run out.
        Host.RunFrames(31);
        RunUntil(() => _heard.Count == 2, "both boards");
        // Two in all: the waiting must not have piled up extra pulls.
        Assert.Equal(2, Requests("leaderboard/").Count);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_next_still_hears()
    {
        OpenHost();
        Answer(Pvp, 200, PvpFile);
        Answer(Pve, 200, PveFile);
        // Moves OnPvp behind the failing handler; in its old place it would be called first and
        // prove nothing.
        _boards.Unsubscribe(LeaderboardType.PVP_Top, OnPvp);
        _boards.Subscribe(LeaderboardType.PVP_Top, new LeaderboardManager.RefreshHandler((_, _, _, _) => throw new InvalidOperationException("boom")));
        _boards.Subscribe(LeaderboardType.PVP_Top, OnPvp);
        // A PvE handler on the PvP board finds no PvE file there: caught like any failure.
        _boards.Subscribe(LeaderboardType.PVP_Top, OnPve);

        Refresh();
        // The two lines are OnPvp's and the one OnPve adds for its own board; its call on the PvP
        // board fails before it adds one.
        RunUntil(() => _heard.Count == 2, "the boards");

        Assert.Contains(_heard, h => h.StartsWith("PVP_Top Season 3", StringComparison.Ordinal));
        Assert.True(Logs.Has(CardClient.Shell.LogLevel.Warning, "Caught exception on leaderboard refresh callback: "));
    }

    /// <summary>
    /// Neither value has entries, but only the undefined 9 is warned about; NumType is accepted in
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(LeaderboardType.NumType, true)]
    [InlineData((LeaderboardType)9, false)]
    public void Only_the_boards_of_the_table_have_a_cache(LeaderboardType type, bool known)
    {
        _boards.RequestRefresh(type);
        Assert.Null(_boards.GetLeaderboardEntries(type));
        Assert.Equal(!known, Logs.Has(CardClient.Shell.LogLevel.Warning, "No leaderboard for type: " + type));
    }
}
