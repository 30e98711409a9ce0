namespace CardClient.Rules;

// The debug gift of a card and command points, for the developer menu. The server decides whether it
// accepts the gift at all.
public partial class Game
{
    /// <summary>
    /// A local gift waits while the server interface is busy and answers SUCCEEDED only when the post was
    /// accepted. The deciding side (<paramref name="isServer"/>) applies it; a replay (remote) applies the
    /// server's gift when it gives a card or command points and is then shown.
    /// </summary>
    public int Cheat_GiveCardAndCommandPoints(int playerIndex, int cardTemplateId, int rank, int commandPoints, bool remote, bool isServer) => Act(match =>
    {
        if (isServer)
        {
            ClearMatchLog();
            return match.GiveCardAndCmdPts(playerIndex, cardTemplateId, rank, commandPoints) ? SUCCEEDED : FAILED;
        }
        var record = new GameEventCheat_GiveCardAndCmdPts
        {
            playerIndex = Stat8.Wrap(playerIndex),
            gameEvent = GameEvent.Cheat_GiveCardAndCmdPts,
            cardTemplateId = cardTemplateId,
            cardRank = rank,
            commandPoints = commandPoints,
        };
        if (remote)
        {
            // A replay never waits for the server interface: the event is in the server's list already.
            if (cardTemplateId == 0 && commandPoints == 0)
                return FAILED;
            return ApplyAndShow(() => match.GiveCardAndCmdPts(playerIndex, cardTemplateId, rank, commandPoints), record);
        }
        if (IsServerBusy())
            return BUSY;
        return Post(record, HandleBaseEventResponse) ? SUCCEEDED : FAILED;
    });
}
