using CardClient.Board;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Match;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

// The start of the board: the board scene, then the event animations, then (a second later) the board
// and the hands are built from the running match. A load that fails ends in a popup whose button leads
// back to the main screen, so the player is never left on an empty battle screen.
public partial class GameUI
{
    public const string EventAnimBundle = "EventAnim1";
    public const string BoardLoadFailedTitle = "Error";
    public const string BoardLoadFailedBody = "The battle board could not be loaded. Returning to the main screen.";

    private readonly Action<string, bool> onGameboardSceneLoaded;
    private readonly Action<object[]?> onEventAnimsAssetLoaded;
    private bool boardLoadFailed;
    private bool sceneRequested;
    private bool sceneAnswered;
    private bool eventAnimsRequested;

    /// <summary>The board could not be loaded and the screen waits for the way back to the main screen.</summary>
    public bool IsBoardLoadFailed => boardLoadFailed;

    private void OnGameboardSceneLoaded(string name, bool success)
    {
        sceneAnswered = true;
        if (IsDestroyed)
            return;
        if (!success)
        {
            GameDebug.Error("Failed to load GameBoard Scene");
            FailBoardLoad();
            return;
        }
        // The board's camera stays off until the board is built, so no half-built board is seen.
        if (FindBoardRoot() is { } root && gameCamera is null)
            gameCamera = root.GetComponentInChildren<Camera>(includeInactive: true);
        if (gameCamera is not null && gameCamera.Alive())
            gameCamera.Node.SetActive(false);
        eventAnimsRequested = true;
        UIServices.Content.LoadAllAssets(EventAnimBundle, onEventAnimsAssetLoaded);
    }

    private void OnEventAnimsAssetLoaded(object[]? assets)
    {
        if (IsDestroyed)
            return;
        if (assets is not { Length: > 0 })
        {
            GameDebug.Error("Failed to load EventAnim assets");
            FailBoardLoad();
            return;
        }
        currentGameState = GameStateEnum.InitGame;
        initGameTimer = TimerManager.Instance.AddTimer(initGameDelay, (data, tag) =>
        {
            initGameTimer = 0;
            if (!IsDestroyed)
                InitGame(data, tag);
        });
    }

    /// <summary>One popup for the player, and the main screen once it is closed.</summary>
    private void FailBoardLoad()
    {
        if (boardLoadFailed)
            return;
        boardLoadFailed = true;
        PopUpManager.ShowOk(BoardLoadFailedTitle, BoardLoadFailedBody, GameShell.GameFinished);
    }

    /// <summary>The active board root, by name.</summary>
    protected Node? FindBoardRoot() => World?.Find(GameBoard_Asset);

    /// <summary>
    /// Builds the board and the hands from the match, then opens the redraw or starts the turn. A match that
    /// does not fit the board is refused before anything is built, and any failure while it is built ends
    /// in the board-load popup like a board that did not load.
    /// </summary>
    public virtual void InitGame(object? data, string? tag)
    {
        using var scope = CurrentMatch.Enter();
        if (GameState is not { } state)
        {
            GameDebug.Error("There is no match to show on the battle board");
            FailBoardLoad();
            return;
        }
        if (MatchFit.Problem(state) is { } problem)
        {
            GameDebug.Error("The match {0} cannot be shown on the battle board: {1}", state.gameInstanceId, problem);
            FailBoardLoad();
            return;
        }
        try
        {
            BuildBoard(state);
        }
        catch (Exception e)
        {
            GameDebug.Error("The battle board could not be built: {0}", e);
            boardBuilt = false;
            FailBoardLoad();
        }
    }

