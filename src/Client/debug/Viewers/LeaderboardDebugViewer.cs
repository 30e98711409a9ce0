/*
 * Requests a top leaderboard and shows the type and row count of the answer. A button calls Ask,
 * which drops earlier subscriptions, shows a waiting line, subscribes the handler that fits the
 * row type and then requests a refresh. The handler later replaces the waiting line with
 * HeaderText. Closing the page removes the handlers again.
 */
using System.Text;
using CardClient.Social;

namespace CardClient.Debug;

/// <summary>"Leaderboard Viewer": asks for the top PvP or PvE board and writes the header of the answer.</summary>
public sealed class LeaderboardDebugViewer : DebugViewer<LeaderboardDebugViewer>
{
    public const string PAGE_NAME = "Leaderboard Viewer";
    public const string WaitingPvp = "Waiting for top PVP board...";
    public const string WaitingPve = "Waiting for top PVE board...";
    public const string NoLeaderboards = "There is no leaderboard manager.";

    public DebugMenuTextField? outputTextField;

    public override string PageName => PAGE_NAME;

    protected override void BuildPage(DebugMenuPage page)
    {
        page.AddButton("Get Top PVP", () => Ask(LeaderboardType.PVP_Top, WaitingPvp));
        page.AddButton("Get Top PVE", () => Ask(LeaderboardType.PVE_Top, WaitingPve));
        page.AddNewColumn(0.8f);
        outputTextField = page.AddTextField(0.85f, string.Empty);
        page.OnCloseAction = UnsubscribeAll;
    }

    // The PvE board is heard as PvE rows, so that its answer shows as the PvP one does.
    private void Ask(LeaderboardType type, string waiting)
    {
        if (LeaderboardManager.Instance is not { } boards)
        {
            outputTextField?.SetText(NoLeaderboards);
            return;
        }
        // Drops the handlers of an earlier request, so that its late answer cannot overwrite the
        // new waiting line and pressing twice does not subscribe twice.
        UnsubscribeAll();
        outputTextField?.SetText(waiting);
        // The two boards deliver different row classes, so each needs a handler with its own list
        // type.
        if (type == LeaderboardType.PVE_Top)
            boards.Subscribe(type, OnPveBoard);
        else
            boards.Subscribe(type, OnPvpBoard);
        // Comes last, so that an answer given during the call already finds its handler and is not
        // overwritten by the waiting line.
        boards.RequestRefresh(type);
    }

    private void UnsubscribeAll()
    {
        if (LeaderboardManager.Instance is not { } boards)
            return;
        // Removes both handlers from each board type without tracking which was asked for, so it
        // also runs for pairs that were never subscribed. NumType is skipped as it only counts the
        // types.
        foreach (var type in Enum.GetValues<LeaderboardType>())
        {
            if (type == LeaderboardType.NumType)
                continue;
            boards.Unsubscribe(type, OnPvpBoard);
            boards.Unsubscribe(type, OnPveBoard);
        }
    }

    private void OnPvpBoard(LeaderboardType type, List<LeaderboardEntry> entries, string tournamentName, string dateText) =>
        outputTextField?.SetText(HeaderText(type, entries?.Count));

    private void OnPveBoard(LeaderboardType type, List<LeaderboardPveEntry> entries, string tournamentName, string dateText) =>
        outputTextField?.SetText(HeaderText(type, entries?.Count));

    /// <summary>The board's type, its number of rows ("&lt;null&gt;" without a list) and a rule.</summary>
    public static string HeaderText(LeaderboardType type, int? entries)
    {
        var text = new StringBuilder(5000);
        text.Append("Leaderboard: ").Append(type).Append('\n');
        // A null list and an empty one stay apart: null prints "<null>", an empty list prints 0.
        text.Append("Num entries: ").Append(entries is { } n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "<null>").Append('\n');
        text.Append('-', 46).Append('\n');
        return text.ToString();
    }
}
