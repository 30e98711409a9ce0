using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient.Battle;

// The match's panels and dialogs take their places on the screen: the panels template is made under the
// screen's node when it begins, and every reference the screen's template leaves empty is taken from it.
// The screen is the panels' and dialogs' battle screen (IMatchScreen).
public partial class GameUI : IMatchScreen
{
    public const string CommanderMenuButtonPath = "HUDCanvas/CommanderMenuButton";
    public const string SurrenderButtonPath = "BackgroundTop/Surrender";
    public const string CloseMenuButtonPath = "BackgroundTop/Close";
    public const string CommanderCardButtonPath = "BackgroundTop/CommanderCard";

    /// <summary>The panels and dialogs of the match (the template "MatchPanels").</summary>
    public Template? matchPanelsBlueprint;
    public MulliganDialog? playerMulliganUI;
    public EndOfMatchScreen? endOfMatchScreen;
    public DetailedTokenView? detailedTokenView;
    public CommanderMenu? commanderMenu;
    public DiscardUI? discardUI;
    public GameNotifyText? GameNotifyTextObject;

    private Node? matchPanels;
    private Action<string, string, string, string>? interactionListener;
    private bool interactionsSubscribed;

    public CommandView? LocalCommand { get; protected set; }

    public CommandView? RemoteCommand { get; protected set; }

    public TurnTimerView? TurnTimerPanel => TurnTimer as TurnTimerView;

    /// <summary>The first-match tutorial's screen answers true: its turns have no countdown.</summary>
    public virtual bool IsFUE => false;

    public bool HidesTurnTimer => currentGameState is GameStateEnum.LoadGame or GameStateEnum.InitGame
        or GameStateEnum.PregameMulligan or GameStateEnum.NewTurn or GameStateEnum.EndTurnDiscardCards;

    public List<TokenView>? RemoteHandPieces => playerHands?.RemoteHand.Hand;

    public void EnterPregameMulligan() => currentGameState = GameStateEnum.PregameMulligan;

    /// <summary>The panels template under the screen, the references it fills, and the views over them.</summary>
    protected void InitMatchPanels()
    {
        if (matchPanelsBlueprint is not null && World is { } world)
        {
            matchPanels = matchPanelsBlueprint.Instantiate(world, Node);
            playerMulliganUI ??= matchPanels.GetComponentInChildren<MulliganDialog>(includeInactive: true);
            endOfMatchScreen ??= matchPanels.GetComponentInChildren<EndOfMatchScreen>(includeInactive: true);
            detailedTokenView ??= matchPanels.GetComponentInChildren<DetailedTokenView>(includeInactive: true);
            commanderMenu ??= matchPanels.GetComponentInChildren<CommanderMenu>(includeInactive: true);
            discardUI ??= matchPanels.GetComponentInChildren<DiscardUI>(includeInactive: true);
            GameNotifyTextObject ??= matchPanels.GetComponentInChildren<GameNotifyText>(includeInactive: true);
            turnTimerObject ??= matchPanels.FindChild("HUDCanvas/TurnTimer");
            turnTimerSweep ??= matchPanels.FindChild("HUDCanvas/TurnTimer/Sweep")?.GetComponent<Image>();
            opponentEndTurnObject ??= matchPanels.FindChild("HUDCanvas/OpponentEndTurn");
            playerCommandText ??= matchPanels.FindChild("HUDCanvas/PlayerCommand/PlayerCommandText");
            opponentCommandText ??= matchPanels.FindChild("HUDCanvas/OpponentCommand/OpponentCommandText");
            playerCommandPip ??= matchPanels.FindChild("CommandPips/PlayerCommandPip");
            commanderMenuBtn ??= matchPanels.FindChild(CommanderMenuButtonPath);
            // The quick chat lives on the screen's own node, where the events find it.
            if (matchPanels.GetComponent<QuickChatManager>() is { } chat && GetComponent<QuickChatManager>() is null)
            {
                var own = Node.AddComponent<QuickChatManager>();
                own.chatStrings = chat.chatStrings;
                own.chatButtons = chat.chatButtons;
                own.playerChatObject = chat.playerChatObject;
                own.opponentChatObject = chat.opponentChatObject;
                chat.Enabled = false;
            }
        }
        if (matchPanels is not null)
        {
            foreach (var path in MatchHUDPaths)
            {
                if (matchPanels.FindChild(path) is { } part)
                    matchHUD.Add(part);
            }
            // The panels' part of the HUD shows when the screen's own does.
            SetMatchHUD(hud is null || !hud.Alive() || hud.ActiveSelf);
        }
        TurnTimer = new TurnTimerView(this, new TurnTimerNodes(turnTimerObject, opponentEndTurnObject, turnTimerSweep, turnTimerMinSweep, showTimerTime));
        LocalCommand = new CommandView(this, true, new CommandNodes(playerCommandText, Node, playerCommandPip, commandPipWidth));
        RemoteCommand = new CommandView(this, false, new CommandNodes(opponentCommandText, Node));
        BindPanelButtons();
    }

