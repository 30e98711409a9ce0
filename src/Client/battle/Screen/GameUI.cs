/*
 * Drives the battle through two state variables: the match phase, stepped by TickPhase, and the
 * touch mode, which gates input and the blocker. OnBegin registers the listeners, starts the
 * routine that works off queued requests and asks for the board scene. From then on Tick enters
 * the match scope each frame, steps the phase, checks the touch mode and lets the panels follow
 * the match. Phases and modes are also set by the turn code, so a change to either variable must
 * fit both sides. OnRemove undoes the registrations, timers and loads of OnBegin and unloads the
 * game last.
 */
using System.Numerics;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The battle screen: the view of UI mode <see cref="UIMode.GameUI"/> that shows one running match. On its
/// first frame it loads the board scene and the event animations, builds the board and both hands from
/// the match, and then steps its match phases every frame; it queues the player's action requests and
/// hands them to the match facade, follows the match after every applied event, and tears everything down
/// when destroyed. The tutorial's battle screen derives from it: the virtual operations are its contract.
/// </summary>
public partial class GameUI : BaseUI, IBattleScreen, IGameBoard
{
    /// <summary>The match phase of the screen; <see cref="NumModes"/> is idle.</summary>
    public enum GameStateEnum : byte
    {
        /// <summary>
        /// Set by OnBegin. TickPhase has no case for it, so stepping frames does not leave this
        /// phase.
        /// </summary>
        LoadGame = 0,
        InitGame = 1,
        LoadGameUI = 2,
        InitGameUI = 3,
        /// <summary>
        /// Polled each frame until the redraw is finished; StartPlayerTurnUI then replaces it with
        /// NewTurn or the idle value.
        /// </summary>
        PregameMulligan = 4,
        /// <summary>
        /// Follows the banner node, not the turn itself: a banner that is missing, destroyed or
        /// inactive ends the phase at the next step.
        /// </summary>
        NewTurn = 5,
        EndTurn = 6,
        EndOfMatch = 7,
        /// <summary>
        /// Follows EndTurnDiscardCards once the dialog has opened, and goes idle when
        /// IsDiscardFinished reports true.
        /// </summary>
        WaitingForCardDiscard = 8,
        /// <summary>
        /// Tried again each frame until the hand is within the limit, the end of the turn is
        /// queued, or the dialog opens.
        /// </summary>
        EndTurnDiscardCards = 9,
        NumModes = 10,
    }

    /// <summary>The touch mode of the screen; <see cref="NumModes"/> is none.</summary>
    public enum GameUIState : byte
    {
        /// <summary>
        /// Set by StartNewTurnUI and replaced with Ready by ShowNewTurnBanner; while it holds,
        /// UpdateUIBlocker keeps the blocker up.
        /// </summary>
        Inactive = 0,
        Ready = 1,
        ChoosingMulligan = 2,
        /// <summary>
        /// While the local hand is browsed, UpdateCommanderCards leaves playerSupportOffset out of
        /// the support slot's position.
        /// </summary>
        BrowsingHand = 3,
        ActiveToken = 4,
        SelectedTile = 5,
        DiscardCards = 6,
        EndOfMatch = 7,
        DetailedView = 8,
        TraitTimerActivating = 9,
        TraitTargeting = 10,
        NumModes = 11,
    }

