using CardClient.Match;

namespace CardClient.Sequences;

// The end of a match by surrender, which no record of the log announces.
public sealed partial class SequenceManager
{
    /// <summary>
    /// When the current match is over by a surrender, one commander death for the surrendering side waits
    /// in the post-activity queue; in every other state the end-of-game mark is cleared.
    /// </summary>
    private void UpdateGameState()
    {
        var state = CurrentMatch.State;
        if (state is null || !state.IsGameOver() || !state.surrenderGameOver)
        {
            isEndOfGame = false;
            return;
        }
        if (isEndOfGame || HasSequence(typeof(CommanderDeathSequence)))
            return;
        postActivityQueue.Add(new CommanderDeathSequence(state.GetLocalPlayer()?.surrender == true));
        isEndOfGame = true;
    }
}
