using CardClient.Board;
using CardClient.Match;

namespace CardClient.Sequences;

/// <summary>Which side of the board is the local player's, as the sequences ask it.</summary>
internal static class BoardSides
{
    /// <summary>The player index of the screen's local hand; the current match's local player without a board.</summary>
    public static int LocalIndex(IBattleScreen? screen) =>
        screen?.PlayerHands?.LocalIndex ?? CurrentMatch.State?.localPlayer ?? 0;
}
