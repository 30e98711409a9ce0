/*
 * Turns what happens in a scripted match into flags that a tutorial's steps can wait on, and plays
 * the scripted side's moves. Begin subscribes to two sources: UI game events, which raise the
 * deploy and move flags, and completed sequences, which raise the attack, death and draw flags.
 * GameUIReady then binds the running game and builds the move helper, without which every move
 * method answers Game.FAILED.
 */
using CardClient.Events;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Tutorial;

/// <summary>
/// A tutorial of a scripted match: it hears the resolved moves (deploy, move, attack) and the end of the
/// combat, death and draw sequences, as action flags its steps wait on, and makes the scripted side's moves
/// through the match facade, applied locally.
/// </summary>
public class BaseGameScript : TutorialScript
{
    protected Game? game;
    protected CCG? gameState;

    /// <summary>
    /// These flags latch: the handlers here only raise them, so a flag from an earlier action still
    /// reads true until a subclass lowers it. None records which card or player acted.
    /// </summary>
    protected bool cardDeployed;
    protected bool cardMoved;
    protected bool cardAttacked;
    protected bool cardDied;
    protected bool cardDrawn;

    private ScriptedMoves? moves;

    protected ScriptedMoves? Moves => moves;

    public override void Begin()
    {
        base.Begin();
        UIManager.AddUIGameEventCallback(OnUIGameEvent);
        EventManager.Instance.AddListener(BaseEvent.Type.SeqeuenceComplete, OnSequenceCompleteEvent);
    }

    public override void End()
    {
        // Removes the same two handlers that Begin added; a subclass overriding either method must
        // call its base to keep them paired.
        base.End();
        UIManager.RemoveUIGameEventCallback(OnUIGameEvent);
        EventManager.Instance.RemoveListener(BaseEvent.Type.SeqeuenceComplete, OnSequenceCompleteEvent);
    }

    public override void GameUIReady()
    {
        base.GameUIReady();
        game = GameShell.TheGame();
        // Captured once, so a match state assigned to the game later is not picked up here. The
        // new helper hides no cards until HideFrom is called on it.
        gameState = game?.gameState;
        moves = game is null ? null : new ScriptedMoves(game);
    }

    private void OnUIGameEvent(object uiEvent)
    {
        if (uiEvent is GameEventParams move)
            HandleGameUIEvent(move);
    }

    public virtual void HandleGameUIEvent(GameEventParams move)
    {
        switch (move.gameEvent)
        {
            case GameEvent.Deploy:
                OnCardDeployed();
                break;
            case GameEvent.Attack:
                OnCardAttacked();
                break;
            case GameEvent.Move:
                OnCardMoved();
                break;
        }
    }

    public virtual void OnSequenceCompleteEvent(BaseEvent completed)
    {
        if (completed is not SequenceCompleteEvent sequence)
            return;
        switch (sequence.SequenceType)
        {
            case Sequence.Type.Draw:
                cardDrawn = true;
                break;
            case Sequence.Type.Death:
                cardDied = true;
                break;
            case Sequence.Type.Combat:
                cardAttacked = true;
                break;
        }
    }

    public virtual void OnCardDeployed() => cardDeployed = true;

    public virtual void OnCardMoved() => cardMoved = true;

    /// <summary>Nothing: an attack counts once its combat sequence has ended.</summary>
    public virtual void OnCardAttacked()
    {
    }

    /// <summary>
    /// The end-of-turn step runs first, and if it does not succeed its result is returned and the
    /// turn stays open. Null discards count as an empty list.
    /// </summary>
    public virtual int EndTurn(int playerIndex, int[]? cardsToDiscard) => moves?.EndTurn(playerIndex, cardsToDiscard) ?? Game.FAILED;

    public int DeployCardFromHand(int playerIndex, int cardId) => moves?.DeployCardFromHand(playerIndex, cardId) ?? Game.FAILED;

    public int DeploySupportCard(int playerIndex, int cardId) => moves?.DeploySupportCard(playerIndex, cardId) ?? Game.FAILED;

    public int AttackTile(int playerIndex, int cardId, int targetOwner, int targetId) =>
        moves?.AttackTile(playerIndex, cardId, targetOwner, targetId) ?? Game.FAILED;

    public int MoveTile(int playerIndex, int cardId, RegionEnum region, int slot, int pushDirection) =>
        moves?.MoveTile(playerIndex, cardId, region, slot, pushDirection) ?? Game.FAILED;
}