    // Template values: the screen template sets them; the code only reads them.
    public Camera? gameCamera;
    /// <summary>
    /// Its active state doubles as the permission to act, read through CanSubmitActions. If it is
    /// null or destroyed, the hand cards get no playable glow and the new turn's start is not
    /// recognised as already done.
    /// </summary>
    public Node? playerEndTurnButton;
    public Node? playerEndTurnHighlight;
    public Node? playerNewTurnBanner;
    /// <summary>
    /// Zero or less skips the banner and its timer; the rest of the turn's start in
    /// ShowNewTurnBanner still runs.
    /// </summary>
    public float playerNewTurnDisplaySeconds = 2f;
    public Node? playerCommanderAnchor;
    /// <summary>
    /// Gives the support card its position and rotation. Without a living anchor the slot falls
    /// back to the zero vector and the rotation is left alone.
    /// </summary>
    public Node? playerSupportAnchor;
    public Node? playerCommandText;
    public Node? playerCommandPip;
    public float commandPipWidth = 0.25f;
    /// <summary>
    /// Added to the anchor's position for the local player's slot alone, except while the hand is
    /// browsed.
    /// </summary>
    public Vector3 playerSupportOffset;
    public Node? cardDeploymentField;
    public Node? commanderMenuBtn;
    public Node? mainMenu;
    public Node? hud;
    public string playerCommanderTileName = "PlayerCommanderTile";
    public Node? turnTimerObject;
    public Image? turnTimerSweep;
    public float turnTimerMinSweep = 0.0249f;
    public float showTimerTime = 15f;
    public float traitActivationTimer = 2f;
    public float traitTargetActivationTimer = 1f;
    public Label? PlayerName;
    public Template? EmbarkArrowsBlueprint;
    public Label? PlayerDeckCount;
    public Label? PlayerDiscardCount;
    public Node? opponentEndTurnObject;
    public Node? opponentCommanderAnchor;
    public Node? opponentSupportAnchor;
    public Node? opponentCommandText;
    public string opponentCommanderTileName = "OpponentCommanderTile";
    public Label? OpponentName;
    public Label? OpponentDeckCount;
    public List<string> hardPointNames = new()
    {
        "Collision_centerHardPoint", "Collision_leftHardPoint", "Collision_rightHardPoint",
        "Collision_outsideLeftHardPoint", "Collision_outsideRightHardPoint",
    };
    public string playerFieldName = "Collision_playerPlayfield";
    public string opponentFieldName = "Collision_opponentPlayfield";
    public string firstPlayerRowName = "playerRow1";
    public string secondPlayerRowName = "playerRow2";
    public string firstOpponentRowName = "opponentRow1";
    public string secondOpponentRowName = "opponentRow2";
    public string playerFieldHighlightName = "playerContextHighlight";
    public string opponentFieldHighlightName = "opponentContextHighlight";
    public string controlFieldHightlightName = "HardPointsContextHighlight";
    public List<string> hardpointHightlightNames = new()
    {
        "HardPoint2ContextHighlight", "HardPoint1ContextHighlight", "HardPoint3ContextHighlight",
        "HardPoint4ContextHighlight", "HardPoint5ContextHighlight",
    };
    public string playerHandHighlightName = "playerHandContextHighlight";
    public string opponentHandHighlightName = "opponentHandContextHighlight";
    public string BurnCardDeployLocationName = "BurnCardDeployLocation";
    public string[] vanmarkPlayerFXNames = { "FX/FX_VanmarkPlayerTile02", "FX/FX_VanmarkPlayerTile01", "FX/FX_VanmarkPlayerTile03" };
    public string[] vanmarkOpponentFXNames = { "FX/FX_VanmarkOpponentTile02", "FX/FX_VanmarkOpponentTile01", "FX/FX_VanmarkOpponentTile03" };
    public string[] gameBoardInteractionFXNames = { "FX/VFXGameboardTouch" };
    public int playerFieldSize = 5;
    public int opponentFieldSize = 5;
    public Template? targetReticleBlueprint;
    public Template? ghostTileBlueprint;
    public BezierCurve? reticleCurveObject;
    public Color deployableHighlightColor;
    public Color deployableGlowColor;
    public Color undeployableHighlightColor;
    public Color undeployableGlowColor;
    public Color myTeamRimColor;
    public Color otherTeamRimColor;
    public Color opponentInteractionColor = new(0f, 0f, 1f, 1f);
    public float activeTileOffset = 0.1f;
    public CardHandRangeVectors playerHandRange;
    public CardHandRangeVectors opponentHandRange;
    public Vector3 selectedCardPosition;
    public Vector2 minMaxDisplayLimit;
    public float tokenPlacementSpacing = 1f;
    public float ghostTileSpacing = 1.25f;
    public Vector3 tokenDragOffset;
    public float reticleVerticalOffset;
    public float reticleCameraDist = 9.13f;
    public Node? uiBlocker;
    public bool processGameEventsAsServer;
    public string GameBoard_Asset = "GameBoard1";
    public string GameBoard_Scene = "GameBoard1";

