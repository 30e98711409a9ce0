namespace CardClient.Rules;

// Seats and new instance ids.
public partial class CCG
{
    /// <summary>The player at a seat; null for a seat the match does not have.</summary>
    public Player? GetPlayer(int index) => index >= 0 && index < players.Length ? players[index] : null;

    public Player? GetLocalPlayer() => GetPlayer(localPlayer);

    /// <summary>The seat after the local player's, wrapping to 0.</summary>
    public int GetRemotePlayerIndex() => GetOpponentPlayerIndex(localPlayer);

    public Player? GetRemotePlayer() => GetPlayer(GetRemotePlayerIndex());

    /// <summary>The seat after the given one, wrapping to 0.</summary>
    public int GetOpponentPlayerIndex(int index) => index + 1 < players.Length ? index + 1 : 0;

    public bool IsLocalPlayersTurn() => playerTurn == localPlayer;

    /// <summary>
    /// Whether this copy holds placeholders for the seat's hand: a client's copy (played through a facade
    /// with a host) sees only its own player's hand. The deciding copy, and a copy played without a host,
    /// hold every hand.
    /// </summary>
    public bool HidesHandOf(int seat) =>
        seat != localPlayer && RulesContext.CurrentGame is { Host: not null } game && ReferenceEquals(game.gameState, this);

    public bool IsGameOver() => surrenderGameOver || playerTurn == GAMEOVER_INDICATOR;

    /// <summary>
    /// The instance id for a card made during the match. Ids count down from -1, clear of the positive ids of
    /// owned cards; while an event of the server is replayed its own new id comes first, and the count then
    /// goes on below it.
    /// </summary>
    public int GetNextSummonInstanceId()
    {
        var id = nextSummonInstanceId;
        nextSummonInstanceId = id - 1;
        var value = RulesContext.CurrentGame?.GetServerNewID(id) ?? id;
        if (value < nextSummonInstanceId)
            nextSummonInstanceId = value - 1;
        return value;
    }
}
