namespace CardClient.Rules;

public partial class CCG
{
    /// <summary>
    /// The common gate of a player's moves: the seat is on turn, is the local player unless the event is
    /// replayed, and may still act this turn (no end-of-turn step yet, not surrendered).
    /// </summary>
    public bool CanAct(int playerIndex, bool remote) =>
        IsActingSeat(playerIndex, remote) && players[playerIndex].CanSubmitActions();
}