    /// <summary>The panels that belong to the HUD: hidden while the board is built and during the redraw, and around the end screen.</summary>
    public static readonly string[] MatchHUDPaths = { CommanderMenuButtonPath, "HUDCanvas/PlayerCommand", "HUDCanvas/OpponentCommand", "CommandPips" };

    private readonly List<Node> matchHUD = new();

    private void SetMatchHUD(bool shown)
    {
        foreach (var part in matchHUD)
        {
            if (part.Alive())
                part.SetActive(shown);
        }
    }

    /// <summary>The sign that the board is being built, from the screen's start until the board stands (or its loading failed).</summary>
    public Node? loadingSign;

    private string? loadingText;

    protected void UpdateLoadingSign()
    {
        if (loadingSign is null || !loadingSign.Alive())
            return;
        var loading = !boardBuilt && !boardLoadFailed;
        if (loadingSign.ActiveSelf != loading)
            loadingSign.SetActive(loading);
        if (!loading || loadingSign.GetComponentInChildren<Label>() is not { } label)
            return;
        loadingText ??= label.Text;
        // One to three dots, a step every half second: the screen is alive while it waits.
        var dots = 1 + (int)(World!.Runtime.Clock.UnscaledTime * 2f) % 3;
        label.Text = loadingText + new string('.', dots);
    }

    private void BindPanelButtons()
    {
        Bind(playerEndTurnButton, OnEndTurn);
        Bind(commanderMenuBtn, () => commanderMenu?.Show());
        if (commanderMenu is not null)
        {
            Bind(commanderMenu.Node.FindChild(SurrenderButtonPath), OnSurrender);
            Bind(commanderMenu.Node.FindChild(CloseMenuButtonPath), CloseCommanderMenu);
            Bind(commanderMenu.Node.FindChild(CommanderCardButtonPath), OnShowCommanderCard);
        }
    }

    private static void Bind(Node? node, Action action)
    {
        if (node?.GetComponent<Button>() is { } button)
            button.OnClick.AddListener(action);
    }

    protected virtual void RefreshCommandViews()
    {
        LocalCommand?.Refresh();
        RemoteCommand?.Refresh();
    }

    protected virtual void UpdateTurnTimer() => TurnTimerPanel?.Update();

    public virtual void HideTurnTimer() => TurnTimerPanel?.Hide();

    public virtual void CloseCommanderMenu() => commanderMenu?.Close();

    protected virtual void OnMessageEvent(GameEventMessageParams message) => GetComponent<QuickChatManager>()?.HandleMessageEvent(message);

    /// <summary>Shows the victory or defeat screen; false when the template has none.</summary>
    protected virtual bool ShowEndOfMatchScreen()
    {
        if (endOfMatchScreen is null || !endOfMatchScreen.Alive())
            return false;
        if (!(endOfMatchScreen.Node.ActiveInHierarchy && endOfMatchScreen.Enabled))
            endOfMatchScreen.Node.SetActive(true);
        // The end screen stands alone: the battle's HUD does not show around it.
        HideHUD();
        return true;
    }

    /// <summary>The opponent's hand-touch notices are heard while a chat manager exists.</summary>
    public void AddPlayerInteractionsNotifiers()
    {
        if (interactionsSubscribed || ChatManager.Instance is not { } chat)
            return;
        interactionListener ??= OnInteractionNotificationEvent;
        chat.onSystemMessageEvent.Subscribe(interactionListener);
        interactionsSubscribed = true;
    }

    public void RemovePlayerInteractionsNotifiers()
    {
        if (!interactionsSubscribed)
            return;
        if (interactionListener is not null)
            ChatManager.Instance?.onSystemMessageEvent.Unsubscribe(interactionListener);
        interactionsSubscribed = false;
    }

    public void OnInteractionNotificationEvent(string senderJID, string nickname, string subject, string message)
    {
        if (InteractionNotice.TryRead(senderJID, subject, message, GameState, out var notice))
            ShowPlayerInteractionEvent(notice!);
    }

    public void ShowPlayerInteractionEvent(GameEventInteractionsParams interaction)
    {
        GameDebug.Info("Received Interaction! {0} {1} ({2})", interaction.location, interaction.type == 1 ? " on Card " : " Released ", interaction.instanceID);
        if (interaction.location != TargetableArea.EnemyHand || playerHands is null)
            return;
        var remote = playerHands.RemoteHand;
        foreach (var piece in remote.Hand)
        {
            if (interaction.type == 1 && piece.GetCard()?.instanceId == interaction.instanceID)
                piece.SetCardGlow(true, opponentInteractionColor);
            else
                piece.SetCardGlow(false, undeployableGlowColor);
        }
        if (remote.Support is { } support && support.GetCard() is { } card)
            support.TileTargetHighlight = interaction.type == 1 && card.instanceId == interaction.instanceID;
    }
}
