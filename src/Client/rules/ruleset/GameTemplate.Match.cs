namespace CardClient.Rules;

// What a game template decides about a running match: who is still in it, and when it ends.
public partial class GameTemplate
{
    /// <summary>The seat's commander is alive (health above 0).</summary>
    public bool IsActive(sbyte playerIndex, CCG gameState) => gameState.GetPlayer(playerIndex)?.resources.health > 0;

    /// <summary>
    /// Ends the match once a player's health is 0 or less: the winner is the player with the most health
    /// above 0 (a later seat winning a tie; none when nobody has any), and the rewards are generated.
    /// </summary>
    public void CheckEndGame(CCG gameState)
    {
        sbyte winner = -1;
        var best = 0;
        for (var i = 0; i < gameState.players.Length; i++)
        {
            var health = gameState.players[i].resources.health;
            if (health <= 0)
                gameState.playerTurn = CCG.GAMEOVER_INDICATOR;
            else if (health >= best)
            {
                best = health;
                winner = Stat8.Wrap(i);
            }
        }
        if (gameState.playerTurn != CCG.GAMEOVER_INDICATOR)
            return;
        gameState.winningPlayer = winner;
        gameState.GenerateRewards();
    }
}