    /// <summary>Seconds after the event animations arrive before the board is built.</summary>
    public float initGameDelay = 1f;

    /// <summary>Seconds the head request may stay answered busy before the match is reloaded.</summary>
    public float requestBusyTimeout = 15f;

    // Runtime state.
    protected GameStateEnum currentGameState = GameStateEnum.NumModes;
    /// <summary>
    /// Read by Tick after the phase step, so a mode set by TickPhase takes effect in the same
    /// frame.
    /// </summary>
    protected GameUIState currentUIState = GameUIState.NumModes;
    protected RegionEnum targetedRegion = RegionEnum.NumRegions;
    protected Node? selectedObject;
    protected Node? targetedObject;
    protected Node? reticleObject;
    protected GhostTile? ghostTileObject;
    protected FieldRow? selectedRow;
    protected int selectedTargetIndex;
    protected sbyte selectedIndexDirection;
    protected Node?[] hardPointObjects = Array.Empty<Node?>();
    protected Node? playerFieldObj;
    protected Node? opponentFieldObj;
    protected Node? playerRow1Obj;
    protected Node? playerRow2Obj;
    protected Node? opponentRow1Obj;
    protected Node? opponentRow2Obj;
    protected Node? playerFieldHighlight;
    protected Node? opponentFieldHighlight;
    protected Node? controlFieldHightlight;
    protected Node?[] hardpointHighlights = Array.Empty<Node?>();
    protected Node?[] vanmarkPlayerFX = Array.Empty<Node?>();
    protected Node?[] vanmarkOpponentFX = Array.Empty<Node?>();
    protected Node? playerHandHighlight;
    protected Node? opponentHandHighlight;
    protected Node? gameBoardTouchFX;
    protected Node? burnCardDeployLocation;
    protected Node? embarkArrowsObject;
    protected GameField? gameField;
    protected PlayerHands? playerHands;
    protected Node? playerHandAnchor;
    protected Node? opponentHandAnchor;
    protected float currentActivationTime;
    protected bool updateFieldRequestFlag;
    protected readonly List<TokenView> regionBuffer = new(10);
    protected readonly List<TokenTarget> deployMoveTargets = new();
    protected readonly List<TokenTarget> attackActivationTargets = new();
    protected TokenTarget currentTargetData;
    protected readonly List<TokenView> disposedTokens = new();
    protected Node? lastEventObj;
    protected readonly Queue<GameEventInfo> gameEventQueue = new();
    protected CCGEventsProcessor? ccgEventProcessor;
    protected Routine? gameEventsRoutine;
    protected readonly Dictionary<int, GameEvent> cardsWaitingForResponse = new();
    /// <summary>
    /// Gathered with OR over the hand and the support card, so a refresh can raise it but not lower
    /// it; RefreshGameDisplayInfo resets it first. With three cards of which the second is
    /// playable, false, true, false gives true, and the End Turn glow stays off.
    /// </summary>
    protected bool hasAvailableActions;

    // The engine's pause and resume reach OnAppPause through it.
    private Action<bool>? pauseListener;
    /// <summary>
    /// Cleared by ShowNewTurnBanner before the support card slides in. Set again when the slide
    /// ends, when its 2 s time-out expires, or at once when there is no support card.
    /// </summary>
    protected bool tokenAnimComplete;
    /// <summary>
    /// Zero means that no time-out is pending. Both ways of finishing the slide put it back to
    /// zero, so a spent handle is not removed again.
    /// </summary>
    protected uint tokenAnimTimeOutHandle;

