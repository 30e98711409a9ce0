/*
 * Drives the end-of-match screen as a small state machine. OnActivate reads the result from the
 * match, fills the labels, pieces and counters, and locks the counters. Each finished clip of the
 * screen's own animation then reaches OnAnimationEvent, which moves from Banner through Trophy and
 * Currency to End and unlocks counters on the way, while a tap goes straight to End through
 * SkipToEnd. The Continue button starts a timer whose OnComplete cleans up and leaves. OnRemove
 * drops the subscriptions and a pending timer if the screen goes away earlier.
 */
using CardClient.Input;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.UI;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The victory or defeat screen that closes a match: the commander art of the player's faction, the
/// player's name and avatar, the best Colossar and pilot with their XP, and the match's rewards in four
/// counters that count up step by step as the screen's own clips end (a tap jumps to the end). Continue
/// leaves for the main screen 0.8 s later.
/// </summary>
public sealed partial class EndOfMatchScreen : Component
{
    /// <summary>
    /// The values follow the order in which the screen runs. End and Exiting have no case in
    /// OnAnimationEvent, so later clips change nothing.
    /// </summary>
    public enum State : byte
    {
        Banner = 0,
        Trophy = 1,
        Currency = 2,
        End = 3,
        Exiting = 4,
    }

    public const string XP_FORMAT = "{0} XP";
    public const string TRIGGER_GOTO_TROPHY = "GoToTrophy";
    public const string TRIGGER_GOTO_CURRENCY = "GoToCurrency";
    public const string TRIGGER_GOTO_END = "GoToEnd";
    public const float TIME_TROPHY = 1f;
    public const float TIME_CURRENCIES = 1f;
    public const float TIME_CONTINUE = 0.8f;
    /// <summary>
    /// Used by Jump to bring a counter to its value practically at once.
    /// </summary>
    public const float TIME_ZERO = 0.0001f;
    public const string AVATAR_DEFAULT = "avatar001";
    public const string AUDIO_VICTORY = "victory";
    public const string AUDIO_DEFEAT = "defeat";
    public const int TUTORIAL_PILOT = 2;
    public const int TUTORIAL_COLOSSAR = 3;

    /// <summary>
    /// Both tables are indexed by the numeric value of the faction, so their entries have to stay
    /// in the same order as that enum. An empty entry means that no art is loaded.
    /// </summary>
    public static readonly string[] VICTORY_COMMANDER = { string.Empty, "UI_VictoryCharacterVEXAR", "UI_VictoryCharacterHarrowan" };
    public static readonly string[] DEFEAT_COMMANDER = { string.Empty, "UI_DefeatCharacterVEXAR", "UI_DefeatCharacterHarrowan" };

    public RawImage? CommanderAvatar;
    public Node? PlayerName;
    public AvatarImage? PlayerAvatar;
    public Node? VictoryImage;
    public Node? DefeatImage;
    public Button? ContinueButton;
    public CurrencyView? Trophies;
    public CurrencyView? Credits;
    public CurrencyView? Tokens;
    public CurrencyView? Supplies;
    public Node? PilotAnchor;
    public Node? PilotLabel;
    public Node? PilotName;
    public Node? PilotExperience;
    public Node? ColossarAnchor;
    public Node? ColossarLabel;
    public Node? ColossarName;
    public Node? ColossarExperience;

    private IMatchScreen? gameUI;
    private IPointerGestures? inputController;
    private AnimController? animController;
    private State state;
    private TokenView? colossarToken;
    private TokenView? pilotToken;
    private Player? player;
    private sbyte playerIndex;
    private Faction playerFaction;
    private Rewards? rewards;
    /// <summary>
    /// Kept after loading, because OnComplete unloads the art by the same name.
    /// </summary>
    private string commanderImage = string.Empty;
    private bool winner;
    private bool listening;
    /// <summary>
    /// Zero means that no exit is pending.
    /// </summary>
    private uint exitTimer;

    public State CurrentState => state;

    public bool IsWinner => winner;

    public string CommanderImage => commanderImage;

    public TokenView? ColossarToken => colossarToken;

    public TokenView? PilotToken => pilotToken;

    /// <summary>The analytics duration of the last activation, in whole seconds.</summary>
    public int MatchDuration { get; private set; }

    /// <summary>
    /// Null when the match has no rewards or the player's index lies outside them; the counters are
    /// then left without values. It reads playerIndex, which has to be set first.
    /// </summary>
    public Rewards? GetRewards(CCG match) =>
        match.rewards is { } all && playerIndex >= 0 && playerIndex < all.Length ? all[playerIndex] : null;

    public bool IsPlayerWinner(CCG match)
    {
        if (!match.IsGameOver())
            return false;
        // After a surrender winningPlayer is not consulted: the player wins by not having
        // surrendered. A missing player counts as not winning.
        if (match.surrenderGameOver)
            return match.GetPlayer(playerIndex) is { surrender: false };
        return match.winningPlayer == playerIndex;
    }

