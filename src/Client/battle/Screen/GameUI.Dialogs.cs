using CardClient.Input;
using CardClient.Engine;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

// The screen's dialogs: the starting-hand redraw, the discard and pick dialog and the zoomed card view,
// opened and followed by the match phases and the resolved game events.
public partial class GameUI
{
    protected virtual bool HasMulliganDialog => playerMulliganUI is not null && playerMulliganUI.Alive();

    /// <summary>Opens the redraw with the local hand's pieces; false when the screen has no redraw dialog or no camera.</summary>
    protected virtual bool OpenMulliganDialog()
    {
        if (!HasMulliganDialog || playerHands is null || gameCamera is null || !gameCamera.Alive())
            return false;
        playerMulliganUI!.MakeActive(playerHands.LocalHand.Hand, GameState?.GetGameTemplate(), gameCamera, this);
        return true;
    }

    protected virtual bool IsMulliganFinished() => !HasMulliganDialog || playerMulliganUI!.IsFinished;

    /// <summary>The cards the player marked in the redraw dialog (a request carries its own since it was queued).</summary>
    protected virtual int[] CardIdsToSwap() => playerMulliganUI?.CardIdsToSwap ?? Array.Empty<int>();

    protected virtual void OnSwapEventReceived(GameEventMulliganParams swap)
    {
        if (HasMulliganDialog)
            playerMulliganUI!.OnSwapEventReceived(swap);
        // A redraw that gave up waiting has closed: the first turn, when it comes, is presented here.
        if (IsMulliganFinished() && currentGameState != GameStateEnum.PregameMulligan && GameState is { playerTurn: >= 0 } state
            && state.IsLocalPlayersTurn() && !CanSubmitActions())
        {
            StartPlayerTurnUI();
        }
    }

    protected virtual bool HasDiscardDialog => discardUI is not null && discardUI.Alive();

    protected virtual bool IsDiscardDialogOpen() => HasDiscardDialog && discardUI!.Node.ActiveSelf;

    protected virtual bool IsDiscardFinished() => !HasDiscardDialog || discardUI!.IsFinished;

    protected virtual bool OpenDiscardDialog(int count)
    {
        if (!HasDiscardDialog || playerHands is null)
            return false;
        discardUI!.MakeActive(playerHands.LocalHand.Hand, count, DiscardUI.SelectUIMode.EndTurnDiscard, GameState?.GetGameTemplate());
        return true;
    }

    protected virtual bool CloseDiscardDialog()
    {
        if (!IsDiscardDialogOpen())
            return false;
        discardUI!.Close();
        return true;
    }

    protected virtual bool OnDiscardEventReceived(GameEventParams discard)
    {
        if (!HasDiscardDialog)
            return false;
        discardUI!.OnDiscardEventReceived(discard);
        return true;
    }

    /// <summary>The dialogs take the screen's camera and gesture recogniser once the board's camera is known.</summary>
    protected void InitDialogs()
    {
        if (gameCamera is null || !gameCamera.Alive())
            return;
        discardUI?.Init(GetComponent<IPointerGestures>(), this, gameCamera);
        detailedTokenView?.Init(gameCamera);
    }

    /// <summary>The player has picked from the discard pile: the selected card's trait (or burn card) acts on the pick.</summary>
    public void SelectedCardsActivate(List<TokenView> selectedCards)
    {
        var card = selectedObject?.GetComponent<TokenView>()?.GetCard();
        var picked = selectedCards.Count > 0 ? selectedCards[0].GetCard() : null;
        if (card is null || picked is null)
        {
            GameDebug.Warning("A pick from the discard pile without a selected card or a pick is dropped");
            return;
        }
        currentTargetData.sourceID = card.instanceId;
        currentTargetData.targetInstanceID = picked.instanceId;
        currentTargetData.targetOwnerID = picked.activeData?.owner ?? 0;
        currentTargetData.target = null;
        currentTargetData.type = card.GetTrait(0)?.GetPrimaryTargeting(0)?.targets?.area ?? TargetableArea.AnyAreas;
        currentTargetData.region = RegionEnum.NumRegions;
        currentTargetData.slotIndex = 0;
        currentTargetData.slotDir = 0;
        QueueGameEvent(card.GetTemplate()?.type == CardType.BurnCard ? GameEvent.Deploy : GameEvent.ActivateTrait);
        selectedObject = null;
        targetedObject = null;
        currentUIState = GameUIState.Ready;
    }

    public virtual void CloseDetailedView()
    {
        if (detailedTokenView is null || !detailedTokenView.Alive() || !detailedTokenView.Node.ActiveSelf)
            return;
        // A card still flying in cannot be put back yet: the view stays the touch mode, so the next click closes it.
        if (!detailedTokenView.CanClose)
            return;
        detailedTokenView.Close();
        selectedObject = null;
        targetedObject = null;
        currentUIState = GameUIState.Ready;
    }

    /// <summary>The pieces the zoomed view shows are not the board's.</summary>
    protected virtual void TrimDetailedViewTokens(List<TokenView> tokens) => detailedTokenView?.TrimCardsFromList(tokens);
}