    /// <summary>
    /// Zero means that no timer is pending; OnRemove relies on this to decide whether there is one
    /// to remove.
    /// </summary>
    private uint initGameTimer;
    private bool boardBuilt;
    /// <summary>
    /// Kept in a field because removal has to pass the same delegate that was added; a lambda
    /// written anew in OnRemove would not match it.
    /// </summary>
    private readonly Action<UIEvent, object?> uiEventListener;
    private readonly Action<object> gameEventListener;

    /// <summary>
    /// The listeners are built here because a field initializer cannot refer to the instance they
    /// capture.
    /// </summary>
    public GameUI()
    {
        uiEventListener = (e, param) => HandleUIEvent(e, param);
        gameEventListener = e =>
        {
            // The callback carries a plain object; a payload of another type is ignored.
            if (e is GameEventParams record)
                HandleGameUIEvent(record);
        };
        // Held as fields so that a load and its later unload name the same callback.
        onGameboardSceneLoaded = OnGameboardSceneLoaded;
        onEventAnimsAssetLoaded = OnEventAnimsAssetLoaded;
    }

    public GameStateEnum CurrentGameState => currentGameState;

    public GameUIState CurrentUIState => currentUIState;

    /// <summary>The turn countdown; the in-match panels give the screen one.</summary>
    public ITurnTimer? TurnTimer { get; protected set; }

    public GameField? GameField => gameField;

    public PlayerHands? PlayerHands => playerHands;

    /// <summary>The board has been built from the match.</summary>
    public bool IsBoardBuilt => boardBuilt;

    /// <summary>Cards whose action awaits its result, with the kind of action.</summary>
    public IReadOnlyDictionary<int, GameEvent> CardsWaitingForResponse => cardsWaitingForResponse;

    /// <summary>The pending requests, oldest first.</summary>
    public IReadOnlyCollection<GameEventInfo> QueuedGameEvents => gameEventQueue;

    /// <summary>The pieces that left the board and wait to be handed back.</summary>
    public IReadOnlyList<TokenView> DisposedTokens => disposedTokens;

    /// <summary>The request being assembled by the gesture and drop code.</summary>
    public ref TokenTarget CurrentTargetData => ref currentTargetData;

    /// <summary>The match this screen shows.</summary>
    protected static Game? TheGame => GameShell.theGame;

