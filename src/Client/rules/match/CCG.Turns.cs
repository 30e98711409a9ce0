namespace CardClient.Rules;

// Turn starts, the end-of-turn trait step and the end of a turn. A check with a remote flag accepts only the
// local player unless the event is replayed.
public partial class CCG
{
    /// <summary>Cards drawn at a turn start: the first turns of seat 0 and of the others, then every later turn.</summary>
    public int GetDrawCount()
    {
        if (gameRules is null)
            return 0;
        if (currentRound == 0)
            return playerTurn == 0 ? gameRules.firstTurnDrawFirstPlayer : gameRules.firstTurnDrawOtherPlayer;
        return gameRules.newTurnDraw;
    }

    /// <summary>
    /// A seat's turn starts (-1: nobody's, which ends the match): the turn record, the seat's refill, offer
    /// and draws, every card's and commander's turn start; then the discard sweep and the end-of-match check.
    /// </summary>
    public void StartNewTurn(int playerIndex)
    {
        playerTurn = Stat8.Wrap(playerIndex);
        SetCurrentRound();
        playerTurnStart = RulesContext.Clock.UtcMilliseconds;
        if (GetPlayer(playerIndex) is { } player)
        {
            AddCCGEventLog(new TurnChangeCCGEvent(CCGEventType.NewTurn, Stat8.Wrap(playerIndex)));
            player.NewTurn(this, playerIndex, GetDrawCount());
            NewTurnFanOut(playerIndex);
        }
        board.CheckDiscards(players);
        gameRules?.CheckEndGame(this);
    }

    /// <summary>The seat on turn, local unless replayed, that has neither run the step this turn nor surrendered.</summary>
    public bool CanTriggerEndTurnTraits(int playerIndex, bool remote) =>
        IsActingSeat(playerIndex, remote) && GetPlayer(playerIndex)!.CanTriggerEndTurnTraits(gameRules);

    /// <summary>
    /// The end-of-turn trait step: recorded, the seat's moves closed for the turn, every card's and
    /// commander's end-of-turn traits run, then the discard sweep. The end-of-match check waits for the next turn start.
    /// </summary>
    public bool TriggerEndTurnTraits(int playerIndex)
    {
        if (GetPlayer(playerIndex) is not { } player)
            return false;
        AddCCGEventLog(new TurnChangeCCGEvent(CCGEventType.EndTurn, Stat8.Wrap(playerIndex)));
        player.TriggerEndTurnTraits();
        EndTurnFanOut(playerIndex);
        board.CheckDiscards(players);
        return true;
    }

    /// <summary>
    /// The seat on turn, local unless replayed, not surrendered, has run its end-of-turn step and keeps at
    /// most the hand limit after the listed discards.
    /// </summary>
    public bool CanEndTurn(int playerIndex, bool remote, int[]? cardsToDiscard) =>
        IsActingSeat(playerIndex, remote) && GetPlayer(playerIndex)!.CanEndTurn(gameRules, cardsToDiscard);

    /// <summary>Ends the turn: the listed hand cards are discarded (ids not in the hand are skipped) and the next seat starts.</summary>
    public bool EndTurn(int playerIndex, int[]? cardIdsToDiscard)
    {
        if (GetPlayer(playerIndex) is not { } player)
            return false;
        player.EndTurn();
        DiscardFromHand(player, cardIdsToDiscard);
        StartNewTurn(GetNextPlayerIndex(playerIndex));
        return true;
    }

    /// <summary>
    /// The next seat after <paramref name="playerIndex"/>, wrapping, whose commander is still alive; -1 when
    /// none is (or the match ended by surrender, or has no players or rules).
    /// </summary>
    public int GetNextPlayerIndex(int playerIndex)
    {
        if (surrenderGameOver || players.Length == 0 || gameRules is null)
            return GAMEOVER_INDICATOR;
        var seat = playerIndex;
        for (var tried = 1; tried < players.Length; tried++)
        {
            seat = seat + 1 < players.Length ? seat + 1 : 0;
            if (seat == playerIndex)
                break;
            if (gameRules.IsActive(Stat8.Wrap(seat), this))
                return seat;
        }
        return GAMEOVER_INDICATOR;
    }

    /// <summary>The seat exists, is on turn and is the local player unless the event is replayed.</summary>
    private bool IsActingSeat(int playerIndex, bool remote) =>
        GetPlayer(playerIndex) is not null && playerTurn == playerIndex && (remote || playerIndex == localPlayer);
}
