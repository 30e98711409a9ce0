using System.Globalization;
using CardClient.Rules;

namespace CardClient.Battle;

/// <summary>
/// Whether a match can be shown on the battle board at all: its own seat is one of its two players, the
/// other seat is the opponent's, and its board has both fields and the Control row. The server's match
/// is read as it comes, so a readable one may still name a seat that nobody holds.
/// </summary>
public static class MatchFit
{
    /// <summary>The board's sides: the local field, the remote field, the Control row.</summary>
    public const int Regions = 3;

    /// <summary>Why the match does not fit the board; none when it fits.</summary>
    public static string? Problem(CCG state)
    {
        var players = state.players ?? Array.Empty<Player>();
        var seat = (int)state.localPlayer;
        if (seat < 0 || seat >= players.Length || players[seat] is null)
            return string.Format(CultureInfo.InvariantCulture, "the match's own seat {0} is not one of its {1} players", seat, players.Length);
        var remote = state.GetRemotePlayerIndex();
        if (players.Length != 2 || remote == seat || players[remote] is null)
            return string.Format(CultureInfo.InvariantCulture, "the match has {0} players, not the two a board shows", players.Length);
        var regions = state.board?.regions ?? Array.Empty<GameRegion>();
        if (regions.Length < Regions || regions.Take(Regions).Any(r => r is null))
            return string.Format(CultureInfo.InvariantCulture, "the match's board has {0} regions, not the {1} of both fields and the Control row", regions.Length, Regions);
        return null;
    }
}
