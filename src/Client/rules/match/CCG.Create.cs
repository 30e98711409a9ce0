namespace CardClient.Rules;

// The deciding side makes the match and the copy that each player receives.
public partial class CCG
{
    /// <summary>
    /// A new match (after <see cref="SetRulesetData"/>): an empty board sized by the template, each seat with
    /// its shuffled deck, support deck, opening hand, health and commander, the commanders' deploy traits
    /// activated, and the opening swap ahead.
    /// </summary>
    public void Create(string? gameInstance, int gameId, int[] playerIds, string?[] playerNames, List<Card>?[] deckCards,
        List<Card>?[] supportCards, Card?[] commanders, bool[] skipShuffle)
    {
        gameInstanceId = gameInstance;
        gameTemplateId = gameId;
        var rules = gameRules ?? new GameTemplate();
        board = GameBoard.Create(rules);

        players = new Player[playerIds.Length];
        for (var i = 0; i < players.Length; i++)
        {
            players[i] = Player.Create(playerIds[i], At(playerNames, i), At(deckCards, i), At(supportCards, i),
                At(commanders, i), rules, this, i, i < skipShuffle.Length && skipShuffle[i]);
        }

        rewards = new Rewards[players.Length];
        for (var i = 0; i < players.Length; i++)
        {
            rewards[i] = new Rewards();
            players[i].ActivateCommander(this);
        }
        playerTurn = GAMESTART_INDICATOR;
    }

    /// <summary>
    /// The copy sent to one seat: it shares the board, rewards, rules, battle effects and log, and copies
    /// every counter (<see cref="localPlayer"/> too: the sender sets it for the recipient). The recipient's
    /// seat keeps its hand; every other hand becomes placeholders; every deck list is left out.
    /// </summary>
    public CCG CreateSanitized(int playerIndex)
    {
        var copy = (CCG)MemberwiseClone();
        copy.temporaryEffects = new List<ActiveTrait>();
        copy.players = new Player[players.Length];
        for (var i = 0; i < players.Length; i++)
            copy.players[i] = i == playerIndex ? players[i].SanitizeLocal() : players[i].SanitizeComplete();
        return copy;
    }

    private static T? At<T>(T?[] values, int index) where T : class => index < values.Length ? values[index] : null;
}