    /// <summary>
    /// Reports the credits from the rewards field, so OnActivate calls it only after setting that
    /// field.
    /// </summary>
    public void SendZandrixMetrics(CCG match, bool isWinner)
    {
        var now = ClientMatch.Current?.Clock?.UtcNow ?? DateTimeOffset.FromUnixTimeMilliseconds(GameShell.GetUTCTime()).UtcDateTime;
        var begin = match.GetBeginGameTime();
        // Whole seconds, rounded down and never negative: 125.9 s gives 125. A match without a
        // recorded beginning gives 0, not the time since the smallest date.
        MatchDuration = begin == DateTime.MinValue ? 0 : (int)Math.Max(0, Math.Floor((now - begin).TotalSeconds));
        OrbekManager.Instance.OrbekEconSource("pvp", "pvp", rewards?.credits ?? 0, StoreCurrencyType.SoftVirtual);
        OrbekManager.Instance.OrbekBattleResult(match, isWinner, MatchDuration);
    }

    protected override void OnActivate()
    {
        // The active screen is preferred, then a parent of this node, then a search through the
        // world.
        gameUI = BaseUI.ActiveUI as IMatchScreen ?? Node.GetComponentInParent<IMatchScreen>() ?? World?.FindComponent<IMatchScreen>();
        inputController = World?.FindComponent<IPointerGestures>();
        // The flag keeps a repeated activation from subscribing the tap twice.
        if (inputController is not null && !listening)
        {
            inputController.OnPointerClickHandler += OnPointerClick;
            listening = true;
        }
        animController = GetComponent<AnimController>();
        state = State.Banner;

        var match = CurrentMatch.State;
        if (match is not null)
        {
            // The index comes first, because GetRewards and IsPlayerWinner both read it, and the
            // metrics need the results of both.
            playerIndex = match.localPlayer;
            player = match.GetLocalPlayer();
            playerFaction = player?.GetCommanderCard()?.GetTemplate()?.faction ?? Faction.Neutral;
            rewards = GetRewards(match);
            winner = IsPlayerWinner(match);
            SendZandrixMetrics(match, winner);
        }
        else
        {
            winner = false;
            playerFaction = Faction.Neutral;
            rewards = null;
        }
        var table = winner ? VICTORY_COMMANDER : DEFEAT_COMMANDER;
        // A faction number outside the table gives an empty name, which skips both the loading and
        // the later unloading.
        commanderImage = (int)playerFaction >= 0 && (int)playerFaction < table.Length ? table[(int)playerFaction] : string.Empty;

        if (gameUI is not null)
        {
            gameUI.HideTurnTimer();
            gameUI.EnableEndTurnButton(false);
            gameUI.CloseDetailedView();
        }
        SetPlayerInfo();
        colossarToken = SetCardDisplay(CardType.Colossar, ColossarAnchor, ColossarLabel, ColossarName, ColossarExperience);
        pilotToken = SetCardDisplay(CardType.Pilot, PilotAnchor, PilotLabel, PilotName, PilotExperience);
        if (commanderImage.Length > 0)
            UIServices.Content.LoadAsset(commanderImage, OnCommanderImageLoaded);
        VictoryImage?.SetActive(winner);
        DefeatImage?.SetActive(!winner);
        if (rewards is not null)
        {
            // Values are set now but held back by Count; the clips release them later.
            Count(Trophies, rewards.trophies, TIME_TROPHY);
            Count(Credits, rewards.credits, TIME_CURRENCIES);
            Count(Tokens, rewards.tokens, TIME_CURRENCIES);
            Count(Supplies, rewards.supply, TIME_CURRENCIES);
        }
        AudioManager.StartPlaylist(winner ? AUDIO_VICTORY : AUDIO_DEFEAT);
        EventManager.Instance.AddListener(BaseEvent.Type.AnimationEvent, OnAnimationEvent);
        if (ContinueButton.Alive())
        {
            // Removing before adding leaves a single listener when the screen is activated again.
            ContinueButton.OnClick.RemoveListener(OnContinueButtonPressed);
            ContinueButton.OnClick.AddListener(OnContinueButtonPressed);
        }
    }

    protected override void OnRemove()
    {
        StopListening();
        // A timer still running would otherwise call OnComplete on a screen that has been removed.
        if (exitTimer != 0)
            TimerManager.Instance.RemoveTimer(exitTimer);
    }

    /// <summary>
    /// A clip's end advances the screen one step, but only a clip of the screen's own animation: clips of
    /// the board or its pieces that end while the screen is up do not.
    /// </summary>
    public void OnAnimationEvent(BaseEvent e)
    {
        if (e is not AnimationEventEvent clip || clip.EventName != AnimationEventEvent.ClipComplete || !IsOwn(clip.Target))
            return;
        switch (state)
        {
            case State.Banner:
                ShowTrophies();
                break;
            case State.Trophy:
                ShowCurrencies();
                break;
            case State.Currency:
                ShowEnd();
                break;
        }
    }

