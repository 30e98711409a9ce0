/*
 * Compares the text of two debug inspectors with the battle they describe. The constructor loads
 * the menu, then installs the sample match and shows the battle screen, so both exist before a
 * page is opened. For the data inspector, Section cuts a list of instance ids out of the dump and
 * Ids builds the same form from the match's slots, so the two compare as plain strings. The state
 * inspector is followed over time, to see its refresh run while the page is open and end when the
 * menu hides.
 */
using System.Globalization;
using CardClient.Debug;
using CardClient.Rules;
using CardClient.Tests.Battle.Screen;

namespace CardClient.Tests.Debug;

/// <summary>The pages that read the battle screen, over the shipped screen showing the seeded sample match.</summary>
public sealed class BattlePagesTests : BattleScreenTest
{
    private readonly MenuDriver _driver;

    public BattlePagesTests()
    {
        Assert.NotNull(DebugMenuScene.Load(Host.Runtime));
        Host.RunFrames(1);
        _driver = new MenuDriver(Host);
        UseMatch(SampleMatch());
        ShowScreen();
    }

    /// <summary>
    /// An empty slot becomes "--", the same mark the dump uses, so gaps are compared by position
    /// too.
    /// </summary>
    private static string Ids(IEnumerable<CardStack> slots) =>
        string.Join(" ", slots.Select(s => s.primaryCard?.instanceId.ToString(CultureInfo.InvariantCulture) ?? "--"));

    /// <summary>The instance ids of the section's lines, in their order ("--" for an empty slot).</summary>
    private static string Section(string dump, string header)
    {
        var lines = dump.Split('\n');
        var start = Array.FindIndex(lines, l => l.StartsWith(header, StringComparison.Ordinal));
        Assert.True(start >= 0, $"the dump has the section {header}");
        // The header line carries the number of entries after its title: a line ending in "5 ---"
        // is trimmed to "5", and the next five lines are read.
        var count = int.Parse(lines[start][header.Length..].TrimEnd('-', ' '), CultureInfo.InvariantCulture);
        var ids = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var line = lines[start + 1 + i];
            // Each line must carry its own index, so a skipped or repeated entry fails here.
            var prefix = $"   {i}: CIID ";
            Assert.StartsWith(prefix, line);
            // The id runs from the end of the prefix to the next space.
            var id = line[prefix.Length..line.IndexOf(' ', prefix.Length)];
            Assert.EndsWith(id == "--" ? "(---)" : ")", line);
            ids.Add(id);
        }
        return string.Join(" ", ids);
    }

    [Fact]
    public void The_data_inspector_lists_every_board_slot_and_hand_card_as_the_match_holds_them()
    {
        _driver.OpenPage(GameplayUIDebugViewer.PAGE_NAME);

        var dump = GameplayUIDebugViewer.Instance!.outputTextField!.Text;
        var board = State.board;
        var local = board.GetRegion(RegionEnum.Player0)!.slots;
        var remote = board.GetRegion(RegionEnum.Player1)!.slots;
        var primary = Screen.GameField!.LocalField.Primary.Length;
        // The match keeps a player's slots in one list, primary first and support after, while the
        // dump splits them in two sections. Joining the sections with a space gives the match's
        // list back.
        Assert.Equal(Ids(local), Section(dump, " --- Local player primary area ") + " " + Section(dump, " --- Local player support area "));
        Assert.Equal(Ids(remote), Section(dump, " --- Opponent primary area ") + " " + Section(dump, " --- Opponent support area "));
        Assert.Equal(Ids(local.Take(primary)), Section(dump, " --- Local player primary area "));
        Assert.Equal(Ids(board.GetRegion(RegionEnum.Control)!.slots), Section(dump, " --- Shared hardpoint area "));
        // Guards the sample itself: without an empty slot among these, the "--" handling would go
        // untested.
        Assert.Contains(" --", Ids(local) + " " + Ids(remote));
        var hand = State.players[0].hand.cards.Select(c => c.instanceId.ToString(CultureInfo.InvariantCulture)).Order().ToArray();
        Assert.NotEmpty(hand);
        // Both sides are sorted, since the screen orders its hand by its own rule and not as the
        // match does.
        Assert.Equal(hand, Section(dump, " --- Local player HAND ").Split(' ').Order().ToArray());
        // The opponent's hand is compared by count alone. Removing empty entries makes an empty
        // section count as 0, where a plain Split would give 1.
        Assert.Equal(State.players[1].hand.cards.Count, Section(dump, " --- Opponent HAND ").Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void The_state_inspector_writes_the_screen_s_state_again_while_open_and_stops_when_the_menu_hides()
    {
        _driver.OpenPage(GameUIDebugViewer.PAGE_NAME);
        var viewer = GameUIDebugViewer.Instance!;
        var field = viewer.outputTextField!;

        var lines = field.Text.Split('\n');
        Assert.Equal($"Current Game State : {Screen.CurrentGameState}", lines[0]);
        Assert.Equal($"CurrentUI State : {Screen.CurrentUIState}", lines[1]);
        Assert.Equal("Gameboard Busy : False", lines[3]);
        Assert.Contains("Sequence Manager:", lines);

        // A written-over text comes back within the refresh's wait.
        field.SetText("stale");
        // Turns the refresh interval into frames at 60 a second, rounded up, with two spare frames
        // for the routine to resume and write.
        Host.RunFrames((int)Math.Ceiling(GameUIDebugViewer.RefreshSeconds * 60) + 2);
        Assert.StartsWith("Current Game State : ", field.Text);

        _driver.PressF1();
        Assert.False(MenuDriver.Menu.ShouldBeVisible);
        // Hiding the menu must drop the refresh routine; the stale text below then stays because
        // nothing writes over it.
        Assert.Null(viewer.RefreshRoutine);
        field.SetText("stale");
        Host.RunFrames(10);
        Assert.Equal("stale", field.Text);
    }
}