    private void BuildBoard(CCG state)
    {
        if (!GatherAnchors(state))
        {
            FailBoardLoad();
            return;
        }
        InitHands(state);
        InitGameBoard(state);
        boardBuilt = true;
        PollingManager.GamePollSetEnable(true);
        AddGestureHandlers();
        AddPlayerInteractionsNotifiers();
        InitDialogs();
        if (state.playerTurn == CCG.GAMESTART_INDICATOR && OpenMulliganDialog())
        {
            currentGameState = GameStateEnum.PregameMulligan;
            currentUIState = GameUIState.ChoosingMulligan;
        }
        else
        {
            if (!HasMulliganDialog)
                GameDebug.Warning("GameUI is missing a reference to its mulligan UI -- skipping the redraw phase");
            playerHands!.LocalHand.SortHand();
            ShowHUD();
            if (state.IsLocalPlayersTurn() && state.GetLocalPlayer() is { EndTurnTraitsTriggered: true })
                currentGameState = GameStateEnum.EndTurnDiscardCards;
            else
                StartPlayerTurnUI();
        }
        // The player's own nameplate reads the call sign chosen at sign-in; the match knows only the account's name.
        if (PlayerName is not null && PlayerName.Alive())
            PlayerName.Text = Net.AccountManager.profile?.details?.displayName is { Length: > 0 } callSign ? callSign : state.GetLocalPlayer()?.name ?? string.Empty;
        if (OpponentName is not null && OpponentName.Alive())
            OpponentName.Text = state.GetRemotePlayer()?.name ?? string.Empty;
        if (gameCamera is not null && gameCamera.Alive())
            gameCamera.Node.SetActive(true);
        // A match loaded over (or ending as it loads) is ended by the follow step.
        followPending = true;
    }

    /// <summary>Finds the board's named places among the direct children of its root; false when there is no root.</summary>
    protected bool GatherAnchors(CCG state)
    {
        var controlSlots = state.board.regions.Length > (int)RegionEnum.Control ? state.board.regions[(int)RegionEnum.Control].slots.Length : 0;
        hardPointObjects = new Node?[controlSlots];
        hardpointHighlights = new Node?[hardpointHightlightNames.Count];
        if (FindBoardRoot() is not { } root)
        {
            GameDebug.Error("Unable to find gameboard object {0}.", GameBoard_Asset);
            return false;
        }
        for (var c = 0; c < root.ChildCount; c++)
        {
            var child = root.GetChild(c);
            var name = child.Name;
            var point = hardPointNames.IndexOf(name);
            // A Control region with fewer slots than hard points leaves the others unused.
            if (point >= 0 && point < hardPointObjects.Length)
                hardPointObjects[point] = child;
            var light = hardpointHightlightNames.IndexOf(name);
            if (light >= 0)
                hardpointHighlights[light] = child;
            if (name == playerFieldName) playerFieldObj = child;
            if (name == opponentFieldName) opponentFieldObj = child;
            if (name == firstPlayerRowName) playerRow1Obj = child;
            if (name == secondPlayerRowName) playerRow2Obj = child;
            if (name == firstOpponentRowName) opponentRow1Obj = child;
            if (name == secondOpponentRowName) opponentRow2Obj = child;
            if (name == playerFieldHighlightName) playerFieldHighlight = child;
            if (name == opponentFieldHighlightName) opponentFieldHighlight = child;
            if (name == controlFieldHightlightName) controlFieldHightlight = child;
            if (name == playerHandHighlightName) playerHandHighlight = child;
            if (name == opponentHandHighlightName) opponentHandHighlight = child;
            if (name == BurnCardDeployLocationName) burnCardDeployLocation = child;
        }
        GatherVanmarkEffects(root);
        playerHandAnchor = root.Find("playerHandContextField", includeInactive: true);
        opponentHandAnchor = root.Find("opponentHandContextField", includeInactive: true);
        return true;
    }

    /// <summary>The Vanmark ownership effects by path below the root, each hidden; a path that finds nothing leaves its place empty.</summary>
    protected void GatherVanmarkEffects(Node root)
    {
        vanmarkPlayerFX = Gather(root, vanmarkPlayerFXNames);
        vanmarkOpponentFX = Gather(root, vanmarkOpponentFXNames);
        gameBoardTouchFX = gameBoardInteractionFXNames.Length > 0 ? root.FindChild(gameBoardInteractionFXNames[0]) : null;
    }

