namespace CardClient.Rules;

// Surrender, quick-chat permission and the rewards at the end of a match.
public partial class CCG
{
    /// <summary>The match is under way (neither before the first turn nor after the end) and the seat has not surrendered.</summary>
    public bool CanSurrender(int playerIndex) =>
        playerTurn >= 0 && GetPlayer(playerIndex) is { surrender: false };

    /// <summary>
    /// The seat gives up. When every player but one has, the match is over: rewards come only after round 3,
    /// and the winner is whoever has not surrendered (<see cref="winningPlayer"/> stays as it was).
    /// </summary>
    public bool Surrender(int playerIndex)
    {
        if (GetPlayer(playerIndex) is not { } player)
            return false;
        var wasOver = surrenderGameOver;
        player.surrender = true;
        if (!wasOver && players.Count(p => p.surrender) == players.Length - 1)
        {
            surrenderGameOver = true;
            if (currentRound > 3)
                GenerateRewards();
        }
        return true;
    }

    /// <summary>Quick-chat messages follow the surrender condition; they change nothing in the match.</summary>
    public bool CanMessage(int playerIndex) => CanSurrender(playerIndex);

    /// <summary>
    /// The end-of-match rewards, in a ranked match only: the winner's rows for the winner (or, after a
    /// surrender, for whoever has not surrendered), the loser's rows for everyone else.
    /// </summary>
    public void GenerateRewards()
    {
        if (gameType != VersusType.PVP_RANKED)
            return;
        if (rewards is null || rewards.Length < players.Length)
            Array.Resize(ref rewards, players.Length);
        for (var i = 0; i < players.Length; i++)
        {
            var winner = i == winningPlayer || (surrenderGameOver && !players[i].surrender);
            (rewards[i] ??= new Rewards()).Generate(winner, winner ? winGameRewards : loseGameRewards);
        }
    }
}