    /// <summary>
    /// Read afresh from the shell each time and null while no game is loaded, so callers first
    /// match it into a local and work on that.
    /// </summary>
    protected static CCG? GameState => GameShell.theGame?.gameState;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Switches off the whole node, not just the camera component; OnBegin does not switch it
        // back on.
        if (gameCamera is not null && gameCamera.Alive())
            gameCamera.Node.SetActive(false);
    }

    /// <summary>
    /// Registers and prepares everything before asking for the scene, so that an answer to the load
    /// finds the listeners, the event processor and the phase in place. Whatever is added here
    /// needs its counterpart in OnRemove.
    /// </summary>
    protected override void OnBegin()
    {
        base.OnBegin();
        // Created once and reused, so the delegate taken off in OnRemove equals the one added
        // here.
        pauseListener ??= OnAppPause;
        World!.Runtime.ApplicationPause += pauseListener;
        UIManager.AddUIEventCallback(uiEventListener);
        UIManager.AddUIGameEventCallback(gameEventListener);
        ccgEventProcessor = new CCGEventsProcessor(this);
        // Set ahead of the scene request, so the load's callback meets LoadGame and not the idle
        // value.
        currentGameState = GameStateEnum.LoadGame;
        gameEventsRoutine = StartRoutine(GameEventsProcessor());
        // A button left active by the template would make CanSubmitActions true, and
        // StartNewTurnUI would then return without presenting the first turn.
        EnableEndTurnButton(false);
        InitMatchPanels();
        // Set before the load is requested; together with sceneAnswered it lets OnRemove tell a
        // load still on its way from a board that is missing.
        sceneRequested = true;
        UIServices.Content.LoadScene(GameBoard_Scene, onGameboardSceneLoaded);
    }

    protected override void Tick()
    {
        // Held to the end of the method, so every step of the frame runs inside the current
        // match's scope.
        using var scope = CurrentMatch.Enter();
        UpdateLoadingSign();
        // Comes before the touch mode switch and the blocker, so both see what the phase step has
        // just set.
        TickPhase();
        switch (currentUIState)
        {
            case GameUIState.DiscardCards:
                // Catches a dialog that has gone without the phase step restoring the mode;
                // otherwise the screen would stay in discard mode with nothing to discard in.
                if (!IsDiscardDialogOpen())
                {
                    currentUIState = GameUIState.Ready;
                    GameDebug.Warning("Leaving Discard UI state.");
                }
                break;
            case GameUIState.TraitTimerActivating:
                UpdateTraitActivation();
                break;
        }
        CheckEscape();
        UpdateUIBlocker();
        RefreshDiscards();
        UpdateTurnTimer();
        FollowMatch();
        KeepSideColours();
    }

    /// <summary>
    /// Steps at most one phase a frame, because a phase set inside a case is looked at on the next
    /// call. Phases without a case are left as they are.
    /// </summary>
    private void TickPhase()
    {
        switch (currentGameState)
        {
            case GameStateEnum.InitGame:
                // The desktop has no screen sleep time-out to set.
                break;
            case GameStateEnum.PregameMulligan:
                if (IsMulliganFinished())
                {
                    CameraManager.Instance.SetAnimationTrigger("playIntro");
                    // Rebuilds hands, support slot and highlights from the match after the redraw,
                    // before the hands are arranged and the turn is presented.
                    RefreshGameDisplayInfo(true);
                    playerHands?.LocalHand.Arrange(false, null);
                    playerHands?.RemoteHand.Arrange(false, null);
                    // Also ends this case: it moves the phase to NewTurn or idle, so the block
                    // does not run again next frame.
                    StartPlayerTurnUI();
                }
                break;
            case GameStateEnum.NewTurn:
                // A screen without a banner counts as one whose banner is over, so the phase
                // cannot hang on it.
                if (playerNewTurnBanner is null || !playerNewTurnBanner.Alive() || !playerNewTurnBanner.ActiveSelf)
                    currentGameState = GameStateEnum.NumModes;
                break;
            case GameStateEnum.EndTurn:
                currentGameState = GameStateEnum.NumModes;
                break;
            case GameStateEnum.WaitingForCardDiscard:
                // The phase and the touch mode are released together, as TickEndTurnDiscard set
                // them together.
                if (IsDiscardFinished())
                {
                    currentGameState = GameStateEnum.NumModes;
                    currentUIState = GameUIState.Ready;
                }
                break;
            case GameStateEnum.EndTurnDiscardCards:
                TickEndTurnDiscard();
                break;
        }
    }

    /// <summary>
    /// Decides how the local turn ends. Within the hand limit the end is queued at once; above it
    /// the discard dialog opens and the phase waits for it. Each path that queues EndTurn goes idle
    /// straight after, since staying in this phase would queue another request every frame.
    /// </summary>
    private void TickEndTurnDiscard()
    {
        // Without a match or local player the phase stays, so the next frame tries again.
        if (GameState is not { } state || state.GetLocalPlayer() is not { } local)
            return;
        // The number of cards to discard, zero when the hand fits. With a limit of 10 and 12 cards
        // in hand it is 2, and the dialog is opened for 2. A missing game template counts as a
        // limit of 0.
        var over = local.HandSizeGreaterThan(state.GetGameTemplate()?.maxCardsInHand ?? 0);
        if (over == 0)
        {
            QueueGameEvent(GameEvent.EndTurn);
            currentGameState = GameStateEnum.NumModes;
            return;
        }
        if (!HasDiscardDialog)
        {
            // Without a dialog the turn would never end: the cards over the limit go as at the dialog's time-out.
            GameDebug.Warning("GameUI has no discard dialog: {0} cards over the limit are discarded with the end of the turn", over);
            QueueGameEvent(GameEvent.EndTurn);
            currentGameState = GameStateEnum.NumModes;
            return;
        }
        // If the dialog does not open, the phase is kept and opening is tried again next frame;
        // the phase moves on only after it has opened.
        if (!IsDiscardDialogOpen() && OpenDiscardDialog(over))
        {
            currentGameState = GameStateEnum.WaitingForCardDiscard;
            currentUIState = GameUIState.DiscardCards;
        }
    }

    /// <summary>The full-screen blocker is up while input is blocked for the new turn or a sequence holds the game.</summary>
    public virtual void UpdateUIBlocker()
    {
        if (uiBlocker is null || !uiBlocker.Alive())
            return;
        var block = currentUIState == GameUIState.Inactive || IsHolding();
        // Acts on a change alone, so the node is switched and the trace written once per
        // transition and not every frame.
        if (block == uiBlocker.ActiveSelf)
            return;
        uiBlocker.SetActive(block);
        if (block)
            GameDebug.Trace("Activating UI Blocker");
        else
            GameDebug.Trace("Deactiving UI Blocker");
    }

    /// <summary>The sequence engine holds the game.</summary>
    public bool IsHolding() => SequenceManager.Instance.IsHoldingGame;

    /// <summary>
    /// Stops bling and sequences first, then takes back handlers, timers, assets, callbacks and
    /// polling, and deals with the scene and the game at the end.
    /// </summary>
    protected override void OnRemove()
    {
        base.OnRemove();
        // The world may already be gone at this point, in which case there is no runtime to
        // unsubscribe from.
        if (pauseListener is not null && World is { } world)
            world.Runtime.ApplicationPause -= pauseListener;
        StopAllBling?.Invoke();
        SequenceManager.Instance.StopAllSequences();
        RemoveGestureHandlers();
        RemovePlayerInteractionsNotifiers();
        if (initGameTimer != 0)
        {
            TimerManager.Instance.RemoveTimer(initGameTimer);
            initGameTimer = 0;
        }
        if (endOfMatchTimer != 0)
        {
            TimerManager.Instance.RemoveTimer(endOfMatchTimer);
            endOfMatchTimer = 0;
        }
        // Skipped when the animations were never requested, for example when the screen is removed
        // before the load got that far.
        if (eventAnimsRequested)
            UIServices.Content.UnloadAllAssets(EventAnimBundle, onEventAnimsAssetLoaded);
        UIManager.RemoveUIEventCallback(uiEventListener);
        UIManager.RemoveUIGameEventCallback(gameEventListener);
        PollingManager.GamePollSetEnable(false);
        // Three outcomes: a board that is found is hidden and its scene unloaded, a load without
        // an answer is withdrawn, and anything else is logged as an error.
        if (FindBoardRoot() is { } board)
        {
            board.SetActive(false);
            UIServices.Content.UnloadScene(GameBoard_Scene, onGameboardSceneLoaded);
        }
        else if (sceneRequested && !sceneAnswered)
        {
            // The scene is still on its way: its load is withdrawn, so no late answer arrives.
            UIServices.Content.UnloadScene(GameBoard_Scene, onGameboardSceneLoaded);
        }
        else
        {
            GameDebug.Error("Unable to find gameboard object {0}.", GameBoard_Asset);
        }
        // Kept last, because GameState and TheGame read the shell's game and the teardown above
        // may still reach them.
        GameShell.UnloadGame();
    }

    /// <summary>The bling player's stop, set by the bling when it exists; the screen stops all bling as it goes.</summary>
    public static Action? StopAllBling
    {
        get => stopAllBling.Value;
        set => stopAllBling.Value = value;
    }

    /// <summary>
    /// Static, so screens share it within a run instead of each holding their own. It starts as
    /// null, which is why OnRemove calls it conditionally.
    /// </summary>
    private static readonly RunScoped<Action?> stopAllBling = new(() => null);
}
