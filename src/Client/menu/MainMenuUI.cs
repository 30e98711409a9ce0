/*
 * Binds the menu's buttons once in OnCreate, which also finds the set piece and the chat badge
 * that each later showing relies on. OnActivate resets the guild area, subscribes to the inbox and
 * starts the wait for the account; OnDeactivate drops the subscriptions. A button handler first
 * asks Pressed, then hands over to MainUI, the state manager or a dialog. The guides and the guild
 * area share the intro state with this code: both hold back while the intro plays, and
 * OnColossarIntroFinished lets them go on.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tutorial;

namespace CardClient.Menu;

/// <summary>
/// The main menu's buttons, the player's name and avatar, the guild area, the chat badge and the guides of
/// new players. The first showing in a run plays the intro of the main-menu set piece; while it plays the
/// buttons do nothing.
/// </summary>
public sealed partial class MainMenuUI : Component
{
    /// <summary>Where the intro's set piece lies when no template names it: beside the screen's canvas.</summary>
    public const string ColossarSequencePath = "../../introColossar";

    public const string NoticeBadgeName = "NoticeBadge";

    /// <summary>
    /// Static, so a menu built again in the same run finds it set and does not replay the intro.
    /// </summary>
    private static readonly RunScoped<bool> introPlayed = new(() => false);

    public Label? PlayerName;
    public AvatarImage? PlayerAvatarImage;
    public Button? BattleButton;
    public Button? MissionsButton;
    public Button? StoreButton;
    public Button? CharacterButton;
    public Button? HangarButton;
    public Button? ChatButton;
    public Button? LeaderboardsButton;
    public Button? EventsButton;
    public Button? SettingsButton;
    public Button? GuildButton;
    public Label? GuildName;
    public AvatarImage? GuildInsignia;
    public Node? FindGuildImage;
    public TalkBubbleComponent? TalkBubbleObject;

    /// <summary>The highlight effect placed on a guided button (a node of the template, copied).</summary>
    public Node? MainMenuButtonFXBlueprint;

    public Node? BattleButtonHighlight;
    public MainMenuTutorialBlocker? TutorialBlocker;
    public Node? SettingsMenuObject;

    /// <summary>The intro's set piece; found at <see cref="ColossarSequencePath"/> when unset.</summary>
    public Node? ColossarSequence;

    /// <summary>
    /// Stays null when there is no set piece; IntroPlaying is then false and the buttons work at
    /// once.
    /// </summary>
    private FXS_introSequenceAnimEvents? _intro;
    private Node? ChatNoticeBadge;
    private Label? ChatNoticeBadgeCount;
    /// <summary>
    /// Made on demand by HighlightEffect and destroyed when the store button is pressed.
    /// </summary>
    private Node? ButtonTutorialFX;
    /// <summary>
    /// Set by OnGuildProfileRecieved and read when the intro ends, to decide whether a held-back
    /// insignia must be shown.
    /// </summary>
    private bool _hasGuild;
    /// <summary>
    /// Above 0 while the missing-profile popup is out; its OK callback sets it back to 0, which
    /// allows another.
    /// </summary>
    private int noUserAccountDialogId;
    private MainUI? mainUI;

    /// <summary>The intro has been played in this run.</summary>
    public static bool IntroPlayed
    {
        get => introPlayed.Value;
        set => introPlayed.Value = value;
    }

    /// <summary>The intro is playing: the buttons do nothing.</summary>
    public bool IntroPlaying => _intro.Alive() && _intro.IntroPlaying;

    protected override void OnCreate()
    {
        mainUI = Node.GetComponentInParent<MainUI>();
        GameDebug.Log("Init Main Menu Buttons");
        Bind(BattleButton, OnBattleButtonPressed);
        Bind(MissionsButton, OnMissionsButtonPressed);
        Bind(GuildButton, OnGuildButtonPressed);
        Bind(CharacterButton, OnCharacterButtonPressed);
        Bind(SettingsButton, OnSettingsButtonPressed);
        Bind(StoreButton, OnStoreButtonPressed);
        Bind(HangarButton, OnHangarButtonPressed);
        Bind(ChatButton, OnChatButtonPressed);
        Bind(LeaderboardsButton, OnLeaderboardsButtonPressed);
        Bind(EventsButton, OnEventsButtonPressed);
        // The guide's overlay shows copies of the store and hangar buttons above it: they do what the buttons do.
        Bind(TutorialBlocker?.StoreButton?.GetComponent<Button>(), OnStoreButtonPressed);
        Bind(TutorialBlocker?.HangarButton?.GetComponent<Button>(), OnHangarButtonPressed);

        var sequence = GetColossarSequence();
        sequence?.SetActive(true);
        _intro = sequence?.GetComponent<FXS_introSequenceAnimEvents>();
        Hide(BattleButtonHighlight);
        if (!IntroPlayed)
        {
            // Set before the set piece is looked at, so a run without one also counts as played
            // and the warning is logged once.
            IntroPlayed = true;
            if (_intro.Alive())
            {
                // Subscribed before PlayIntro, so a finish raised during that call would still be
                // heard.
                _intro.OnIntroFinish += OnColossarIntroFinished;
                _intro.PlayIntro();
            }
            else
            {
                GameDebug.Warning("The main menu has no intro set piece: the menu shows at once");
            }
            if (TalkBubbleObject.Alive())
                TalkBubbleObject.Hide();
        }

        // The badge is looked up by name under the chat button. Its label is searched among
        // inactive nodes too, because the badge is switched off while there are no new messages.
        ChatNoticeBadge = ChatButton?.Node.FindChild(NoticeBadgeName);
        ChatNoticeBadgeCount = ChatNoticeBadge?.GetComponentInChildren<Label>(includeInactive: true);
        if (TutorialBlocker.Alive())
            TutorialBlocker.Hide();
    }

    protected override void OnActivate()
    {
        GameDebug.Log("AccountManager.profile = {0}", AccountManager.profile is null ? "NULL" : "(value)");
        RefreshAccountInfo();
        // Unusable until OnGuildProfileRecieved runs, with or without a guild. If the account
        // never comes, RequestGuildInfo ends in its popup and the button stays off for this
        // showing.
        if (GuildButton.Alive())
            GuildButton.Interactable = false;
        Hide(FindGuildImage);
        Hide(GuildInsignia?.Node);
        if (GuildName.Alive())
            GuildName.Text = string.Empty;
        var sequence = GetColossarSequence();
        sequence?.SetActive(true);
        if (_intro.Alive())
            _intro.ShowColossar();
        // Does nothing while the intro plays; the first guide then comes from the timer set in
        // OnColossarIntroFinished.
        CheckTutorialStatus(null, null);
        MenuLinks.Inbox?.Subscribe(UpdateChatNoticeBadge);
        // Called directly as well, so the badge is right from the start and does not wait for the
        // inbox's next change.
        UpdateChatNoticeBadge();
        // Started after the guild area is cleared: its first look may already find the account and
        // fill the area, which the clearing would wipe.
        StartRoutine(RequestGuildInfo());
    }

    protected override void OnDeactivate()
    {
        if (_intro.Alive())
            _intro.HideColossar();
        Hide(GetColossarSequence());
        if (TalkBubbleObject.Alive())
            TalkBubbleObject.Hide();
        MenuLinks.Inbox?.Unsubscribe(UpdateChatNoticeBadge);
        // RequestGuildInfo makes this subscription, once it has found the account.
        GuildManager.Instance?.OnGuildChanged.Unsubscribe(ShowGuild);
    }

    protected override void OnRemove()
    {
        // Covers a menu removed before its intro ended; after a finished intro the handler is
        // already gone and this changes nothing.
        if (_intro.Alive())
            _intro.OnIntroFinish -= OnColossarIntroFinished;
    }

    /// <summary>The display name and avatar of the signed-in account.</summary>
    public void RefreshAccountInfo()
    {
        if (AccountManager.profile is not { } profile)
            return;
        // The display name comes first, then the account's name, then an empty text.
        if (PlayerName.Alive())
            PlayerName.Text = profile.details?.displayName ?? profile.name ?? string.Empty;
        // Without an avatar id or an avatar manager the picture stays as it is.
        if (PlayerAvatarImage.Alive() && profile.details?.avatarId is { Length: > 0 } avatar && AvatarManager.Instance is not null)
            PlayerAvatarImage.LoadAvatar(avatar);
    }

    /// <summary>The chat button's badge: the inbox's count of new messages, shown only above 0.</summary>
    public void UpdateChatNoticeBadge()
    {
        // No inbox counts as 0. With 3 new messages the label reads 3 and the badge shows; at 0
        // the old text stays on the hidden badge.
        var count = MenuLinks.Inbox?.NumberOfNewMessages ?? 0;
        if (count > 0 && ChatNoticeBadgeCount.Alive())
            ChatNoticeBadgeCount.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ChatNoticeBadge.Alive())
            ChatNoticeBadge.SetActive(count > 0);
    }

    /// <summary>
    /// Keeps what it finds in ColossarSequence, so the search runs once; while nothing is found,
    /// each call searches again.
    /// </summary>
    private Node? GetColossarSequence()
    {
        if (ColossarSequence.Alive())
            return ColossarSequence;
        // "../../introColossar": up from this node twice, then down.
        var up = Node.Parent?.Parent;
        ColossarSequence = up?.FindChild("introColossar");
        return ColossarSequence;
    }

    /// <summary>
    /// Runs once per intro, since it unsubscribes itself before anything else.
    /// </summary>
    private void OnColossarIntroFinished()
    {
        if (_intro.Alive())
            _intro.OnIntroFinish -= OnColossarIntroFinished;
        if (IsDestroyed)
            return;
        // CheckTutorialStatus checks IsDestroyed itself, so a menu destroyed within this half
        // second is skipped.
        TimerManager.Instance.AddTimer(0.5f, CheckTutorialStatus);
        // An insignia that loaded during the intro was left transparent by OnGuildInsigniaLoaded;
        // this is where it appears.
        if (_hasGuild && GuildInsignia.Alive())
            ShowInsignia();
    }

    /// <summary>
    /// A button missing from the template is passed over, leaving the others bound.
    /// </summary>
    private void Bind(Button? button, Action handler)
    {
        if (button.Alive())
            button.OnClick.AddListener(handler);
    }

    /// <summary>A press counts only when the intro is not playing; it clicks.</summary>
    private bool Pressed()
    {
        // Returns before the sound, so a press during the intro is silent.
        if (IntroPlaying)
            return false;
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        return true;
    }

    private void OnBattleButtonPressed()
    {
        if (!Pressed())
            return;
        Hide(BattleButtonHighlight);
        GameDebug.Log("OnBattleButtonPressed()");
        // This only prepares the ranked request, and only from the menu panel; MainUI sends it on
        // the next frame.
        mainUI?.RequestGame(VersusType.PVP_RANKED, null);
        Hide(GetColossarSequence());
        // The battle guide counts as done on the press itself, without waiting for a match.
        TutorialManager.SetCompletedTutorial(Tutorials.BattleTutorial);
    }

    private void OnMissionsButtonPressed()
    {
        if (Pressed())
            UIStateManager.Instance.SetState(UIState.State.Missions);
    }

    private void OnHangarButtonPressed()
    {
        if (Pressed())
            UIStateManager.Instance.SetState(UIState.State.Hangar);
    }

    private void OnStoreButtonPressed()
    {
        if (!Pressed())
            return;
        if (ButtonTutorialFX.Alive())
            World!.Destroy(ButtonTutorialFX);
        // Cleared so that HighlightEffect makes a fresh copy if a guide needs one again.
        ButtonTutorialFX = null;
        mainUI?.SwitchMode(MainUI.Mode.StoreUI);
    }

    private void OnCharacterButtonPressed()
    {
        if (Pressed())
            CharacterUI.Open(null);
    }

    /// <summary>Without a guild the guild finder; with one the guild screen, once the guild has come.</summary>
    private void OnGuildButtonPressed()
    {
        if (!Pressed())
            return;
        // A missing manager, no guild and a guild record with an empty id all lead to the finder.
        if (GuildManager.Instance is not { } guilds || guilds.LocalPlayerCurrentProfile is not { id.Length: > 0 } guild)
        {
            FindGuildDialog.Open();
            return;
        }
        var own = AccountManager.profile?.userId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The guild screen opens from the reply's callback, not on the press; the player's own id
        // goes with it, or null without an account.
        guilds.RequestGuildProfile(guild.id, profile => GuildUI.Open(profile, own));
    }

    private void OnChatButtonPressed()
    {
        if (Pressed())
            mainUI?.SwitchMode(MainUI.Mode.ChatUI);
    }

    private void OnLeaderboardsButtonPressed()
    {
        if (Pressed())
            mainUI?.SwitchMode(MainUI.Mode.EventLeaderboard);
    }

    private void OnEventsButtonPressed()
    {
        if (Pressed())
            mainUI?.SwitchMode(MainUI.Mode.News);
    }

    private void OnSettingsButtonPressed()
    {
        // Pressed comes first, so the click sounds even when there is no settings node to show.
        if (Pressed() && SettingsMenuObject.Alive())
            SettingsMenuObject.SetActive(true);
    }

    /// <summary>
    /// Accepts null or a destroyed node, so callers can pass chains such as GuildInsignia?.Node
    /// unchecked.
    /// </summary>
    private static void Hide(Node? node)
    {
        if (node.Alive())
            node.SetActive(false);
    }
}
