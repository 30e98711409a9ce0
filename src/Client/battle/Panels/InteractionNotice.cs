using System.Globalization;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient.Battle;

/// <summary>
/// The opponent's hand-touch notices arrive as chat system messages. One counts only when it comes from
/// the opponent's own chat address (not a room, not anyone else) with the notice's subject, and its body is
/// read as the notice record alone, never as a type the text names.
/// </summary>
public static class InteractionNotice
{
    public static bool TryRead(string? senderJID, string? subject, string? message, CCG? match, out GameEventInteractionsParams? notice)
    {
        notice = null;
        if (!string.Equals(subject, Game.InteractionSubject, StringComparison.Ordinal) || match is null || string.IsNullOrEmpty(message))
            return false;
        if (!IsOpponent(senderJID, match))
        {
            GameDebug.Warning("An interaction notice from {0}, who is not the opponent, is ignored", senderJID);
            return false;
        }
        if (!JsonMapper.TryReadWithoutTypeNames<GameEventInteractionsParams>(message, out var read, out var error))
        {
            GameDebug.Warning("An interaction notice could not be read: {0}", error);
            return false;
        }
        notice = read;
        return true;
    }

    private static bool IsOpponent(string? senderJID, CCG match)
    {
        if (string.IsNullOrEmpty(senderJID) || ChatUtility.IsRoomURI(senderJID))
            return false;
        var opponent = match.GetPlayer(match.GetOpponentPlayerIndex(match.localPlayer));
        if (opponent is null || opponent.userId == 0)
            return false;
        // The address may carry a resource ("user@domain/resource"): the bare address must be the opponent's.
        var bare = senderJID.Split('/')[0];
        return string.Equals(bare, ChatUtility.GetUserURI(opponent.userId.ToString(CultureInfo.InvariantCulture)), StringComparison.OrdinalIgnoreCase);
    }
}
