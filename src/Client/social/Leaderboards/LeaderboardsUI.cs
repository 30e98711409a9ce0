/*
 * Fills the leaderboards screen from LeaderboardManager while the screen is active. OnActivate
 * subscribes to both boards and asks for a refresh; the files arrive in later frames through
 * OnPvpBoard, which replaces the rows with new copies of RowTemplate, and OnPveBoard, which writes
 * the reputation labels. OnDeactivate ends both subscriptions, so a pull that finishes afterwards
 * no longer reaches this screen.
 */
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Social;

/// <summary>
/// The leaderboards screen: the PvP board's players in the file's order, with its tournament's name and
/// dates, and the factions' standing in the two territories. Both boards are asked for each time the
/// screen is shown.
/// </summary>
public sealed class LeaderboardsUI : Component
{
    public LeaderboardPlayerUI? RowTemplate;
    public Node? EventContentArea;
    public Label? EventTournamentName;
    public Label? EventTournamentDate;
    public Label? MissionQuenrethVexarReputationText;
    public Label? MissionQuenrethHarrowanReputationText;
    public Label? MissionKrakenVexarReputationText;
    public Label? MissionKrakenHarrowanReputationText;

    /// <summary>
    /// Kept from OnActivate so that OnDeactivate unsubscribes from the same manager it subscribed
    /// to.
    /// </summary>
    private LeaderboardManager? boards;

    protected override void OnCreate()
    {
        if (RowTemplate is null)
            return;
        // Hidden and taken out of the tree, the template is neither shown nor caught when
        // OnPvpBoard destroys the children of EventContentArea. It no longer goes away with the
        // screen, so OnRemove destroys it.
        RowTemplate.Node.SetActive(false);
        RowTemplate.Node.SetParent(null);
    }

    protected override void OnActivate()
    {
        boards = LeaderboardManager.Instance;
        if (boards is null)
            return;
        boards.Subscribe(LeaderboardType.PVP_Top, OnPvpBoard);
        boards.RequestRefresh(LeaderboardType.PVP_Top);
        boards.Subscribe(LeaderboardType.PVE_Top, OnPveBoard);
        // Both requests come before the manager's next Tick, so together they cause one pull of
        // each file.
        boards.RequestRefresh(LeaderboardType.PVE_Top);
    }

    protected override void OnDeactivate()
    {
        boards?.Unsubscribe(LeaderboardType.PVP_Top, OnPvpBoard);
        boards?.Unsubscribe(LeaderboardType.PVE_Top, OnPveBoard);
        boards = null;
    }

    protected override void OnRemove()
    {
        if (RowTemplate.Alive())
            World!.Destroy(RowTemplate.Node);
    }

    /// <summary>The players of the PvP board, one row each in the file's order.</summary>
    public void OnPvpBoard(LeaderboardType type, List<LeaderboardEntry> entries, string tournamentName, string dateText)
    {
        if (type != LeaderboardType.PVP_Top || entries is null || EventContentArea is null)
            return;
        // Every child is destroyed, so nothing but rows should be placed under this node.
        foreach (var child in EventContentArea.Children.ToArray())
            World!.Destroy(child);
        for (var i = 0; i < entries.Count; i++)
            AddRow(entries[i], i);
        if (EventTournamentName is not null)
            EventTournamentName.Text = tournamentName;
        if (EventTournamentDate is not null)
            EventTournamentDate.Text = dateText;
    }

    private void AddRow(LeaderboardEntry entry, int index)
    {
        if (RowTemplate is null)
            return;
        var copy = World!.Instantiate(RowTemplate.Node, EventContentArea);
        copy.SetActive(true);
        var row = copy.GetComponent<LeaderboardPlayerUI>()!;
        row.SetName(entry.name);
        row.SetGuildName(entry.guildName);
        row.SetTrophyCount(entry.trophies);
        // UserId has to be set before SetIndex, which compares it with the profile's id to choose
        // the colour; the other way round, the player's own row would not stand out.
        row.UserId = entry.id;
        row.SetIndex(index);
        row.SetAvatar(entry.avatar);
        // SetOnlineStatus only turns the mark on. That is enough here because each row is a fresh
        // copy, whose mark starts as the template has it.
        if (ChatManager.Instance is { } chat)
            row.SetOnlineStatus(chat.IsMemberOnline(ChatManager.ChannelType.GLOBAL, entry.id.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Each faction's standing in each territory as a percentage.</summary>
    public void OnPveBoard(LeaderboardType type, List<LeaderboardPveEntry> entries, string tournamentName, string dateText)
    {
        if (type != LeaderboardType.PVE_Top || entries is null)
            return;
        // An entry for Kraken and Harrowan with rank 40 writes "40%" to that label. A pair without
        // a label is passed over, a pair missing from the file keeps its earlier text, and of
        // duplicates the last one counts.
        foreach (var entry in entries)
        {
            var label = (entry.territory, entry.faction) switch
            {
                (LeaderboardPveEntry.Territory.Quenreth, LeaderboardPveEntry.Faction.Vexar) => MissionQuenrethVexarReputationText,
                (LeaderboardPveEntry.Territory.Quenreth, LeaderboardPveEntry.Faction.Harrowan) => MissionQuenrethHarrowanReputationText,
                (LeaderboardPveEntry.Territory.Kraken, LeaderboardPveEntry.Faction.Vexar) => MissionKrakenVexarReputationText,
                (LeaderboardPveEntry.Territory.Kraken, LeaderboardPveEntry.Faction.Harrowan) => MissionKrakenHarrowanReputationText,
                _ => null,
            };
            if (label is not null)
                label.Text = LeaderboardManager.StandingText(entry.rank);
        }
    }
}