    /// <summary>
    /// Only the trophy counter is released here; the other three wait for the next step.
    /// </summary>
    public void ShowTrophies()
    {
        state = State.Trophy;
        PlayerAvatar?.Node.SetActive(false);
        animController?.SetTrigger(TRIGGER_GOTO_TROPHY);
        Trophies?.UnlockUpdates(0f);
    }

    public void ShowCurrencies()
    {
        state = State.Currency;
        animController?.SetTrigger(TRIGGER_GOTO_CURRENCY);
        // This includes the trophy counter, which ShowTrophies has already released.
        foreach (var counter in Counters())
            counter?.UnlockUpdates(0f);
    }

    /// <summary>
    /// Only the state changes, without an animation trigger; SkipToEnd sets one because it breaks
    /// into an earlier clip.
    /// </summary>
    public void ShowEnd() => state = State.End;

    public void SkipToEnd()
    {
        // Once the end is reached, further taps must not set the trigger again, nor bring an
        // exiting screen back to End.
        if (state is State.End or State.Exiting)
            return;
        state = State.End;
        PlayerAvatar?.Node.SetActive(false);
        if (rewards is not null)
        {
            Jump(Trophies, rewards.trophies);
            Jump(Credits, rewards.credits);
            Jump(Tokens, rewards.tokens);
            Jump(Supplies, rewards.supply);
        }
        else
        {
            // Without rewards there is no value to jump to, so the counters are only released.
            foreach (var counter in Counters())
                counter?.UnlockUpdates(0f);
        }
        animController?.SetTrigger(TRIGGER_GOTO_END);
    }

    public void OnPointerClick(PointerInfo pointer) => SkipToEnd();

    public void OnContinueButtonPressed()
    {
        // The Exiting state lets a second press pass without starting another timer, and it also
        // makes SkipToEnd ignore taps during the delay.
        if (state == State.Exiting)
            return;
        state = State.Exiting;
        exitTimer = TimerManager.Instance.AddTimer(TIME_CONTINUE, OnComplete);
    }

    public void OnComplete(object? data, string? tag)
    {
        // The timer has fired, so its id is cleared and OnRemove does not try to remove it again.
        exitTimer = 0;
        if (inputController is not null && listening)
            inputController.OnPointerClickHandler -= OnPointerClick;
        listening = false;
        if (TokenPool.Instance is { } pool)
        {
            // The two pieces came from the pool and go back to it here; one that is already
            // retired must not be destroyed twice.
            if (colossarToken.Alive() && !colossarToken.IsRetired)
                pool.DestroyToken(colossarToken);
            if (pilotToken.Alive() && !pilotToken.IsRetired)
                pool.DestroyToken(pilotToken);
        }
        colossarToken = null;
        pilotToken = null;
        if (commanderImage.Length > 0)
            UIServices.Content.UnloadAsset(commanderImage, OnCommanderImageLoaded);
        EventManager.Instance.Post(new MatchEvent(MatchEvent.Phase.End));
        // The first match's script hears the end of the match and leads on to the main screen itself; going
        // there now would take its screen, and the script's ending with it, before the event arrives.
        if (!GameShell.IsTutorial())
            GameShell.GameFinished();
        if (AccountManager.profileInfo is { } info)
            info.currentGameInstance = ProfileInfo.noGameActive;
        EventManager.Instance.RemoveListener(BaseEvent.Type.AnimationEvent, OnAnimationEvent);
    }

    public void OnCommanderImageLoaded(object? asset)
    {
        // The art arrives through a callback, so the image is checked again, and an asset that is
        // no texture is ignored.
        if (asset is Texture texture && CommanderAvatar.Alive())
            CommanderAvatar.Texture = texture;
    }

    /// <summary>
    /// Walks up the parents, so the screen's node itself and anything below it count as its own; a
    /// missing target does not.
    /// </summary>
    private bool IsOwn(Node? target)
    {
        for (var n = target; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, Node))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Entries may be null when a counter is not set, so callers check each one.
    /// </summary>
    private CurrencyView?[] Counters() => new[] { Trophies, Credits, Tokens, Supplies };

    private static void Count(CurrencyView? counter, int value, float seconds)
    {
        if (!counter.Alive())
            return;
        // The value is handed over before the lock, so the counter already knows its target when
        // it is released.
        counter.SetValue(value, seconds);
        counter.LockUpdates();
    }

    private static void Jump(CurrencyView? counter, int value)
    {
        if (!counter.Alive())
            return;
        // The reverse of Count: a nearly instant value replaces the slow one, then the lock is
        // lifted so that it shows.
        counter.SetValue(value, TIME_ZERO);
        counter.UnlockUpdates(0f);
    }

    /// <summary>
    /// The tap is dropped only if it is still subscribed, since OnComplete may already have removed
    /// it.
    /// </summary>
    private void StopListening()
    {
        if (inputController is not null && listening)
            inputController.OnPointerClickHandler -= OnPointerClick;
        listening = false;
        EventManager.Instance.RemoveListener(BaseEvent.Type.AnimationEvent, OnAnimationEvent);
    }
}
