/*
 * Serves two scripted files from the local server, one of ranked players and one of faction
 * standings, and checks how the leaderboards screen draws them. One test walks through both tabs:
 * the player rows, the standings, then back to the rows, where a click opens that player's
 * profile.
 */
using CardClient.Net;
using CardClient.Social;

namespace CardClient.Tests.Social.Screens;

/// <summary>The leaderboards screen from the shipped layout, over the leaderboard host's two files.</summary>
public sealed class LeaderboardsScreenTests : SocialScreenTest
{
    private const string Page = CanvasPath + "/LeaderboardsPanel/EventPage";
    private const string Standing = CanvasPath + "/LeaderboardsPanel/MissionPage";

    /// <summary>
    /// Built at run time because Ace's entry carries the signed-in player's id. The ranks run 2, 1,
    /// 3, so sorting by rank would break the expected order, and both "null" and an empty guild
    /// name must show as blank.
    /// </summary>
    private string PvpFile() => $$"""
        {"Type":"PVP","TournamentName":"Spring Cup","League":"normal","EventId":"0","beginDate":"2030-03-01T00:00:00Z","endDate":"2030-03-31T00:00:00Z",
         "entries":[
          {"name":"Raven","guildName":"null","trophies":900,"avatar":"avatar_03","id":41,"rank":2},
          {"name":"Ace","guildName":"Red Dogs","trophies":800,"avatar":"avatar_01","id":{{UserId}},"rank":1},
          {"name":"Kestrel","guildName":"","trophies":700,"avatar":"avatar_04","id":43,"rank":3}]}
        """;

    /// <summary>
    /// Only two pairs of territory and faction are listed; a pair left out, such as Kraken with
    /// Vexar, reads "-".
    /// </summary>
    private const string PveFile = """
        {"Type":"PVE","TournamentName":"Campaign","entries":[{"territory":"Kraken","faction":"Harrowan","rank":45},{"territory":"Quenreth","faction":"Vexar","rank":60}]}
        """;

    [Fact]
    public void The_players_come_in_the_files_order_with_the_own_row_marked_and_the_factions_standing()
    {
        OpenMenu();
        BaseAddresses.SetRest(ServerInterface.LEADERBOARD_SERVER_URI_KEY, Server.BaseAddress + "leaderboard/");
        Answer("leaderboard/pvp/leaderboard.json", 200, PvpFile());
        Answer("leaderboard/pve/leaderboard.json", 200, PveFile);

        Reader.Click(MenuPath + "/LeaderboardsButton");
        RunUntil(() => Reader.Get(Page + "/Scroll/List").Children.Count == 3, "the rows");
        Host.RunFrames(1);

        var rows = Reader.Get(Page + "/Scroll/List").Children.Select(c => c.GetComponent<LeaderboardPlayerUI>()!).ToList();
        Assert.Equal(new[] { ("Raven", "", "900"), ("Ace", "Red Dogs", "800"), ("Kestrel", "", "700") },
            rows.Select(r => (r.NameLabel!.Text, r.GuildNameLabel!.Text, r.TrophyLabel!.Text)));
        // The own row's colour replaces the one its position would give it; the rows at 0 and 2
        // take the even colour.
        Assert.Equal(new[] { rows[0].colorEven, rows[1].colorThisUser, rows[2].colorEven }, rows.Select(r => r.BackgroundImage!.Color));
        Assert.Equal("Spring Cup", Reader.Text(Page + "/TournamentName"));
        // Checked before any tab is clicked: opening the screen once fetches both files, one
        // request each.
        Assert.Single(Requests("leaderboard/pvp/"));
        Assert.Single(Requests("leaderboard/pve/"));

        Reader.Click(CanvasPath + "/LeaderboardsPanel/Tabs/MissionTab");
        Host.RunFrames(1);
        Assert.Equal("45%", Reader.Text(Standing + "/Kraken/Harrowan/Standing"));
        Assert.Equal("60%", Reader.Text(Standing + "/Quenreth/Vexar/Standing"));
        Assert.Equal("-", Reader.Text(Standing + "/Kraken/Vexar/Standing"));

        Reader.Click(CanvasPath + "/LeaderboardsPanel/Tabs/EventTab");
        Host.RunFrames(1);
        // The rows gathered earlier are still the ones on display after switching tabs; the first
        // is Raven, id 41.
        Reader.ClickAt(rows[0].GetComponent<CardClient.Engine.UI.RectTransform>()!.ScreenRect.Center);
        Host.RunFrames(1);
        Assert.True(Shown(ProfileDialog));
        Assert.Equal("41", CharacterUI.DesiredUserId);
    }
}