    private static Node?[] Gather(Node root, string[] paths)
    {
        var found = new Node?[paths.Length];
        for (var i = 0; i < paths.Length; i++)
        {
            found[i] = root.FindChild(paths[i]);
            found[i]?.SetActive(false);
        }
        return found;
    }

    protected virtual void InitHands(CCG state)
    {
        playerHands = new PlayerHands(state.localPlayer, state.GetGameTemplate()?.maxCardsInHand ?? 0);
        var local = playerHands.LocalHand;
        local.HighlightColor = myTeamRimColor;
        local.HandLayoutConfig = playerHandRange;
        local.Anchor = playerHandAnchor;
        local.SupportAnchor = playerSupportAnchor;
        local.SupportOffset = playerSupportOffset;
        var remote = playerHands.RemoteHand;
        remote.HighlightColor = otherTeamRimColor;
        remote.HandLayoutConfig = opponentHandRange;
        remote.Anchor = opponentHandAnchor;
        remote.SupportAnchor = opponentSupportAnchor;
        playerHands.BuildHands();
    }

    protected virtual void InitGameBoard(CCG state)
    {
        var localIndex = state.localPlayer;
        var remoteIndex = state.GetRemotePlayerIndex();
        var localSlots = RegionSlots(state, localIndex);
        var remoteSlots = RegionSlots(state, remoteIndex);
        var (localFirst, localSecond) = PlayerField.RowSizes(localSlots, playerFieldSize);
        var (remoteFirst, remoteSecond) = PlayerField.RowSizes(remoteSlots, opponentFieldSize);
        gameField = new GameField(localIndex, localFirst, localSecond, remoteFirst, remoteSecond, RegionSlots(state, (int)RegionEnum.Control));
        var local = gameField.LocalField;
        local.HighlightColor = myTeamRimColor;
        local.Anchor = playerFieldObj;
        local.CommanderAnchor = playerCommanderAnchor;
        local.PrimaryAnchor = playerRow1Obj;
        local.SupportAnchor = playerRow2Obj;
        local.Spacing = tokenPlacementSpacing;
        var remote = gameField.RemoteField;
        remote.HighlightColor = otherTeamRimColor;
        remote.Anchor = opponentFieldObj;
        remote.CommanderAnchor = opponentCommanderAnchor;
        remote.PrimaryAnchor = opponentRow1Obj;
        remote.SupportAnchor = opponentRow2Obj;
        remote.Spacing = tokenPlacementSpacing;
        var vanmark = gameField.Vanmark;
        vanmark.Anchor = hardPointObjects.Length > 0 ? hardPointObjects[0] : null;
        vanmark.SlotAnchors = hardPointObjects;
        vanmark.LocalHighlights = vanmarkPlayerFX;
        vanmark.RemoteHighlights = vanmarkOpponentFX;
        gameField.Build();
        if (targetReticleBlueprint is not null)
        {
            reticleObject = targetReticleBlueprint.Instantiate(World!, Node);
            reticleObject.SetActive(false);
        }
        if (ghostTileBlueprint is not null)
        {
            var ghost = ghostTileBlueprint.Instantiate(World!, Node);
            ghost.SetActive(false);
            ghostTileObject = ghost.GetComponent<GhostTile>();
        }
        if (EmbarkArrowsBlueprint is not null)
        {
            embarkArrowsObject = EmbarkArrowsBlueprint.Instantiate(World!, scene: Node.Scene);
            embarkArrowsObject.SetActive(false);
        }
        UpdateTokenFieldList(null);
        gameField.Arrange(false, null);
        ResetControlRegionTiles(false);
        RefreshGameDisplayInfo(true);
    }

    private static int RegionSlots(CCG state, int region) =>
        region >= 0 && region < state.board.regions.Length ? state.board.regions[region]?.slots.Length ?? 0 : 0;
}
