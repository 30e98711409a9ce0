namespace CardClient.Battle;

// What the sequences ask of the screen's panels while they play: a side's command points as a deploy
// begins, the points a burnt-out card brings at its side's next turn, and the redraw dialog told that its
// cards have been drawn, so it stops waiting for the swap's answer.
public partial class GameUI
{
    /// <summary>The command view of the local side or of the opponent.</summary>
    public CommandView? CommandViewOf(bool local) => local ? LocalCommand : RemoteCommand;

    public void RefreshCommandView(bool local) => CommandViewOf(local)?.Refresh();

    public void AddFutureCommandValue(bool local, int points) => CommandViewOf(local)?.AddFutureValue(points);

    public void OnMulliganDrawSequence()
    {
        if (HasMulliganDialog)
            playerMulliganUI!.OnMulliganDrawSquence();
    }
}
