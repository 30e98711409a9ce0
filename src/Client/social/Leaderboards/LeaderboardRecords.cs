using CardClient.Engine.Rest;
using CardClient.Engine.Web;
using CardClient.Net;

namespace CardClient.Social;

public enum LeaderboardType
{
    PVP_Top = 0,
    PVE_Top = 1,
    GUILD_Top = 2,
    MISSION_Top = 3,
    NumType = 4,
}

/// <summary>One player of the PvP board, in the order the file lists them.</summary>
public sealed class LeaderboardEntry
{
    public string? name;

    /// <summary>The text "null" or an empty one means no guild.</summary>
    public string? guildName;

    public int trophies;
    public string? avatar;
    public int id;

    /// <summary>Not shown: rows keep the file's order.</summary>
    public int rank;
}

/// <summary>A faction's standing in a territory, shown as a percentage.</summary>
public sealed class LeaderboardPveEntry
{
    public enum Territory
    {
        Quenreth = 0,
        Kraken = 1,
    }

    public enum Faction
    {
        Vexar = 0,
        Harrowan = 1,
    }

    public Territory territory;
    public Faction faction;
    public int rank;
}

/// <summary>The PvP file "pvp/leaderboard.json".</summary>
public sealed class LeaderboardResponse
{
    public string? Type;
    public string? TournamentName;
    public string? League;
    public string? EventId;
    public List<LeaderboardEntry>? entries;
    public DateTime beginDate;
    public DateTime endDate;
}

/// <summary>The PvE file "pve/leaderboard.json".</summary>
public sealed class LeaderboardPveResponse
{
    public string? Type;
    public string? TournamentName;
    public string? League;
    public string? EventId;
    public List<LeaderboardPveEntry>? entries;
    public DateTime beginDate;
    public DateTime endDate;
}

[RestBaseAddress(ServerInterface.LEADERBOARD_SERVER_URI_KEY)]
[RestTimeout(10)]
public abstract class LeaderboardOperation : RestOperation
{
    [RestResponseBody] public string? ResultAsJson;
}

[RestMethod(WebMethod.Get, "pvp/leaderboard.json")]
public sealed class LeaderboardResponseOp : LeaderboardOperation
{
}

[RestMethod(WebMethod.Get, "pve/leaderboard.json")]
public sealed class LeaderboardResponsePveOp : LeaderboardOperation
{
}
